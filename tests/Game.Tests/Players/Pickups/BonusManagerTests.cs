/*
 * Checks what BonusManager drops, when it drops it and what it books for each roll. The
 * constructor builds a manager from PickupWorld templates, routes its gun lookup to one FakeGun
 * and records each created Bonus in _dropped, which the tests then count and inspect. Tests that
 * depend on chance seed the shared GameRandom first, often through NextRoll, so the manager's next
 * draw is known before putBonus or canPutBonus is called. The last test builds a second manager
 * with bad templates and reads the log.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Cards;
using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>A gun whose upgrade chance the tests follow.</summary>
internal sealed class FakeGun : IWeaponUpgradeChance
{
    public bool AtMax;
    public float Chance = 0.3f;
    /// <summary>
    /// The counters only record calls and Chance stays as the test set it, so what the manager
    /// booked for one roll can't change the outcome of the next.
    /// </summary>
    public int Increments;
    public int Resets;

    public bool isMaxUpgrade() => AtMax;

    public float getUpgradeProbability() => Chance;

    public void incrementUpgradeProbability() => Increments++;

    public void resetUpgradeProbability() => Resets++;
}

public sealed class BonusManagerTests : IDisposable
{
    private readonly PickupWorld _w = new();
    private readonly BonusManager _m;
    private readonly List<Bonus> _dropped = new();
    private readonly FakeGun _gun = new();

    public BonusManagerTests()
    {
        var go = new GameObject("BonusManager");
        // The object stays inactive while the templates are assigned, because the manager examines
        // them when it is activated; activated first, it would look at empty fields.
        go.SetActive(false);
        _m = go.AddComponent<BonusManager>();
        _m.StarPrefab = _w.Template<BonusStar>("Star", eBonusType.Star, 16);
        _m.StarNoPointsPrefab = _w.Template<BonusStar>("StarNoPoints", eBonusType.Star, 16);
        _m.Star2Prefab = _w.Template<BonusStar>("Star2", eBonusType.Star2x, 4);
        _m.Star2NoPointsPrefab = _w.Template<BonusStar>("Star2NoPoints", eBonusType.Star2x, 4);
        _m.ShieldPrefab = _w.Template<BonusShield>("Shield", eBonusType.Shield);
        _m.WeaponLaserPrefab = _w.Template<BonusLaser>("Laser", eBonusType.WeaponLaser);
        _m.WeaponSingleShootPrefab = _w.Template<BonusSingleShot>("Single", eBonusType.WeaponSingleShoot);
        _m.EnergyShieldPrefab = _w.Template<BonusEnergyShield>("EnergyShield", eBonusType.EnergyShield);
        _m.Card = _w.Template<BonusCard>("Card", eBonusType.Card);
        go.SetActive(true);
        // One fake stands for both the single shot and the laser, so their counts add up in the
        // same place; a lookup of another type gives null, as for a gun the ship lacks.
        BonusManager.WeaponOfType = t => t is eWeaponType.SingleShot or eWeaponType.Laser ? _gun : null;
        Bonus.EventCreated += _dropped.Add;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A Star2x piece is worth five stars, so a spray of 7 may be seven ones or one five and two
    /// ones, and both sum to 7.
    /// </summary>
    private static int Worth(Bonus b) => b.Type == eBonusType.Star2x ? 5 : 1;

    /// <summary>The first value the shared random source will give, without using it up.</summary>
    private static float NextRoll(int seed)
    {
        // Reading Value moves the random source on, so the same seed is set again afterwards. The
        // caller can then place a chance just above or below the returned roll.
        GameRandom.InitState(seed);
        float r = GameRandom.Value;
        GameRandom.InitState(seed);
        return r;
    }

    /// <summary>
    /// The split into ones and fives is random, so ten seeds are tried for each count. Only the
    /// total is fixed: 4 can't hold a five, and 7 can hold at most one because two would already
    /// make 10.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(100)]
    public void ABoldSprayAlwaysSumsToItsCount(int count)
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            // The handler keeps adding to this list, so without clearing it the next seed's sum
            // would include the pieces of the one before.
            _dropped.Clear();
            GameRandom.InitState(seed);
            _m.EmitStarsBold(Vector3.Zero, count, 2f, true);

            Assert.Equal(count, _dropped.Sum(Worth));
            int pieces5 = _dropped.Count(b => b.Type == eBonusType.Star2x);
            if (count < 5) Assert.Equal(0, pieces5);
            if (count == 7) Assert.InRange(pieces5, 0, 1);
            Assert.All(_dropped, b => Assert.False(b.CollisionEnabled));
            // Returns the pieces so that the next seed starts with none left in play.
            foreach (var b in _dropped) b.DestroyBonus();
        }
    }

    [Fact]
    public void ABigBoldSprayUsesFiveStarPiecesAndTheNoPointsTemplates()
    {
        GameRandom.InitState(3);
        // The last argument is false here and true in the test above; false selects the NoPoints
        // templates.
        _m.EmitStarsBold(Vector3.Zero, 100, 1f, false);
        Assert.Contains(_dropped, b => b.Type == eBonusType.Star2x);
        // The prefixes tell the template sets apart: a piece from the plain Star or Star2 template
        // does not start with StarNoPoints or Star2NoPoints.
        Assert.All(_dropped, b => Assert.StartsWith(b.Type == eBonusType.Star2x ? "Star2NoPoints" : "StarNoPoints", b.GameObject.Name));
    }

    /// <summary>
    /// The enemy carries half of the expected stars and the multiplier of 2 doubles them: 5 becomes
    /// 10 and 20 becomes 40. The smaller spray must consist of single stars, while the larger may
    /// mix in fives but still has to sum to 40.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(40, true)]
    public void AKillSpraysItsStarsAndQueuesItsPoints(int stars, bool mayHaveFives)
    {
        GlobalGameData.singleton.difficultyNormal.starsMultiplier = 2f;
        var enemy = new GameObject("Enemy").AddComponent<Enemy>();
        enemy.bonusStarsNo = stars / 2;
        enemy.points = 150;
        GameRandom.InitState(5);

        _m.OnEnemyKilled(enemy);

        Assert.Equal(stars, _dropped.Sum(Worth));
        if (!mayHaveFives) Assert.All(_dropped, b => Assert.Equal(eBonusType.Star, b.Type));
        Assert.Single(_m.m_vPoints);
        Assert.Equal(150, _m.m_vPoints[0]._Value);
        // The kill only queues its points; the manager's next frame takes them out of the list.
        _w.T.Step();
        Assert.Empty(_m.m_vPoints);
    }

    /// <summary>
    /// A roll wins when it lies below the gun's chance. Both halves use seed 11 and so the same
    /// roll r: a chance of r - 0.01 loses and books one increment, then r + 0.01 wins, books one
    /// reset and drops the laser.
    /// </summary>
    [Fact]
    public void AFailedUpgradeRollRaisesTheChanceAndAWinResetsIt()
    {
        _gun.Chance = 0.3f;
        float r = NextRoll(11);
        _gun.Chance = r - 0.01f; // fails
        _m.putBonus(eBonusType.WeaponLaser, Vector3.Zero, false, 1f, false, false);
        Assert.Equal((1, 0), (_gun.Increments, _gun.Resets));
        Assert.Empty(_dropped);

        // Called for its seeding alone, since the putBonus above may have moved the random source
        // on.
        NextRoll(11);
        _gun.Chance = r + 0.01f; // wins
        _m.putBonus(eBonusType.WeaponLaser, Vector3.Zero, false, 1f, false, false);
        Assert.Equal((1, 1), (_gun.Increments, _gun.Resets));
        Assert.Single(_dropped);
        Assert.IsType<BonusLaser>(_dropped[0]);
    }

    /// <summary>
    /// Either flag alone is enough to get past a gun at its maximum. The drop is booked as a win,
    /// with one reset and no increment, and the fourth argument arrives unchanged as the drop's
    /// WygaszaniePredkosci.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARedropOrAForcedDropComesEvenAtTheMaximumAndResetsTheChance(bool afterDead, bool forced)
    {
        _gun.AtMax = true;
        _m.putBonus(eBonusType.WeaponSingleShoot, Vector3.Zero, afterDead, 0.1f, forced, false);
        Assert.Equal((0, 1), (_gun.Increments, _gun.Resets));
        var b = Assert.Single(_dropped);
        Assert.Equal(0.1f, b.WygaszaniePredkosci);
    }

    [Fact]
    public void AnUpgradeForAGunTheShipLacksIsLoggedAndDropsNothing()
    {
        // With no lookup at all no gun can be found, and even a drop that is both a redrop and
        // forced is refused, with a log line that names the bonus kind.
        BonusManager.WeaponOfType = null;
        _w.T.LogSink.Clear();
        _m.putBonus(eBonusType.WeaponDoubleShoot, Vector3.Zero, true, 1f, true, false);
        Assert.Empty(_dropped);
        Assert.Contains(_w.T.LogSink.Lines, e => e.Message.Contains("Weapon upgrade not found: WeaponDoubleShoot"));
        Assert.False(_m.canPutBonus(eBonusType.WeaponDoubleShoot));
    }

    /// <summary>
    /// canPutBonus is not a plain question: it draws a roll and books it on the gun, a win as a
    /// reset and a loss as an increment, just without dropping anything. Calling it twice therefore
    /// counts twice.
    /// </summary>
    [Fact]
    public void CanPutBonusBooksTheRollTheSameWay()
    {
        float r = NextRoll(21);
        _gun.Chance = r + 0.01f;
        Assert.True(_m.canPutBonus(eBonusType.WeaponLaser));
        NextRoll(21);
        _gun.Chance = r - 0.01f;
        Assert.False(_m.canPutBonus(eBonusType.WeaponLaser));
        Assert.Equal((1, 1), (_gun.Increments, _gun.Resets));
        Assert.Empty(_dropped);
    }

    /// <summary>
    /// The second value is the roll itself, to within 0.004, not a factor. With a setting of 0.5,
    /// normal stages drop at 0.45 and not at 0.55; on tournaments the limit lies between 0.04 and
    /// 0.06, about a tenth of the setting. The tolerance is too small to carry a case across its
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.EStageType.NORMAL, 0.45f, true)]
    [InlineData(GameSettings.EStageType.NORMAL, 0.55f, false)]
    [InlineData(GameSettings.EStageType.TOURNAMENT, 0.04f, true)]
    [InlineData(GameSettings.EStageType.TOURNAMENT, 0.06f, false)]
    public void AShieldDropsOnlyUnderItsChanceScaledOnTournaments(GameSettings.EStageType stageType, float rollFactor, bool drops)
    {
        GameSettings.m_eStageType = stageType;
        GlobalGameData.singleton._ShieldPowerupProbability = 0.5f;
        // Find a seed whose first roll lands where the case needs it.
        int seed = 1;
        while (MathF.Abs(NextRoll(seed) - rollFactor) > 0.004f) seed++;
        NextRoll(seed);

        _m.putBonus(eBonusType.Shield, Vector3.Zero, false, 1f, false, false);

        Assert.Equal(drops ? 1 : 0, _dropped.Count);
        // ShieldForced gives a shield even in the cases where the ordinary Shield kind has just
        // failed its roll.
        _m.putBonus(eBonusType.ShieldForced, Vector3.Zero, false, 1f, false, false);
        Assert.Contains(_dropped, b => b is BonusShield);
    }

    /// <summary>
    /// Both drops are forced and both ask for temporary unpickability through the last argument.
    /// The laser ignores that request and can be collected at once, while the energy shield starts
    /// with its collision off.
    /// </summary>
    [Fact]
    public void OnlyNonWeaponDropsHonourTemporaryUnpickability()
    {
        _gun.AtMax = false;
        _gun.Chance = 2f;
        _m.putBonus(eBonusType.WeaponLaser, Vector3.Zero, false, 1f, true, true);
        _m.putBonus(eBonusType.EnergyShield, Vector3.Zero, false, 1f, true, true);
        Assert.True(_dropped.Single(b => b is BonusLaser).CollisionEnabled);
        Assert.False(_dropped.Single(b => b is BonusEnergyShield).CollisionEnabled);
    }

    /// <summary>
    /// Only the radar's own card, dropped on the radar's stage and difficulty, counts as placed for the run;
    /// the card the player paid for stays pending in every case until a completed stage credits it.
    /// </summary>
    [Theory]
    [InlineData(7, 3, true)]   // the radar's card on its stage
    [InlineData(8, 3, false)]  // another card (a friend's ship's) on the radar's stage
    [InlineData(7, 4, false)]  // the same card number on another stage
    public void OnlyTheRadarsOwnCardDropPlacesThePendingRadarCard(int droppedNumber, int stage, bool placed)
    {
        PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", 7);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", 3);
        // The stored difficulty is a number, and 0 has to match the selected Default for the first
        // case to count as placed.
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", 0);
        GameSettings.m_nSelectedStage = stage;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Default;
        var cards = CardsManager.singleton;
        cards.m_COCreatedCard = CardKinds.CreateForId("CCard" + droppedNumber);
        _m.putBonus(eBonusType.Card, Vector3.Zero, true, 0.1f, false, false);
        Assert.IsType<BonusCard>(Assert.Single(_dropped));
        Assert.Equal(placed, cards.m_bRadarCardPlacedOnStage);
        // Dropping the card only sets the flag in memory; the stored card and stage numbers must
        // outlive it.
        Assert.Equal(7, PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", 0));
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("ForceCardStageNum", 0));
    }

    /// <summary>
    /// Stage 0 or zero points gives null and no pop-up; only a stage above 0 together with points
    /// shows one that carries the value.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 50, false)]
    [InlineData(1, 50, true)]
    public void PointsPopUpsNeedPointsAndARealStage(int stage, int points, bool shown)
    {
        GameSettings.m_nSelectedStage = stage;
        _m.PointsPopupPrefab = _w.T.World.CreateTemplateObject("Popup");
        _m.PointsPopupPrefab.AddComponent<Popup>();
        var popup = _m.ShowPoints(Vector3.Zero, points);
        Assert.Equal(shown, popup is not null);
        if (shown) Assert.Equal(points, popup!.Value);
    }

    /// <summary>
    /// Three faults are set up, one for each field: a magnet template marked as Shield, a kind
    /// number outside the enum and an object with no Bonus component. Each message has to name the
    /// template, so whoever reads the log can find it.
    /// </summary>
    [Fact]
    public void ATemplateOfTheWrongOrAnUnknownKindIsReportedByName()
    {
        var go = new GameObject("BadManager");
        go.SetActive(false);
        var m = go.AddComponent<BonusManager>();
        m.MagnetPrefab = _w.Template<BonusMagnet>("NotAMagnet", eBonusType.Shield);
        m.ShieldPrefab = _w.Template<BonusShield>("Weird", (eBonusType)99);
        m.SkinPrefab = _w.T.World.CreateTemplateObject("Bare");
        // Cleared just before activation, which is when the templates are checked, so the errors
        // read below come from this manager.
        _w.T.LogSink.Clear();
        go.SetActive(true);

        var errors = _w.T.LogSink.Lines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, e => e.Contains("\"NotAMagnet\"") && e.Contains("MagnetPrefab") && e.Contains("expected Magnet"));
        Assert.Contains(errors, e => e.Contains("\"Weird\"") && e.Contains("unknown kind 99"));
        Assert.Contains(errors, e => e.Contains("\"Bare\"") && e.Contains("no pick-up component"));
    }
}
