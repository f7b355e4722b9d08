using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Routines;

namespace Noctaris.UI;

/// <summary>
/// Shows and hides by scrubbing the default clip of a clip player: forwards to show, backwards to hide,
/// in unscaled time (<see cref="_SpeedFactor"/> clip seconds per second), so one clip designs both
/// directions and a reversal half-way continues from the current pose. The clip never advances by itself
/// (its speed is 0); its time is set every frame. The end of a hide raises
/// <c>DialogInOut._EvPreEndHiding</c> in the frame the clip reaches its start and, two frame ends
/// later, deactivates the object and raises <c>DialogInOut._EvEndHiding</c>.
/// </summary>
public class DialogAnimInOutNormalized : DialogInOut
{
    public enum EState
    {
        HIDE_GLOW = 0,
        FADE_IN_GLOW = 1,
        ACTIVE_GLOW = 2,
        FADE_OUT_GLOW = 3,
    }

    /// <summary>Its default clip is the transition.</summary>
    [Setting] public ClipPlayer? _Animation;

    /// <summary>Clip seconds per second of unscaled time.</summary>
    [Setting] public float _SpeedFactor = 1f;

    protected EState m_eState = EState.HIDE_GLOW;

    /// <summary>Clip time: 0 hidden, the clip's length shown.</summary>
    protected float m_fTimer;

    protected float m_fAnimationLength;
    protected string m_strClipName = "";

    public EState State => m_eState;

    private ClipState? ClipStateOf() => _Animation is not null && Exists(_Animation) ? _Animation.GetState(m_strClipName) : null;

    private float Normalized(float progress) => m_fAnimationLength > 0f ? progress / m_fAnimationLength : 1f;

    public override bool Visible
    {
        get => m_eState != EState.HIDE_GLOW;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState is not (EState.HIDE_GLOW or EState.FADE_OUT_GLOW)) return;
                Play();
                m_eState = EState.FADE_IN_GLOW;
                SetAnimationTime(Normalized(m_fTimer));
            }
            else if (m_eState is EState.FADE_IN_GLOW or EState.ACTIVE_GLOW)
            {
                Play();
                m_eState = EState.FADE_OUT_GLOW;
                SetAnimationTime(Normalized(m_fTimer));
            }
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE_GLOW;

    protected override void OnCreate()
    {
        var clip = _Animation?.DefaultClip;
        if (clip is not null)
        {
            m_fAnimationLength = clip.Length;
            m_strClipName = clip.Name;
            var state = ClipStateOf();
            if (state is not null) state.NormalizedSpeed = 0f;
        }
        base.OnCreate();
    }

    private void Play()
    {
        if (_Animation is null || !Exists(_Animation) || m_strClipName.Length == 0) return;
        _Animation.Play(m_strClipName);
        var state = ClipStateOf();
        if (state is not null) state.NormalizedSpeed = 0f;
    }

    /// <summary>Writes the pose at normalised time <paramref name="t"/> and stops the player.</summary>
    private void SampleAndStop(float t)
    {
        SetAnimationTime(t);
        if (_Animation is null || !Exists(_Animation)) return;
        _Animation.Sample();
        _Animation.Stop();
    }

    public override void SetVisible(bool bVisible)
    {
        Play();
        if (bVisible)
        {
            SampleAndStop(1f);
            m_eState = EState.ACTIVE_GLOW;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            m_fTimer = m_fAnimationLength;
            RaiseEndShowing();
        }
        else
        {
            SampleAndStop(0f);
            m_eState = EState.HIDE_GLOW;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            m_fTimer = 0f;
            RaiseEndHiding();
        }
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>Sets the normalised time of the clip.</summary>
    public void SetAnimationTime(float t)
    {
        var state = ClipStateOf();
        if (state is not null) state.NormalizedTime = t;
    }

    /// <summary>Takes the first clip player in the object's hierarchy.</summary>
    public void FindRenderers() => _Animation = GetComponentInChildren<ClipPlayer>(includeInactive: true);

    /// <summary>Runs every frame while fully shown; nothing here.</summary>
    protected virtual void UpdateActive()
    {
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.UnscaledDeltaTime * _SpeedFactor;
        switch (m_eState)
        {
            case EState.FADE_IN_GLOW:
                m_fTimer += dt;
                if (m_fTimer < m_fAnimationLength)
                {
                    SetAnimationTime(Normalized(m_fTimer));
                    return;
                }
                m_fTimer = m_fAnimationLength;
                SampleAndStop(1f);
                m_eState = EState.ACTIVE_GLOW;
                RaiseEndShowing();
                return;
            case EState.ACTIVE_GLOW:
                UpdateActive();
                return;
            case EState.FADE_OUT_GLOW:
                m_fTimer -= dt;
                if (m_fTimer > 0f)
                {
                    SetAnimationTime(Normalized(m_fTimer));
                    return;
                }
                RaisePreEndHiding();
                m_fTimer = 0f;
                SampleAndStop(0f);
                m_eState = EState.HIDE_GLOW;
                StartRoutine(EndHiding());
                return;
        }
    }

    private IEnumerator EndHiding()
    {
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        RaiseEndHiding();
    }
}

