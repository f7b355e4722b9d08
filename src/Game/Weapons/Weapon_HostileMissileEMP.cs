namespace Noctaris.Weapons;

/// <summary>
/// The launcher of EMP missiles: one missile per shot from where the gun is now; with
/// <see cref="_Ammo"/> of 1 or more it stops for good once that many have left.
/// </summary>
public class Weapon_HostileMissileEMP : Weapon_HostileMissile
{
    /// <summary>Missiles left; 0 or less means no limit.</summary>
    [Setting] public int _Ammo = -1;

    public override void Fire()
    {
        WeaponHostileFire();
        if (m_bDetonated) return;
        ShotEffects();
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : DownTheScreen;
        CreateBullet(t.Position, Vector3.Transform(Vector3.UnitZ, r), _BulletSpeed);
        if (_Ammo < 1) return;
        _Ammo--;
        if (_Ammo == 0) Enabled = false;
    }
}
