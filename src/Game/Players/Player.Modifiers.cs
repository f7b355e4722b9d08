using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Players;

using Noctaris.Cards;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Weapons;

// What the cards, the selected ship's look and the copilot change in play, as the ship reads it. The
// card modifiers' strengths come with the cards' issue; until then the cards only tell whether they are
// held, and their strengths read as neutral.
public partial class Player
{
    private static bool HasCard(string card) => CardsManager.IsSingletonCreated && CardsManager.singleton.IsCardCollected(card);

    private static Skin? SelectedLook => SkinsManager.IsSingletonCreated ? SkinsManager.singleton.SelectedSkin : null;

    public virtual bool HasShipExtraTexture => HasCard("CCard24");

    public virtual bool HasHealthRegen => HasCard("CCard19");

    public virtual bool LuckyShieldAvailable => HasCard("CCard3");

    /// <summary>Fury is granted by its card (collected now or in an earlier stage) and needs the guns on.</summary>
    public virtual bool FuryModeAvailable => (HasCard("CCard9") || FuryCardSaved) && m_bWeaponsEnabled;

    /// <summary>
    /// Free fire-rate levels at the start: the larger of the cards' and the look's count, at most U div 2 for
    /// a look that halves the maximum fire rate.
    /// </summary>
    public virtual int NumExtraFirerates
    {
        get
        {
            int c = SkinsManager.IsSingletonCreated ? SkinsManager.singleton.NumExtraFirerates : 0;
            bool halved = SkinsManager.IsSingletonCreated && SkinsManager.singleton.MaxFirerateHalved;
            return halved ? Math.Min(c, WeaponPlayer.MaxUpgradeVal / 2) : c;
        }
    }

    /// <summary>The lucky-shield card's chance plus the copilot's luck.</summary>
    public virtual float LuckyShieldProbability =>
        (CardsManager.IsSingletonCreated ? CardsManager.singleton.LuckyEnergyShieldModificator : 0f)
        + (Copilot.Selected is { } copilot ? copilot.LuckModifier : 0f);

    /// <summary>Seconds of the lucky shield's free run.</summary>
    public virtual float LuckyEShieldActiveTime => CardsManager.IsSingletonCreated ? CardsManager.singleton._LuckyEShieldActiveTime : 0f;

    /// <summary>The cards' speed factor times the look's and the copilot's.</summary>
    public virtual float ShipSpeedModificator
    {
        get
        {
            float look = SelectedLook is { } skin ? skin.SpeedModifier : 1f;
            float copilot = Copilot.Selected is { } c ? c.ShipSpeedModifier : 1f;
            return look * copilot;
        }
    }

    public virtual float HealthRegenSpeed => 0f;

    /// <summary>The last permanent card has been collected (its secure count is above 0); the final ship's own guns need it.</summary>
    public static bool LastPermanentCardCollected => PlayerPrefsWrapper.GetIntSecure("CCard24", 0) > 0;

    /// <summary>The cards' extra magnet levels (the magnet card's strength comes with the cards).</summary>
    public virtual int MagnetExtraUpgrade => 0;

    /// <summary>The cards' factor on collected stars.</summary>
    protected static float StarsModifier => CardsManager.IsSingletonCreated ? CardsManager.singleton.CollectedStarsModyficator : 1f;
}
