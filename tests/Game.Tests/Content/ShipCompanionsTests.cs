/*
 * Each test calls Load, which points the settings at normal stage 3, loads that scene and only
 * then selects a copilot by number. The panel test flies the ship with a script, writes the
 * player's shield directly and watches the panel through time. The sweeper test presses start,
 * then launches bullets by hand and looks for them in the pool's active list. Both work on the
 * player, settings and pool shared through statics, so the world is disposed with each test.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;

namespace Noctaris.Game.Tests.Content;

/// <summary>The health panel, the sweeper's shield and the decoy as the shipped ships carry them on a shipped stage.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class ShipCompanionsTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. A failed scene load reports the
    /// captured log lines, and Single demands exactly one copilot with the given number.
    /// </summary>
    private static ContentStageWorld Load(int copilot)
    {
        var w = new ContentStageWorld(StagePlayThrough.FrameTime);
        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        GameSettings.SelectedStage = 3;
        Assert.True(w.T.World.LoadSceneNow("Stage_3"), string.Join("\n", w.T.LogSink.Lines));
        var skins = SkinsManager.singleton;
        skins.SelectedCopilot = skins._AllCopilots.Single(c => c._CopilotNumber == copilot);
        return w;
    }

    [Fact]
    public void ThePanelShowsOnAHitWithTheHealthAndHidesAgainWhileTheShipIsHealthy()
    {
        using var w = Load(1);
        var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Weave };
        ship.FlyUntil(() => Noctaris.Engine.Time.SinceStart > 3f, 600);
        var player = Player.singleton!;
        var panel = GameObject.FindAllOfType<ShipPanel>().Single(p => ReferenceEquals(p._Player, player));
        Assert.Null(panel.Transform.Parent);

        // Setting the shield relative to the current maximum keeps the expected text at 80%
        // whatever that maximum is.
        player.Shield = player.m_fCurrentMaxShield * 0.8f;
        Assert.True(panel.Visible);
        Assert.Equal("80%", panel._TextHealthPercent!.Text);
        // Runs the panel's active time converted to frames, plus 30 frames of margin so that it
        // has finished hiding.
        w.T.Step((int)(panel._ActiveTime / w.T.FrameTime) + 30);
        Assert.False(panel.Visible);

        // At low health it stays, in the warning colour, and follows the ship.
        player.Shield = player.m_fCurrentMaxShield * 0.2f;
        w.T.Step(120);
        Assert.True(panel.Visible, $"{panel.m_fHealthPercent} {panel._FadeInOut!.GameObject.ActiveSelf} {panel.m_bPauseEnabled}");
        Assert.True(panel.m_bHealthWarning);
        Assert.Equal(panel._ColorHealthWarning, panel._TextHealthPercent.Color);
        Assert.True(Vector3.Distance(panel.Transform.Position, player.Position + panel.m_vInitLocalPos) < 0.5f);
        ship.Release();
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void OnlyTheSweeperCopilotPutsUpTheShieldAndItWipesOutNearbyEnemyBullets(int copilot, bool shield)
    {
        using var w = Load(copilot);
        DialogMobileEquipShip.FireStartStagePressed();
        // Passing true also finds inactive children, so the component is found for copilots whose
        // shield stays off and its active state can be compared.
        var sweeper = Player.singleton!.GetComponentsInChildren<DirtyShield>(true).Single();
        Assert.Equal(shield, sweeper.GameObject.ActiveInHierarchy);
        if (!shield) return;
        w.T.Step(2);
        // This bullet starts about 0.36 units from the ship and the next one 3 units away, so only
        // the first should be wiped out.
        var near = Fire(Player.singleton!.Position + new Vector3(0.3f, 0f, 0.2f));
        var far = Fire(Player.singleton!.Position + new Vector3(3f, 0f, 0f));
        w.T.Step(1);
        var shieldAt = sweeper.Transform.Position;
        Assert.True(!PoolManager.activeBulletsList!.Contains(near), $"{near.RealPosition} {shieldAt} {sweeper.currentScale} {sweeper.m_SphereCollider is null}");
        Assert.Contains(far, PoolManager.activeBulletsList!);
    }

    private static Bullet Fire(Vector3 at)
    {
        var template = Noctaris.Engine.Assets.Resources.Load<GameObject>("Bullets/EnemyBullet")!.GetComponent<Bullet>()!;
        return Bullet.Launch(at, Vector3.Zero, template, null, 1f, byPlayer: false, inheritScroll: false, 0f)!;
    }
}
