using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Animation;

/// <summary>
/// Scales its object along <see cref="_Curve"/> once: the local scale is the scale it was created with
/// times the curve at (time × <see cref="_Speed"/>), up to 1. <see cref="Play"/> resumes without
/// rewinding, so after a finished run it only re-applies the curve's end value.
/// </summary>
public class AnimCurve : Behaviour
{
    [Setting] public AnimationCurve? _Curve;
    [Setting] public float _Speed = 1f;
    [Setting] public bool _PlayOnAwake;

    private System.Numerics.Vector3 m_vBaseScale;
    private bool m_bPlaying;
    private float m_fTimer;

    public bool IsPlaying => m_bPlaying;

    protected override void OnCreate()
    {
        m_vBaseScale = Transform.LocalScale;
        m_bPlaying = _PlayOnAwake;
        m_fTimer = 0f;
    }

    /// <summary>Plays on from where the timer stands.</summary>
    public void Play() => m_bPlaying = true;

    protected override void OnUpdate()
    {
        if (!m_bPlaying) return;
        m_fTimer += EngineTime.DeltaTime;
        float t = m_fTimer * _Speed;
        float v = _Curve?.Evaluate(Math.Clamp(t, 0f, 1f)) ?? 1f;
        Transform.LocalScale = m_vBaseScale * v;
        if (t > 1f) m_bPlaying = false;
    }
}
