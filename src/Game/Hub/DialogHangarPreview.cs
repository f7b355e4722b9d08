using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// A developer screen in place of the stage selection: it shows the hangar's start button and production
/// panel, and its start ("BtnGO") runs the real stage start into the stored stage (stage 1 when none),
/// through the pre-stage dialog. Used by the developer scene "HangarPreview".
/// </summary>
public class DialogHangarPreview : TDialog
{
    protected override void OnCreate()
    {
        // Its controls are the buttons of the panels it holds.
        _Components = GameObject.GetComponentsInChildren<TDialogComponent>(true).ToArray();
        // The menu shows here, so the pre-stage dialog waits hidden for the start.
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
        base.OnCreate();
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowDialogNow();
        GameInput.IsActive = true;
        Hangar.EnableCounter = true;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name != ButtonMobileStartGame.ControlName) return;
        int stage = Math.Clamp(GameSettings.SelectedStage, 1, 2);
        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        StageStart.Begin(this, stage - 1, HideDialog);
    }
}
