namespace Noctaris.Weapons;

/// <summary>
/// A launcher of missile pairs: each shot sends two missiles side by side, <see cref="_Offset"/> to either
/// side of where the gun stood, both along the gun. Aiming turrets lead with the missile's own top speed.
/// </summary>
public class Weapon_HostileMissile2 : WeaponHostile
{
    /// <summary>Half the distance between the two missiles of a shot.</summary>
    [Setting] public float _Offset;

    private static readonly Quaternion DownTheScreen = Rotations.Euler(0f, 180f, 0f);

    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        EnableParticleFX(true);
        var r = m_bInheritRotation ? m_qRotation : DownTheScreen;
        var side = Vector3.Transform(new Vector3(_Offset, 0f, 0f), r);
        var along = Vector3.Transform(Vector3.UnitZ, r);
        CreateBullet(m_vPosition - side, along, _BulletSpeed);
        CreateBullet(m_vPosition + side, along, _BulletSpeed);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (Exists(_BulletPrefab)) m_fDefaultSpeed = _BulletPrefab.GetSpeed();
    }
}
