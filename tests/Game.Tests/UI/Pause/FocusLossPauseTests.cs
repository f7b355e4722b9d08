using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hud;
using Noctaris.Screens;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Pause;

/// <summary>"Stage_1" from the content: the window losing its focus in play pauses the stage behind its menu.</summary>
public sealed class FocusLossPauseTests
{
    [Fact]
    public void LosingTheFocusInPlayShowsThePauseMenuOverTheHud()
    {
        using var w = new ContentStageWorld();
        var t = w.T;
        var ship = new ScriptedShip(t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && Noctaris.Core.GameInput.IsActive, 3000) > 0);
        ship.Release();
        var hud = DialogManager.singleton.GetDialog("DialogMobileGamePanel");
        Assert.IsType<DialogMobileGamePanel>(hud);
        Assert.Equal(1, DialogManager.singleton.NumOpenedDialogs);

        t.World.SetPaused(true);
        t.World.SetPaused(false);
        t.Step(30);

        var menu = DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.True(menu.IsActive);
        Assert.Equal(0f, Noctaris.Engine.Time.TimeScale);
        // The menu is stacked over the HUD (nearer the dialog camera).
        Assert.True(menu.Transform.Position.Z < hud.Transform.Position.Z, $"menu z {menu.Transform.Position.Z}, hud z {hud.Transform.Position.Z}");
    }
}
