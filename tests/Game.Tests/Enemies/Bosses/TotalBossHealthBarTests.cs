/*
 * Checks the bar that shows the health of several boss parts as one fraction: the current sum over
 * the sum at the start. Bar builds one over parts made by Part and steps once so that its maximum
 * is taken; the tests then damage, destroy or switch off parts, or raise stage events, and read
 * Fraction and IsAlive. The bar ends in two ways covered here, after a delay when its last part is
 * reported destroyed and without one when the stage ends or its parts vanish.
 */
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Enemies.Bosses;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Enemies.Panels;
using Noctaris.Stages;

public sealed class TotalBossHealthBarTests : IDisposable
{
    private readonly PanelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Spawn invincibility is switched off so that damage counts from the first hit.
    /// </summary>
    private Enemy Part(float health) => _w.Enemies.Unit(u => { u.health = health; u.SpawnInvincibleTimer = 0f; });

    /// <summary>
    /// The bar stays inactive until its fill and its list are set, because it may need both when it
    /// wakes. Null parts are allowed, to stand for empty list entries.
    /// </summary>
    private TotalBossHealthBar Bar(params Enemy?[] parts)
    {
        var go = new GameObject("BossBar");
        go.SetActive(false);
        var bar = go.AddComponent<TotalBossHealthBar>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        bar._HealthBarVariable = fill.Transform;
        bar._Enemies = parts.ToList();
        go.SetActive(true);
        _w.T.Step();
        return bar;
    }

    /// <summary>
    /// The null entry adds nothing, so the maximum is 400. It stays 400 when a part dies: 300 / 400
    /// = 0.75 after the hit, then 200 / 400 = 0.5 once a is gone.
    /// </summary>
    [Fact]
    public void TheFillIsTheSummedHealthOverTheSumAtTheStartAndNeverGrowsBack()
    {
        var a = Part(100f);
        var b = Part(300f);
        var bar = Bar(a, null, b);
        Assert.Equal(400f, bar.m_fMaxTotalHealth);
        Assert.Equal(1f, bar.Fraction);

        b.TakeDamage(100f);
        Assert.Equal(0.75f, bar.Fraction, 5);

        a.TakeDamage(1e6f);
        _w.T.Step(2);
        Assert.Equal(0.5f, bar.Fraction, 5);
        Assert.Equal(400f, bar.m_fMaxTotalHealth);
        Assert.DoesNotContain(a, bar._Enemies);

        // A destroyed event of a unit that is not listed still sums the parts again.
        b.health = 100f;
        // Health was written directly to b, without a hit, so it is this call that makes the bar
        // read it: 100 / 400 = 0.25.
        bar.EvEnemyDestroyed(Part(5f));
        Assert.Equal(0.25f, bar.Fraction, 5);
    }

    [Fact]
    public void TheLastPartEmptiesTheBarWhichGoesTwoSecondsLater()
    {
        var a = Part(100f);
        var bar = Bar(a);
        bar.EvEnemyDestroyed(a); // even with health left
        Assert.Equal(0f, bar.Fraction);
        // 1.9 s and then 2.1 s in total bracket the two-second delay without depending on the
        // exact frame.
        _w.T.StepSeconds(1.9f);
        Assert.True(bar.IsAlive);
        _w.T.StepSeconds(0.2f);
        Assert.False(bar.IsAlive);
    }

    /// <summary>
    /// The bar becomes a child of the GUI camera, one GuiSize above its centre and at the depth of
    /// its near plane.
    /// </summary>
    [Fact]
    public void TheBarSitsAtTheTopMiddleOfTheGuiCamerasScreen()
    {
        var bar = Bar(Part(10f));
        Assert.Same(_w.GuiCamera.Transform, bar.Transform.Parent);
        var p = bar.Transform.Position;
        Assert.Equal(PanelWorld.GuiPosition.X, p.X, 3);
        Assert.Equal(PanelWorld.GuiPosition.Y + PanelWorld.GuiSize, p.Y, 3);
        Assert.Equal(PanelWorld.GuiPosition.Z + _w.GuiCamera.NearClip, p.Z, 3);
    }

