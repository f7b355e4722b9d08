using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

/// <summary>
/// The enemies' missile launcher: at each shot of the hostile firing cycle one missile of the gun's
/// bullet template leaves from where the gun stood at the start of the step, along the gun (down the
/// screen when it does not inherit its rotation), with a burst of launch particles and the incoming sound.
/// </summary>
public class Weapon_HostileMissile : WeaponHostile
{
    /// <summary>Played at every shot.</summary>
    [Setting] public AudioSource? incomingAudio;

    /// <summary>A burst emitted at every shot (its own, apart from the base's muzzle particles).</summary>
    [Setting] public ParticleSystem? OnFireParticleFX;

    /// <summary>Particles emitted per shot; none at 0 or less.</summary>
    [Setting] public int OnFireParticleCount;

    /// <summary>Pointing down the screen, toward the player.</summary>
    protected static readonly Quaternion DownTheScreen = Rotations.Euler(0f, 180f, 0f);

    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        ShotEffects();
        var r = m_bInheritRotation ? m_qRotation : DownTheScreen;
        CreateBullet(m_vPosition, Vector3.Transform(Vector3.UnitZ, r), _BulletSpeed);
    }

    /// <summary>The hostile base's part of a shot alone (the kinds that launch from elsewhere).</summary>
    protected void WeaponHostileFire() => base.Fire();

    /// <summary>The launch particles and the incoming sound.</summary>
    protected void ShotEffects()
    {
        if (Exists(OnFireParticleFX) && OnFireParticleCount > 0) OnFireParticleFX.Emit(OnFireParticleCount);
        if (Exists(incomingAudio)) incomingAudio.Play();
    }
}
