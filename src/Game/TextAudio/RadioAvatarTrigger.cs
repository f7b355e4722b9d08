using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// The stage's schedule of radio messages: the common messages in order as the scrolling camera passes
/// their distances (at most one a frame), an intro message for the loadout screen and a game-over message
/// (or, with a negative number, the close of the running one). It preloads the speech of all of them.
/// </summary>
public class RadioAvatarTrigger : Behaviour
{
    /// <summary>One scheduled message.</summary>
    [Serializable]
    public sealed class AvatarTriggerData
    {
        /// <summary>Label for the editor.</summary>
        public string _Name = string.Empty;

        /// <summary>The message's number in the manager's list; -1 for none.</summary>
        public int _AvatarIndex = -1;

        /// <summary>Camera distance along the stage at which the message is requested.</summary>
        public float _TriggerDistance;

        /// <summary>When not empty, these replace the message's own lists.</summary>
        public GameObject?[] _ActivateOnShow = Array.Empty<GameObject?>();

        public GameObject?[] _ActivateOnHide = Array.Empty<GameObject?>();
    }

    [Setting] public AvatarTriggerData _IntroAvatar = new();
    [Setting] public AvatarTriggerData _GameOverAvatar = new();
    [Setting] public AvatarTriggerData[] _CommonAvatars = Array.Empty<AvatarTriggerData>();

    public int m_nCurrentTriggerIndex;

    private bool m_bStepping = true;

    protected override void OnCreate()
    {
        Stage.OnEventGameOver(this, GameOver);
    }

    protected override void OnStart() => RequestAudioSampleCaching();

    /// <summary>Preloads the speech of every message this schedule can request.</summary>
    public void RequestAudioSampleCaching()
    {
        var manager = RadioAvatarManager.singleton;
        if (manager is null) return;
        var indices = new List<int>();
        foreach (var t in _CommonAvatars) if (t is not null && t._AvatarIndex >= 0) indices.Add(t._AvatarIndex);
        if (_GameOverAvatar._AvatarIndex >= 0) indices.Add(_GameOverAvatar._AvatarIndex);
        if (_IntroAvatar._AvatarIndex >= 0) indices.Add(_IntroAvatar._AvatarIndex);
        manager.CacheSamples(indices);
    }

    /// <summary>The loadout screen has shown: the intro message, if the stage has one.</summary>
    public void EquipScreenLoaded()
    {
        if (_IntroAvatar._AvatarIndex >= 0) Request(_IntroAvatar);
    }

    /// <summary>The stage is lost: the game-over message, or the running message closes; no distance fires after.</summary>
    public void GameOver()
    {
        if (_GameOverAvatar._AvatarIndex < 0) RadioAvatarManager.singleton?.ForceClose();
        else Request(_GameOverAvatar);
        m_bStepping = false;
    }

    protected override void OnUpdate()
    {
        if (!m_bStepping) return;
        if (m_nCurrentTriggerIndex >= _CommonAvatars.Length)
        {
            m_bStepping = false;
            return;
        }
        if (!GameCamera.IsSingletonCreated) return;
        var trigger = _CommonAvatars[m_nCurrentTriggerIndex];
        if (GameCamera.CameraPosition.Z < trigger._TriggerDistance) return;
        Request(trigger);
        m_nCurrentTriggerIndex++;
    }

    private static void Request(AvatarTriggerData trigger) =>
        RadioAvatarManager.singleton?.ShowAvatar(trigger._AvatarIndex, trigger._ActivateOnShow, trigger._ActivateOnHide);
}
