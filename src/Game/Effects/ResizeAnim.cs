using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Effects;

/// <summary>
/// Grows its object once from <see cref="_MinScale"/> to <see cref="_MaxScale"/> (local scale) along
/// <see cref="_Curve"/> over <see cref="_AnimTime"/> seconds of scaled time when played, then switches
/// itself off. <see cref="Reset"/> switches it off at the minimum size.
/// </summary>
public class ResizeAnim : Behaviour
{
    /// <summary>Local scale at the start of the growth.</summary>
    [Setting] public Vector3 _MinScale = new(0.8f, 0.8f, 0.8f);

    /// <summary>Local scale at the end of the growth.</summary>
    [Setting] public Vector3 _MaxScale = Vector3.One;

    /// <summary>Seconds of the growth.</summary>
    [Setting] public float _AnimTime = 0.3f;

    /// <summary>Growth over normalised time (0 minimum, 1 maximum); a straight line when unset.</summary>
    [Setting] public AnimationCurve? _Curve;

    private float m_fTimer;

    protected override void OnCreate() => Enabled = false;

    /// <summary>Restarts the growth from the minimum size.</summary>
    public void Play()
    {
        m_fTimer = 0f;
        Apply(0f);
        Enabled = true;
    }

    /// <summary>Stops at the minimum size.</summary>
    public void Reset()
    {
        Enabled = false;
        m_fTimer = 0f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        float t = _AnimTime > 0f ? Math.Clamp(m_fTimer / _AnimTime, 0f, 1f) : 1f;
        Apply(_Curve?.Evaluate(t) ?? t);
        if (t >= 1f) Enabled = false;
    }

    private void Apply(float f) => Transform.LocalScale = Vector3.Lerp(_MinScale, _MaxScale, f);
}
