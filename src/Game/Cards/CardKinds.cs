/*
 * Defines the concrete cards a player can collect and the lookups that turn a kind name, a card
 * number or a card id into a fresh card object. CardTable.Parse creates each card through
 * CardKinds.Create, fills the shared fields and then calls ReadValues, so the initial value of a
 * kind's field stands wherever the row gives none. From then on a kind answers through GetValue
 * and IsAvailable, while EvCollectedCard and EvTimeCardFinished carry its collect and end events.
 * The stored mark PP_SURE_CARD links the timed luck card here with the box check in CardsManager.
 */
using Noctaris.Core;

namespace Noctaris.Cards;

/// <summary>
/// A permanent kind that announces each copy taken in: its collect hook uses up the sure card first and then
/// raises the kind's own <see cref="EventCollected"/> (one event per kind, held by the current world).
/// </summary>
public abstract partial class TAnnouncedCard<TSelf> : TCard where TSelf : TAnnouncedCard<TSelf>
{
    /// <summary>A copy of this kind of card was taken in.</summary>
    [WorldLocal] public static partial event Action? EventCollected;

    public override void EvCollectedCard()
    {
        // The base hook runs before the event, so subscribers see the state it leaves, with an
        // earlier sure card already used up.
        base.EvCollectedCard();
        S.EventCollected?.Invoke();
    }
}

/// <summary>The timed counterpart of <see cref="TAnnouncedCard{TSelf}"/>, with <see cref="EventFinished"/> for the kinds that report their end.</summary>
public abstract partial class TAnnouncedTimedCard<TSelf> : TTimedCard where TSelf : TAnnouncedTimedCard<TSelf>
{
    /// <summary>A copy of this kind of card was taken in.</summary>
    [WorldLocal] public static partial event Action? EventCollected;

    /// <summary>This kind's time ran out (raised only by the kinds whose end others wait for).</summary>
    [WorldLocal] public static partial event Action? EventFinished;

    /// <summary>
    /// CardTimedLuckInCards replaces this hook without calling it and raises the event through
    /// RaiseCollected, so a step added here does not reach that kind.
    /// </summary>
    public override void EvCollectedCard()
    {
        base.EvCollectedCard();
        S.EventCollected?.Invoke();
    }

    /// <summary>Raises <see cref="EventFinished"/>.</summary>
    protected static void RaiseFinished() => S.EventFinished?.Invoke();

    /// <summary>Raises <see cref="EventCollected"/>.</summary>
    protected static void RaiseCollected() => S.EventCollected?.Invoke();
}

/// <summary>
/// Adds nothing to the base but its own type. Passing itself as TSelf is what gives the kind an
/// EventCollected separate from that of its siblings; a new kind that names another class there
/// would share that class's event.
/// </summary>
public sealed class CardHangarExtraSpace : TAnnouncedCard<CardHangarExtraSpace>
{
}

public sealed class CardExtraLuck : TAnnouncedCard<CardExtraLuck>
{
    public float ExtraLuck = 0.05f;
    public override float GetValue() => ExtraLuck;
    /// <summary>
    /// Only a null falls back to the present value: a row without "ExtraLuck" keeps 0.05, while a
    /// row that says 0 sets 0. The other kinds' ReadValues work the same way.
    /// </summary>
    internal override void ReadValues(CardTable.Row row) => ExtraLuck = row.ExtraLuck ?? ExtraLuck;
}

public sealed class CardEShieldLucky : TAnnouncedCard<CardEShieldLucky>
{
    public float LuckModificator = 0.2f;
    public override float GetValue() => LuckModificator;
    /// <summary>
    /// An energy shield level of 0 already passes; only a negative level keeps the card back. The
    /// base condition has to hold as well, so this can narrow availability but never widen it.
    /// </summary>
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelEnergyShield >= 0;
    internal override void ReadValues(CardTable.Row row) => LuckModificator = row.LuckModificator ?? LuckModificator;
}

public sealed class CardHangarSpeedUpProduction : TAnnouncedCard<CardHangarSpeedUpProduction>
{
    public float ProductionSpeedModificator = 0.05f;
    public override float GetValue() => ProductionSpeedModificator;
    /// <summary>
    /// One collected copy is enough to take the kind out, even when the table's MaxNumber allows
    /// more.
    /// </summary>
    public override bool IsAvailable() => base.IsAvailable() && NumCollected() == 0;
    internal override void ReadValues(CardTable.Row row) => ProductionSpeedModificator = row.ProductionSpeedModificator ?? ProductionSpeedModificator;
}

public sealed class CardWingman : TAnnouncedCard<CardWingman>
{
}

