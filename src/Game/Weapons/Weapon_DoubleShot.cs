namespace Noctaris.Weapons;

/// <summary>
/// A player gun that fires two bullets per shot, from either side of its muzzle, each turned outward by an
/// angle. Its level table also interpolates the side offset and the angle. Fire-rate upgrades never change
/// its interval, and its power-up chance keeps the base value.
/// </summary>
public class Weapon_DoubleShot : ShotWeapon<Weapon_DoubleShot.WeaponLevel_DobleShot>
{
    /// <summary>A level record of the double shot.</summary>
    [Serializable]
    public class WeaponLevel_DobleShot : ShotLevel
    {
        /// <summary>Sideways distance of each bullet from the muzzle.</summary>
        public float _Offset = 0.1f;

        /// <summary>Outward turn of each bullet in degrees.</summary>
        public float _Angle = 7.5f;

        public WeaponLevel_DobleShot()
        {
            _FireRate = 0.25f;
        }
    }

    protected Quaternion m_qLeftBulletRotation = Quaternion.Identity;
    protected Quaternion m_qRightBulletRotation = Quaternion.Identity;

    protected override void OnLevelSet(WeaponLevel_DobleShot current, WeaponLevel_DobleShot c, WeaponLevel_DobleShot n, float t)
    {
        current._Offset = Maths.Lerp(c._Offset, n._Offset, t);
        current._Angle = Maths.Lerp(c._Angle, n._Angle, t);
        m_qRightBulletRotation = Rotations.AngleAxis(current._Angle, Vector3.UnitY);
        m_qLeftBulletRotation = Rotations.AngleAxis(-current._Angle, Vector3.UnitY);
    }

    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated || m_coBulletPrefab is null) return;
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : Rotations.Euler(0f, 180f, 0f);
        var offset = Vector3.Transform(Vector3.UnitX * Level._Offset, r);
        var v = Vector3.Transform(m_vSpeed, r);
        var position = t.Position;

        var right = CreateBullet(position + offset, Vector3.Transform(v, r * m_qRightBulletRotation), m_coBulletPrefab, m_strBulletPrefabGuid, BulletDamage);
        if (right is null) return;
        if (right.CoBulletScaleAnimation is { } rs) rs.Scale = m_fScale;

        var left = CreateBullet(position - offset, Vector3.Transform(v, r * m_qLeftBulletRotation), m_coBulletPrefab, m_strBulletPrefabGuid, BulletDamage);
        if (left?.CoBulletScaleAnimation is { } ls) ls.Scale = m_fScale;
    }
}
