/*
 * Checks the health panels of enemies in two forms: panels on the GUI camera, which a manager
 * lends out from a pool, and a panel placed in the world beside one enemy. Enabling an enemy with
 * a health bar takes a panel from the pool. Health changes show and update it, and disabling,
 * death or game over returns it. PanelWorld supplies the cameras, templates and enemies. Health
 * changes act immediately, while fades and following need steps.
 */
using System.Numerics;
using Noctaris.Engine;
using Object = Noctaris.Engine.EngineObject;

namespace Noctaris.Game.Tests.Enemies.Panels;

using Noctaris.Enemies;

public sealed class EnemyPanelTests : IDisposable
{
    private readonly PanelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The lookup throws when the enemy has no panel, so a test that expects one fails right here.
    /// </summary>
    private EnemyPanelGUI PanelOf(EnemyPanelManager m, Enemy e) => m.m_vEnemiesDict[e];

    [Theory]
    // health left of 100, shown text, warning colour, still shown after the active time
    [InlineData(0.2f, "1%", true, true)]
    [InlineData(25f, "25%", true, true)]
    [InlineData(25.5f, "26%", false, true)]
    [InlineData(50f, "50%", false, true)]
    [InlineData(50.5f, "51%", false, false)]
    [InlineData(99.99f, "100%", false, false)]
    public void ThePercentRoundsUpTakesTheWarningColourAndStaysOnFromItsThreshold(float left, string text, bool warning, bool stays)
    {
        // Only the warning colour is set, so the thresholds come from the default parameters. Both
        // include their limit: 25 still warns and 50 still stays on, while 25.5 and 50.5 do not.
        var manager = _w.Manager(new SOEnemyPanelParam { _ColorHealthWarning = new Color(1f, 0f, 0f, 1f) });
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        Assert.False(panel.Visible); // hidden until the first health change
        var initial = panel.m_vColorInitHealthText;

        enemy.Health = left;
        Assert.True(panel.Visible);
        Assert.Equal(text, panel._TextHealthPercent!.Text);
        Assert.Equal(warning ? new Color(1f, 0f, 0f, 1f) : initial, panel._TextHealthPercent.Color);
        // The bar is drawn by shifting its texture: 25% gives -0.25, and the range runs from -0.5
        // when empty to 0.5 when full.
        Assert.Equal(left / 100f - 0.5f, panel.m_COMaterialEnergyLeft!.MainTextureOffset.X, 4);

        _w.T.StepSeconds(2.5f);
        Assert.Equal(stays, panel.Visible);
    }

    /// <summary>
    /// Calls the handler directly with values it must ignore; a maximum of 0 would otherwise be a
    /// divisor. Zero health is left to the death path, which writes the 0% itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-5f, 100f)]
    [InlineData(40f, 0f)]
    public void NoHealthLeftOrNoMaximumChangesNothing(float current, float max)
    {
        var manager = _w.Manager();
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        panel.EvHealthChanged(current, max);
        Assert.False(panel.Visible);
        Assert.Equal("", panel._TextHealthPercent!.Text);
        Assert.Equal(100f, panel.m_fHealthPercent);
    }

    [Fact]
    public void WithNoActiveTimeAHealthyEnemysPanelShowsAndHidesAtOnce()
    {
        var manager = _w.Manager(new SOEnemyPanelParam { _ActiveTime = 0f });
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        // 90% lies above the limit for staying on, so nothing holds the panel open once its time
        // of zero is up. The text is still updated.
        enemy.Health = 90f;
        _w.T.StepSeconds(0.5f);
        Assert.False(panel.Visible);
        Assert.Equal("90%", panel._TextHealthPercent!.Text);
    }

