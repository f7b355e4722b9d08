namespace Noctaris.Weapons;

/// <summary>A level record of a bullet gun.</summary>
[Serializable]
public class ShotLevel : WeaponPlayer.WeaponLevel
{
    /// <summary>Seconds between shots.</summary>
    public float _FireRate = 0.2f;

    /// <summary>Bullet size at the start and at the end of the record's band.</summary>
    public Vector2 _MinMaxScale = new(1f, 1f);

    public float _Speed = 10f;
}

/// <summary>
/// What the player's bullet guns (<see cref="Weapon_SingleShot"/>, <see cref="Weapon_DoubleShot"/>) share: a
/// level table of <typeparamref name="TLevel"/> records, each with an interval, a bullet size band and a speed;
/// the level set-up that blends damage, interval and speed between the current and next records and the size
/// along the band of the base record; and the bullet size and velocity it leaves for firing. A kind adds its
/// own record fields through <see cref="OnLevelSet"/>.
/// </summary>
public abstract class ShotWeapon<TLevel> : WeaponPlayer where TLevel : ShotLevel, new()
{
    /// <summary>The level table; it must hold at least <see cref="WeaponPlayer.MaxWeaponLevel"/> div U + 1 records.</summary>
    [Setting] public List<TLevel> _WeaponLevels = new();

    protected float m_fScale = 1f;
    protected Vector3 m_vSpeed = Vector3.UnitZ;

    protected ShotWeapon()
    {
        m_CurrentWeaponLevel = new TLevel();
    }

    /// <summary>The record the level set-up blended.</summary>
    protected TLevel Level => (TLevel)m_CurrentWeaponLevel;

    /// <summary>The bullet size factor of the current level.</summary>
    public float BulletScale => m_fScale;

    /// <summary>The bullet velocity in the gun's frame.</summary>
    public Vector3 BulletVelocity => m_vSpeed;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    /// <summary>Factor on the blended damage (1 unless the kind says otherwise).</summary>
    protected virtual float DamageFactor => 1f;

    public sealed override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        if (level < 0) return;

        var (rb, rc, rn) = LevelRecords(_WeaponLevels);
        float t = m_nCurrentWeaponUpgradeT;
        SetBulletPrefab(rb._Prefab);
        m_fScale = Maths.Lerp(rb._MinMaxScale.X, rb._MinMaxScale.Y, m_nCurrentWeaponUpgradeMinMaxT);

        var current = Level;
        current._Damage = Maths.Lerp(rc._Damage, rn._Damage, t) * DamageFactor;
        current._FireRate = Maths.Lerp(rc._FireRate, rn._FireRate, t);
        current._Speed = Maths.Lerp(rc._Speed, rn._Speed, t);
        m_vSpeed = Vector3.UnitZ * current._Speed;
        m_fFireRate = current._FireRate;
        OnLevelSet(current, rc, rn, t);
    }

    /// <summary>
    /// After the shared blend: the kind blends its own fields of <paramref name="current"/> between
    /// <paramref name="c"/> and <paramref name="n"/> at <paramref name="t"/>.
    /// </summary>
    protected virtual void OnLevelSet(TLevel current, TLevel c, TLevel n, float t)
    {
    }
}
