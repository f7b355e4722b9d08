using Noctaris.Engine.Particles;

namespace Noctaris.Enemies.Hazards;

using Noctaris.Players;

/// <summary>
/// A lobbed projectile: launched along its direction (or bent towards the ship), it flies under gravity,
/// tumbles and explodes once it falls at 2 units per second, hurting the main ship by horizontal distance:
/// the full <see cref="_ExplosionDamage"/> directly below, nothing from <see cref="_ExplosionRadius"/> out.
/// </summary>
public class Catapult : Behaviour
{
    /// <summary>Vertical speed at or below which the projectile explodes.</summary>
    public const float ExplodeVerticalSpeed = -2f;

    /// <summary>Frame rate the spin (degrees per frame) is authored for.</summary>
    public const float SpinFrameRate = 60f;

    [Setting] public Vector3 _Direction = new(0f, 1f, 0f);
    [Setting] public bool _AimPlayer;
    [Setting] public float _Force = 60f;
    [Setting] public float _Mass = 10f;
    [Setting] public float _Damp = 1f;
    [Setting] public float _ExplosionRadius = 3f;
    [Setting] public float _ExplosionDamage = 5f;
    [Setting] public Vector3 _TorqueMin;
    [Setting] public Vector3 _TorqueMax;

    /// <summary>Effect created where the projectile explodes.</summary>
    [Setting] public GameObject? _DetonationFX;

    /// <summary>The smoke trail, left behind to fade when the projectile explodes.</summary>
    [Setting] public Transform? _Smoke;

    public Vector3 m_vVelocity;
    public Vector3 m_vAccel;

    /// <summary>Spin, degrees per frame at <see cref="SpinFrameRate"/>.</summary>
    public Vector3 m_vAngularVelocity;

    public Vector3 m_vGravity = new(0f, -9.81f, 0f);
    public Vector3 m_vAngularDampSpeed;
    private Transform? m_coTransform;

    protected override void OnStart()
    {
        m_coTransform = Transform;
        Vector3 d;
        var ship = Player.singleton;
        if (_AimPlayer && Exists(ship))
        {
            var a = Vectors.SafeNormalize(ship.Position - m_coTransform.Position);
            d = Vectors.SafeNormalize(a + 3f * _Direction);
            m_coTransform.Rotation = Rotations.AngleAxis(270f, Vector3.UnitX) * Rotations.LookRotation(d);
        }
        else
        {
            d = _Direction;
        }
        m_vVelocity = m_vAccel = d * _Force / _Mass;
        m_vAngularVelocity = new Vector3(
            GameRandom.Range(_TorqueMin.X, _TorqueMax.X),
            GameRandom.Range(_TorqueMin.Y, _TorqueMax.Y),
            GameRandom.Range(_TorqueMin.Z, _TorqueMax.Z)) / _Mass;
        var jitter = Rotations.Euler(GameRandom.Range(-10f, 10f), GameRandom.Range(-10f, 10f), GameRandom.Range(-10f, 10f));
        m_coTransform.LocalRotation = jitter * m_coTransform.LocalRotation;
    }

    protected override void OnLateUpdate()
    {
        var t = m_coTransform;
        if (t is null || GameObject.IsPendingDestroy) return;
        float dt = EngineTime.DeltaTime;
        t.Position += m_vVelocity * dt;
        m_vVelocity += m_vGravity * dt * _Damp;
        m_vAngularVelocity = Maths.SmoothDamp(m_vAngularVelocity, Vector3.Zero, ref m_vAngularDampSpeed, _Damp * _Mass, dt);
        // The spin is authored per frame at 60 frames a second; scaling it by the frame time keeps it the
        // same at any frame rate.
        t.LocalRotation *= Rotations.Euler(m_vAngularVelocity * (dt * SpinFrameRate));
        if (m_vVelocity.Y <= ExplodeVerticalSpeed) Explode();
    }

    /// <summary>Damage the explosion at <paramref name="projectile"/> deals to a ship at <paramref name="ship"/>.</summary>
    public static float DamageAt(Vector3 projectile, Vector3 ship, float radius, float damage)
    {
        var h = new Vector2(ship.X - projectile.X, ship.Z - projectile.Z).Length();
        return (1f - Maths.Clamp01(h / radius)) * damage;
    }

    private void Explode()
    {
        var t = m_coTransform!;
        if (_Smoke is not null && _Smoke.IsAlive)
        {
            _Smoke.SetParent(t.Parent, keepWorldPose: true);
            var smoke = _Smoke.GameObject.GetComponent<ParticleSystem>();
            if (smoke is not null) smoke.Emission.Enabled = false;
        }
        var ship = Player.singleton;
        if (Exists(ship))
        {
            float damage = DamageAt(t.Position, ship.Position, _ExplosionRadius, _ExplosionDamage);
            if (damage > Maths.Epsilon) ship.TakeDamage(damage, t.Position, 0f, false, true);
        }
        if (_DetonationFX is not null) Instantiate(_DetonationFX, t.Position, _DetonationFX.Transform.Rotation);
        Destroy(GameObject);
    }
}
