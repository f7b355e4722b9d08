using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Hud;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hidden hub of a stage scene: it stays out of the stage and shows itself when the pause menu leaves it.</summary>
public sealed class HubInStageTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThePauseMenusQuitShowsTheStageScenesHubInPlace()
    {
        var t = _w.T;
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0);
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        t.StepSeconds(1f);
        var hub = (DialogMobileSelectStage)DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        Assert.False(hub.Visible);

        var pause = (DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        pause.QuitToMenu();
        t.StepUntil(() => hub.IsActive && !hub.IsArriving && !FadeScreen.singleton.Visible, 600);
        Assert.Equal("Stage_1", t.World.ActiveScene.Name);
        Assert.True(hub._Stages[0].Selected);
        Assert.Equal(PopUpStageDetails.EPopUpType.STAGE_DETAILS, hub._PopUpStageDetails!.Shown);
        Assert.True(GameInput.IsActive);
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }
}
