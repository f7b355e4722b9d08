using Noctaris.Engine.Animation;

namespace Noctaris.UI;

/// <summary>
/// Shows and hides a small element by scaling its object from nothing to its designed size and back,
/// linearly, in game time (it follows the time scale: shown at time scale 0, it does not grow until the
/// game runs again). A shrinking element already counts as not visible; after the scale-out the object
/// stays active at scale 0. The immediate form raises no callback.
/// </summary>
public class DialogScaleInOut : DialogInOut
{
    public enum EState
    {
        HIDE_SCALE = 0,
        SCALE_IN = 1,
        ACTIVE = 2,
        SCALE_OUT = 3,
    }

    /// <summary>Seconds of a full scale-in or scale-out.</summary>
    [Setting] public float _FadeInOutTime = 0.5f;

    private protected readonly FadeProgress m_Progress = new();

    protected EState m_eState
    {
        get => (EState)m_Progress.Phase;
        set => m_Progress.Phase = (FadePhase)value;
    }

    /// <summary>Progress time: 0 is nothing, <see cref="_FadeInOutTime"/> full size.</summary>
    protected float m_fTimer
    {
        get => m_Progress.Timer;
        set => m_Progress.Timer = value;
    }

    protected Transform? m_COTransform;

    /// <summary>The designed local scale, taken when created.</summary>
    protected Vector3 m_vInitScale = Vector3.One;

    public EState State => m_eState;

    public override bool Visible
    {
        get => m_eState is EState.SCALE_IN or EState.ACTIVE;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState is EState.HIDE_SCALE or EState.SCALE_OUT) m_eState = EState.SCALE_IN;
            }
            else if (m_eState is EState.SCALE_IN or EState.ACTIVE)
            {
                m_eState = EState.SCALE_OUT;
            }
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE;

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_vInitScale = m_COTransform.LocalScale;
        base.OnCreate();
    }

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            SetScale(1f);
            m_eState = EState.ACTIVE;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            m_fTimer = _FadeInOutTime;
        }
        else
        {
            SetScale(0f);
            m_eState = EState.HIDE_SCALE;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            m_fTimer = 0f;
        }
    }

    /// <summary>The local scale becomes the designed scale times <paramref name="f"/>.</summary>
    protected virtual void SetScale(float f)
    {
        if (m_COTransform is not null) m_COTransform.LocalScale = m_vInitScale * f;
    }

    /// <summary>Takes the present local scale as the designed one and applies the current progress again.</summary>
    public void UpdateInitScale()
    {
        m_vInitScale = Transform.LocalScale;
        if (m_COTransform is not null) SetScale(_FadeInOutTime > 0f ? m_fTimer / _FadeInOutTime : 1f);
    }

    /// <summary>The time a frame moves the transition by: the scaled frame time here.</summary>
    protected virtual float StepTime => EngineTime.DeltaTime;

    /// <summary>The scale factor at <paramref name="progress"/> of a running scale-in; the progress itself here.</summary>
    protected virtual float GrowthFactor(float progress) => progress;

    /// <summary>After a completed scale-out and its callback; the object stays active here.</summary>
    protected virtual void AfterScaledOut()
    {
    }

    /// <summary>Grows or shrinks by <see cref="StepTime"/>; at full size <c>DialogInOut._EvEndShowing</c>,
    /// at 0 <c>DialogInOut._EvEndHiding</c>.</summary>
    protected override void OnUpdate()
    {
        bool growing = m_eState == EState.SCALE_IN;
        var step = m_Progress.Step(StepTime, _FadeInOutTime, out float progress);
        if (step == FadeStep.Idle) return;
        SetScale(step == FadeStep.Moved && growing ? GrowthFactor(progress) : progress);
        if (step == FadeStep.ReachedShown)
        {
            RaiseEndShowing();
        }
        else if (step == FadeStep.ReachedHidden)
        {
            RaiseEndHiding();
            AfterScaledOut();
        }
    }
}

/// <summary>A scale transition shaped by a curve: the scale is the designed one times the curve's value at the progress.</summary>
public class DialogAnimScaleInOut : DialogScaleInOut
{
    [Setting] public AnimationCurve? _AnimCurve = AnimationCurve.DefaultLine();

    protected override void SetScale(float f)
    {
        if (m_COTransform is not null) m_COTransform.LocalScale = m_vInitScale * (_AnimCurve is null ? f : _AnimCurve.Evaluate(f));
    }
}

/// <summary>
/// A scale transition that grows along <see cref="_BounceAnim"/> (typically overshooting) and shrinks
/// linearly from the size on screen, in unscaled time. It counts as visible until hidden, and is
/// deactivated at the end of its scale-out.
/// </summary>
public class DialogBounceScaleInOut : DialogScaleInOut
{
    /// <summary>The scale factor over the progress of the scale-in; the designed size is reached at its end whatever its last value.</summary>
    [Setting] public AnimationCurve? _BounceAnim;

    public override bool Visible
    {
        get => m_eState != EState.HIDE_SCALE;
        set
        {
            if (value)
            {
                base.Visible = true;
                return;
            }
            if (m_eState == EState.SCALE_IN && _FadeInOutTime > 0f) m_fTimer = Bounce(m_fTimer / _FadeInOutTime) * _FadeInOutTime;
            if (m_eState is EState.SCALE_IN or EState.ACTIVE) m_eState = EState.SCALE_OUT;
        }
    }

    private float Bounce(float t) => _BounceAnim is null ? t : _BounceAnim.Evaluate(t);

    protected override void SetScale(float f)
    {
        if (m_COTransform is not null) m_COTransform.LocalScale = m_vInitScale * f;
    }

    protected override float StepTime => EngineTime.UnscaledDeltaTime;

    protected override float GrowthFactor(float progress) => Bounce(progress);

    protected override void AfterScaledOut()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
