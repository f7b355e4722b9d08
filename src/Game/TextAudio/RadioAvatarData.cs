using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.TextAudio;

/// <summary>
/// One radio message of a stage: what it says on each difficulty and whether it is said only once. So far
/// only what decides whether the message can be shown; showing it is not built yet.
/// </summary>
public class RadioAvatarData : Behaviour
{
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

    /// <summary>Said at most once per difficulty.</summary>
    [Setting] public bool _ShowOnce;

    /// <summary>First part of the show-once key; the difficulty's name follows.</summary>
    [Setting] public string _SaveID = string.Empty;

    public bool ShowOnce => _ShowOnce;

    /// <summary>
    /// False when the message is said once and was already heard on the selected difficulty (its key holds 1),
    /// or when it has nothing to say on that difficulty (no entry, or an empty text id); true otherwise.
    /// </summary>
    public bool CanBeShown()
    {
        var difficulty = GameSettings.m_eSelectedDifficulty;
        if (_ShowOnce && PlayerPrefsWrapper.GetInt(ShowOnceKey(difficulty), 0) == 1) return false;
        int index = (int)difficulty;
        if (index < 0 || _SpeechData.Length < index + 1) return false;
        var entry = _SpeechData[index];
        return entry is not null && !string.IsNullOrEmpty(entry._TextID);
    }

    /// <summary>The show-once key of a difficulty: <see cref="_SaveID"/> followed by the difficulty's name ("Intro1Hard").</summary>
    public string ShowOnceKey(EGameDifficulty difficulty) => _SaveID + difficulty.ToString();
}
