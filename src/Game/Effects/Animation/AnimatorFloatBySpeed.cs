using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Animation;

/// <summary>
/// Feeds the animator float <see cref="_FloatName"/> from how far the object moved this frame, smoothed
/// over <see cref="_SmoothTime"/>, times <see cref="_SpeedFactor"/> and clamped to <see cref="_ClampValues"/>.
/// </summary>
public class AnimatorFloatBySpeed : Behaviour
{
    [Setting] public string _FloatName = "Speed";
    [Setting] public float _SpeedFactor = 1f;
    [Setting] public Vector2 _ClampValues = new(0f, 1f);
    [Setting] public float _SmoothTime = 0.1f;

    private Animator? m_Animator;
    private Vector3 m_vLastPos;
    private float m_fDistance;
    private float m_fVelocity;

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        m_vLastPos = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        var pos = Transform.Position;
        float moved = Vector3.Distance(pos, m_vLastPos);
        m_fDistance = Maths.SmoothDamp(m_fDistance, moved, ref m_fVelocity, _SmoothTime, EngineTime.DeltaTime);
        if (m_Animator is not null && Exists(m_Animator))
            m_Animator.SetFloat(_FloatName, Math.Clamp(m_fDistance * _SpeedFactor, _ClampValues.X, MathF.Max(_ClampValues.X, _ClampValues.Y)));
        m_vLastPos = pos;
    }
}
