using Noctaris.Engine.Audio;

namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// What the enemies' beam guns share: a beam that stays on for <see cref="_FireTime"/> seconds and pauses for
/// the owner's interval while the gun is on screen, starting at the first fire pivot on the play plane and
/// looking along the gun. The subclass decides what a beam switches and what its end does.
/// </summary>
public abstract class TBeamWeapon : WeaponHostile
{
    /// <summary>The beam (the main one, which is placed and aimed).</summary>
    [Setting] public ParticleLaser? _ParticleLaser;

    /// <summary>Seconds the beam stays on.</summary>
    [Setting] public float _FireTime = 2f;

    protected AudioSource? m_CoAudio;
    protected Transform? m_LaserTransform;
    protected bool m_bLaserEnabled;

    public override void SetDelay(float delay) => m_fFireTime = -delay;

    public override void SetFireRate(float interval) => m_fFireRate = interval;

    /// <summary>Switches the beam, its sound and whatever else the gun lights with it.</summary>
    public void EnableLaser(bool on)
    {
        if (on && Exists(m_CoAudio)) m_CoAudio.Play();
        if (Exists(_ParticleLaser)) _ParticleLaser.LaserEnabled = on;
        EnableWithBeam(on);
        m_bLaserEnabled = on;
    }

    /// <summary>What switches with the beam besides the beam and its sound.</summary>
    protected abstract void EnableWithBeam(bool on);

    /// <summary>The beam ends: off, and a full pause.</summary>
    public virtual void ResetRounds()
    {
        EnableLaser(false);
        m_fFireTime = -m_fFireRate;
    }

    public override void Fire()
    {
        if (!m_bDetonated) EnableLaser(true);
        base.Fire();
    }

    public override void EvGameOver()
    {
        EnableLaser(false);
        base.EvGameOver();
    }

    public override void EvGameCompleted()
    {
        EnableLaser(false);
        base.EvGameCompleted();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_CoAudio = GetComponent<AudioSource>();
        m_LaserTransform = Exists(_ParticleLaser) ? _ParticleLaser.Transform : null;
    }

    protected override void OnStart()
    {
        base.OnStart();
        EnableLaser(false);
    }

    /// <summary>One frame of firing: the beam timer, the end or beginning of a beam, and the beam's place and aim.</summary>
    protected void UpdateStateFire()
    {
        bool beamOn = Exists(_ParticleLaser) && _ParticleLaser.LaserEnabled;
        if (beamOn || !m_bLaserEnabled) m_fFireTime += EngineTime.DeltaTime;
        if (m_bLaserEnabled)
        {
            if (beamOn && m_fFireTime >= _FireTime) ResetRounds();
        }
        else if (m_fFireTime >= 0f)
        {
            if (IsVisible(true))
            {
                m_bLaserEnabled = true;
                if (Exists(_FireFxSequence)) _FireFxSequence.ResetSequence();
                else
                {
                    Fire();
                    OnFire();
                }
            }
            else
            {
                m_fFireTime = -m_fFireRate;
            }
        }
        PlaceBeam();
        AimBeam();
    }

    /// <summary>The beam starts at the first fire pivot, on the play plane.</summary>
    protected void PlaceBeam()
    {
        if (!Exists(m_LaserTransform)) return;
        var pivot = _FirePivots.Count > 0 && Exists(_FirePivots[0]) ? _FirePivots[0] : (m_COTransform ?? Transform);
        m_LaserTransform.Position = GameCamera.GetMainPlanePosition(pivot.Position);
    }

    /// <summary>The beam looks along the gun (as <see cref="BendBeam"/> leaves it), flattened onto the plane.</summary>
    protected void AimBeam()
    {
        if (!Exists(m_LaserTransform)) return;
        var f = BendBeam((m_COTransform ?? Transform).Forward);
        f.Y = 0f;
        f = Vectors.SafeNormalize(f);
        if (f != Vector3.Zero) m_LaserTransform.Rotation = Rotations.LookRotation(f, Vector3.UnitY);
    }

    /// <summary>The gun's forward direction as the beam takes it, before it is flattened; unchanged by default.</summary>
    protected virtual Vector3 BendBeam(Vector3 forward) => forward;
}
