using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// Several beams switched together: on for <see cref="_FireTime"/> seconds, off for the owner's interval
/// while the gun is on screen, without a clip. Only the main beam is placed and aimed.
/// </summary>
public class Weapon_HostileLaserMulti : WeaponHostile
{
    /// <summary>The main beam.</summary>
    [Setting] public ParticleLaser? _ParticleLaser;

    /// <summary>Further beams switched with it.</summary>
    [Setting] public ParticleLaser?[] _AdditionalLasers = Array.Empty<ParticleLaser?>();

    /// <summary>Seconds the beams stay on.</summary>
    [Setting] public float _FireTime = 2f;

    protected AudioSource? m_CoAudio;
    protected Transform? m_LaserTransform;
    protected bool m_bLaserEnabled;

    public override void SetDelay(float delay) => m_fFireTime = -delay;

    public override void SetFireRate(float interval) => m_fFireRate = interval;

    public void EnableLaser(bool on)
    {
        if (on && Exists(m_CoAudio)) m_CoAudio.Play();
        if (Exists(_ParticleLaser)) _ParticleLaser.LaserEnabled = on;
        for (int i = 0; i < _AdditionalLasers.Length; i++)
            if (Exists(_AdditionalLasers[i])) _AdditionalLasers[i]!.LaserEnabled = on;
        if (Exists(_OnFireParticleFX)) _OnFireParticleFX.Emission.Enabled = on;
        m_bLaserEnabled = on;
    }

    public void ResetRounds()
    {
        EnableLaser(false);
        m_fFireTime = -m_fFireRate;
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
        Enabled = false;
        if (PoolManager.m_CoTransform is { } pool && Exists(pool)) Transform.SetParent(pool, keepWorldPose: true);
        Destroy(GameObject, 3f);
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

    protected override void OnLateUpdate()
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
        if (!Exists(m_LaserTransform)) return;
        var pivot = _FirePivots.Count > 0 && Exists(_FirePivots[0]) ? _FirePivots[0] : (m_COTransform ?? Transform);
        m_LaserTransform.Position = GameCamera.GetMainPlanePosition(pivot.Position);
        var f = (m_COTransform ?? Transform).Forward with { Y = 0f };
        f = Vectors.SafeNormalize(f);
        if (f != Vector3.Zero) m_LaserTransform.Rotation = Rotations.LookRotation(f, Vector3.UnitY);
    }
}
