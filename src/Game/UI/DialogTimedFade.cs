using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The timed fades of dialogs (<see cref="DialogFadeInOut"/> by opacity, <see cref="DialogFadeInOutModel"/>
/// to black): their elements follow <see cref="_Animation"/> over the fade's normalised progress, in
/// unscaled time, so fades go on while the game is paused or slowed. A fade reversed half-way continues
/// from the current value; only a completed fade raises its callback. A fade that switches its object
/// activates it on a show and deactivates it at the end of a hide, and its immediate form raises the
/// callbacks too; one that does not leaves the object alone and jumps silently.
/// </summary>
public abstract class DialogTimedFade : DialogInOut
{
    public enum EState
    {
        HIDE_GLOW = 0,
        FADE_IN_GLOW = 1,
        ACTIVE_GLOW = 2,
        FADE_OUT_GLOW = 3,
    }

    /// <summary>Seconds of unscaled time of a full fade from hidden to shown.</summary>
    [Setting] public float _FadeInOutTime = 0.5f;

    /// <summary>The shader colour property driven on mesh renderers.</summary>
    [Setting] public string _ColorID = DialogFadeInOut.ColorName;

    /// <summary>The fade value over the progress 0..1; linear when the data gives none.</summary>
    [Setting] public AnimationCurve? _Animation;

    [Setting] public MeshRenderer?[] _Renderers = Array.Empty<MeshRenderer?>();
    [Setting] public TextMesh?[] _TextRenderers = Array.Empty<TextMesh?>();

    private protected readonly FadeProgress m_Progress = new();

    /// <summary>Time spent fully shown since the last show request.</summary>
    protected float m_fActiveTimer;

    /// <summary>Whether the fade activates and deactivates its object (and reports its immediate form).</summary>
    private protected abstract bool SwitchesObject { get; }

    public EState State => (EState)m_Progress.Phase;

    public override float FadeTime
    {
        get => _FadeInOutTime;
        set
        {
            m_Progress.Rescale(_FadeInOutTime, value);
            _FadeInOutTime = value;
        }
    }

    /// <summary>Normalised progress 0..1 (progress time over the duration).</summary>
    public float CurrentTime => _FadeInOutTime > 0f ? m_Progress.Timer / _FadeInOutTime : (m_Progress.Timer > 0f || State == EState.ACTIVE_GLOW ? 1f : 0f);

    /// <summary>Not hidden, and the object active.</summary>
    public override bool Visible
    {
        get => State != EState.HIDE_GLOW && GameObject.ActiveSelf;
        set
        {
            if (value)
            {
                if (SwitchesObject && !GameObject.ActiveSelf) GameObject.SetActive(true);
                m_fActiveTimer = 0f;
                m_Progress.Show();
            }
            else
            {
                m_Progress.Hide();
            }
        }
    }

    public override bool IsActive => State == EState.ACTIVE_GLOW;

    /// <summary>Starts shown; the concrete fade builds its entries first.</summary>
    protected override void OnCreate()
    {
        m_Progress.Timer = _FadeInOutTime;
        base.OnCreate();
    }

    /// <summary>Jumps to shown or hidden (switching the object and raising the matching callback when the fade switches its object).</summary>
    public override void SetVisible(bool bVisible)
    {
        SetBlend(bVisible ? Evaluate(1f) : 0f);
        m_Progress.Jump(bVisible, _FadeInOutTime);
        if (!SwitchesObject) return;
        if (GameObject.ActiveSelf != bVisible) GameObject.SetActive(bVisible);
        if (bVisible) RaiseEndShowing();
        else RaiseEndHiding();
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>Ends a running fade in this call, with its callback; nothing while shown or hidden.</summary>
    public override void FastForward() => Apply(m_Progress.Finish(_FadeInOutTime, out float blend), blend);

    /// <summary>The curve's value at <paramref name="t"/> (the normalised progress).</summary>
    public virtual float Evaluate(float t) => _Animation is null ? t : _Animation.Evaluate(t);

    /// <summary>Runs every frame while fully shown; nothing here.</summary>
    protected virtual void UpdateActive()
    {
    }

    protected override void OnUpdate()
    {
        if (State == EState.ACTIVE_GLOW) UpdateActive();
        else Apply(m_Progress.Step(EngineTime.UnscaledDeltaTime, _FadeInOutTime, out float blend), blend);
    }

    /// <summary>
    /// Advances a running fade by <paramref name="seconds"/> as a frame would: for a driver that disables the
    /// fade and steps it in small, even steps of its own (a developer scene that stops it at a given point).
    /// </summary>
    internal void StepBy(float seconds)
    {
        if (State != EState.ACTIVE_GLOW) Apply(m_Progress.Step(seconds, _FadeInOutTime, out float blend), blend);
    }

    private void Apply(FadeStep step, float blend)
    {
        if (step == FadeStep.Idle) return;
        SetBlend(blend);
        if (step == FadeStep.ReachedShown)
        {
            m_fActiveTimer = 0f;
            RaiseEndShowing();
        }
        else if (step == FadeStep.ReachedHidden)
        {
            if (SwitchesObject && GameObject.ActiveSelf) GameObject.SetActive(false);
            RaiseEndHiding();
        }
    }

    /// <summary>Every element takes the curve's value at <paramref name="b"/> (within its own maximum).</summary>
    protected abstract void SetBlend(float b);
}
