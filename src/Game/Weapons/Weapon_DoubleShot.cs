namespace Noctaris.Weapons;

/// <summary>
/// A player gun that fires two bullets per shot, from either side of its muzzle, each turned outward by an
/// angle. Its level table also interpolates the side offset and the angle. Fire-rate upgrades never change
/// its interval, and its power-up chance keeps the base value.
/// </summary>
public class Weapon_DoubleShot : WeaponPlayer
{
    /// <summary>A level record of the double shot.</summary>
    [Serializable]
    public class WeaponLevel_DobleShot : WeaponLevel
    {
        /// <summary>Seconds between shots.</summary>
        public float _FireRate = 0.25f;

        /// <summary>Bullet size at the start and at the end of the record's band.</summary>
        public Vector2 _MinMaxScale = new(1f, 1f);

        public float _Speed = 10f;

        /// <summary>Sideways distance of each bullet from the muzzle.</summary>
        public float _Offset = 0.1f;

        /// <summary>Outward turn of each bullet in degrees.</summary>
        public float _Angle = 7.5f;
    }

    /// <summary>The level table; it must hold at least <see cref="WeaponPlayer.MaxWeaponLevel"/> div U + 1 records.</summary>
    [Setting] public List<WeaponLevel_DobleShot> _WeaponLevels = new();

    protected float m_fScale = 1f;
    protected Vector3 m_vSpeed = Vector3.UnitZ;
    protected Quaternion m_qLeftBulletRotation = Quaternion.Identity;
    protected Quaternion m_qRightBulletRotation = Quaternion.Identity;

    public Weapon_DoubleShot()
    {
        m_CurrentWeaponLevel = new WeaponLevel_DobleShot();
    }

    private WeaponLevel_DobleShot Level => (WeaponLevel_DobleShot)m_CurrentWeaponLevel;

    public float BulletScale => m_fScale;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        if (level < 0) return;

        var (rb, rc, rn) = LevelRecords(_WeaponLevels);
        float t = m_nCurrentWeaponUpgradeT;
        SetBulletPrefab(rb._Prefab);
        m_fScale = Maths.Lerp(rb._MinMaxScale.X, rb._MinMaxScale.Y, m_nCurrentWeaponUpgradeMinMaxT);

        var current = Level;
        current._Damage = Maths.Lerp(rc._Damage, rn._Damage, t);
        current._FireRate = Maths.Lerp(rc._FireRate, rn._FireRate, t);
        current._Speed = Maths.Lerp(rc._Speed, rn._Speed, t);
        current._Offset = Maths.Lerp(rc._Offset, rn._Offset, t);
        current._Angle = Maths.Lerp(rc._Angle, rn._Angle, t);
        m_qRightBulletRotation = Rotations.AngleAxis(current._Angle, Vector3.UnitY);
        m_qLeftBulletRotation = Rotations.AngleAxis(-current._Angle, Vector3.UnitY);
        m_vSpeed = Vector3.UnitZ * current._Speed;
        m_fFireRate = current._FireRate;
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
