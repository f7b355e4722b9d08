using Noctaris.Core;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Stages;

/// <summary>
/// A stage scene told to show the menu (after the first-run intro, or a return from a stage) is a menu:
/// the stage does not start under it, and its loadout does not open over it.
/// </summary>
public sealed class StageShownAsMenuTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStageWaitsUnderItsMenuAndStartsWhenNotToldToShowIt(bool menu)
    {
        StageAutoStart.PressLoadoutStart = false;
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, menu ? 1 : 0);
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.StepSeconds(3f);
        var hub = (DialogMobileSelectStage)Noctaris.UI.DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        Assert.Equal(menu, hub.Visible);
        Assert.Equal(!menu, ((DialogMobileEquipShip)StageAutoStart.Loadout!).WasOpened);
        Assert.Equal(Stage.eStageState.Intro, Stage.singleton!.StageState);
    }
}