public sealed class CardUpgradeSpeedUp : TAnnouncedCard<CardUpgradeSpeedUp>
{
    public float UpgradeSpeedModificator = 0.05f;
    public override float GetValue() => UpgradeSpeedModificator;
    internal override void ReadValues(CardTable.Row row) => UpgradeSpeedModificator = row.UpgradeSpeedModificator ?? UpgradeSpeedModificator;
}

public sealed class CardSaveHumansSpeedUp : TAnnouncedCard<CardSaveHumansSpeedUp>
{
    public float SaveSpeedModificator = 0.05f;
    public override float GetValue() => SaveSpeedModificator;
    internal override void ReadValues(CardTable.Row row) => SaveSpeedModificator = row.SaveSpeedModificator ?? SaveSpeedModificator;
}

public sealed class CardFuryMode : TAnnouncedCard<CardFuryMode>
{
}

public sealed class CardExtraFirerate : TAnnouncedCard<CardExtraFirerate>
{
}

/// <summary>
/// Derives from TCard directly, so unlike the announced kinds it has no EventCollected to subscribe
/// to. It also has no entry of its own to read from a table row.
/// </summary>
public sealed class CardDisableEMPField : TCard
{
}

public sealed class CardExtraSkinLuck : TCard
{
    public float ExtraLuck = 0.05f;
    public override float GetValue() => ExtraLuck;
    /// <summary>
    /// Reads the same row field as CardExtraLuck. A row makes exactly one card, so kinds can share
    /// a field name without affecting each other.
    /// </summary>
    internal override void ReadValues(CardTable.Row row) => ExtraLuck = row.ExtraLuck ?? ExtraLuck;
}

public sealed class CardMissileExtraForce : TAnnouncedCard<CardMissileExtraForce>
{
    public float ForceModificator = 0.1f;
    public override float GetValue() => ForceModificator;
    internal override void ReadValues(CardTable.Row row) => ForceModificator = row.ForceModificator ?? ForceModificator;
}

/// <summary>
/// Available under the same laser energy condition as CardExtraLaser, but it raises no collect
/// event because it is a plain TCard.
/// </summary>
public sealed class CardLaserPowerStation : TCard
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelLaserEnergy >= 0;
}

public sealed class CardMegabombPowerStation : TCard
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelMegaBomb >= 0;
}

/// <summary>
/// Shares its shield level condition with CardEShieldLucky and CardExtraEShield; a change to what
/// counts as owning the shield has to be made in all three.
/// </summary>
public sealed class CardEShieldPowerStation : TCard
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelEnergyShield >= 0;
}

public sealed class CardShipExtraRescueRange : TAnnouncedCard<CardShipExtraRescueRange>
{
    public float RangeModificator = 0.05f;
    public override float GetValue() => RangeModificator;
    internal override void ReadValues(CardTable.Row row) => RangeModificator = row.RangeModificator ?? RangeModificator;
}

public sealed class CardUpgradeLowerPrice : TAnnouncedCard<CardUpgradeLowerPrice>
{
    public float PriceModificator = 0.1f;
    public override float GetValue() => PriceModificator;
    internal override void ReadValues(CardTable.Row row) => PriceModificator = row.PriceModificator ?? PriceModificator;
}

public sealed class CardHealthRegenSpeed : TAnnouncedCard<CardHealthRegenSpeed>
{
    public float RegenSpeed = 0.01f;
    public override float GetValue() => RegenSpeed;
    internal override void ReadValues(CardTable.Row row) => RegenSpeed = row.RegenSpeed ?? RegenSpeed;
}

public sealed class CardExtraEShield : TAnnouncedCard<CardExtraEShield>
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelEnergyShield >= 0;
}

public sealed class CardExtraLaser : TAnnouncedCard<CardExtraLaser>
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelLaserEnergy >= 0;
}

public sealed class CardExtraMegabomb : TAnnouncedCard<CardExtraMegabomb>
{
    public override bool IsAvailable() => base.IsAvailable() && SaveGame.UpgradeLevelMegaBomb >= 0;
}

public sealed class CardShipExtraSpeed : TAnnouncedCard<CardShipExtraSpeed>
{
    public float SpeedModificator = 0.1f;
    public override float GetValue() => SpeedModificator;
    internal override void ReadValues(CardTable.Row row) => SpeedModificator = row.SpeedModificator ?? SpeedModificator;
}

public sealed class CardShipExtraTexture : TAnnouncedCard<CardShipExtraTexture>
{
}

