namespace Noctaris.Weapons;

/// <summary>
/// A player gun that throws burning shots along its muzzle in a quick stream, each turned a little to one
/// side or the other in a fixed sway, so the stream reads as a flame. Its bullet is meant to be the charged
/// fireball, which flies through what it touches and burns it per second; the reach is the bullet's time to
/// live. The level table of <see cref="WeaponPlayer"/> gives the bullet, its damage, the interval, the speed
/// and the sway; it has no fire-rate upgrades and its power-up chance keeps the base value.
/// </summary>
public class Weapon_Flamethrower : WeaponPlayer
{
    /// <summary>A level record of the flamethrower.</summary>
    [Serializable]
    public class WeaponLevel_Flamethrower : WeaponLevel
    {
        /// <summary>Seconds between shots.</summary>
        public float _FireRate = 0.08f;

        /// <summary>Bullet size at the start and at the end of the record's band.</summary>
        public Vector2 _MinMaxScale = new(1f, 1f);

        public float _Speed = 10f;

        /// <summary>The widest turn of a shot to either side, in degrees.</summary>
        public float _Sway = 6f;
    }

    /// <summary>The level table; it must hold at least <see cref="WeaponPlayer.MaxWeaponLevel"/> div U + 1 records.</summary>
    [Setting] public List<WeaponLevel_Flamethrower> _WeaponLevels = new();

    protected float m_fScale = 1f;
    protected Vector3 m_vSpeed = Vector3.UnitZ;
    private int m_nShots;

    public Weapon_Flamethrower()
    {
        m_CurrentWeaponLevel = new WeaponLevel_Flamethrower();
    }

    private WeaponLevel_Flamethrower Level => (WeaponLevel_Flamethrower)m_CurrentWeaponLevel;

    /// <summary>The bullet size factor of the current level.</summary>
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
        current._Sway = Maths.Lerp(rc._Sway, rn._Sway, t);
        m_vSpeed = Vector3.UnitZ * current._Speed;
        m_fFireRate = current._FireRate;
    }

    /// <summary>
    /// One burning shot from the muzzle, turned by the sway of this shot in the sequence (a fixed wave, so a
    /// replayed stage throws the same flame).
    /// </summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated || m_coBulletPrefab is null) return;
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : Rotations.Euler(0f, 180f, 0f);
        float sway = Level._Sway * MathF.Sin(m_nShots++ * 1.7f);
        var v = Vector3.Transform(m_vSpeed, r * Rotations.AngleAxis(sway, Vector3.UnitY));
        var bullet = CreateBullet(t.Position, v, 1f);
        if (bullet?.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
    }
}
