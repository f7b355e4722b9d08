using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// One boss of the showroom's turntable: the boss's model once it was beaten on Default (its stage completed
/// and a kill stored), a locked model before. It keeps showing the locked model until it first comes to the
/// front; then it unlocks, with the unlock effect when the showroom was opened to present it. It spins slowly,
/// and in the preview follows the finger: a drag across the whole screen turns it once round.
/// <para>A node without a boss model or without a locked model shows what it has and says so in the log.</para>
/// </summary>
public class BossesShowroomNode : Behaviour
{
    public const string UnlockImmediateTrigger = "UnlockImmediate", UnlockWithEffectTrigger = "UnlockWithEffect";

    /// <summary>The tracked-touch value that blocks the drag (a pinch is going on).</summary>
    public const int TouchBlocked = 1000;

    /// <summary>The boss's model by difficulty; only the first is shown.</summary>
    [Setting] public GameObject?[] _Bosses = Array.Empty<GameObject?>();
    [Setting] public GameObject? _Locked;
    [Setting] public int _StageRequired;
    [Setting] public float _IdleRotationSpeed = 0.2f;
    [Setting] public float _PreviewRotationSpeed = 3f;
    [Setting] public GameObject? _Shadow;

    /// <summary>The burst of gold that plays as a newly beaten boss steps out of its locked look.</summary>
    [Setting] public Noctaris.Engine.Particles.ParticleSystem? _UnlockEffect;

    /// <summary>Seconds of the unlock effect's grow from nothing when the node has no animation of its own.</summary>
    [Setting] public float _UnlockEffectTime = 0.8f;

    public TButton? SelectionDot;
    public readonly GameObject?[] LockedBosses = new GameObject?[4];
    public EGameDifficulty CurrentDifficulty { get; private set; } = EGameDifficulty.Default;

    public event Action<BossesShowroomNode, EGameDifficulty>? EventDifficultyChanged;

    private Animator? m_Animator;
    private bool m_bShowEffect, m_bPreview;
    public Transform? m_Pivot;
    public Quaternion m_qTarget = Quaternion.Identity, m_qSelector = Quaternion.Identity, m_qStart = Quaternion.Identity;
    public int m_nTouchID = -1;
    private Vector3 m_vGrab, m_vHeld;
    private BossesShowroom? m_Gallery;
    private SubscriptionToken? m_galleryCamera;
    private float m_fEffect = -1f;
    private Vector3 m_vModelScale = Vector3.One;

    /// <summary>The last unlock trigger set ("UnlockImmediate" or "UnlockWithEffect"); empty before the first.</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    public bool ShowEffect { set => m_bShowEffect = value; }
    public bool IsPreview => m_bPreview;

    public int MaxDifficulty() => 0;

    /// <summary>The model shown for a difficulty: the boss's, or none when the node has no model.</summary>
    public GameObject? Model => _Bosses.Length > 0 && _Bosses[0] is { } m && Exists(m) ? m : null;

    public GameObject? LockedModel => LockedBosses[0] is { } m && Exists(m) ? m : null;

    public bool Killed(EGameDifficulty difficulty) =>
        PlayerPrefsWrapper.GetInt("Stage" + _StageRequired + "Status", 0) == 2
        && PlayerPrefsWrapper.GetIntSecure("BossKills_" + _StageRequired + "_" + (int)difficulty, 0) > 0;

    public bool Locked => !Killed(CurrentDifficulty);

    protected override void OnCreate()
    {
        CurrentDifficulty = EGameDifficulty.Default;
        var model = Model;
        if (model is not null) m_vModelScale = model.Transform.LocalScale;
        if (model is null) EngineLog.Warning($"The showroom's boss of stage {_StageRequired} has no model; its locked model stands in.");
        if (_Locked is { } template)
        {
            var parent = model?.Transform.Parent ?? Transform;
            var locked = Instantiate(template, parent);
            if (model is not null) locked.Transform.SetLocalPose(model.Transform.LocalPosition, model.Transform.LocalRotation, locked.Transform.LocalScale);
            LockedBosses[0] = locked;
        }
        model?.SetActive(false);
        LockedModel?.SetActive(true);
        m_Animator = GetComponent<Animator>();
        m_Pivot = (Killed(EGameDifficulty.Default) ? model : LockedModel)?.Transform ?? model?.Transform ?? LockedModel?.Transform;
        if (m_Pivot is { } pivot) m_qStart = m_qTarget = m_qSelector = pivot.LocalRotation;
        BossesShowroom.OnEventBossActivated(this, EvBossActivated);
    }

    protected override void OnEnabled()
    {
        _Shadow?.SetActive(true);
    }

    protected override void OnDisabled()
    {
        _Shadow?.SetActive(false);
    }

