namespace Noctaris.Cards;

// The modifier queries: what the held cards change in play, the shop and the hangar, computed from the
// records at each call. m(id) is a card's effect (its value times its copies; 0 for a timed card that does
// not run); held means a count above 0; active means running (timed) or held (permanent).
public partial class CardsManager
{
    private float M(string id) => GetRecord(id)?.Modificator ?? 0f;

    private int Count(string id) => GetRecord(id)?.m_nNumCollected ?? 0;

    /// <summary>The card of that id has a count above 0.</summary>
    public bool IsHeld(string id) => Count(id) > 0;

    private bool Active(string id) => GetRecord(id)?.IsActive ?? false;

    private static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The strength of a card: its effect value times the copies held (0 when it does not count).</summary>
    public float CardModifier(string cardName) => M(cardName);

    /// <summary>How many copies of a card are held.</summary>
    public int CardCount(string cardName) => Count(cardName);

    public int HangarNumExtraSpace => Count("CCard1") * 3;

    /// <summary>The card luck the box check adds: cards 2 and 25 and the selected ship's card modifier.</summary>
    public float ExtraCardLuckModificator =>
        M("CCard2") + M("CCard25")
        + (Shop.SkinsManager.IsSingletonCreated && Shop.SkinsManager.singleton.SelectedSkin is { } skin ? skin.CardProbabilityModifier : 0f);

    public bool LuckyEnergyShieldAvailable => IsHeld("CCard3");

    /// <summary>The lucky-shield card's strength: its chance to rescue.</summary>
    public float LuckyEnergyShieldModificator => M("CCard3");

    public float HangarProductionSpeedModificator => 1f - Math.Clamp(M("CCard4") + M("CCard28"), 0f, 0.99f);

    /// <summary>The left wingman's card ("CCard6") is held.</summary>
    public bool HasLeftWingman => IsHeld("CCard6");

    /// <summary>The right wingman's card ("CCard5") is held.</summary>
    public bool HasRightWingman => IsHeld("CCard5");

    public float UpgradeProductionSpeedModificator => 1f - Math.Clamp(M("CCard7") + M("CCard29"), 0f, 0.99f);

    public float SaveHumansSpeedModificator => 1f - Math.Clamp(M("CCard8"), 0f, 0.9f);

    /// <summary>The fury card ("CCard9") is held.</summary>
    public bool FuryModeAvailable => IsHeld("CCard9");

    /// <summary>Free fire-rate levels: the copies of "CCard10" plus the timed maximum fire rate's levels.</summary>
    public int NumExtraFirerates => Count("CCard10") + Nearest(M("CCard27"));

    /// <summary>The timed maximum fire rate's levels.</summary>
    public int NumTimedMaxFirerates => Nearest(M("CCard27"));

    /// <summary>A timed maximum fire rate runs.</summary>
    public bool IsTimedMaxFirerate => NumTimedMaxFirerates > 0;

    /// <summary>The card that disables the stages' EMP fields ("CCard11") is active.</summary>
    public bool HasDisableEMPField => Active("CCard11");

    public float ExtraSkinLuckModificator => M("CCard12") + M("CCard25");

    /// <summary>Factor on missile damage.</summary>
    public float MissileForceModificator => 1f + M("CCard13");

    /// <summary>Factor on laser damage; no card changes it.</summary>
    public float LaserForceModificator => 1f;

    /// <summary>Factor on mega-bomb damage; no card changes it.</summary>
    public float MegabombForceModificator => 1f;

    /// <summary>Factor on the energy shield's run time; no card changes it.</summary>
    public float EnergyShieldTimeModificator => 1f;

    public bool IsPowerStationLaserActive => Active("CCard14");
    public bool IsPowerStationMegabombActive => Active("CCard15");
    public bool IsPowerStationEShieldActive => Active("CCard16");

    public float ShipRescueRangeModificator => 1f + M("CCard17");

    public float ShopPriceModificator => 1f - M("CCard18");

    /// <summary>The health regeneration card ("CCard19") is held.</summary>
    public bool HasHealthRegen => IsHeld("CCard19");

    /// <summary>The health regeneration card's strength.</summary>
    public float HealthRegenSpeed => M("CCard19");

    public int NumExtraEnergyShields => Count("CCard20");
    public int NumExtraLasers => Count("CCard21");
    public int NumExtraMegaBombs => Count("CCard22");

    /// <summary>Factor on the ship's speed.</summary>
    public float ShipSpeedModificator => 1f + M("CCard23");

    /// <summary>The ship's extra texture card ("CCard24") is held.</summary>
    public bool HasShipExtraTexture => IsHeld("CCard24");

    /// <summary>Magnet levels the timed magnet card adds while it runs.</summary>
    public int MagnesExtraUpgrade => Nearest(M("CCard26"));

    public bool HasRandomPowerupAtStart => Active("CCard30");

    /// <summary>No card grants extra health.</summary>
    public bool HasExtraHealth => false;

    public bool HasChristmasGift => m_bPlayingWithChristmasCard;

    /// <summary>Factor on the stars reported as collected: 2 while the Christmas card is played, else 1.</summary>
    public float CollectedStarsModyficator => m_bPlayingWithChristmasCard ? 2f : 1f;

    /// <summary>Takes whether the Christmas card is played for the stage about to start; it stays so through the stage.</summary>
    public void FreezeChristmasCardState() => m_bPlayingWithChristmasCard = GetRecord("CCard31") is { } r && r.IsActive;
}