    [Fact]
    public void ThePoolMakesTwentyPanelsAndGrowsWhenMoreEnemiesNeedOneAtOnce()
    {
        var manager = _w.Manager();
        Assert.Equal(EnemyPanelManager.POOL_SIZE, manager.m_vFreePanels.Count);
        Assert.All(manager.m_vFreePanels, p => Assert.Equal(EnemyPanelManager.PanelName, p.GameObject.Name));

        // ToList matters: without it, each pass over the sequence would create 21 new units.
        var enemies = Enumerable.Range(0, 21).Select(_ => _w.Unit()).ToList();
        Assert.Equal(21, manager.m_vEnemiesDict.Count);
        Assert.Equal(21, manager.PanelCount);
        Assert.Empty(manager.m_vFreePanels);
        // No two enemies may share a panel.
        Assert.Equal(21, manager.m_vEnemiesDict.Values.Distinct().Count());

        // A second enabling of an enemy that has a panel attaches no second one.
        manager.EvEnemyEnabled(enemies[0]);
        Assert.Equal(21, manager.PanelCount);

        // Disabling returns the panels at once. The one made beyond the pool size is kept too, so
        // 21 are free.
        foreach (var e in enemies) e.Enabled = false;
        Assert.Equal(21, manager.m_vFreePanels.Count);
        Assert.Empty(manager.m_vEnemiesDict);
        Assert.All(manager.m_vFreePanels, p => Assert.False(p.GameObject.ActiveSelf));

        // Taking back a panel that is already free does nothing.
        manager.DeactivatePanel(manager.m_vFreePanels[0]);
        Assert.Equal(21, manager.m_vFreePanels.Count);

        // Free panels go to the end and are taken from the front.
        var first = manager.m_vFreePanels[0];
        var again = _w.Unit();
        Assert.Same(first, PanelOf(manager, again));
    }

    [Fact]
    public void AnEnemyWithoutAHealthBarGetsNoPanel()
    {
        var manager = _w.Manager();
        // Built by the plain enemy world, which does not ask for a health bar as the unit helper
        // of PanelWorld does.
        _w.Enemies.Unit();
        Assert.Empty(manager.m_vEnemiesDict);
    }

