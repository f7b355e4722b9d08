namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// The enemies' single beam. While the gun is on screen its beam stays on for <c>_FireTime</c>
/// seconds and pauses for the owner's interval; each beam takes one from the clip, and an empty clip
/// reloads before the next pause. The beam starts at the first fire pivot on the play plane and looks
/// along the gun. When the owner dies the beam stops for good and the gun lingers while its particles
/// fade.
/// </summary>
public class Weapon_HostileLaser : TBeamWeapon
{
    /// <summary>The gun's states.</summary>
    public enum EState
    {
        Idle = 0,
        Fire = 1,
        Reload = 2,
    }

    /// <summary>Silence the fire sound when the owner is destroyed.</summary>
    [Setting] public bool _StopSfxOnDestroy;

    /// <summary>Bends a beam of a tilted gun toward the screen's up direction.</summary>
    [Setting] public bool _BarrelAngleCheat;

    [Setting] public float _BarrelCheatFactor;

    protected EState m_eState = EState.Idle;

    public EState LaserState => m_eState;

    /// <summary>The muzzle particles switch with the beam.</summary>
    protected override void EnableWithBeam(bool on) => EnableParticleFX(on);

    /// <summary>The beam ends: off, a full pause, and a reload when the clip is empty.</summary>
    public override void ResetRounds()
    {
        base.ResetRounds();
        if (!ClipActive()) m_eState = EState.Reload;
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

    protected override void OnHostileDisabled() => EnableLaser(false);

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

    /// <summary>A tilted gun's beam is bent toward the screen's up direction when <see cref="_BarrelAngleCheat"/> is set.</summary>
    protected override Vector3 BendBeam(Vector3 forward)
    {
        if (_BarrelAngleCheat && forward.Y != 0f) forward.Z += MathF.Abs(forward.Y * MathF.Sin(forward.X * _BarrelCheatFactor));
        return forward;
    }
}
