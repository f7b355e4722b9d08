using Noctaris.Cards;

namespace Noctaris.Shop;

/// <summary>
/// The card effects the star economy and the hangar read, from the card manager when there is one; without
/// it every factor is neutral.
/// </summary>
public static class EconomyCards
{
    private static CardsManager? Cards => CardsManager.IsSingletonCreated ? CardsManager.singleton : null;

    /// <summary>Upgrade price factor.</summary>
    public static float ShopPriceModificator => Cards?.ShopPriceModificator ?? 1f;

    /// <summary>Upgrade production-time factor.</summary>
    public static float UpgradeProductionSpeedModificator => Cards?.UpgradeProductionSpeedModificator ?? 1f;

    /// <summary>Hangar production-time factor.</summary>
    public static float HangarProductionSpeedModificator => Cards?.HangarProductionSpeedModificator ?? 1f;

    /// <summary>Extra hangar slots.</summary>
    public static int HangarNumExtraSpace => Cards?.HangarNumExtraSpace ?? 0;
}
