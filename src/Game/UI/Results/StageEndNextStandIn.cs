using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using Noctaris.Hud;
using Noctaris.Stages;

namespace Noctaris.UI;

/// <summary>
/// Stands in for the HUD's end of stage until the HUD exists: after a completed or lost stage it presses
/// the next button by itself after <see cref="_Delay"/> seconds of unscaled time (so the closing text is
/// read first), and it keeps "DMGPComplete" as the HUD would (−1 when play starts, 1 on completion), which
/// decides whether the results offer a retry. A scene with the real HUD leaves this out.
/// </summary>
public class StageEndNextStandIn : Behaviour
{
    [Setting] public float _Delay = 2.5f;

    private bool m_bPressed;

    protected override void OnCreate()
    {
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventStageCompleted(this, EvStageCompleted);
        Stage.OnEventGameOver(this, EvGameOver);
    }

    private void EvStartGame() => PlayerPrefsWrapper.SetInt("DMGPComplete", -1);

    private void EvStageCompleted()
    {
        PlayerPrefsWrapper.SetInt("DMGPComplete", 1);
        PressLater();
    }

    // The intro's end goes on by itself (its story's end card, then the game proper): nothing to press.
    private void EvGameOver()
    {
        if (Stage._IntroStage) return;
        PressLater();
    }

    private void PressLater()
    {
        if (m_bPressed) return;
        m_bPressed = true;
        StartRoutine(Press());
    }

    private IEnumerator Press()
    {
        yield return new WaitRealSeconds(_Delay);
        HudEndOfStage.RaiseBtnNextPressed();
    }
}
