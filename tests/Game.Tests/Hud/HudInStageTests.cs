using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hud;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.Hud;

/// <summary>The shipped "Stage_1" carries the HUD, wired to its controls, and the HUD follows the stage.</summary>
public sealed class HudInStageTests
{
    [Fact]
    public void TheStageShowsTheHudWithItsReadOuts_AndTheHudOwnsTheTimeScale()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>();
        Assert.NotNull(hud);
        Assert.Same(hud, SlowMotion.Owner);
        Assert.Equal(2, hud._PowerUpBtnsSet.Length);
        foreach (var set in hud._PowerUpBtnsSet)
        {
            Assert.Equal(("BtnLaser", "BtnMagaBomb", "BtnEnergyShield"), (set._BtnLaser!.Name, set._BtnMegaBomb!.Name, set._BtnEnergyShield!.Name));
            Assert.Equal(3, set._LaserSlots.Length);
            Assert.NotNull(set._ShipInfoHealthPercent);
        }
        Assert.NotNull(hud._FadePause);
        Assert.NotNull(hud._PhotoFlash);
        Assert.NotNull(hud._ScreenShot);
        Assert.Equal(("BtnQuit", "BtnScreenshot", "BtnCollect"), (hud._BtnPause!.Name, hud._BtnScreenshot!.Name, hud._BtnNext!.Name));

        Stage.singleton!.Points = 1234;
        w.T.Step();
        var counters = hud.GetComponent<HudCounters>()!;
        Assert.Equal("000001234", counters._Score!.Text);
        Assert.Equal("x" + Stage.singleton.Lifes, counters._Lives!.Text);
    }
}
