/*
 * Checks the shipped difficulty records twice over: directly, by comparing the multipliers of
 * neighbouring levels, and in play, by measuring the first fighter of "Stage_1" on two levels.
 * Each measurement builds and disposes its own content world, so the second run starts from a
 * fresh scene. The played results are compared as ratios, which leaves the base values free to
 * change.
 */
using Noctaris.Core;

namespace Noctaris.Game.Tests.Stages.Map;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

/// <summary>The difficulty records the content ships, and what they do to "Stage_1"'s enemies.</summary>
public sealed class DifficultyRecordsTests
{
    private sealed record Measured(float Health, float FireInterval, float Scroll);

    // Plays "Stage_1" on one difficulty until its first fighter is out and reports that fighter.
    private static Measured PlayStage1On(EGameDifficulty mode)
    {
        using var w = new ContentStageWorld();
        // Set before the scene loads, so the stage starts on this difficulty.
        GameSettings.m_eSelectedDifficulty = mode;
        Enemy? fighter = null;
        // Only the first match is kept, so both difficulties are measured on the same fighter of
        // the stage.
        Action<Enemy> spawned = e => { if (fighter is null && e.Name.StartsWith("Fighter", StringComparison.Ordinal)) fighter = e; };
        Enemy.onSpawnedEvent += spawned;
        try
        {
            var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
            Assert.True(w.T.World.LoadSceneNow("Stage_1"));
            Assert.True(ship.FlyUntil(() => fighter is not null, 20_000) > 0, "no fighter came");
            var gun = fighter!.m_Weapons.First(g => g is not null)!;
            var camera = (GameCamera_Scrolling)GameCamera.singleton!;
            return new Measured(fighter.Health, gun.FireRate, camera.SpeedMultiplier);
        }
        finally
        {
            // Runs even when an assertion above throws, so the handler does not outlive its
            // measurement.
            Enemy.onSpawnedEvent -= spawned;
        }
    }

    [Fact]
    public void EachStepUpScalesEveryMultiplierOfTheShippedRecords()
    {
        using var w = new ContentStageWorld();
        var data = GlobalGameData.singleton;
        var modes = new[] { EGameDifficulty.Default, EGameDifficulty.Hard, EGameDifficulty.Insane, EGameDifficulty.Nightmare };
        var levels = modes.Select(m => data.GetDifficultyLevel(m)).ToArray();
        Assert.Equal(1f, levels[0].damageMultiplier);
        // Each level is compared with the one before it, so the array must run from easiest to
        // hardest, and two equal multipliers fail.
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].damageMultiplier > levels[i - 1].damageMultiplier, $"{modes[i]} damage");
            Assert.True(levels[i].scoreMultiplier > levels[i - 1].scoreMultiplier, $"{modes[i]} score");
            Assert.True(levels[i].starsMultiplier > levels[i - 1].starsMultiplier, $"{modes[i]} stars");
            Assert.True(levels[i].scrollMultiplier > levels[i - 1].scrollMultiplier, $"{modes[i]} scroll");
        }
    }

    [Fact]
    public void Stage1OnHardHasTougherFasterFiringEnemiesAndScrollsFasterThanOnDefault()
    {
        var normal = PlayStage1On(EGameDifficulty.Default);
        var hard = PlayStage1On(EGameDifficulty.Hard);

        // A default health of 100 would need more than 150 on Hard, and a fire interval of 1 less
        // than 0.8; a smaller interval means faster fire.
        Assert.True(hard.Health > normal.Health * 1.5f, $"health {normal.Health} -> {hard.Health}");
        Assert.True(hard.FireInterval < normal.FireInterval * 0.8f, $"fire interval {normal.FireInterval} -> {hard.FireInterval}");
        Assert.Equal(1.1f, hard.Scroll / normal.Scroll, 3);
    }
}
