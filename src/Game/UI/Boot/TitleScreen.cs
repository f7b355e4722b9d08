using System.Collections;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Routines;

namespace Noctaris.UI;

/// <summary>
/// The title scene's behaviour: it shows the splash for three frames, fades it out and hands over to the
/// loading screen: on the first run (the intro never played) to the intro stage with ship 3 and stage 0
/// selected, otherwise to the stage selection hub, behind a full-screen fade to black. A stored selection of
/// tournament stage 2 is put back to normal stage 1 on the default difficulty on later runs.
/// </summary>
public class TitleScreen : Behaviour
{
    /// <summary>The plain key that tells the hub to show its stage selection at start (1) or not (0).</summary>
    public const string ShowStageSelectorKey = "ShowStageSelector";

    /// <summary>The title splash; it starts shown and is faded out.</summary>
    [Setting] public DialogFadeInOut? _FadeSplash;

    /// <summary>A loading icon scaled in when the title starts.</summary>
    [Setting] public DialogScaleInOut? _LoadingIcon;

    /// <summary>This run goes to the first-run intro.</summary>
    public bool m_bIntro = true;

    protected override void OnCreate()
    {
        m_bIntro = !SaveGame.IsIntroPlayed;
        PlayerPrefsWrapper.SetInt(ShowStageSelectorKey, m_bIntro ? 0 : 1);
    }

    protected override void OnStart()
    {
        if (_LoadingIcon is not null && Exists(_LoadingIcon)) _LoadingIcon.Visible = true;
        StartRoutine(MainMenu());
    }

    private IEnumerator MainMenu()
    {
        for (int i = 0; i < 3; i++) yield return WaitEndOfFrame.Instance;
        if (_FadeSplash is not null && Exists(_FadeSplash))
        {
            _FadeSplash._EvEndHiding += EvSplashEndHiding;
            _FadeSplash.Visible = false;
        }
        if (m_bIntro)
        {
            GameSettings.SelectedShip = 3;
            GameSettings.SelectedStage = 0;
        }
        else
        {
            if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT && GameSettings.SelectedStage == 2)
            {
                GameSettings.SelectedStage = 1;
                GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
                GameSettings.SelectedDifficulty = EGameDifficulty.Default;
            }
            FadeScreen.singleton.Visible = true;
        }
        // Without a splash there is nothing to wait for.
        if (_FadeSplash is null || !Exists(_FadeSplash)) EvSplashEndHiding();
    }

    private void EvSplashEndHiding()
    {
        if (_FadeSplash is not null && Exists(_FadeSplash)) _FadeSplash._EvEndHiding -= EvSplashEndHiding;
        StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        // The options (and their help and credits pages) opened from the title would vanish under the
        // loading screen: the hand-over waits until the player has closed them.
        while (OtherDialogOpen()) yield return WaitEndOfFrame.Instance;
        if (ScreenManager.FixedResolution) ScreenManager.SetLowResolution(true);
        yield return WaitEndOfFrame.Instance;
        if (m_bIntro) LevelLoadingScreen.singleton.Visible = true;
        else LevelLoadingScreen.singleton.LoadSelectStage();
    }

    /// <summary>True while a dialog other than the title's own controls is open on this screen.</summary>
    public static bool OtherDialogOpen()
    {
        if (!DialogManager.IsSingletonCreated) return false;
        foreach (var dialog in DialogManager.singleton.OpenedDialogs)
            if (dialog is not DialogTitle && Exists(dialog) && !dialog.IsPendingDestroy) return true;
        return false;
    }
}
