using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Play;
using Noctaris.Weapons;

// What the cards, the selected ship's look and the copilot change in play, as the ship reads it.
public partial class Player
{
    private static IRunCards? Cards => RunRecord.Cards;

    private static IShipLook? SelectedLook => RunRecord.Ship;

    public virtual bool HasShipExtraTexture => Cards is { } c && c.HasShipExtraTexture;

    public virtual bool HasHealthRegen => Cards is { } c && c.HasHealthRegen;

    public virtual bool LuckyShieldAvailable => Cards is { } c && c.LuckyEnergyShieldAvailable;

    /// <summary>Fury is granted by its card (collected now or in an earlier stage) and needs the guns on.</summary>
    public virtual bool FuryModeAvailable => ((Cards is { } c && c.FuryModeAvailable) || FuryCardSaved) && m_bWeaponsEnabled;

    /// <summary>
    /// Free fire-rate levels at the start: the larger of the cards' count (the timed maximum fire rate's
    /// while it runs) and the look's, at most U div 2 for a look that halves the maximum fire rate.
    /// </summary>
    public virtual int NumExtraFirerates
    {
        get
        {
            var cards = Cards;
            int fromCards = cards is null ? 0 : cards.IsTimedMaxFirerate ? cards.NumTimedMaxFirerates : cards.NumExtraFirerates;
            var ships = RunRecord.Ships;
            int fromLook = ships is null ? 0 : ships.NumExtraFirerates;
            int c = Math.Max(fromCards, fromLook);
            bool halved = ships is not null && ships.MaxFirerateHalved;
            return halved ? Math.Min(c, WeaponPlayer.MaxUpgradeVal / 2) : c;
        }
    }

    /// <summary>The lucky-shield card's chance plus the copilot's luck.</summary>
    public virtual float LuckyShieldProbability =>
        (Cards is { } cards ? cards.LuckyEnergyShieldModificator : 0f)
        + (RunRecord.Copilot is { } copilot ? copilot.LuckModifier : 0f);

    /// <summary>Seconds of the lucky shield's free run.</summary>
    public virtual float LuckyEShieldActiveTime => Cards is { } c ? c.LuckyEShieldActiveTime : 0f;

    /// <summary>The cards' speed factor times the look's and the copilot's.</summary>
    public virtual float ShipSpeedModificator
    {
        get
        {
            float cards = Cards is { } c ? c.ShipSpeedModificator : 1f;
            float look = SelectedLook is { } skin ? skin.SpeedModifier : 1f;
            float copilot = RunRecord.Copilot is { } p ? p.ShipSpeedModifier : 1f;
            return cards * look * copilot;
        }
    }

    /// <summary>Health the regeneration card restores, as its strength.</summary>
    public virtual float HealthRegenSpeed => Cards is { } c ? c.HealthRegenSpeed : 0f;

    /// <summary>The last permanent card has been collected (its secure count is above 0); the final ship's own guns need it.</summary>
    public static bool LastPermanentCardCollected => PlayerPrefsWrapper.GetIntSecure("CCard24", 0) > 0;

    /// <summary>The cards' extra magnet levels while the timed magnet card runs.</summary>
    public virtual int MagnetExtraUpgrade => Cards is { } c ? c.MagnesExtraUpgrade : 0;

    /// <summary>The cards' factor on collected stars.</summary>
    protected static float StarsModifier => Cards is { } c ? c.CollectedStarsModyficator : 1f;
}
