using Noctaris.Cards;

namespace Noctaris.Shop;

/// <summary>
/// The card effects the star economy and the hangar read: the shop price factor, the upgrade and hangar
/// production-time factors and the hangar's extra slots. Without a card manager every factor is neutral.
/// </summary>
public static class EconomyCards
{
    private static float Modifier(string card) => CardsManager.IsSingletonCreated ? CardsManager.singleton.CardModifier(card) : 0f;

    private static int Count(string card) => CardsManager.IsSingletonCreated ? CardsManager.singleton.CardCount(card) : 0;

    /// <summary>Upgrade price factor: 1 - the modifier of "CCard18".</summary>
    public static float ShopPriceModificator => 1f - Modifier("CCard18");

    /// <summary>Upgrade production-time factor: 1 - clamp("CCard7" + "CCard29", 0, 0.99).</summary>
    public static float UpgradeProductionSpeedModificator => 1f - Math.Clamp(Modifier("CCard7") + Modifier("CCard29"), 0f, 0.99f);

    /// <summary>Hangar production-time factor: 1 - clamp("CCard4" + "CCard28", 0, 0.99).</summary>
    public static float HangarProductionSpeedModificator => 1f - Math.Clamp(Modifier("CCard4") + Modifier("CCard28"), 0f, 0.99f);

    /// <summary>Extra hangar slots: 3 per copy of "CCard1".</summary>
    public static int HangarNumExtraSpace => 3 * Count("CCard1");
}
