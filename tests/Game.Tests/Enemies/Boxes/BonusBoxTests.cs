/*
 * Checks how a box decides what it gives: RandomizeBonus tries its rules in order, and the first
 * that applies sets the type, points, stars and drop flag. The manager subclasses replace the
 * card, ship-part, friend-ship, promotion and copilot rules with answers the tests set. Each row
 * of Rules records its preparations in an Arrange, and the theory applies them to the managers,
 * the static settings and the box before it seeds the random source and calls RandomizeBonus.
 * Separate tests cover the golden chest's health, a list without weight and the radar card made on
 * destruction.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Enemies.Boxes;

using Noctaris.Cards;
using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;

/// <summary>Card rules the tests decide.</summary>
public sealed class TestCards : CardsManager
{
    /// <summary>
    /// Answers both the question whether a card may spawn and the attempt to create one, so an
    /// allowed card never fails at creation.
    /// </summary>
    public bool Allow;
    public bool Timed;
    public bool Radar;
    public int RadarCardsMade;

    public override bool CheckIfCanSpawnCard(float fMinProb, bool lastBox) => Allow;

    public override bool CreateRandomCard(EGameDifficulty difficulty, bool lastBox) => Allow;

    public override bool CreateRadarCard()
    {
        RadarCardsMade++;
        return true;
    }

    /// <summary>
    /// Backed by the Timed field, so a test can set the answer beforehand and a write through the
    /// property lands in the same place.
    /// </summary>
    public override bool CreatedTimedCard { get => Timed; set => Timed = value; }

    public override bool IsPlayingRadarStage() => Radar;
}

/// <summary>Ship-part and friend-ship rules the tests decide.</summary>
public sealed class TestSkins : SkinsManager
{
    /// <summary>
    /// Like Allow for cards, this one answer serves both the check and the creation of a part.
    /// </summary>
    public bool AllowPart;
    public bool AllowFriend;

    public override bool CheckIfCanSpawnSkin(float fMinProb, bool lastBox) => AllowPart;

    public override bool CreateRandomSkin(EGameDifficulty difficulty, bool lastBox) => AllowPart;

    public override bool CanSpawnFriendPlayer => AllowFriend;
}

/// <summary>A cargo promotion runs on every stage.</summary>
public sealed class CargoPromotion : Promocje
{
    protected override bool CargoAvailable(int stage) => true;
}

/// <summary>
/// A copilot that turns power-ups into points; the factor comes from _ModifierValue, which the test
/// sets.
/// </summary>
public sealed class PointsCopilot : Copilot
{
    public override bool PointsForPowerups => true;
}

public sealed class BonusBoxTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly TestCards _cards;
    private readonly TestSkins _skins;

    /// <summary>
    /// Both managers exist before a test makes its box, so they are there when the box needs them.
    /// Their flags start false, so no card, part or friend ship is allowed unless a row says so.
    /// </summary>
    public BonusBoxTests()
    {
        _cards = new GameObject("Cards").AddComponent<TestCards>();
        _skins = new GameObject("Skins").AddComponent<TestSkins>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A box worth 100 points and 7 stars, no drop, health 10, spread 1, list [Star 1, Points 1].</summary>
    private EnemyBox Box(Action<EnemyBox>? setup = null)
    {
        // Kept inactive until setup has run, so the box wakes with its final data.
        var go = new GameObject("Box");
        go.SetActive(false);
        var box = go.AddComponent<EnemyBox>();
        box.points = 100;
        box.bonusStarsNo = 7;
        box.health = 10f;
        box.bonusStarsSpread = 1f;
        box.SpawnInvincibleTimer = 0f;
        box.bonusList = new[]
        {
            new EnemyBox.BonusSlot { bonusType = eBonusType.Star, probability = 1f },
            new EnemyBox.BonusSlot { bonusType = eBonusType.Points, probability = 1f },
        };
        setup?.Invoke(box);
        go.SetActive(true);
        return box;
    }

    /// <summary>Seeds the random source so its first draws satisfy <paramref name="draws"/>.</summary>
    private static void SeedSo(params Func<float, bool>[] draws)
    {
        // Tries seeds in turn until one gives draws that meet all conditions in order. All stops
        // at the first condition that fails, so each condition sees the draw at its own position.
        for (int seed = 1; seed < 10000; seed++)
        {
            GameRandom.InitState(seed);
            if (draws.All(ok => ok(GameRandom.Value)))
            {
                // Checking used up the draws, so the same seed is set again and the caller's code
                // receives the very values that were tested.
                GameRandom.InitState(seed);
                return;
            }
        }
        throw new InvalidOperationException("no seed gives those draws");
    }

    /// <summary>
    /// Flags are letters: W for wingman, G for golden and R for radar. Rows that set several flags
    /// or allow several things show which rule wins; rows with none reach the box's own bonus list.
    /// </summary>
    public static IEnumerable<object[]> Rules()
    {
        // name, setup, flags (last, wingman, golden, radar), expected type, points, stars, drops
        yield return Row("copilot points beat every flag", t => t.Copilot(2.5f), "WGR", eBonusType.Points, 250, 0, false);
        // With the copilot ignored the golden chest rule gets its turn, and its 150 stars replace
        // the box's own 7.
        yield return Row("copilot ignored by the box", t => { t.Copilot(2.5f); t.Box.Add(b => b._IgnoreScoreCopilot = true); }, "G", eBonusType.Star, 0, 150, true);
        yield return Row("radar card", t => { }, "R", eBonusType.Card, 0, 0, true);
        yield return Row("radar card that is timed", t => t.Cards.Add(c => c.Timed = true), "R", eBonusType.CardTimed, 0, 0, true);
        // The tournament blocks the radar rule and the box falls through to its list, so the draw
        // has to be fixed to make the star slot certain.
        yield return Row("no radar card on a tournament stage", t => { t.Tournament = true; t.LowDraw = true; }, "R", eBonusType.Star, 0, 7, false);
        yield return Row("golden chest", t => { }, "GW", eBonusType.Star, 0, 150, true);
        yield return Row("friend ship", t => t.Skins.Add(s => s.AllowFriend = true), "W", eBonusType.FriendlyShip, 0, 0, true);
        yield return Row("friend ship not allowed now", t => t.LowDraw = true, "W", eBonusType.Star, 0, 7, false);
        yield return Row("friend ship for a box without friends", t => { t.Skins.Add(s => s.AllowFriend = true); t.Box.Add(b => b._UseFriends = false); t.LowDraw = true; }, "W", eBonusType.Star, 0, 7, false);
        yield return Row("card", t => t.Cards.Add(c => c.Allow = true), "", eBonusType.Card, 0, 0, true);
        yield return Row("timed card", t => t.Cards.Add(c => { c.Allow = true; c.Timed = true; }), "", eBonusType.CardTimed, 0, 0, true);
        yield return Row("no card during a cargo promotion", t => { t.Cards.Add(c => c.Allow = true); t.Cargo = true; t.LowDraw = true; }, "", eBonusType.Star, 0, 7, false);
        yield return Row("ship part", t => t.Skins.Add(s => s.AllowPart = true), "", eBonusType.Skin, 0, 0, true);
        yield return Row("card before ship part", t => { t.Skins.Add(s => s.AllowPart = true); t.Cards.Add(c => c.Allow = true); }, "", eBonusType.Card, 0, 0, true);
        // Both slots weigh 1, so the draw is split at one half. A star keeps the box's 7 stars and
        // drops its points; a points bonus keeps the 100 points and drops the stars.
        yield return Row("list: star up to one half", t => t.LowDraw = true, "", eBonusType.Star, 0, 7, false);
        yield return Row("list: points above one half", t => t.LowDraw = false, "", eBonusType.Points, 100, 0, false);
        yield return Row("list: a usable pick-up", t => t.List(eBonusType.Shield), "", eBonusType.Shield, 0, 0, true);
        // An unusable pick-up leaves an empty box, and a second draw decides what it still pays:
        // below one half its points, otherwise its stars.
        yield return Row("list: laser not owned, empty box with its points", t => { t.List(eBonusType.WeaponLaser); t.CoinLow = true; }, "", eBonusType.none, 100, 0, false);
        yield return Row("list: nothing, empty box with its stars", t => { t.List(eBonusType.none); t.CoinLow = false; }, "", eBonusType.none, 0, 7, false);
        yield return Row("list: magnet without the ship's magnet", t => { t.List(eBonusType.Magnet); t.CoinLow = true; }, "", eBonusType.none, 100, 0, false);
        // An upgrade level of 0, set by the theory, already counts as owning the mega bomb.
        yield return Row("list: mega bomb owned", t => { t.List(eBonusType.MegaBomb); t.MegaBomb = true; }, "", eBonusType.MegaBomb, 0, 0, true);
    }

    /// <summary>
    /// Preparations are stored as actions rather than run at once, since the rows are built when
    /// neither the managers nor the box exist.
    /// </summary>
    public sealed class Arrange
    {
        public List<Action<EnemyBox>> Box { get; } = new();
        public List<Action<TestCards>> Cards { get; } = new();
        public List<Action<TestSkins>> Skins { get; } = new();
        public float? CopilotFactor;
        public bool Tournament, Cargo, MegaBomb;
        /// <summary>
        /// Null leaves the draw unconstrained; true asks for the lower half and false for the
        /// upper.
        /// </summary>
        public bool? LowDraw, CoinLow;

        public void Copilot(float factor) => CopilotFactor = factor;

        /// <summary>
        /// A list of one slot makes the choice certain whatever is drawn. The slot's weight is left
        /// at its default, which must be above zero for the list to count.
        /// </summary>
        public void List(eBonusType type) => Box.Add(b => b.bonusList = new[] { new EnemyBox.BonusSlot { bonusType = type } });
    }

    private static object[] Row(string name, Action<Arrange> arrange, string flags, eBonusType type, int points, int stars, bool drops) =>
        new object[] { name, arrange, flags, type, points, stars, drops };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheFirstRuleThatAppliesDecidesTheBox(string name, Action<Arrange> arrange, string flags,
        eBonusType type, int points, int stars, bool drops)
    {
        var a = new Arrange();
        // Added before the row's own actions, which run later on the same box and can therefore
        // switch one of these off again.
        a.Box.Add(b => { b._UseCards = true; b._UseSkins = true; b._UseFriends = true; });
        arrange(a);
        foreach (var c in a.Cards) c(_cards);
        foreach (var s in a.Skins) s(_skins);
        if (a.CopilotFactor is { } factor)
        {
            var copilot = new GameObject("Copilot").AddComponent<PointsCopilot>();
            copilot._ModifierValue = factor;
            _skins.SelectedCopilot = copilot;
        }
        if (a.Tournament) GameSettings.m_eStageType = GameSettings.EStageType.TOURNAMENT;
        if (a.Cargo) new GameObject("Promotions").AddComponent<CargoPromotion>();
        if (a.MegaBomb) SaveGame.UpgradeLevelMegaBomb = 0;
        var box = Box(b => { foreach (var f in a.Box) f(b); });
        var draws = new List<Func<float, bool>>();
        if (a.LowDraw is { } low) draws.Add(v => low ? v <= 0.5f : v > 0.5f);
        // The coin is the second draw. If the row does not care about the first, a condition that
        // accepts anything holds its place so that the coin condition is tested against the right
        // value.
        if (a.CoinLow is { } coin) { if (draws.Count == 0) draws.Add(_ => true); draws.Add(v => coin ? v < 0.5f : v >= 0.5f); }
        // Seeding comes after the box is built, so nothing drawn while it wakes can shift the
        // sequence that RandomizeBonus sees.
        if (draws.Count > 0) SeedSo(draws.ToArray());

        box.RandomizeBonus(flags.Contains('L'), flags.Contains('W'), flags.Contains('G'), flags.Contains('R'));

        // The row's name goes into each message, so a failure tells which rule broke.
        Assert.True(type == box.bonusType, $"{name}: {box.bonusType}");
        Assert.True(points == box.points, $"{name}: points {box.points}");
        Assert.True(stars == box.bonusStarsNo, $"{name}: stars {box.bonusStarsNo}");
        Assert.True(drops == box.zostawiaBonus, $"{name}: drops {box.zostawiaBonus}");
    }

    /// <summary>
    /// Becoming a golden chest raises the health from 10 to 100 and the star spread from 1 to 3.
    /// The maximum must rise as well, because scaling works from it and would otherwise bring the
    /// health back to 10.
    /// </summary>
    [Fact]
    public void TheGoldenChestKeepsItsTenfoldHealthThroughTheDifficultyScaling()
    {
        var fx = new GameObject("GoldenLook");
        fx.SetActive(false);
        var box = Box(b => b._GoldenChestFx = fx);
        box.RandomizeBonus(false, false, true, false);
        Assert.True(box.isGoldenChest);
        Assert.True(fx.ActiveSelf);
        Assert.False(box._AddPointsForStars);
        Assert.Equal(3f, box.bonusStarsSpread);
        Assert.Equal(100f, box.health);

        // No modifier record for Default: the scaling starts from the maximum, which must be the chest's.
        box.SetDifficulty(EGameDifficulty.Default);
        Assert.Equal(100f, box.health);
        Assert.Equal(100f, box.m_fMaxHealth);
    }

    /// <summary>
    /// With a total weight of 0 no slot can be chosen. Unlike an empty box from an unusable
    /// pick-up, which keeps either points or stars, this one keeps both.
    /// </summary>
    [Fact]
    public void AWeightlessListWarnsAndKeepsTheBoxAsItsDataMadeIt()
    {
        var box = Box(b => b.bonusList = new[] { new EnemyBox.BonusSlot { bonusType = eBonusType.Shield, probability = 0f } });
        box.RandomizeBonus(false, false, false, false);
        Assert.Equal(eBonusType.none, box.bonusType);
        Assert.Equal(100, box.points);
        Assert.Equal(7, box.bonusStarsNo);
        Assert.Contains(_w.T.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("<Box> has no bonuses!"));
    }

    /// <summary>
    /// The chest dies first and must leave the radar card pending; the ordinary box then takes it,
    /// giving up its own points and stars for the card.
    /// </summary>
    [Fact]
    public void ABoxOtherThanTheGoldenChestTurnsIntoThePendingRadarCardWhenDestroyed()
    {
        _cards.Radar = true;
        var box = Box();
        // The flag is set directly, without RandomizeBonus, so the chest differs from the other
        // box only in being golden.
        var chest = Box(b => b.isGoldenChest = true);
        _w.T.Step();
        chest.TakeDamage(1e6f);
        Assert.Equal(0, _cards.RadarCardsMade);
        box.TakeDamage(1e6f);
        Assert.Equal(1, _cards.RadarCardsMade);
        Assert.Equal(eBonusType.Card, box.bonusType);
        Assert.Equal(0, box.points);
        Assert.Equal(0, box.bonusStarsNo);
        Assert.True(box.zostawiaBonus);
    }
}
