using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// The menu music, kept across scene loads: the first scene that holds one creates it and it lives on
/// (a later copy destroys its own object). It fades out when a stage starts.
/// </summary>
public class MainMenuMusicManager : MusicManager<MainMenuMusicManager>
{
    protected override void AwakeMusicManager()
    {
        BuildSlots();
        Subscribe(h => Stage.EventStartGame += h, h => Stage.EventStartGame -= h, EvStartGame);
        Subscribe(h => GameSettings.EventMusicMaxVolumeChanged += h, h => GameSettings.EventMusicMaxVolumeChanged -= h, EvMusicMaxVolumeChanged);
        KeepAcrossScenes(GameObject);
    }

    public void EvStartGame() => FadeOut();

    public void EvIntroStarted() => FadeOut();

    /// <summary>The stage selection is ready, or a new game begins from the hub: the menu song fades in.</summary>
    public void EvStageSelectorDialogActivated()
    {
        if (_Songs.Length > 0) FadeIn(_Songs[0]);
    }

    public void EvStartNewGame() => EvStageSelectorDialogActivated();
}