    /// <summary>
    /// The sum and the maximum are both 0 here, and a plain 0 / 0 in floating point would give NaN.
    /// </summary>
    [Fact]
    public void PartsThatStartWithoutHealthGiveAnEmptyBarRatherThanNaN()
    {
        var bar = Bar(Part(0f), Part(0f));
        Assert.Equal(0f, bar.Fraction);
        Assert.False(float.IsNaN(bar.Fraction));
    }

    [Fact]
    public void ABarThatStartsBeforePlayTakesItsMaximumWhenPlayBeginsAfterThePartsAreScaled()
    {
        var a = Part(100f);
        var b = Part(300f);
        var bar = Bar(a, b);
        // What the difficulty scaling does to the parts when play begins.
        a.MaxHealth = 200f;
        b.MaxHealth = 600f;
        // The bar has already started with a maximum of 400, so the start of play must make it sum
        // again: 200 + 600 = 800. A hit of 200 then leaves 600 / 800.
        Stage.RaiseStartGame();
        Assert.Equal(800f, bar.m_fMaxTotalHealth);
        Assert.Equal(1f, bar.Fraction);
        b.TakeDamage(200f);
        Assert.Equal(0.75f, bar.Fraction, 5);
    }

    /// <summary>
    /// These names select the event raised in the switch below. "cleanup" is handled by the default
    /// branch, so a new name without its own case would raise the cleanup event too.
    /// </summary>
    public static TheoryData<string> Endings() => new() { "delayed completion", "completed", "game over", "quit", "cleanup" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheBarGoesAtOnceWhenTheStageEndsWhateverTheBossesHealth(string ending)
    {
        var a = Part(100f);
        var bar = Bar(a, Part(50f));
        a.TakeDamage(20f);
        switch (ending)
        {
            case "delayed completion": Stage.RaiseDelayedGameCompletedStarted(); break;
            case "completed": Stage.RaiseStageCompleted(); break;
            case "game over": Stage.RaiseGameOver(); break;
            case "quit": Stage.RaiseQuitGame(); break;
            default: Stage.RaiseCleanupStage(); break;
        }
        // The bar is hidden within the event itself and destroyed by the next step.
        Assert.False(bar.GameObject.ActiveSelf);
        _w.T.Step();
        Assert.False(bar.IsAlive);
        // The parts it followed no longer reach it.
        a.TakeDamage(10f);
    }

    /// <summary>
    /// The parts go by being destroyed or deactivated, with no kill reported. Losing a leaves 300 +
    /// 100 of 500, which is 0.8, and the inactive part still counts in that sum.
    /// </summary>
    [Fact]
    public void PartsThatGoWithoutADestroyedEventLeaveTheSumAndTheLastTakesTheBar()
    {
        var a = Part(100f);
        var b = Part(300f);
        var later = Part(100f);
        later.GameObject.SetActive(false); // a part not in play yet still counts
        var bar = Bar(a, b, later);
        Assert.Equal(500f, bar.m_fMaxTotalHealth);

        GameObject.Destroy(a.GameObject);
        _w.T.Step(2);
        Assert.True(bar.IsAlive);
        Assert.Equal(0.8f, bar.Fraction, 5);
        Assert.Equal(2, bar._Enemies.Count);

        // This part has to be in play once before it is switched off; until then being inactive
        // means it is still to come, not gone.
        later.GameObject.SetActive(true);
        _w.T.Step();
        b.GameObject.SetActive(false); // back in its pool
        later.GameObject.SetActive(false);
        _w.T.Step(2);
        // Two steps are enough here; the two-second delay of a reported last kill does not apply.
        Assert.False(bar.IsAlive);
    }
}
