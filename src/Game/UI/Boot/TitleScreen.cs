using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;

namespace Noctaris.UI;

/// <summary>
/// The title scene's behaviour: three frames in, it fades out its splash when the scene has one, keeps the
/// title in view for <see cref="_TitleTime"/> seconds and hands over to the loading screen: on the first run
/// (the intro never played) to the intro stage with ship 3 and stage 0 selected, otherwise to the stage
/// selection hub, behind a full-screen fade to black. A stored selection of tournament stage 2 is put back
/// to normal stage 1 on the default difficulty on later runs. The shipped title has no splash: it is bright
/// from its first frame.
/// <para>The hand-over also waits while a dialog of its own is open on the title (the options) and while
/// something holds the title (<see cref="Hold"/>), such as a tool taking its picture.</para>
/// </summary>
public partial class TitleScreen : Behaviour
{
    /// <summary>The plain key that tells the hub to show its stage selection at start (1) or not (0).</summary>
    public const string ShowStageSelectorKey = "ShowStageSelector";

    /// <summary>The title splash; it starts shown and is faded out.</summary>
    [Setting] public DialogFadeInOut? _FadeSplash;

    /// <summary>A loading icon scaled in when the title starts.</summary>
    [Setting] public DialogScaleInOut? _LoadingIcon;

    /// <summary>Seconds of scaled time the title stays in view before the hand-over begins.</summary>
    [Setting] public float _TitleTime = 1f;

    /// <summary>This run goes to the first-run intro.</summary>
    public bool m_bIntro = true;

    [WorldLocal(Initializer = "new(ReferenceEqualityComparer.Instance)")] private static partial HashSet<object> Holds { get; }

    /// <summary>Keeps the title from handing over until <paramref name="holder"/> releases it; holds survive scene loads.</summary>
    public static void Hold(object holder) => S.Holds.Add(holder);

    /// <summary>Gives back the hold of <paramref name="holder"/>; the hand-over goes on once none is left.</summary>
    public static void ReleaseHold(object holder) => S.Holds.Remove(holder);

    /// <summary>True while something holds the title.</summary>
    public static bool IsHeld => S.Holds.Count > 0;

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
        if (_TitleTime > 0f) yield return new WaitSeconds(_TitleTime);
        // The options (and their help and credits pages) opened from the title would vanish under the
        // loading screen: the hand-over waits until the player has closed them.
        while (OtherDialogOpen() || IsHeld) yield return WaitEndOfFrame.Instance;
#pragma warning disable RS0030 // a boot screen starts the fade itself
        if (!m_bIntro) FadeScreen.singleton.Visible = true;
#pragma warning restore RS0030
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
