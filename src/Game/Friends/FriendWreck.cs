using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Friends;

/// <summary>
/// A friend's wreck in a stage, with the friend's avatar and alias. Staying within reach of it for
/// <see cref="collectTime"/> seconds collects it: stars burst out of it (stage number x 5), it is marked as
/// collected on this device, and its owner is told by a push and by a message in the owner's ":WRECK" cache,
/// which becomes a wreck gift in the owner's game. Leaving reach lets the progress decay.
/// </summary>
public partial class FriendWreck : Behaviour
{
    /// <summary>How long the owner's message waits in the cache: 30 days, in seconds.</summary>
    public const int MessageLifeSeconds = 30 * 24 * 60 * 60;

    /// <summary>The push text sent to the owner.</summary>
    public const string PushTextId = "ID_PUSH_WRECK";

    /// <summary>The wreck's states.</summary>
    public enum EState
    {
        Waiting,
        Collecting,
        Collected,
        Inert,
        Stopped,
    }

    // The class-wide event and the push sender belong to the current world.
    /// <summary>A wreck was collected.</summary>
    [WorldLocal] public static partial event Action? EventCollected;

    /// <summary>Raised to send a push (receiver's player id, sender's alias, text id) in place of the push service, when something listens.</summary>
    [WorldLocal] public static partial event Action<string, string, string>? SendPushMessage;

    /// <summary>The record shown.</summary>
    public WrecksManager.Wreck? wreck;

    [Setting] public float collectRadius = 3f;
    [Setting] public float collectTime = 2f;
    [Setting] public Transform? _Ring;
    [Setting] public TextMesh? Label;
    [Setting] public GameObject? _AvatarToCollectRoot;
    [Setting] public GameObject? _AvatarToPushRoot;
    [Setting] public ProgressRing? progressRing;
    [Setting] public GameObject? sfxCollected;
    [Setting] public GameObject? sfxOutOfRange;
    [Setting] public GameObject? sfxProgressStart;
    [Setting] public GameObject? CollectFxPrefab;

    private AudioSource? m_Audio;
    private EState m_eState = EState.Waiting;
    private float m_fTimer;
    private Vector3 m_vRingScale = Vector3.One;

    /// <summary>The current state.</summary>
    public EState State => m_eState;

    /// <summary>The collection's progress timer, in seconds.</summary>
    public float Timer => m_fTimer;

    protected override void OnCreate()
    {
        m_Audio = GetComponent<AudioSource>();
        if (_Ring is not null && Exists(_Ring)) m_vRingScale = _Ring.LocalScale;
        ShowAvatar(true);
        Stage.OnEventStageCompleted(this, Stop);
        Stage.OnEventGameOver(this, Stop);
        Stage.OnEventCleanupStage(this, () => Destroy(GameObject));
    }

    /// <summary>Puts the wreck in its collected state without a reward (collected before, or the player's own).</summary>
    public void TurnOff()
    {
        m_eState = EState.Collected;
        m_fTimer = 0f;
        ShowAvatar(true);
    }

