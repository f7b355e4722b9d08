using Noctaris.Engine.Animation;

namespace Noctaris.Enemies.Reactions;

using Noctaris.Effects.Wind;
using Noctaris.TextAudio;

/// <summary>
/// Swells an enemy's model as its health falls (smoothly, between the scales at full and at no health),
/// with a pulse and a forward jolt at each hit, a push of its wind spring and a sound that changes with the
/// damage. When the enemy dies its wreck is scaled.
/// </summary>
public class AnimateOnHit : Behaviour
{
    /// <summary>Jolt direction and push direction: world forward.</summary>
    private static readonly Vector3 Forward = Vector3.UnitZ;

    [Setting] public Transform? _Pivot;
    [Setting] public Transform? _Wreck;
    [Setting] public Vector3 _WreckScaleMultiplier = Vector3.One;

    /// <summary>Scale factors at full and at no health.</summary>
    [Setting] public Vector3 _ScaleMultiplierMin = Vector3.One;
    [Setting] public Vector3 _ScaleMultiplierMax = Vector3.One;

    [Setting] public float _ScaleChangeSpeed = 1f;

    /// <summary>Maps lost health to scale progress; without keys the progress is the lost share itself.</summary>
    [Setting] public AnimationCurve? _ScaleAnim;

    [Setting] public GameObject? _ScaleSfxPefab;
    [Setting] public Vector2 _ScaleSfxVolumeMinMax = Vector2.One;
    [Setting] public Vector2 _ScaleSfxPitchMinMax = Vector2.One;
    [Setting] public Vector3 _PulseScale = Vector3.One;
    [Setting] public float _PulseAnimSpeed = 1f;
    [Setting] public AnimationCurve? _PulseAnim;
    [Setting] public WindNode? _Spring;

    /// <summary>The jolt distance.</summary>
    [Setting] public float _Distance;

    [Setting] public AnimationCurve? _PositionAnim;
    [Setting] public float _PositionAnimSpeed = 1f;

    public Enemy? m_coEnemy;
    public Transform? m_coTransform;
    public Vector3 m_vStartScale = Vector3.One;
    public Vector3 m_vStartPosition;
    public float m_fTargetHealth01;
    public float m_fCurrentHealth01;
    public float m_fHealthChangeVelocity;
    public float m_fHitFeedbackTimer;
    public float m_fPulseAnimTimer;

    protected override void OnCreate()
    {
        m_coTransform = _Pivot ?? Transform;
        m_vStartScale = m_coTransform.LocalScale;
        m_vStartPosition = m_coTransform.Position;
        var enemy = m_coEnemy = GetComponent<Enemy>();
        if (enemy is null) return;
        enemy.OnEventEnemyHealthChanged(this, EvHealthChanged);
        enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
    }

    private static bool HasKeys(AnimationCurve? curve) => curve is { Length: > 0 };

    private void EvHealthChanged(float health, float maxHealth)
    {
        float lost = maxHealth > 0f ? 1f - health / maxHealth : 1f;
        float previous = m_fTargetHealth01;
        m_fTargetHealth01 = HasKeys(_ScaleAnim) ? _ScaleAnim!.Evaluate(lost) : lost;
        m_fHitFeedbackTimer = GameRandom.Range(0.7f, 1f);
        m_fPulseAnimTimer = 1f;
        if (Exists(_Spring)) _Spring.AddSpring(Forward, Maths.Clamp01((m_fTargetHealth01 - previous) * 10f), 0.1f, 0.1f);
        if (_ScaleSfxPefab is not null && SfxManager.IsSingletonCreated)
            SfxManager.singleton.Play(_ScaleSfxPefab,
                Maths.Lerp(_ScaleSfxVolumeMinMax.X, _ScaleSfxVolumeMinMax.Y, lost),
                Maths.Lerp(_ScaleSfxPitchMinMax.X, _ScaleSfxPitchMinMax.Y, lost));
    }

    private void EvEnemyDestroyed(Enemy enemy)
    {
        Unsubscribe((Action<float, float>)EvHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
        if (Exists(_Wreck)) _Wreck.LocalScale *= _WreckScaleMultiplier;
    }

    protected override void OnUpdate()
    {
        var t = m_coTransform;
        if (t is null || !t.IsAlive) return;
        float dt = EngineTime.DeltaTime;
        float smooth = _ScaleChangeSpeed > 0.001f ? 1f / _ScaleChangeSpeed : 1f;
        m_fCurrentHealth01 = Maths.Clamp01(Maths.SmoothDamp(m_fCurrentHealth01, m_fTargetHealth01, ref m_fHealthChangeVelocity, smooth, dt));
        var scale = Vector3.Lerp(_ScaleMultiplierMin, _ScaleMultiplierMax, m_fCurrentHealth01) * m_vStartScale;

        if (m_fHitFeedbackTimer > 0f && _Distance > 0.01f && HasKeys(_PositionAnim))
        {
            t.Position = m_vStartPosition + Forward * (_PositionAnim!.Evaluate(1f - m_fHitFeedbackTimer) * _Distance);
            m_fHitFeedbackTimer -= dt * _PositionAnimSpeed;
        }
        if (m_fPulseAnimTimer > 0f && HasKeys(_PulseAnim))
        {
            scale *= Vector3.Lerp(Vector3.One, _PulseScale, _PulseAnim!.Evaluate(1f - m_fPulseAnimTimer));
            m_fPulseAnimTimer -= dt * _PulseAnimSpeed;
        }
        t.LocalScale = scale;
    }
}
