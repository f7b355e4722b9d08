using Noctaris.App;
using Noctaris.Game.Tests.Content;
using Noctaris.Players;
using Noctaris.Shop;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Players;
/// <summary>
/// The autopilot flies the shipped stages headless through the game's own input, and the stages' difficulty
/// climbs as it should: the first stage is won with no upgrades, the second gives its walker room (nothing
/// takes the ship in its first 20 s), and the last is lost without upgrades more often than not. The whole table over every stage
/// is the "--bench stages" run, not a test.
/// </summary>
[Collection(StagePlayThrough.Collection)]
public sealed class AutopilotTests(ITestOutputHelper output)
{
    [Fact]
    public void WinsTheFirstStageWithoutUpgradesNineTimesInTen()
    {
        var runs = Enumerable.Range(1, 10).AsParallel().WithDegreeOfParallelism(3)
            .Select(seed => StageTrial.Run("Stage_1", seed, UpgradeProfile.None)).ToList();
        foreach (var r in runs) output.WriteLine($"seed {r.Seed}: {(r.Won ? "won" : r.Lost ? "lost" : "unfinished")} after {r.Seconds:F0} s, {r.Stars} stars");
        Assert.True(runs.Count(r => r.Won) >= 9, $"{runs.Count(r => r.Won)} of 10 won");
        Assert.All(runs, r => Assert.True(r.Stars > 0));
    }

    [Fact]
    public void KeepsTheShipThroughTheSecondStagesFirstTwentySeconds()
    {
        var runs = Enumerable.Range(1, 10).AsParallel().WithDegreeOfParallelism(3)
            .Select(seed => StageTrial.Run("Stage_2", seed, UpgradeProfile.None, maxSeconds: 20f)).ToList();
        Assert.All(runs, r => Assert.True(r.ShipsLost == 0 && !r.Lost, $"seed {r.Seed}: a ship lost after {r.FirstLossSeconds:F1} s"));
    }

    [Fact]
    public void LosesTheLastStageWithoutUpgradesMoreOftenThanNot()
    {
        var runs = Enumerable.Range(1, 6).AsParallel().WithDegreeOfParallelism(3).Select(seed => StageTrial.Run("Stage_16", seed, UpgradeProfile.None)).ToList();
        foreach (var r in runs) output.WriteLine($"seed {r.Seed}: {(r.Won ? "won" : "lost")} after {r.Seconds:F0} s");
        Assert.True(runs.Count(r => !r.Won) >= 4, $"only {runs.Count(r => !r.Won)} of 6 runs without upgrades lost the last stage");
    }

    [Fact]
    public void NeverMakesTheShipInvincibleAndHoldsItsFingerDownOnlyWhileTheShipIsSteered()
    {
        bool touched = false, invincible = false, wasSteered = false;
        int idle = 0, pressedIdle = 0;
        StageTrial.Run("Stage_1", 1, UpgradeProfile.None, maxSeconds: 30f, perFrame: pilot =>
        {
            // What the last frame's input held, against whether the ship could be steered before and after it
            // (the fly-in at the start is a stretch where it cannot).
            var ship = Player.singleton;
            bool steered = Autopilot.Steers(ship);
            if (!steered && !wasSteered)
            {
                idle++;
                if (Noctaris.Core.GameInput.touchCount > 0) pressedIdle++;
            }
            wasSteered = steered;
            if (ship is null || !ship.IsFlying) return;
            invincible |= ship.IsInvincible;
            touched |= pilot.Goal is not null;
        });
        Assert.True(touched, "the pilot never steered");
        Assert.False(invincible);
        Assert.True(idle > 10, $"only {idle} frames without a steered ship");
        Assert.Equal(0, pressedIdle);
    }

    [Theory]
    [InlineData(AutopilotLevel.Expert, 1)]
    [InlineData(AutopilotLevel.Novice, Autopilot.NoviceReactionFrames)]
    public void TheNoviceMakesUpItsMindOnlyEveryFewFrames_TheExpertEveryFrame(AutopilotLevel level, int cadence)
    {
        // The frames on which the pilot chose anew where to go.
        var decisions = new List<int>();
        StageTrial.Run("Stage_1", 3, UpgradeProfile.None, maxSeconds: 40f, level: level, perFrame: pilot =>
        {
            if (pilot.Goal is not null && (decisions.Count == 0 || decisions[^1] != pilot.DecisionFrame)) decisions.Add(pilot.DecisionFrame);
        });
        Assert.True(decisions.Count > 20, $"{decisions.Count} decisions");
        var gaps = decisions.Zip(decisions.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Min() >= cadence, $"a decision {gaps.Min()} frames after the one before");
        if (cadence == 1) Assert.Contains(1, gaps);
    }

    [Theory]
    // A level costs ten stars times its number, a gun's activation a hundred: the guided purchases (main gun,
    // shield), then saving for the second gun and the missiles, then always the cheapest next level.
    [InlineData(5, "none", 5)]
    [InlineData(15, "shot 1, shield 0, double -, missile -", 5)]
    [InlineData(95, "shot 1, shield 1, double -, missile -", 75)]
    [InlineData(250, "shot 1, shield 1, double 1, missile 1", 10)]
    [InlineData(300, "shot 2, shield 2, double 2, missile 1", 0)]
    public void SpendsStarsTheWayTheGuideLeads(int stars, string levels, int left)
    {
        var p = UpgradeProfile.Buy(stars, (track, level) => level < 0 ? 100 : 10 * (level + 1));
        Assert.Equal(levels, p.ToString());
        Assert.Equal(left, p.Left);
    }

    [Fact]
    public void FliesWithoutTheGunsANewPlayerHasNotBought()
    {
        Assert.Equal("none", UpgradeProfile.None.ToString());
        Assert.Equal(0, UpgradeProfile.None[UpgradeManager.EShipEquipmentType.SingleShot]);
        Assert.Equal(-1, UpgradeProfile.None[UpgradeManager.EShipEquipmentType.DoubleShot]);
        Assert.Equal(-1, UpgradeProfile.None[UpgradeManager.EShipEquipmentType.Missile]);
    }
}
