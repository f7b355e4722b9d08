using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Motion;

/// <summary>
/// The shared rule of the timed settle-down motions: a start value taken when the component first runs, a
/// phase that grows by frame time over the duration, a blend towards the goal weighted by the curve at that
/// phase (clamped to 0..1), and the component switching itself off once the phase reaches 1, after writing
/// that frame's value. Enabling it again continues from the phase reached.
/// </summary>
public abstract class TimedTransition : Behaviour
{
    /// <summary>How far the transition is, 0 to 1 and beyond.</summary>
    public float m_fPhase;

    /// <summary>Seconds the transition takes.</summary>
    protected abstract float Duration { get; }

    /// <summary>The weighting curve; none blends linearly.</summary>
    protected abstract AnimationCurve? Weight { get; }

    /// <summary>Records the start value.</summary>
    protected abstract void Record();

    /// <summary>Writes the blend at weight <paramref name="w"/>.</summary>
    protected abstract void Apply(float w);

    protected override void OnStart() => Record();

    protected override void OnUpdate()
    {
        float duration = Duration;
        m_fPhase = duration > 0f ? m_fPhase + EngineTime.DeltaTime / duration : 1f;
        var curve = Weight;
        float w = curve is { Length: > 0 } ? curve.Evaluate(m_fPhase) : m_fPhase;
        Apply(Maths.Clamp01(w));
        if (m_fPhase >= 1f) Enabled = false;
    }
}

/// <summary>A timed transition whose duration and weighting curve are the component's own two settings.</summary>
public abstract class TimedCurveTransition : TimedTransition
{
    /// <summary>Seconds the transition takes.</summary>
    [Setting] public float _Time;

    /// <summary>The weighting curve; none blends linearly.</summary>
    [Setting] public AnimationCurve? _Curve;

    protected override float Duration => _Time;

    protected override AnimationCurve? Weight => _Curve;
}
