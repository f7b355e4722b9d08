using Noctaris.Core;
using Noctaris.Stages;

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

    /// <summary>Whether the hangar has a ship for a restart (its count brought up to date first).</summary>
    public static bool ShipAvailable => MenuScene.Sources.UpdateHangarShips() > 0;

    private Behaviour? m_Owner;

    /// <summary>
    /// Takes the ship from the hangar and starts the fade to black; the fade's steps are bound to
    /// <paramref name="owner"/>, the screen offering the restart (destroyed first, nothing more runs).
    /// </summary>
    public void Start(Behaviour owner)
    {
        m_Owner = owner;
        MenuScene.Sources.TakeHangarShip();
        StageAutoStart.NoteStartAnnounced();
        ScreenFlow.AtBlack(owner, EvFadeToRestart);
        ScreenFlow.RequestFade(true);
    }

    private void EvFadeToRestart()
    {
        var fade = FadeScreen.singleton;
        if (fade._FadeLoading is null || !Component.Exists(fade._FadeLoading) || m_Owner is null) EvEndFadingTextLoading();
        else
        {
            ScreenFlow.AtLoadingShown(m_Owner, EvEndFadingTextLoading);
            fade.LoadingVisible = true;
        }
    }

    private void EvEndFadingTextLoading()
    {
        PlayerPrefsWrapper.SetInt("HintAutoContinue", 1);
        m_OnRestart();
        // The screen may have paused or slowed the game; the reloaded stage must not start frozen.
        StageExit.RestoreClock();
        World.Current.LoadScene(GameSettings.SelectedStageFileName);
        FadeScreen.singleton.LoadingVisible = false;
    }
}