/// <summary>
/// KindByNumber has no number for this kind, so a table row must name it in "Kind"; CreateForId
/// cannot make it. The same holds for CardMegabombExtraForce, CardEShieldExtraTime, CardExtraHealth
/// and CardTimedCollectedStarsMul.
/// </summary>
public sealed class CardLaserExtraForce : TAnnouncedCard<CardLaserExtraForce>
{
    public float ForceModificator = 0.1f;
    public override float GetValue() => ForceModificator;
    internal override void ReadValues(CardTable.Row row) => ForceModificator = row.ForceModificator ?? ForceModificator;
}

public sealed class CardMegabombExtraForce : TAnnouncedCard<CardMegabombExtraForce>
{
    public float ForceModificator = 0.1f;
    public override float GetValue() => ForceModificator;
    internal override void ReadValues(CardTable.Row row) => ForceModificator = row.ForceModificator ?? ForceModificator;
}

public sealed class CardEShieldExtraTime : TAnnouncedCard<CardEShieldExtraTime>
{
    public float TimeModificator = 0.1f;
    public override float GetValue() => TimeModificator;
    internal override void ReadValues(CardTable.Row row) => TimeModificator = row.TimeModificator ?? TimeModificator;
}

/// <summary>
/// Holds two values and does not override GetValue, so a reader of this card has to take the fields
/// themselves.
/// </summary>
public sealed class CardExtraHealth : TCard
{
    public float DampingSpeed = 9f;
    public float MaxHealthModyficator = 1.5f;

    internal override void ReadValues(CardTable.Row row)
    {
        // The two values fall back independently: a row with only "DampingSpeed" set to 5 gives 5
        // and keeps 1.5 for the other.
        DampingSpeed = row.DampingSpeed ?? DampingSpeed;
        MaxHealthModyficator = row.MaxHealthModyficator ?? MaxHealthModyficator;
    }
}

public sealed class CardTimedLuckInCards : TAnnouncedTimedCard<CardTimedLuckInCards>
{
    public float LuckModificator = 0.5f;
    public override float GetValue() => LuckModificator;

    /// <summary>
    /// The first copy needs only the base condition. Later copies also need a permanent card that
    /// can still be given, since a sure drop is of use only then; the count leaves out "CCard24".
    /// The singleton test comes first, so with no manager a second copy is simply unavailable.
    /// </summary>
    public override bool IsAvailable() =>
        base.IsAvailable() && (NumCollected() == 0 || (CardsManager.IsSingletonCreated && CardsManager.singleton.GetNumAvailablePermanentCards() > 0));

    // The luck card makes the next box check sure: the base clears the mark, then it is set.
    public override void EvCollectedCard()
    {
        PlayerPrefsWrapper.SetIntSecure(CardsManager.PP_SURE_CARD, 0);
        // The value left behind must be 1: CheckIfCanSpawnCard reads it as probability 1. Its
        // other conditions still apply, so a tournament stage, a pending radar card or an empty
        // offer yields no card even with the mark set.
        PlayerPrefsWrapper.SetIntSecure(CardsManager.PP_SURE_CARD, 1);
        // The inherited hook is not called, so the event has to be raised here; coming last, it
        // lets subscribers find the mark already set.
        RaiseCollected();
    }

    /// <summary>
    /// Takes back the sure card if it is still unused when the time runs out. EventFinished is not
    /// raised for this kind, so nothing should wait for it.
    /// </summary>
    public override void EvTimeCardFinished() => PlayerPrefsWrapper.SetIntSecure(CardsManager.PP_SURE_CARD, 0);

    internal override void ReadValues(CardTable.Row row) => LuckModificator = row.LuckModificator ?? LuckModificator;
}

public sealed class CardTimedExtraMagnes : TAnnouncedTimedCard<CardTimedExtraMagnes>
{
    public int CollectedExtraUpgradeLevel = 10;
    /// <summary>
    /// The whole number is widened to float because GetValue has one return type for all kinds.
    /// </summary>
    public override float GetValue() => CollectedExtraUpgradeLevel;
    internal override void ReadValues(CardTable.Row row) => CollectedExtraUpgradeLevel = row.CollectedExtraUpgradeLevel ?? CollectedExtraUpgradeLevel;
}

public sealed class CardTimedMaxFirerate : TAnnouncedTimedCard<CardTimedMaxFirerate>
{
    public int NumFirerate = 9;
    public override float GetValue() => NumFirerate;
    internal override void ReadValues(CardTable.Row row) => NumFirerate = row.NumFirerate ?? NumFirerate;
}