/// <summary>
/// A show and a hide in four states (hidden, moving in, shown, moving out) whose ends are reported by
/// <see cref="AnimEndShowing"/> and <see cref="AnimEndHiding"/>, which animation events call by name. A show
/// is taken while hidden, a hide while shown; other requests are ignored.
/// </summary>
public abstract class DialogAnimEventInOut : DialogInOut
{
    public enum EState
    {
        HIDE = 0,
        MOVE_IN = 1,
        ACTIVE = 2,
        MOVE_OUT = 3,
    }

    protected EState m_eState = EState.HIDE;
    protected Transform? m_COTransform;

    public EState State => m_eState;

    protected override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        members.For<DialogAnimEventInOut>()
            .Action(nameof(AnimEndShowing), c => c.AnimEndShowing())
            .Action(nameof(AnimEndHiding), c => c.AnimEndHiding());
    }

    /// <summary>False while the transition cannot take a request at all.</summary>
    protected virtual bool TakesRequests => true;

    /// <summary>Starts the show (the state is moving in).</summary>
    protected abstract void StartShow();

    /// <summary>Starts the hide (the state is moving out).</summary>
    protected abstract void StartHide();

    public override bool Visible
    {
        get => m_eState != EState.HIDE;
        set
        {
            if (!TakesRequests) return;
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState != EState.HIDE) return;
                m_eState = EState.MOVE_IN;
                StartShow();
            }
            else if (m_eState == EState.ACTIVE)
            {
                m_eState = EState.MOVE_OUT;
                StartHide();
            }
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE;

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        base.OnCreate();
    }

    /// <summary>The show has ended: shown, <c>DialogInOut._EvEndShowing</c>.</summary>
    public virtual void AnimEndShowing()
    {
        m_eState = EState.ACTIVE;
        RaiseEndShowing();
    }

    /// <summary>The hide has ended: hidden, <c>DialogInOut._EvEndHiding</c>, then the object goes inactive.</summary>
    public virtual void AnimEndHiding()
    {
        m_eState = EState.HIDE;
        RaiseEndHiding();
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public override void ResetComponent() => SetVisible(false);
}

/// <summary>
/// Shows and hides by playing a show clip and a hide clip of a clip player at set speeds (a negative
/// speed plays a clip backwards from its end). The end is reported by <see cref="AnimEndShowing"/> and
/// <see cref="AnimEndHiding"/>, called by animation events in the clips or, with
/// <see cref="_CreateEvents"/>, by delayed calls in game time. Requests while a clip plays, or in a state
/// that does not take them, are ignored.
/// </summary>
public class DialogAnimatedInOut : DialogAnimEventInOut
{
    [Setting] public ClipPlayer? _Animation;
    [Setting] public AnimationClip? _ClipShow;
    [Setting] public float _ClipShowSpeed = 1f;
    [Setting] public AnimationClip? _ClipHide;
    [Setting] public float _ClipHideSpeed = 1f;

    /// <summary>The speed <see cref="FastForward"/> plays the running clip at (with the sign of its speed).</summary>
    [Setting] public float _FastForwardSpeed = 2f;

    /// <summary>Schedule the end calls instead of waiting for animation events.</summary>
    [Setting] public bool _CreateEvents;

    private bool HasPlayer => _Animation is not null && Exists(_Animation);

    private bool IsPlaying => HasPlayer && _Animation!.IsPlaying();

    private ClipState? StateOf(AnimationClip? clip)
    {
        if (clip is null || !HasPlayer) return null;
        return _Animation!.GetState(clip.Name) ?? _Animation.AddClip(clip);
    }

    /// <summary>The clip currently set as the player's clip.</summary>
    private ClipState? CurrentState => HasPlayer ? StateOf(_Animation!.DefaultClip) : null;

    // A request while a clip plays is ignored.
    protected override bool TakesRequests => !IsPlaying;

    protected override void StartShow()
    {
        Start(_ClipShow, _ClipShowSpeed);
        if (_CreateEvents) Schedule(nameof(AnimEndShowing), EndDelay());
    }

    protected override void StartHide()
    {
        Start(_ClipHide, _ClipHideSpeed);
        // The hide is timed by the show clip as well, as designed.
        if (_CreateEvents) Schedule(nameof(AnimEndHiding), EndDelay());
    }