    /// <summary>The owner's avatar model, parented under the avatar root in place of anything there, tinted for its number.</summary>
    public void SetAvatar(GameObject? model, int avatarNumber = 0)
    {
        if (model is null || _AvatarToCollectRoot is null || !Exists(_AvatarToCollectRoot)) return;
        var root = _AvatarToCollectRoot.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--) Destroy(root.GetChild(i).GameObject);
        model.Transform.SetParent(root, keepWorldPose: false);
        model.SetActive(true);
        var tint = AvatarColour(avatarNumber);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>()) r.Material.Color = tint;
    }

    /// <summary>A colour of its own for each of the 36 avatar numbers (others show avatar 0's).</summary>
    public static Color AvatarColour(int n)
    {
        if (n < 0 || n > 35) n = 0;
        float h = n * 0.618034f % 1f * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        float lift = n < 18 ? 0.35f : 0.15f;
        return new Color(lift + r * (1f - lift), lift + g * (1f - lift), lift + b * (1f - lift), 1f);
    }

    /// <summary>The owner's alias in upper case, cut to 14 characters; none leaves the label as it is.</summary>
    public void SetLabel(string? text)
    {
        if (text is null || Label is null || !Exists(Label)) return;
        string upper = text.ToUpperInvariant();
        Label.Text = upper.Length > 14 ? upper[..14] : upper;
    }

    private void ShowAvatar(bool waiting)
    {
        if (_AvatarToCollectRoot is not null && Exists(_AvatarToCollectRoot)) _AvatarToCollectRoot.SetActive(waiting);
        if (_AvatarToPushRoot is not null && Exists(_AvatarToPushRoot)) _AvatarToPushRoot.SetActive(!waiting);
    }

    private void Stop()
    {
        if (m_eState == EState.Inert) return;
        m_eState = EState.Stopped;
        m_Audio?.Stop();
    }

    // The squared distance on the play plane from the wreck to the player's ship; infinite without a living one.
    private float ReachSquared()
    {
        var ship = Player.singleton;
        if (ship is null || !Exists(ship) || ship.IsDestroyed) return float.PositiveInfinity;
        return Vector3.DistanceSquared(GameCamera.GetMainPlanePosition(Transform.Position), ship.Transform.Position);
    }

    private void ShowProgress() => progressRing?.SetProgress(Math.Clamp(m_fTimer / collectTime, 0f, 1f));

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        switch (m_eState)
        {
            case EState.Waiting:
                if (m_fTimer > float.Epsilon)
                {
                    m_fTimer = Maths.Lerp(m_fTimer, 0f, dt * 8f);
                    ShowProgress();
                }
                if (ReachSquared() < collectRadius * collectRadius)
                {
                    m_eState = EState.Collecting;
                    ShowAvatar(false);
                    if (m_Audio?.Clip is { } clip)
                    {
                        m_Audio.Time = Math.Clamp(m_fTimer / collectTime, 0f, 1f) * clip.Length;
                        m_Audio.Play();
                    }
                    SfxManager.Play(sfxProgressStart, Transform.Position);
                }
                break;
            case EState.Collecting:
                if (ReachSquared() >= collectRadius * collectRadius)
                {
                    m_Audio?.Stop();
                    SfxManager.Play(sfxOutOfRange, Transform.Position);
                    m_eState = EState.Waiting;
                    ShowAvatar(true);
                    break;
                }
                m_fTimer += dt;
                ShowProgress();
                if (m_fTimer >= collectTime)
                {
                    m_Audio?.Stop();
                    SfxManager.Play(sfxCollected, Transform.Position);
                    Collect();
                    m_eState = EState.Collected;
                    m_fTimer = 0f;
                }
                break;
            case EState.Collected:
                if (_Ring is not null && Exists(_Ring)) _Ring.LocalScale = Vector3.Lerp(_Ring.LocalScale, m_vRingScale * 0.5f, Math.Clamp(m_fTimer * 2f, 0f, 1f));
                m_fTimer += dt;
                if (m_fTimer >= 1f) m_eState = EState.Inert;
                break;
        }
    }

    /// <summary>Collects the wreck now: marks it collected here, tells its owner, and pays its stars 0.4 s later.</summary>
    public void Collect()
    {
        if (wreck is { } record)
        {
            PlayerPrefsWrapper.SetInt(WrecksManager.PickupKey(record.GUID), 1);
            StartRoutine(RewardLater(record));
            var me = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
            if (me is not null)
            {
                if (S.SendPushMessage is { } push) push(record.ID, me.PlayerAlias, PushTextId);
                else PushNotifications.singleton?.SendPushMessage(record.ID, me.PlayerAlias, PushTextId);
            }
            S.EventCollected?.Invoke();
        }
        if (CollectFxPrefab is not null)
        {
            var fx = Instantiate(CollectFxPrefab);
            fx.Transform.Position = GameCamera.GetMainPlanePosition(Transform.Position);
        }
    }

    private System.Collections.IEnumerator RewardLater(WrecksManager.Wreck record)
    {
        yield return new WaitSeconds(0.4f);
        Reward(record);
    }

    /// <summary>The stars for the player and the message to the owner's ":WRECK" cache.</summary>
    private void Reward(WrecksManager.Wreck record)
    {
        int stars = Math.Max(0, record.stage) * 5;
        var at = GameCamera.GetMainPlanePosition(Transform.Position);
        if (BonusManager.singleton is { } bonuses && Exists(bonuses)) bonuses.EmitStarsBold(at, stars, 2f, false);
        if (Stage.singleton is { } stage) stage.AddExtraStageStars(stars);
        var me = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        if (me is null || !me.IsLoggedIn || record.ID.Length == 0) return;
        // Straight to the owner's cache: the message must not hang on a look at the cache first.
        HerokuStatistics.PushServerCache(new[] { record.ID + ":WRECK" }, new[] { "Wreck." + me.PlayerId + "." + me.PlayerAlias }, MessageLifeSeconds, null);
    }
}
