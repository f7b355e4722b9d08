/*
 * Flies an invincible hunting ship through a shipped stage and checks that the boss falls while
 * its bonus is partly, but not wholly, used up. The handler of the boss's destruction reads the
 * countdown at that moment, and the flight loop watches the captured bonus to know when to stop.
 */
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Enemies.Bosses;

/// <summary>The boss bonus of the shipped stages can be earned: a player who fights the boss straight away kills it before the bonus is gone.</summary>
[Collection(Noctaris.Game.Tests.Content.StagePlayThrough.Collection)]
public sealed class ShippedBossBonusTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Stage_1")]
    [InlineData("Stage_16")]
    public void AHunterWhoFightsTheBossAtOnceEarnsPartOfItsBonus(string scene)
    {
        using var w = new ContentStageWorld(1f / 30f);
        // -1 means no bonus was read yet, so a bonus of 0 still ends the flight and fails the
        // later check instead.
        int bonus = -1, full = 0;
        float timer = 0f;
        Stage.EventBossDestroyed += () =>
        {
            var points = GameObject.FindFirstOfType<ExtraBossPoints>();
            bonus = points?.GetCurrentScortExtraScore() ?? -1;
            timer = points?.m_Timer ?? 0f;
            full = points?._ExtraScore ?? 0;
        };
        var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(w.T.World.LoadSceneNow(scene));
        // The limit is 21,600 frames, which is twelve minutes at 30 frames a second.
        Assert.True(ship.FlyUntil(() => bonus >= 0, 30 * 60 * 12) > 0, "the boss was never destroyed");
        output.WriteLine($"{scene}: boss down {timer:F1} s into the countdown, bonus {bonus}");
        Assert.True(bonus > 0, $"the bonus was gone {timer:F1} s into the countdown");
        Assert.True(bonus < full, "a fight that long should not keep the whole bonus");
    }
}
