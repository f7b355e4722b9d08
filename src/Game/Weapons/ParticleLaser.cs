using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Players;

/// <summary>
/// A particle beam of the enemies. Late in every frame, while something stays in its trigger, its live
/// particles are tested against the ships it targets: a particle within <see cref="_TargetRadius"/> of a
/// ship is removed and adds <see cref="_DamagePerParticle"/> to that ship's damage of the frame (one
/// particle may hit several ships), dealt once per frame at the last such particle. A damage wave swallows
/// the particles inside its bullet-kill radius, which then hurt no one; the rest of the beam still hits.
/// <para>The particle buffer is made once, to the system's maximum count, and reused.</para>
/// </summary>
public class ParticleLaser : Behaviour
{
    /// <summary>One ship the beam tests, with its damage of this frame.</summary>
    public sealed class LaserTarget
    {
        public Player? _Player;
        public Transform? _Transform;
        public float _FrameDamage;
        public Vector3 _LastHitPosition;
    }

    /// <summary>Damage each absorbed particle adds.</summary>
    [Setting] public float _DamagePerParticle;

    /// <summary>Hit radius around a ship.</summary>
    [Setting] public float _TargetRadius;

    /// <summary>Hit effect played where a particle is absorbed (counted from 0); below 0 none.</summary>
    [Setting] public int _HitFxIndex = -1;

    /// <summary>The beam's emitter.</summary>
    [Setting] public ParticleSystem? _LaserEmitter;

    /// <summary>The beam's glow.</summary>
    [Setting] public ParticleSystem? _GlowEmitter;

    /// <summary>Muzzle emitters switched with the beam.</summary>
    [Setting] public ParticleSystem?[] _StartingEmitters = Array.Empty<ParticleSystem?>();

    /// <summary>Particle lifetime of the beam and glow emitters in landscape.</summary>
    [Setting] public float _LifetimeLandscape = 2f;

    /// <summary>Particle lifetime of the beam and glow emitters in portrait.</summary>
    [Setting] public float _LifetimePortrait = 2f;

    protected ParticleSystem? m_Shuriken;
    protected Transform? m_CoTransform;
    protected Particle[]? m_Particles;
    protected float m_fSqrRadius;
    protected bool m_AssignParticles;
    protected bool m_UseWorldSpace;
    protected bool m_bLaserEnabled;
    protected bool m_bDetondated;
    protected readonly List<LaserTarget> m_Targets = new();

    /// <summary>The ships the beam tests.</summary>
    public IReadOnlyList<LaserTarget> Targets => m_Targets;

    /// <summary>Whether the beam emits; ignored once detonated.</summary>
    public bool LaserEnabled
    {
        get => m_bLaserEnabled;
        set
        {
            if (m_bDetondated) return;
            m_bLaserEnabled = value;
            if (!Exists(_LaserEmitter)) return;
            _LaserEmitter.Emission.Enabled = value;
            if (Exists(_GlowEmitter)) _GlowEmitter.Emission.Enabled = value;
            for (int i = 0; i < _StartingEmitters.Length; i++)
                if (Exists(_StartingEmitters[i])) _StartingEmitters[i]!.Emission.Enabled = value;
        }
    }

    /// <summary>The gun's owner is gone: the beam can no longer be switched; its particles fade out.</summary>
    public void Detonate() => m_bDetondated = true;

    /// <summary>Targets a ship (nothing when it is missing or already targeted).</summary>
    public void InitTargetPlayer(Player? player)
    {
        if (!Exists(player)) return;
        for (int i = 0; i < m_Targets.Count; i++)
            if (ReferenceEquals(m_Targets[i]._Player, player)) return;
        m_Targets.Add(new LaserTarget { _Player = player, _Transform = player.Transform });
    }

