namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// The ship's missile launcher. The player-gun firing cycle calls it once per interval while a lockable
/// enemy is on screen; each shot launches one missile to the left or the right of the heading at the
/// level's fire angle, alternating (the first to the right), or one to each side with half the damage
/// above level 30 and whenever the mini-missile switch is on, when it launches cluster missiles instead.
/// </summary>
public class Weapon_Missile : WeaponPlayer
{
    /// <summary>A level record of the launcher.</summary>
    [Serializable]
    public class WeaponLevel_Missile : WeaponLevel
    {
        /// <summary>Seconds between shots.</summary>
        public float _FireRate = 1f;

        /// <summary>Launch speed and lowest flight speed.</summary>
        public float _StartSpeed = 5f;

        /// <summary>The speed the missiles tend to.</summary>
        public float _EndSpeed = 10f;

        /// <summary>Growth of the turn rate per second.</summary>
        public float _AngularSpeedDelta = 2f;

        /// <summary>Highest turn rate.</summary>
        public float _AngularSpeedMax = 9f;

        /// <summary>Launch angle to either side of the heading, in degrees.</summary>
        public float _FireAngle = 45f;

        /// <summary>The cluster missile launched while the mini-missile switch is on.</summary>
        public Bullet? _MiniMissilePrefab;
    }

    [Setting] public List<WeaponLevel_Missile> _WeaponLevels = new();

    protected bool m_bLeftSide;
    protected bool m_bBothSides;
    protected bool m_bUseMiniMissiles;

    public Weapon_Missile()
    {
        m_CurrentWeaponLevel = new WeaponLevel_Missile();
    }

    public new WeaponLevel_Missile CurrentWeaponLevel => (WeaponLevel_Missile)m_CurrentWeaponLevel;

    /// <summary>Launch cluster missiles; takes effect at the next level set-up.</summary>
    public bool UseMiniMissiles
    {
        get => m_bUseMiniMissiles;
        set => m_bUseMiniMissiles = value;
    }

    /// <summary>Each shot launches a missile to each side.</summary>
    public bool BothSides => m_bBothSides;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    /// <summary>
    /// Levels 0 to 40: both sides above 30 (or with mini missiles), the base record's missile (or its cluster
    /// missile), and the records' values blended, the damage halved when both sides fire; the fire angle
    /// is the current record's.
    /// </summary>
    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 40)) return;
        m_bBothSides = level <= 30 ? m_bUseMiniMissiles : true;
        var (b, c, n) = LevelRecords(_WeaponLevels);
        float t = m_nCurrentWeaponUpgradeT;
        SetBulletPrefab(m_bUseMiniMissiles ? b._MiniMissilePrefab : b._Prefab);
        var r = CurrentWeaponLevel;
        r._Damage = Maths.Lerp(c._Damage, n._Damage, t) * (m_bBothSides ? 0.5f : 1f);
        r._FireRate = Maths.Lerp(c._FireRate, n._FireRate, t);
        r._StartSpeed = Maths.Lerp(c._StartSpeed, n._StartSpeed, t);
        r._EndSpeed = Maths.Lerp(c._EndSpeed, n._EndSpeed, t);
        r._AngularSpeedDelta = Maths.Lerp(c._AngularSpeedDelta, n._AngularSpeedDelta, t);
        r._AngularSpeedMax = Maths.Lerp(c._AngularSpeedMax, n._AngularSpeedMax, t);
        r._FireAngle = c._FireAngle;
        m_fFireRate = r._FireRate;
    }

    /// <summary>The launcher fires only while a visible lockable enemy with an active hit object is on the stage.</summary>
    public override bool TargetFound()
    {
        var stage = Stage.singleton;
        if (!Exists(stage)) return false;
        var list = stage._hostile_list;
        for (int i = 0; i < list.Count; i++)
            if (BulletMissile.IsCandidate(list[i], needsActiveCollider: true)) return true;
        return false;
    }

    /// <summary>One shot: to both sides, or to the next side in turn.</summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        var t = m_COTransform ?? Transform;
        var baseRotation = m_bInheritRotation ? t.Rotation : Rotations.Euler(0f, 180f, 0f);
        float a = CurrentWeaponLevel._FireAngle;
        if (m_bBothSides)
        {
            FireMissile(Rotations.AngleAxis(-a, Vector3.UnitY) * baseRotation);
            FireMissile(Rotations.AngleAxis(a, Vector3.UnitY) * baseRotation);
        }
        else
        {
            FireMissile(Rotations.AngleAxis(m_bLeftSide ? -a : a, Vector3.UnitY) * baseRotation);
            m_bLeftSide = !m_bLeftSide;
        }
    }

    /// <summary>Launches one missile heading along <paramref name="qRotation"/> and gives it the level's flight values.</summary>
    public void FireMissile(Quaternion qRotation)
    {
        var r = CurrentWeaponLevel;
        var t = m_COTransform ?? Transform;
        if (CreateBullet(t.Position, Vector3.Transform(Vector3.UnitZ, qRotation), r._StartSpeed) is not BulletMissile missile) return;
        missile.startSpeed = r._StartSpeed;
        missile.endSpeed = r._EndSpeed;
        missile.deltaDRot = r._AngularSpeedDelta;
        missile.returnDRot = r._AngularSpeedDelta;
        missile.maxDRot = r._AngularSpeedMax;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bUseMiniMissiles = false;
    }
}
