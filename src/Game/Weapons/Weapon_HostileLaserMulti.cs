namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// Several beams switched together: on for <c>_FireTime</c> seconds, off for the owner's interval
/// while the gun is on screen, without a clip. Only the main beam is placed and aimed.
/// </summary>
public class Weapon_HostileLaserMulti : TBeamWeapon
{
    /// <summary>Further beams switched with the main one.</summary>
    [Setting] public ParticleLaser?[] _AdditionalLasers = Array.Empty<ParticleLaser?>();

    /// <summary>The further beams and the muzzle particles' emission switch with the main beam.</summary>
    protected override void EnableWithBeam(bool on)
    {
        for (int i = 0; i < _AdditionalLasers.Length; i++)
            if (Exists(_AdditionalLasers[i])) _AdditionalLasers[i]!.LaserEnabled = on;
        if (Exists(_OnFireParticleFX)) _OnFireParticleFX.Emission.Enabled = on;
    }

    public override void Detonate()
    {
        base.Detonate();
        EnableLaser(false);
        Enabled = false;
        if (PoolManager.m_CoTransform is { } pool && Exists(pool)) Transform.SetParent(pool, keepWorldPose: true);
        Destroy(GameObject, 3f);
    }

    protected override void OnLateUpdate() => UpdateStateFire();
}