    public void EvBossActivated(BossesShowroom gallery, BossesShowroomNode activated)
    {
        if (m_galleryCamera is { } previous) Unsubscribe(previous);
        RefreshDot(ReferenceEquals(activated, this));
        if (!ReferenceEquals(activated, this)) return;
        m_Gallery = gallery;
        m_galleryCamera = gallery.OnEventCameraStateChanged(this, EvCameraStateChanged);
        if (!m_bShowEffect)
        {
            SetTrigger(UnlockImmediateTrigger);
            Unlock();
        }
        else
        {
            m_bShowEffect = false;
            Unlock();
            SetTrigger(UnlockWithEffectTrigger);
        }
    }

    /// <summary>The dialog's dot of this boss: usable once the boss was beaten, selected while it is in front.</summary>
    public void RefreshDot(bool active)
    {
        if (SelectionDot is not { } dot || !Exists(dot)) return;
        dot.Enabled = Killed(EGameDifficulty.Default);
        dot.SetSelected(active);
    }

    private void SetTrigger(string name)
    {
        LastTrigger = name;
        if (name == UnlockWithEffectTrigger && !Locked && _UnlockEffect is { } burst && Exists(burst)) burst.Play();
        if (m_Animator is { } a && Exists(a)) a.SetTrigger(name);
        else if (name == UnlockWithEffectTrigger && !Locked) m_fEffect = 0f;
    }

    /// <summary>Shows the boss's model when it was beaten on Default, the locked model when not.</summary>
    public void Unlock()
    {
        bool killed = Killed(EGameDifficulty.Default);
        var model = Model;
        var locked = LockedModel;
        model?.SetActive(killed);
        locked?.SetActive(!killed || model is null);
        var rotation = m_Pivot?.LocalRotation ?? Quaternion.Identity;
        m_qStart = m_qTarget = m_qSelector = rotation;
        m_Pivot = (killed ? model : locked)?.Transform ?? m_Pivot;
        if (m_Pivot is { } p) p.LocalRotation = rotation;
    }

    public void EvAnimationTriggered() => Unlock();

    public void SetDifficulty(EGameDifficulty difficulty, bool doTransition)
    {
        int slot = Math.Min((int)difficulty, MaxDifficulty());
        m_Pivot = (Killed((EGameDifficulty)slot) ? Model : LockedModel)?.Transform ?? m_Pivot;
        if (m_Pivot is { } p) m_qTarget = p.LocalRotation;
        EventDifficultyChanged?.Invoke(this, CurrentDifficulty);
    }

    public void EnableInput(bool on) => m_nTouchID = on ? -1 : TouchBlocked;

    public void EvCameraStateChanged(BossesShowroom.ECameraState state)
    {
        if (state == BossesShowroom.ECameraState.Preview)
        {
            m_bPreview = true;
            m_qSelector = m_qTarget;
            RegisterInput();
        }
        else
        {
            m_bPreview = false;
            m_qTarget = m_qSelector;
            UnregisterInput();
        }
    }

    public void RegisterInput()
    {
        GameInput.OnEventTouchDown(this, EvTouchDown);
        GameInput.OnEventTouchPressed(this, EvTouchPressed);
        GameInput.OnEventTouchUp(this, EvTouchUp);
    }

    public void UnregisterInput()
    {
        Unsubscribe((Action<int>)EvTouchDown);
        Unsubscribe((Action<int>)EvTouchPressed);
        Unsubscribe((Action<int>)EvTouchUp);
        if (m_nTouchID != TouchBlocked) m_nTouchID = -1;
    }

    public void EvTouchDown(int id)
    {
        if (m_nTouchID >= 0) return;
        m_nTouchID = id;
        m_vGrab = m_vHeld = GameInput.GetTouchPositionByID(id);
        m_qStart = m_qTarget;
    }

    public void EvTouchPressed(int id)
    {
        if (id != m_nTouchID) return;
        m_vHeld = GameInput.GetTouchPositionByID(id);
        RotateBoss();
    }

    public void EvTouchUp(int id)
    {
        if (id != m_nTouchID) return;
        m_nTouchID = -1;
        RotateBoss();
    }

    private void RotateBoss() =>
        m_qTarget = Rotations.Euler(0f, (m_vHeld.X - m_vGrab.X) * -360f / Math.Max(1, ScreenManager.Width), 0f) * m_qStart;

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (!m_bPreview) m_qTarget = Rotations.Euler(0f, dt * 90f * _IdleRotationSpeed, 0f) * m_qTarget;
        if (m_Pivot is { } p && Exists(p)) p.LocalRotation = Rotations.SlerpUnclamped(p.LocalRotation, m_qTarget, dt * _PreviewRotationSpeed);
        if (m_fEffect >= 0f && Model is { } model)
        {
            m_fEffect += dt;
            float k = _UnlockEffectTime > 0f ? Math.Min(1f, m_fEffect / _UnlockEffectTime) : 1f;
            // An overshooting grow from nothing.
            float s = k < 1f ? MathF.Sin(k * MathF.PI * 0.75f) / MathF.Sin(MathF.PI * 0.75f) : 1f;
            model.Transform.LocalScale = m_vModelScale * Math.Max(0.001f, s);
            if (k >= 1f) m_fEffect = -1f;
        }
    }
}
