using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.UI;

/// <summary>
/// Plays the current stage again from a screen that offers it (the pause menu's restart, the results'
/// retry): one hangar ship less, the fade to black, the loading notice, then the stage loads. The screen
/// keeps its own restart event, raised just before the load.
/// </summary>
internal sealed class StageRestart
{
    private readonly Action m_OnRestart;

    public StageRestart(Action onRestart) => m_OnRestart = onRestart;

    /// <summary>Takes the ship from the hangar and starts the fade to black.</summary>
    public void Start()
    {
        Hangar.NumPlanesInHangar = Hangar.NumPlanesInHangar - 1;
        DialogMobileSelectStage.NoteStartAnnounced();
        FadeScreen.EventEndShowing -= EvFadeToRestart;
        FadeScreen.EventEndShowing += EvFadeToRestart;
        FadeScreen.singleton.Visible = true;
    }

    /// <summary>Lets go of the fade's events (the screen is destroyed before the fade ended).</summary>
    public void Release()
    {
        FadeScreen.EventEndShowing -= EvFadeToRestart;
        FadeScreen.EventEndShowingLoading -= EvEndFadingTextLoading;
    }

    private void EvFadeToRestart()
    {
        FadeScreen.EventEndShowing -= EvFadeToRestart;
        FadeScreen.EventEndShowingLoading -= EvEndFadingTextLoading;
        FadeScreen.EventEndShowingLoading += EvEndFadingTextLoading;
        var fade = FadeScreen.singleton;
        if (fade._FadeLoading is null || !Component.Exists(fade._FadeLoading)) EvEndFadingTextLoading();
        else fade.LoadingVisible = true;
    }

    private void EvEndFadingTextLoading()
    {
        FadeScreen.EventEndShowingLoading -= EvEndFadingTextLoading;
        PlayerPrefsWrapper.SetInt("HintAutoContinue", 1);
        m_OnRestart();
        // The screen may have paused or slowed the game; the reloaded stage must not start frozen.
        EngineTime.TimeScale = 1f;
        EngineTime.FixedDeltaTime = QualityManager.FixedDeltaTime;
        World.Current.LoadScene(GameSettings.SelectedStageFileName);
        FadeScreen.singleton.LoadingVisible = false;
    }
}
