using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

/// <summary>
/// The muzzle of a <see cref="Weapon_Stream"/>: it fires on its own clock and sweeps its shots sideways in
/// one of five patterns, shifting each shot's launch point by its offset and turning it by the offset times
/// <see cref="_SpreadAngle"/> degrees; three of the patterns fire a mirrored pair. Where a bullet ends, its
/// end effect shows.
/// </summary>
public class Weapon_Stream_Node : TMuzzle
{
    /// <summary>The sweep patterns.</summary>
    public enum VisualStyle
    {
        /// <summary>One bullet at a random offset each shot.</summary>
        Random = 0,

        /// <summary>A mirrored pair sweeping back and forth, at half clock speed.</summary>
        Spiral = 1,

        /// <summary>One bullet sweeping back and forth.</summary>
        Lash = 2,

        /// <summary>A mirrored pair sweeping outwards from the middle again and again, at half clock speed.</summary>
        Arrows = 3,

        /// <summary>As the arrows, in bursts with pauses.</summary>
        Burst = 4,
    }

    /// <summary>Raised after every shot.</summary>
    public event Action? EventOnFire;

    protected float m_fBurstTimer;
    protected float m_fSpread;
    public float m_fBurstGap = 0.5f;
    public float m_fBurstLength = 1f;
    private readonly Action<Bullet, bool> m_OnBulletDestroyed;

    /// <summary>The sideways offset of the next shot.</summary>
    public float spreadPosition;

    /// <summary>The change of the offset per shot.</summary>
    public float spreadMove;

    /// <summary>The end-of-bullet effect, or none.</summary>
    public ParticleSystem? TimeoutEffect;

    public VisualStyle _VisualStyle;

    /// <summary>Shots per sweep.</summary>
    public float _StyleLength = 30f;

    /// <summary>Turn of a shot per unit of sideways offset, in degrees.</summary>
    public float _SpreadAngle = 20f;

    /// <summary>Factor on the damage (fury raises it).</summary>
    public float _FuryDamageModifier = 1f;

    public Weapon_Stream_Node()
    {
        m_OnBulletDestroyed = EvBulletDestroyed;
    }

    /// <summary>The launch velocity: the pivot's forward axis now, times the speed.</summary>
    public Vector3 vSpeed => CoTransform.Forward * m_fSpeed;

    public float Speed { get => m_fSpeed; set => m_fSpeed = value; }

    /// <summary>Half-width of the sweep.</summary>
    public float Spread { get => m_fSpread; set => m_fSpread = value; }

    /// <summary>Restarts the clock at interval x delay and the sweep at offset 0 with step spread / 10.</summary>
    public override void Init()
    {
        base.Init();
        RestartSweep();
    }

    /// <summary>The sweep starts again at offset 0 with step spread / 10.</summary>
    public void RestartSweep()
    {
        spreadPosition = 0f;
        spreadMove = m_fSpread / 10f;
    }

    /// <summary>
    /// One shot at the current offset, then the offset of the next shot by the pattern: one bullet, or a
    /// mirrored pair for the spiral, the arrows and the bursts.
    /// </summary>
    public override void Fire()
    {
        CountShot();
        float p = spreadPosition;
        spreadPosition += spreadMove;
        float ttl = m_Prefab is not null ? m_Prefab.ttl : 0f;
        float s = m_fSpread;
        switch (_VisualStyle)
        {
            case VisualStyle.Arrows:
            case VisualStyle.Burst:
                if (MathF.Abs(spreadPosition) > s)
                {
                    spreadPosition = 0f;
                    spreadMove = s / _StyleLength;
                }
                break;
            case VisualStyle.Spiral:
            case VisualStyle.Lash:
                if (spreadPosition > s)
                {
                    spreadPosition = s;
                    spreadMove = -s / _StyleLength;
                }
                else if (spreadPosition < -s)
                {
                    spreadPosition = -s;
                    spreadMove = s / _StyleLength;
                }
                break;
            default:
                spreadPosition = GameRandom.Range(-s, s);
                if (m_Prefab is not null) m_Prefab.ttl *= GameRandom.Range(0.9f, 1.1f);
                break;
        }

        Launch(p);
        if (_VisualStyle is VisualStyle.Spiral or VisualStyle.Arrows or VisualStyle.Burst) Launch(-p);
        if (m_Prefab is not null) m_Prefab.ttl = ttl;
        EventOnFire?.Invoke();
    }

    private void Launch(float offset)
    {
        if (!Exists(_BaseWeapon) || m_Prefab is null) return;
        var dir = Vector3.Transform(vSpeed, Rotations.AngleAxis(offset * _SpreadAngle, Vector3.UnitY));
        var position = CoTransform.Position + new Vector3(offset, 0f, 0f);
        var bullet = _BaseWeapon.CreateBullet(position, dir, m_Prefab, m_PrefabGuid, m_fDamage * _FuryDamageModifier);
        if (bullet is null) return;
        // A per-shot subscription: the handler takes itself off when the bullet ends (no allocation per shot).
        bullet.EventDestroyed += m_OnBulletDestroyed;
        if (bullet.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
    }

    /// <summary>A bullet of this muzzle ended: the end effect shows where it was, while the muzzle fires.</summary>
    public void EvBulletDestroyed(Bullet bullet, bool hit)
    {
        bullet.EventDestroyed -= m_OnBulletDestroyed;
        if (!Exists(this) || !Enabled || !Exists(TimeoutEffect)) return;
        TimeoutEffect.Transform.Position = bullet.Position;
        TimeoutEffect.Emit(1);
    }

    protected override string MuzzleName => "stream muzzle";

    /// <summary>The clock advances by the pattern: half speed for the pairs, none in a burst's pause.</summary>
    protected override void AdvanceClock(float dt)
    {
        switch (_VisualStyle)
        {
            case VisualStyle.Spiral:
            case VisualStyle.Arrows:
                m_fFireTime += dt * 0.5f;
                break;
            case VisualStyle.Burst:
                m_fBurstTimer -= dt;
                if (m_fBurstTimer > m_fBurstGap)
                {
                    m_fFireTime += dt * 0.5f;
                }
                else if (m_fBurstTimer < 0f)
                {
                    spreadPosition = 0f;
                    m_fBurstTimer = m_fBurstGap + m_fBurstLength;
                    spreadMove = m_fSpread / _StyleLength;
                }
                break;
            default:
                m_fFireTime += dt;
                break;
        }
    }
}
