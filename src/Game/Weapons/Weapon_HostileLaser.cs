using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// The enemies' single beam. While the gun is on screen its beam stays on for <see cref="_FireTime"/>
/// seconds and pauses for the owner's interval; each beam takes one from the clip, and an empty clip
/// reloads before the next pause. The beam starts at the first fire pivot on the play plane and looks
/// along the gun. When the owner dies the beam stops for good and the gun lingers while its particles
/// fade.
/// </summary>
public class Weapon_HostileLaser : WeaponHostile
{
    /// <summary>The gun's states.</summary>
    public enum EState
    {
        Idle = 0,
        Fire = 1,
        Reload = 2,
    }

    /// <summary>The beam.</summary>
    [Setting] public ParticleLaser? _ParticleLaser;

    /// <summary>Seconds the beam stays on.</summary>
    [Setting] public float _FireTime = 2f;

    /// <summary>Silence the fire sound when the owner is destroyed.</summary>
    [Setting] public bool _StopSfxOnDestroy;

    /// <summary>Bends a beam of a tilted gun toward the screen's up direction.</summary>
    [Setting] public bool _BarrelAngleCheat;

    [Setting] public float _BarrelCheatFactor;

    protected AudioSource? m_CoAudio;
    protected Transform? m_LaserTransform;
    protected bool m_bLaserEnabled;
    protected EState m_eState = EState.Idle;

    public EState LaserState => m_eState;

    public override void SetDelay(float delay) => m_fFireTime = -delay;

    public override void SetFireRate(float interval) => m_fFireRate = interval;

    /// <summary>Switches the beam, its sound and the muzzle particles.</summary>
    public void EnableLaser(bool on)
    {
        if (on && Exists(m_CoAudio)) m_CoAudio.Play();
        if (Exists(_ParticleLaser)) _ParticleLaser.LaserEnabled = on;
        EnableParticleFX(on);
        m_bLaserEnabled = on;
    }

    /// <summary>The beam ends: off, a full pause, and a reload when the clip is empty.</summary>
    public void ResetRounds()
    {
        EnableLaser(false);
        m_fFireTime = -m_fFireRate;
        if (!ClipActive()) m_eState = EState.Reload;
    }

    public override void Fire()
    {
        if (!m_bDetonated) EnableLaser(true);
        base.Fire();
    }

    public override void Detonate()
    {
        base.Detonate();
        EnableLaser(false);
        if (Exists(_ParticleLaser)) _ParticleLaser.Detonate();
        Enabled = false;
        // The gun outlives its owner while the beam's last particles fade, then goes.
        if (PoolManager.m_CoTransform is { } pool && Exists(pool)) Transform.SetParent(pool, keepWorldPose: true);
        float fade = Exists(_ParticleLaser) ? MathF.Max(_ParticleLaser._LifetimeLandscape, _ParticleLaser._LifetimePortrait) : 0f;
        Destroy(GameObject, fade + 0.5f);
        if (_StopSfxOnDestroy) StopFireSound();
    }

    /// <summary>Stops the gun's own fire sound.</summary>
    protected void StopFireSound()
    {
        if (Exists(m_CoAudio)) m_CoAudio.Stop();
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

    protected override void OnHostileDisabled() => EnableLaser(false);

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

    protected override void OnLateUpdate()
    {
        var t = m_COTransform ?? Transform;
        m_vPosition = t.Position;
        m_qRotation = t.Rotation;
        switch (m_eState)
        {
            case EState.Idle:
                if (ClipActive()) m_eState = EState.Fire;
                break;
            case EState.Reload:
                if (ClipActive()) m_eState = EState.Fire;
                PlaceBeam();
                break;
            case EState.Fire:
                UpdateStateFire();
                break;
        }
    }

    /// <summary>The beam timer, the end or beginning of a beam, and the aim.</summary>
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

    /// <summary>The beam looks along the gun, flattened onto the plane (bent first by the barrel correction).</summary>
    protected void AimBeam()
    {
        if (!Exists(m_LaserTransform)) return;
        var f = (m_COTransform ?? Transform).Forward;
        if (_BarrelAngleCheat && f.Y != 0f) f.Z += MathF.Abs(f.Y * MathF.Sin(f.X * _BarrelCheatFactor));
        f.Y = 0f;
        f = Vectors.SafeNormalize(f);
        if (f != Vector3.Zero) m_LaserTransform.Rotation = Rotations.LookRotation(f, Vector3.UnitY);
    }
}
