using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// The menu music, kept across scene loads: the first scene that holds one creates it (the boot scene, so
/// it plays from the first start) and it lives on (a later copy destroys its own object). It fades in when
/// the menu shows (the stage selection wherever that is drawn, a new game's start) and when a stage has faded out to
/// its end screens (game over, results and what they lead to); it fades out when a stage or the intro starts.
/// <para>The menus are also drawn where no camera listens (the boot scene, a stage scene whose cameras went
/// off at its end): while the manager lives the sound is heard without a listener too, so that the menus'
/// music and clicks are heard there.</para>
/// </summary>
public class MainMenuMusicManager : MusicManager<MainMenuMusicManager>
{
    protected override void AwakeMusicManager()
    {
        BuildSlots();
        Stage.OnEventStartGame(this, EvStartGame);
        Intro.OnEventIntroStarted(this, EvIntroStarted);
        UI.ScreenMoments.OnEventMenuShown(this, EvStageSelectorDialogActivated);
        UI.DialogGameOver.OnEventEndShowing(this, EvStageFadedOut);
        GameSettings.OnEventMusicMaxVolumeChanged(this, EvMusicMaxVolumeChanged);
        KeepAcrossScenes(GameObject);
        World.Current.GetOrAddSystem<AudioSystem>().AudibleWithoutListener = true;
    }

    protected override void OnDestroyMusicManager() => World.Current.GetOrAddSystem<AudioSystem>().AudibleWithoutListener = false;

    public void EvStartGame() => FadeOut();

    public void EvIntroStarted() => FadeOut();

    public void EvStageSelectorDialogActivated()
    {
        if (m_tSongs.Length > 0) FadeIn(m_tSongs[0]);
    }

    /// <summary>The stage has faded out: its end screens and the menus after them play the menu song.</summary>
    public void EvStageFadedOut() => EvStageSelectorDialogActivated();
}
