using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// Stands in for the HUD's pause button until the HUD exists: during play the back key (Escape) or a game
/// pad's start button stops the game (time scale 0) and shows the pause menu "DialogMobileQuitGame"; the
/// menu's resume lets the game run again. The key that closes the menu is not taken as a new pause.
/// </summary>
public class PauseMenuStandIn : Behaviour
{
    private int m_nResumedFrame = -1;
    private bool m_bPaused;

    protected override void OnCreate()
    {
        GameInput.OnEventBtnBackPressed(this, EvBackPressed);
        ScreenMoments.OnEventResumePressed(this, EvResume);
    }

    protected override void OnUpdate()
    {
        if (!GameInput.IsActive) return;
        var state = Input.State;
        for (int pad = 0; pad < InputFrame.GamepadCount; pad++)
        {
            var p = state.GetGamepad(pad);
            if (p.IsConnected && p.GetButtonDown(GamepadButton.Start)) EvBackPressed();
        }
    }

    private static DialogMobileQuitStage? Menu =>
        DialogManager.IsSingletonCreated ? DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName) as DialogMobileQuitStage : null;

    /// <summary>Pauses and shows the menu, when the stage is being played and the menu is not open or just closed.</summary>
    public void EvBackPressed()
    {
        if (m_bPaused || EngineTime.FrameCount == m_nResumedFrame) return;
        var stage = Stage.singleton;
        if (stage is null || !Exists(stage) || stage.StageState != Stage.eStageState.Game) return;
        var menu = Menu;
        if (menu is null || menu.Visible) return;
        m_bPaused = true;
        EngineTime.Scales.Push(this, 0f);
        DialogManager.singleton.ShowDialog(DialogMobileQuitStage.DialogName);
    }

    private void EvResume()
    {
        m_nResumedFrame = EngineTime.FrameCount;
        if (!m_bPaused) return;
        m_bPaused = false;
        EngineTime.Scales.Pop(this);
    }
}