    /// <summary>The particle system and a buffer of its maximum count (not made again once detonated).</summary>
    public void InitializeIfNeeded()
    {
        if (!Exists(m_Shuriken) && !m_bDetondated) m_Shuriken = GetComponent<ParticleSystem>();
        if (!Exists(m_Shuriken)) return;
        int max = m_Shuriken.MaxParticles;
        if (m_Particles is not null && m_Particles.Length >= max) return;
        if (!m_bDetondated) m_Particles = new Particle[max];
    }

    protected override void OnTriggerStay(Collider other) => Enabled = true;

    protected override void OnTriggerEnd(Collider other) => Enabled = false;

    protected override void OnStart()
    {
        m_Shuriken = GetComponent<ParticleSystem>();
        m_CoTransform = Transform;
        m_fSqrRadius = _TargetRadius * _TargetRadius;
        InitTargetPlayer(Player.singleton);
        InitTargetPlayer(Player.secondPlayer);
        InitTargetPlayer(Player.friendPlayer);
        m_UseWorldSpace = Exists(m_Shuriken) && m_Shuriken.SimulationSpace == ParticleSimulationSpace.World;
        Enabled = false;
        float life = Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight ? _LifetimeLandscape : _LifetimePortrait;
        if (Exists(_LaserEmitter)) _LaserEmitter.StartLifetime = new MinMax(life);
        if (Exists(_GlowEmitter)) _GlowEmitter.StartLifetime = new MinMax(life);
    }

    /// <summary>The hit test of the frame (see the class summary).</summary>
    protected override void OnLateUpdate()
    {
        if (m_Targets.Count == 0) return;
        for (int i = 0; i < m_Targets.Count; i++) m_Targets[i]._FrameDamage = 0f;
        InitializeIfNeeded();
        var buffer = m_Particles;
        int n = Exists(m_Shuriken) && buffer is not null ? m_Shuriken.GetParticles(buffer) : 0;
        m_AssignParticles = false;
        var waves = Bullet.m_MegabomsFired;
        var t = m_CoTransform ?? Transform;

        for (int i = 0; i < n; i++)
        {
            ref var particle = ref buffer![i];
            var p = m_UseWorldSpace ? particle.Position : t.TransformPoint(particle.Position);
            if (Swallowed(p, waves))
            {
                Absorb(ref particle, p);
                continue;
            }
            for (int k = 0; k < m_Targets.Count; k++)
            {
                var target = m_Targets[k];
                var ship = target._Player;
                if (!Exists(ship) || ship.IsDestroyed || !Exists(target._Transform)) continue;
                if (Vector3.DistanceSquared(p, target._Transform.Position) >= m_fSqrRadius) continue;
                Absorb(ref particle, p);
                target._FrameDamage += _DamagePerParticle;
                target._LastHitPosition = p;
            }
        }

        if (!m_AssignParticles) return;
        m_Shuriken!.SetParticles(buffer!, n);
        bool anyAlive = false;
        for (int k = 0; k < m_Targets.Count; k++)
        {
            var target = m_Targets[k];
            var ship = target._Player;
            if (!Exists(ship) || ship.m_fCurrentShield <= 0f) continue;
            anyAlive = true;
            ship.TakeDamage(target._FrameDamage, target._LastHitPosition, 0f, false, false);
        }
        if (!anyAlive) Enabled = false;
    }

    private static bool Swallowed(Vector3 p, List<BulletWave> waves)
    {
        for (int w = 0; w < waves.Count; w++)
        {
            var wave = waves[w];
            if (Exists(wave) && Vector3.DistanceSquared(p, wave.ColliderPosition) < wave.m_fSqrBulletKillRadius) return true;
        }
        return false;
    }

    private void Absorb(ref Particle particle, Vector3 p)
    {
        particle.RemainingLifetime = 0f;
        m_AssignParticles = true;
        if (_HitFxIndex >= 0 && FXManager.IsSingletonCreated) FXManager.singleton.HitFX(_HitFxIndex, p);
    }
}