public sealed class CardTimedHangarSpeedUpProduction : TAnnouncedTimedCard<CardTimedHangarSpeedUpProduction>
{
    /// <summary>
    /// Ten times the 0.05 of the permanent CardHangarSpeedUpProduction.
    /// </summary>
    public float ProductionSpeedModificator = 0.5f;
    public override float GetValue() => ProductionSpeedModificator;
    public override bool IsAvailable() => base.IsAvailable() && NumCollected() == 0;
    /// <summary>
    /// Passes the end of the running time on to subscribers of this kind's EventFinished;
    /// CardTimedUpgradeSpeedUp is the other kind that does so.
    /// </summary>
    public override void EvTimeCardFinished() => RaiseFinished();
    internal override void ReadValues(CardTable.Row row) => ProductionSpeedModificator = row.ProductionSpeedModificator ?? ProductionSpeedModificator;
}

public sealed class CardTimedUpgradeSpeedUp : TAnnouncedTimedCard<CardTimedUpgradeSpeedUp>
{
    public float UpgradeSpeedModificator = 0.5f;
    public override float GetValue() => UpgradeSpeedModificator;

    /// <summary>
    /// A first copy needs only the base condition; once one has been collected, another is
    /// available only while CanUpgradeAnything returns true.
    /// </summary>
    public override bool IsAvailable() => base.IsAvailable() && (NumCollected() == 0 || CardsManager.CanUpgradeAnything());

    public override void EvTimeCardFinished() => RaiseFinished();
    internal override void ReadValues(CardTable.Row row) => UpgradeSpeedModificator = row.UpgradeSpeedModificator ?? UpgradeSpeedModificator;
}

public sealed class CardTimedRandomPowerup : TTimedCard
{
}

/// <summary>
/// Can be created by name or as "CCard31", yet it never comes up by chance: the stage offer asks
/// IsAvailableAtStage and the gift pickers ask IsAvailable, and both answer false here whatever the
/// table row says.
/// </summary>
public sealed class CardTimedChristmasGift : TTimedCard
{
    public override bool IsAvailable() => false;
    public override bool IsAvailableAtNormalStage(int nStageNr, EGameDifficulty eDifficulty) => false;
    public override bool IsAvailableAtStage(GameSettings.EStageType eStageType, EGameDifficulty eDifficulty, int nStageNr) => false;
}

public sealed class CardTimedCollectedStarsMul : TAnnouncedTimedCard<CardTimedCollectedStarsMul>
{
    public float CollectedStarsModificator = 1.5f;
    public override float GetValue() => CollectedStarsModificator;
    internal override void ReadValues(CardTable.Row row) => CollectedStarsModificator = row.CollectedStarsModificator ?? CollectedStarsModificator;
}

/// <summary>The card kinds by name, for the card table, and the kind each card id is paired with.</summary>
public static class CardKinds
{
    /// <summary>A new card of the named kind; null for a name that is no kind.</summary>
    public static TCard? Create(string kind) => kind switch
    {
        nameof(CardHangarExtraSpace) => new CardHangarExtraSpace(),
        nameof(CardExtraLuck) => new CardExtraLuck(),
        nameof(CardEShieldLucky) => new CardEShieldLucky(),
        nameof(CardHangarSpeedUpProduction) => new CardHangarSpeedUpProduction(),
        nameof(CardWingman) => new CardWingman(),
        nameof(CardUpgradeSpeedUp) => new CardUpgradeSpeedUp(),
        nameof(CardSaveHumansSpeedUp) => new CardSaveHumansSpeedUp(),
        nameof(CardFuryMode) => new CardFuryMode(),
        nameof(CardExtraFirerate) => new CardExtraFirerate(),
        nameof(CardDisableEMPField) => new CardDisableEMPField(),
        nameof(CardExtraSkinLuck) => new CardExtraSkinLuck(),
        nameof(CardMissileExtraForce) => new CardMissileExtraForce(),
        nameof(CardLaserPowerStation) => new CardLaserPowerStation(),
        nameof(CardMegabombPowerStation) => new CardMegabombPowerStation(),
        nameof(CardEShieldPowerStation) => new CardEShieldPowerStation(),
        nameof(CardShipExtraRescueRange) => new CardShipExtraRescueRange(),
        nameof(CardUpgradeLowerPrice) => new CardUpgradeLowerPrice(),
        nameof(CardHealthRegenSpeed) => new CardHealthRegenSpeed(),
        nameof(CardExtraEShield) => new CardExtraEShield(),
        nameof(CardExtraLaser) => new CardExtraLaser(),
        nameof(CardExtraMegabomb) => new CardExtraMegabomb(),
        nameof(CardShipExtraSpeed) => new CardShipExtraSpeed(),
        nameof(CardShipExtraTexture) => new CardShipExtraTexture(),
        nameof(CardLaserExtraForce) => new CardLaserExtraForce(),
        nameof(CardMegabombExtraForce) => new CardMegabombExtraForce(),
        nameof(CardEShieldExtraTime) => new CardEShieldExtraTime(),
        nameof(CardExtraHealth) => new CardExtraHealth(),
        nameof(CardTimedLuckInCards) => new CardTimedLuckInCards(),
        nameof(CardTimedExtraMagnes) => new CardTimedExtraMagnes(),
        nameof(CardTimedMaxFirerate) => new CardTimedMaxFirerate(),
        nameof(CardTimedHangarSpeedUpProduction) => new CardTimedHangarSpeedUpProduction(),
        nameof(CardTimedUpgradeSpeedUp) => new CardTimedUpgradeSpeedUp(),
        nameof(CardTimedRandomPowerup) => new CardTimedRandomPowerup(),
        nameof(CardTimedChristmasGift) => new CardTimedChristmasGift(),
        nameof(CardTimedCollectedStarsMul) => new CardTimedCollectedStarsMul(),
        _ => null,
    };

