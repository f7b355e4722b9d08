using System.Numerics;
using Noctaris.Engine;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Effects;

/// <summary>
/// Plays its object's short presentation after an optional delay each time the object becomes active, and
/// reports the end through <see cref="EventEndAnimation"/>. The presentation is a pop of the object's
/// scale from <see cref="_StartScale"/> to its own over <see cref="_Length"/> seconds of unscaled time;
/// <see cref="FastForward"/> clears the delay and hurries what is left.
/// </summary>
public class AnimControl : Behaviour
{
    /// <summary>The presentation has played to its end.</summary>
    public event Action? EventEndAnimation;

    [Setting] public bool _PlayOnStart = true;
    [Setting] public float _Delay;
    [Setting] public float _Length = 0.4f;
    [Setting] public float _StartScale = 1.6f;
    [Setting] public bool _CanFastForward = true;

    public float m_fSpeed = 1f;
    public float m_fDelay;
    public float m_fTimer;
    private Vector3 m_vScale = Vector3.One;
    private bool m_bPlaying;

    /// <summary>True from the start of a play until its end.</summary>
    public bool IsPlaying => m_bPlaying;

    protected override void OnCreate() => m_vScale = Transform.LocalScale;

    protected override void OnEnabled()
    {
        if (_PlayOnStart) Play();
    }

    protected override void OnDisabled()
    {
        if (!m_bPlaying) return;
        m_bPlaying = false;
        Transform.LocalScale = m_vScale;
    }

    /// <summary>Starts the presentation after the configured delay.</summary>
    public void Play()
    {
        m_fSpeed = 1f;
        m_fDelay = _Delay;
        m_fTimer = 0f;
        m_bPlaying = true;
        Transform.LocalScale = m_vScale * _StartScale;
    }

    /// <summary>When allowed: no more delay, and the rest plays <paramref name="fFactor"/> times as fast.</summary>
    public void FastForward(float fFactor)
    {
        if (!_CanFastForward || fFactor <= 0f) return;
        m_fDelay = 0f;
        _Delay = 0f;
        m_fSpeed *= fFactor;
    }

    protected override void OnUpdate()
    {
        if (!m_bPlaying) return;
        float dt = EngineTime.UnscaledDeltaTime;
        if (m_fDelay > 0f)
        {
            m_fDelay -= dt;
            return;
        }
        m_fTimer += dt * m_fSpeed;
        float t = _Length > 0f ? Math.Clamp(m_fTimer / _Length, 0f, 1f) : 1f;
        Transform.LocalScale = m_vScale * (_StartScale + (1f - _StartScale) * t);
        if (t < 1f) return;
        m_bPlaying = false;
        EventEndAnimation?.Invoke();
    }
}