    /// <summary>The show clip's length over its speed (its plain length at speed 0), as a delay of at least 0.</summary>
    private float EndDelay()
    {
        float length = _ClipShow?.Length ?? 0f;
        return _ClipShowSpeed == 0f ? length : MathF.Abs(length / _ClipShowSpeed);
    }

    /// <summary>Makes <paramref name="clip"/> the player's clip and plays it from its start (its end when backwards), sampling the first pose.</summary>
    private void Start(AnimationClip? clip, float speed)
    {
        var state = StateOf(clip);
        if (state is null) return;
        _Animation!.DefaultClip = clip;
        _Animation.Play(state.Name);
        state.NormalizedTime = speed < 0f ? 1f : 0f;
        state.Speed = speed;
        _Animation.Sample();
    }

    /// <summary>Jumps the running clip to its end, samples, and puts its designed speed back.</summary>
    private void FinishClip(AnimationClip? stop)
    {
        var current = CurrentState;
        if (current is not null && IsPlaying)
        {
            current.NormalizedTime = current.Speed > 0f ? 1f : 0f;
            _Animation!.Sample();
        }
        if (stop is not null && HasPlayer) _Animation!.Stop(stop.Name);
        if (current is not null)
            current.Speed = ReferenceEquals(current.Clip, _ClipShow) ? _ClipShowSpeed : _ClipHideSpeed;
    }

    /// <summary>The show has ended (an animation event or the delayed call): the show clip finishes first.</summary>
    public override void AnimEndShowing()
    {
        FinishClip(_ClipShow);
        base.AnimEndShowing();
    }

    /// <summary>The hide has ended: the hide clip finishes first.</summary>
    public override void AnimEndHiding()
    {
        FinishClip(_ClipHide);
        base.AnimEndHiding();
    }

    /// <summary>Ends a running show at once; in every other state ends with the hide.</summary>
    public override void GoToEndAnimation()
    {
        if (m_eState == EState.MOVE_IN) AnimEndShowing();
        else AnimEndHiding();
    }

    /// <summary>Plays the running clip at <see cref="_FastForwardSpeed"/>, keeping its direction.</summary>
    public override void FastForward()
    {
        if (!IsPlaying || CurrentState is not { } s) return;
        s.Speed = s.Speed < 0f ? -_FastForwardSpeed : _FastForwardSpeed;
    }

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            m_eState = EState.ACTIVE;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            var state = StateOf(_ClipShow);
            if (state is not null)
            {
                state.NormalizedTime = 0.99f;
                _Animation!.DefaultClip = _ClipShow;
                _Animation.Play(state.Name);
            }
            RaiseEndShowing();
        }
        else
        {
            m_eState = EState.HIDE;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            RaiseEndHiding();
        }
    }
}

/// <summary>
/// Shows and hides through a state-machine animator with the triggers "Show", "Hide", "ShowNow" and
/// "HideNow"; the controller's show and hide states call <c>AnimEndShowing</c> and
/// <c>AnimEndHiding</c> from animation events. It runs at its animator's pace. A hide request
/// during the show is ignored; the immediate form raises no callback, while <see cref="GoToEndAnimation"/> does.
/// </summary>
public class DialogAnimatorInOut : DialogAnimEventInOut
{
    public const string TriggerShow = "Show";
    public const string TriggerHide = "Hide";
    public const string TriggerShowNow = "ShowNow";
    public const string TriggerHideNow = "HideNow";

    [Setting] public Animator? _Animator;

    /// <summary>A note for the scene's author; code does not read it.</summary>
    [Setting] public string dummyComment = "";

    protected override void StartShow()
    {
        Reset(TriggerHide);
        Set(TriggerShow);
    }

    protected override void StartHide()
    {
        Set(TriggerHide);
        Reset(TriggerShow);
    }

    private void Set(string trigger)
    {
        if (_Animator is not null && Exists(_Animator)) _Animator.SetTrigger(trigger);
    }

    private void Reset(string trigger)
    {
        if (_Animator is not null && Exists(_Animator)) _Animator.ResetTrigger(trigger);
    }

    /// <summary>Only <paramref name="trigger"/> of the four is set.</summary>
    private void Only(string trigger)
    {
        Reset(TriggerShow);
        Reset(TriggerHide);
        Reset(TriggerShowNow);
        Reset(TriggerHideNow);
        Set(trigger);
    }

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            m_eState = EState.ACTIVE;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            Only(TriggerShowNow);
        }
        else
        {
            m_eState = EState.HIDE;
            Only(TriggerHideNow);
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
        }
    }

    public override void GoToEndAnimation()
    {
        if (m_eState == EState.MOVE_IN)
        {
            Only(TriggerShowNow);
            m_eState = EState.ACTIVE;
            RaiseEndShowing();
            return;
        }
        Only(TriggerHideNow);
        AnimEndHiding();
    }
}
