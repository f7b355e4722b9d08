using Noctaris.Engine.Animation;

namespace Noctaris.Effects;

/// <summary>
/// Grows its object once from <see cref="_MinSize"/> to <see cref="_MaxSize"/> (local scale) along
/// <see cref="_ResizeAnimation"/> over <see cref="_AnimationTime"/> seconds of game time, then switches
/// itself off; with <see cref="_PlayOnAwake"/> it plays as soon as it is created. <see cref="Reset"/>
/// switches it off at the start size.
/// </summary>
public class ResizeAnim : Behaviour
{
    /// <summary>Local scale at the start of the growth.</summary>
    [Setting] public Vector3 _MinSize = new(0.8f, 0.8f, 0.8f);

    /// <summary>Local scale at the end of the growth.</summary>
    [Setting] public Vector3 _MaxSize = Vector3.One;

    /// <summary>Growth over normalised time (0 start size, 1 end size); a straight line when unset.</summary>
    [Setting] public AnimationCurve? _ResizeAnimation;

    /// <summary>Seconds of the growth.</summary>
    [Setting] public float _AnimationTime = 0.3f;

    /// <summary>Play once the component is created.</summary>
    [Setting] public bool _PlayOnAwake = true;

    private float m_fTimer;
    private bool m_bPlaying;

    public bool IsPlaying => m_bPlaying;

    protected override void OnCreate()
    {
        m_fTimer = 0f;
        Apply();
        if (_PlayOnAwake) Play();
        else Enabled = false;
    }

    /// <summary>Restarts the growth from the start size.</summary>
    public void Play()
    {
        Enabled = true;
        m_fTimer = 0f;
        m_bPlaying = true;
        Apply();
    }

    /// <summary>Stops at the start size.</summary>
    public void Reset()
    {
        Enabled = false;
        m_fTimer = 0f;
        m_bPlaying = false;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (!m_bPlaying)
        {
            Enabled = false;
            return;
        }
        m_fTimer += EngineTime.DeltaTime;
        Apply();
        if (m_fTimer < _AnimationTime) return;
        m_bPlaying = false;
        Enabled = false;
    }

    private void Apply()
    {
        float t = _AnimationTime > 0f ? Math.Clamp(m_fTimer / _AnimationTime, 0f, 1f) : 1f;
        float f = _ResizeAnimation?.Evaluate(t) ?? t;
        Transform.LocalScale = _MinSize + (_MaxSize - _MinSize) * f;
    }
}