    /// <summary>
    /// The index is the card number, so the order is part of the data: moving an entry changes the
    /// kind of every row that gives no "Kind", and of CreateForId. Slot 0 is a filler that keeps
    /// the numbers starting at 1. Numbers 5 and 6 are both CardWingman, so a kind does not lead
    /// back to a single number.
    /// </summary>
    private static readonly string[] KindByNumber =
    {
        "", nameof(CardHangarExtraSpace), nameof(CardExtraLuck), nameof(CardEShieldLucky), nameof(CardHangarSpeedUpProduction),
        nameof(CardWingman), nameof(CardWingman), nameof(CardUpgradeSpeedUp), nameof(CardSaveHumansSpeedUp), nameof(CardFuryMode),
        nameof(CardExtraFirerate), nameof(CardDisableEMPField), nameof(CardExtraSkinLuck), nameof(CardMissileExtraForce),
        nameof(CardLaserPowerStation), nameof(CardMegabombPowerStation), nameof(CardEShieldPowerStation),
        nameof(CardShipExtraRescueRange), nameof(CardUpgradeLowerPrice), nameof(CardHealthRegenSpeed), nameof(CardExtraEShield),
        nameof(CardExtraLaser), nameof(CardExtraMegabomb), nameof(CardShipExtraSpeed), nameof(CardShipExtraTexture),
        nameof(CardTimedLuckInCards), nameof(CardTimedExtraMagnes), nameof(CardTimedMaxFirerate),
        nameof(CardTimedHangarSpeedUpProduction), nameof(CardTimedUpgradeSpeedUp), nameof(CardTimedRandomPowerup),
        nameof(CardTimedChristmasGift),
    };

    /// <summary>The kind the modifier queries expect for card number <paramref name="number"/>; empty outside 1..31.</summary>
    public static string KindOf(int number) => number > 0 && number < KindByNumber.Length ? KindByNumber[number] : string.Empty;

    /// <summary>The card number of an id "CCard" + number; 0 when the id is not of that form.</summary>
    public static int NumberOf(string id)
    {
        const string prefix = CardsManager.CARD_ID_PREFIX;
        // The comparison is ordinal and therefore case-sensitive: "ccard7" gives 0.
        if (id is null || !id.StartsWith(prefix, StringComparison.Ordinal)) return 0;
        // NumberStyles.None admits digits only, with no sign or spaces, and a number too large for
        // int fails to parse and gives 0. Writing the number back and comparing rejects leading
        // zeros: "CCard7" gives 7, but "CCard07" parses as 7, differs from "07" and gives 0. This
        // leaves one spelling per number. The upper end is not checked here, so "CCard40" gives
        // 40.
        return int.TryParse(id.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n.ToString(System.Globalization.CultureInfo.InvariantCulture) == id[prefix.Length..] ? n : 0;
    }

    /// <summary>A card of the kind paired with <paramref name="id"/>, with the kind's defaults; null for an id outside "CCard1".."CCard31".</summary>
    public static TCard? CreateForId(string id)
    {
        int n = NumberOf(id);
        // Bad ids need no test of their own: a malformed id gives 0 and "CCard40" gives 40, KindOf
        // turns both into an empty name, and Create answers null for that.
        if (Create(KindOf(n)) is not { } card) return null;
        // Create sets neither id nor number, so both are filled in here, as CardTable.Parse does
        // for its rows. ReadValues is not called, as there is no row.
        card.CardID = id;
        card.CardNumber = n;
        return card;
    }
}
