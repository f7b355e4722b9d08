using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// One radio message of a stage: who says it, what it says on each difficulty (text id, speech clip,
/// showing time), its delays, and whether it slows the game, is said only once, or switches objects on.
/// </summary>
public class RadioAvatarData : Behaviour
{
    /// <summary>Who speaks: the pilot on the left or a boss on the right.</summary>
    public enum ERadioPerson
    {
        GIRL = 0,
        BOSS = 1,
    }

    /// <summary>The message on one difficulty.</summary>
    [Serializable]
    public sealed class DifficultyData
    {
        /// <summary>Text id of the message; empty when the message does not exist on this difficulty.</summary>
        public string _TextID = string.Empty;

        /// <summary>Speech clip resource, loaded as "Speech/" + the name.</summary>
        public string _ClipName = string.Empty;

        /// <summary>Seconds the text shows and the speech runs.</summary>
        public float _ShowingTime;

        /// <summary>Raise the manager's finished event when this message ends.</summary>
        public bool _EventOnFinish;
    }

    /// <summary>The message per difficulty, indexed by <see cref="EGameDifficulty"/>.</summary>
    [Setting] public DifficultyData[] _SpeechData = Array.Empty<DifficultyData>();

    /// <summary>Seconds before the portrait shows; counted down on this field, so a second showing has none.</summary>
    [Setting] public float _ShowDelay;

    /// <summary>Seconds between the end of the speech and the hiding.</summary>
    [Setting] public float _HideDelay;

    [Setting] public ERadioPerson _Person;

    /// <summary>Number of the boss portrait ("Avatars/Bad_" + number).</summary>
    [Setting] public int _SpriteIndex;

    /// <summary>Slow the game down while the message runs.</summary>
    [Setting] public bool _SlowMode;

    /// <summary>Keep the loadout dialog's start button hidden while the message runs.</summary>
    [Setting] public bool _BlockStartButton;

    /// <summary>Said at most once per difficulty.</summary>
    [Setting] public bool _ShowOnce;

    /// <summary>With <see cref="_ShowOnce"/>: the mark is written later, by <see cref="RadioAvatarManager.SaveAvatarID"/>.</summary>
    [Setting] public bool _UnlessBossWins;

    /// <summary>Load the speech only when the message starts.</summary>
    [Setting] public bool _DontCache;

    /// <summary>First part of the show-once key; the difficulty's name follows.</summary>
    [Setting] public string _SaveID = string.Empty;

    /// <summary>Boss messages: unload the previous portrait after loading this one.</summary>
    [Setting] public bool _UnloadPreviousSprites;

    /// <summary>Switched on when the message is set up.</summary>
    [Setting] public GameObject?[] _ActivateOnShow = Array.Empty<GameObject?>();

    /// <summary>Switched on when the hiding has ended.</summary>
    [Setting] public GameObject?[] _ActivateOnHide = Array.Empty<GameObject?>();

    /// <summary>Set when the message has been set up in this scene.</summary>
    public bool _AlreadyShown;

    /// <summary>The preloaded speech, if any.</summary>
    public AudioClip? m_Clip;

    public bool ShowOnce => _ShowOnce;

    /// <summary>
    /// False when the message is said once and was already heard on the selected difficulty (its key holds 1),
    /// or when it has nothing to say on that difficulty (no entry, or an empty text id); true otherwise.
    /// </summary>
    public bool CanBeShown() => Entry() is { } entry && !string.IsNullOrEmpty(entry._TextID)
        && !(_ShowOnce && PlayerPrefsWrapper.GetInt(ShowOnceKey(GameSettings.m_eSelectedDifficulty), 0) == 1);

    /// <summary>The show-once key of a difficulty: <see cref="_SaveID"/> followed by the difficulty's name ("Intro1Hard").</summary>
    public string ShowOnceKey(EGameDifficulty difficulty) => _SaveID + difficulty.ToString();

    public string GetTextID() => Entry()?._TextID ?? string.Empty;

    public float GetTime() => Entry()?._ShowingTime ?? 0f;

    public bool EventOnFinish() => Entry()?._EventOnFinish ?? false;

    /// <summary>The preloaded speech, else the selected difficulty's clip loaded now; null when there is none.</summary>
    public AudioClip? GetAudioClip() => m_Clip ?? LoadClip();

    /// <summary>Preloads the speech, unless the message opts out or cannot be shown.</summary>
    public void CacheAudioSample()
    {
        if (_DontCache || !CanBeShown()) return;
        m_Clip = LoadClip();
    }

    private AudioClip? LoadClip()
    {
        string name = Entry()?._ClipName ?? string.Empty;
        return name.Length == 0 ? null : Resources.Load<AudioClip>("Speech/" + name);
    }

    private DifficultyData? Entry()
    {
        int index = (int)GameSettings.m_eSelectedDifficulty;
        return index >= 0 && index < _SpeechData.Length ? _SpeechData[index] : null;
    }
}