    [Fact]
    public void AnEnemyThatDiesWhileItsPanelIsHiddenFreesThePanelAtOnce()
    {
        var manager = _w.Manager();
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        // Killed by its first hit, so the panel was never shown and there is nothing to fade out.
        enemy.TakeDamage(1e6f);
        _w.T.Step();
        Assert.Contains(panel, manager.m_vFreePanels);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEnemyThatDiesWhileItsPanelIsShownShowsNoughtPercentAndFadesOut()
    {
        var manager = _w.Manager();
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        // A lighter hit first, so that the panel is showing when the enemy dies.
        enemy.TakeDamage(30f);
        Assert.True(panel.Visible);
        enemy.TakeDamage(1e6f);
        _w.T.Step();
        Assert.Equal("0%", panel._TextHealthPercent!.Text);
        Assert.Equal(-0.5f, panel.m_COMaterialEnergyLeft!.MainTextureOffset.X, 4);
        // Still fading, so it must not be handed to another enemy yet.
        Assert.DoesNotContain(panel, manager.m_vFreePanels);
        // The enemy's removal (it is disabled first) or the end of the fade gives the panel back.
        _w.T.StepSeconds(1f);
        Assert.Contains(panel, manager.m_vFreePanels);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void ThePanelSitsAtTheGuiProjectionOfItsEnemyAndTheLineEndsThere()
    {
        var manager = _w.Manager();
        // The world point the stage camera sees at the top middle of the screen, 20 units away.
        var top = _w.StageCamera.ScreenToWorldPoint(new Vector3(270f, 960f, 20f));
        var enemy = _w.Enemies.Unit(u =>
        {
            u._ShowHealthBar = true;
            u.SpawnInvincibleTimer = 0f;
            u.Transform.Position = top;
            u._HealthBarOffset = new Vector3(0f, -0.5f, 0f);
        });
        var panel = PanelOf(manager, enemy);
        enemy.Health = 5f;
        _w.T.Step();
        var p = panel.Transform.Position;
        Assert.Equal(PanelWorld.GuiPosition.X, p.X, 3);
        // The top edge lies one orthographic size above the GUI camera, and the health bar offset
        // lowers the panel by 0.5: -500 + 5 - 0.5 = -495.5.
        Assert.Equal(PanelWorld.GuiPosition.Y + PanelWorld.GuiSize - 0.5f, p.Y, 3);
        Assert.Equal(PanelWorld.GuiPosition.Z + 5f, p.Z, 3);
        var end = panel._LineToShip!.GetPosition(1);
        // In the panel's own space the line ends 0.5 higher, which undoes the offset and points
        // back at the enemy.
        Assert.Equal(new Vector3(0f, 0.5f, 0f).Y, end.Y, 3);
    }

    [Fact]
    public void GameOverFadesThePanelOutAndGivesItBack()
    {
        var manager = _w.Manager();
        var enemy = _w.Unit();
        var panel = PanelOf(manager, enemy);
        // At 10% the panel would otherwise stay on, so its disappearance is due to the game over
        // alone.
        enemy.Health = 10f;
        Noctaris.Stages.Stage.RaiseGameOver();
        _w.T.StepSeconds(1f);
        Assert.Contains(panel, manager.m_vFreePanels);
        Assert.False(manager.m_vEnemiesDict.ContainsKey(enemy));
    }
}

public sealed class InWorldPanelTests : IDisposable
{
    private readonly PanelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Turns a clone of the GUI panel into an in-world one: the references are copied over, then
    /// the GUI component is destroyed while the object is still inactive, so that it never wakes
    /// beside the new one. The panel starts hidden, so a later Visible shows that a health change
    /// opened it.
    /// </summary>
    private EnemyPanel PanelFor(Enemy enemy)
    {
        var template = _w.PanelTemplate();
        var go = Object.Instantiate(template.GameObject);
        go.SetActive(false);
        var gui = go.GetComponent<EnemyPanelGUI>()!;
        var panel = go.AddComponent<EnemyPanel>();
        panel._Enemy = enemy;
        panel._FadeInOut = gui._FadeInOut;
        panel._TextHealthPercent = gui._TextHealthPercent;
        panel._RendererHealthBar = gui._RendererHealthBar;
        panel._LineToShip = gui._LineToShip;
        panel._LocalOffset = new Vector3(0f, 2f, 0f);
        Object.DestroyImmediate(gui);
        go.SetActive(true);
        panel._FadeInOut!.SetVisible(false);
        return panel;
    }

    [Fact]
    public void TheInWorldPanelFollowsItsEnemyAndGoesWhenItEscapes()
    {
        var enemy = _w.Enemies.Unit(u => { u.health = 100f; u.SpawnInvincibleTimer = 0f; });
        enemy.Transform.Position = new Vector3(3f, 0f, 4f);
        var panel = PanelFor(enemy);
        enemy.Health = 40f;
        Assert.True(panel.Visible);
        // Enemy position plus the local offset of (0, 2, 0), already right without a step.
        Assert.Equal(new Vector3(3f, 2f, 4f), panel.Transform.Position);
        Assert.Equal("40%", panel._TextHealthPercent!.Text);

        // An escape removes the panel by the next frame, with no fade as after a death.
        enemy.FireEventEnemyEscaped();
        _w.T.Step();
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void TheInWorldPanelOfADeadEnemyGoesAtTheEndOfItsFade()
    {
        var enemy = _w.Enemies.Unit(u => { u.health = 100f; u.SpawnInvincibleTimer = 0f; });
        var panel = PanelFor(enemy);
        // The first hit opens the panel at 40%, so the killing hit finds it visible and has to
        // fade it out before it goes.
        enemy.TakeDamage(60f);
        enemy.TakeDamage(1e6f);
        _w.T.Step();
        Assert.True(panel.IsAlive);
        Assert.Equal("0%", panel._TextHealthPercent!.Text);
        _w.T.StepSeconds(1f);
        Assert.False(panel.IsAlive);
    }
}
