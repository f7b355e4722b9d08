namespace Noctaris.Weapons;

/// <summary>
/// The plain enemy gun: one bullet per shot along the gun's forward axis, or straight down the screen (-z)
/// when it does not inherit its rotation.
/// </summary>
public class Weapon_HostileSingleShot : WeaponHostile
{
    private static readonly Quaternion DownTheScreen = Rotations.Euler(0f, 180f, 0f);

    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        EnableParticleFX(true);
        var t = m_COTransform ?? Transform;
        var rotation = m_bInheritRotation ? t.Rotation : DownTheScreen;
        CreateBullet(t.Position, Vector3.Transform(Vector3.UnitZ, rotation), _BulletSpeed);
    }
}
