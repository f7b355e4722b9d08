/*
 * Checks what a running stage counts: the combo points and their payouts, stars, lives, the ship's
 * statistics and the distance bonus. Combo points pass through two steps: AddPornoPoints counts
 * them and queues each level reached, and UsePornoPoints pays one queued level per call and only
 * then raises the current level. The constructor hooks the combo and sound events into lists, so
 * the tests can compare what was reported as well as the resulting totals. The stage itself comes
 * from StageEndFixture.Begin.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

public sealed class ScoreAndComboTests : IDisposable
{
    private readonly StageEndFixture _f = new();
    /// <summary>
    /// The names follow the order of the event's arguments: lower bound, count, upper bound and
    /// level.
    /// </summary>
    private readonly List<(int Min, int Count, int Max, int Level)> _combo = new();
    private readonly List<GameObject?> _sounds = new();

    public ScoreAndComboTests()
    {
        Stage.EventPornoPointsChanged += (a, b, c, d) => _combo.Add((a, b, c, d));
        SfxManager.PlayRequested += _sounds.Add;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would go on collecting sounds from later
        // tests.
        SfxManager.PlayRequested -= _sounds.Add;
        _f.Dispose();
    }

    [Fact]
    public void TwelvePointsAtOnceQueueTheFirstLevelOnceAndShowTheCountClampedToTheRange()
    {
        var stage = _f.Begin();

        stage.AddPornoPoints(12);

        // Points are added one at a time, so 12 points raise 12 events. The reported count stops
        // at 10, the top of level 0's range, and the level stays 0 because nothing has been paid
        // yet.
        Assert.Equal(12, _combo.Count);
        Assert.Equal(new[] { 1 }, stage.porno_popup_queue);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10 }, _combo.Select(c => c.Count));
        Assert.All(_combo, c => Assert.Equal((0, 10, 0), (c.Min, c.Max, c.Level)));
        Assert.Equal(0, stage.porno_points_level);
    }

    [Fact]
    public void EachPayoutPaysOneQueuedLevelWithItsBonusAndPopUp()
    {
        var popups = new GameObject?[10];
        for (int i = 0; i < 10; i++) popups[i] = _f.T.World.CreateTemplateObject("Combo" + (i + 1));
        var stage = _f.Begin(b => b.Stage.PornoPopups = popups);
        // 31 points pass the limits at 10 and 30, so levels 1 and 2 are queued. The first payout
        // is worth 100 and the second 500, which makes 600 together.
        stage.AddPornoPoints(31);
        int score = stage.Points;
        // Drops the events raised while adding, so the list compared below holds only those of the
        // payouts.
        _combo.Clear();

        stage.UsePornoPoints();
        Assert.Equal(score + 100, stage.Points);
        stage.UsePornoPoints();
        Assert.Equal(score + 600, stage.Points);
        stage.UsePornoPoints(); // nothing queued any more

        Assert.Equal(score + 600, stage.Points);
        Assert.Equal(600, stage.CollectedPornoPoints);
        Assert.Equal(2, stage.porno_points_level);
        // The payout reports the count unclamped, in the new level's range.
        Assert.Equal(new[] { (10, 31, 30, 1), (30, 31, 60, 2) }, _combo);
        var cam = stage._GameCamera!;
        var shown = Enumerable.Range(0, cam.ChildCount).Select(i => cam.GetChild(i).GameObject.Name).ToList();
        Assert.Contains(shown, n => n.StartsWith("Combo1", StringComparison.Ordinal));
        Assert.Contains(shown, n => n.StartsWith("Combo2", StringComparison.Ordinal));
    }

    [Fact]
    public void LosingTheChainDropsUnpaidLevelsAndSoundsOnlyAfterAPaidLevel()
    {
        var sfx = _f.T.World.CreateTemplateObject("ComboLost");
        var stage = _f.Begin(b => b.Stage._SfxPornoPointsLost = sfx);
        _ = SfxManager.singleton;

        // 15 points queue level 1, but the reset comes before any payout. The queue is emptied,
        // and the UsePornoPoints call that follows pays nothing.
        stage.AddPornoPoints(15);
        stage.ResetPornoPoints(true); // level 0: silent
        Assert.Empty(_sounds);
        Assert.Empty(stage.porno_popup_queue);
        stage.UsePornoPoints();
        Assert.Equal(0, stage.CollectedPornoPoints);
        Assert.Equal((0, 0, 10, 0), _combo[^1]);

        // Reaching 10 and paying it out lifts the level to 1, so losing the chain now plays the
        // sound, exactly once.
        stage.AddPornoPoints(10);
        stage.UsePornoPoints();
        stage.EvEnemyChainLost(null!);
        Assert.Equal(new[] { sfx }, _sounds);
        Assert.Equal(0, stage.PornoPoints);
    }

    [Fact]
    public void TheChainIsKeptOutsidePlay()
    {
        var stage = _f.Begin();
        stage.AddPornoPoints(5);
        // Play ends as soon as completion is asked for, even with 10 s still to wait, so the reset
        // leaves the 5 points alone.
        stage.GameCompleted(10f);

        stage.ResetPornoPoints(true);

        Assert.Equal(5, stage.PornoPoints);
    }

    [Fact]
    public void StarsCountOneOrFiveAndPayTheirPoints()
    {
        var stage = _f.Begin();
        var added = new List<int>();
        Stage.EventAddPoints += added.Add;
        var star = new GameObject("Star").AddComponent<BonusStar>();
        star.Points = 25;
        var star2 = new GameObject("Star2x").AddComponent<BonusStar>();
        star2.Type = eBonusType.Star2x;
        star2.Points = 50;

        stage.EvCollectedStar(star, 1, 1);
        // The type decides how many stars are counted: 1 for the plain star and 5 for Star2x make
        // 6, whatever counts are passed in.
        stage.EvCollectedStar(star2, 2, 3);

        Assert.Equal(6, stage._Stats_StarsCollected);
        Assert.Equal(3, stage._Stats_StarsEarned);
        Assert.Equal(new[] { 25, 50 }, added);
        Assert.Equal(75, stage.Points);
    }

    [Fact]
    public void AFriendShipsLossCostsNoLifeAndTheLastLifeEndsTheStage()
    {
        var stage = _f.Begin();
        var lives = new List<int>();
        Stage.EventLivesChanged += lives.Add;
        var friend = new GameObject("Friend").AddComponent<PlayerFriend>();
        Player.friendPlayer = friend;
        stage._lifes = 2;

        // The friend ship is recognised through Player.friendPlayer; its loss raises no lives
        // event. The two losses of the main ship then take the lives from 2 to 1 and from 1 to 0.
        stage.onPlayerDestroyed(friend);
        stage.onPlayerDestroyed(Player.singleton!);
        Assert.Equal(new[] { 1 }, lives);
        Assert.False(stage.isGameOver());

        stage.onPlayerDestroyed(Player.singleton!);
        Assert.Equal(new[] { 1, 0 }, lives);
        Assert.True(stage.isGameOver());
        Assert.Equal(0f, stage.MinimalShield01);
    }

    [Fact]
    public void TheShipStatisticsFlagsAndTheLowestShieldAreKept()
    {
        var stage = _f.Begin();
        var ship = Player.singleton!;

        // The lowest value is kept, so the 0.8 after 0.4 does not raise it, and the -1 is held at
        // 0.
        stage.EvHealthChanged(0.4f, ship);
        stage.EvHealthChanged(0.8f, ship);
        stage.EvHealthChanged(-1f, ship);
        Assert.Equal(0f, stage.MinimalShield01);

        // The flag says that the ship was saved from the hit, so this call sets only the first
        // statistic and the damage one stays false.
        stage.EvShipTookDamage(ship, true);
        Assert.True(stage._Stats_SavedByZodurizi);
        Assert.False(stage._Stats_ShipTookDamage);
        stage.EvShipTookDamage(ship, false);
        Assert.True(stage._Stats_ShipTookDamage);
    }

    [Theory]
    [InlineData(0.30f, 0, 1500)]   // 1500 accrued: paid at once
    [InlineData(0.31f, 1500, 0)]   // +50 since the last payment: waits
    [InlineData(0.33f, 1500, 150)] // +150: paid
    [InlineData(1.00f, 4990, 10)]  // the last 10 at the full bonus
    public void TheDistanceBonusIsPaidInStepsOfAtLeastAHundred(float flown, int alreadyPaid, int expectedPaid)
    {
        var stage = _f.Begin();
        stage.m_vStageStartPosition = Vector3.Zero;
        stage.m_fStageDistance = 100f;
        stage.m_nDistanceBonusScore = 5000;
        stage.m_nCurrentDistanceBonusScore = alreadyPaid;
        // The accrued bonus is the share of the distance flown times 5000. At 0.33 the camera
        // stands at 33 of 100, which gives 1650; less the 1500 already paid, 150 is due. At full
        // distance the last 10 is paid although it is under 100.
        stage._GameCamera!.Position = new Vector3(0f, 0f, flown * 100f);
        int before = stage.Points;

        stage.UpdateDistanceBonus(stage.DistanceBonusScore);

        Assert.Equal(expectedPaid, stage.Points - before);
    }
}
