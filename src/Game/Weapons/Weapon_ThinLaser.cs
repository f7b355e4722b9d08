using System.Runtime.InteropServices;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Players;

/// <summary>
/// A main gun that looks like a continuous thin beam: it fires a fast stream of piercing
/// <see cref="BulletThinLaser"/>s at a fixed short interval and every frame draws a line and a ribbon from
/// the gun through its bullets in flight, each bullet at its own width (zero once it has touched
/// something). Fury swaps in the fury bullet, widens the line and multiplies the damage; switched off, the
/// gun goes on firing blank bullets that deal nothing. It fires and draws only while the main ship flies.
/// </summary>
public class Weapon_ThinLaser : WeaponPlayerMain
{
    /// <summary>A level record: the damage and the bullet size range over the step.</summary>
    [Serializable]
    public class WeaponLevel_ThinLaser : WeaponLevel
    {
        public Vector2 _MinMaxScale = new(1f, 1f);

        /// <summary>Not read by the gun.</summary>
        public Material? _Material;
    }

    /// <summary>Base seconds between shots.</summary>
    [Setting] public float _FireRate = 0.1f;

    [Setting] public List<WeaponLevel_ThinLaser> _WeaponLevels = new();

    /// <summary>The drawn beam line (optional).</summary>
    [Setting] public LineRenderer? _LaserLineRenderer;

    /// <summary>The beam's ribbon (optional).</summary>
    [Setting] public LineMeshGenerator? _MainMeshGenerator;

    /// <summary>A second ribbon through the same points (used only with the main one).</summary>
    [Setting] public LineMeshGenerator? _TrailMeshGenerator;

    [Setting] public BulletThinLaser? _BulletPrefab;
    [Setting] public BulletThinLaser? _FuryBulletPrefab;
    [Setting] public BulletThinLaser? _BlankBulletPrefab;

    /// <summary>Damage factor during fury.</summary>
    [Setting] public float _FuryDamageMultiplier = 3f;

    /// <summary>Muzzle particles, playing while the gun is on.</summary>
    [Setting] public ParticleSystem? _FireFX;

    /// <summary>Placed at the beam's far end.</summary>
    [Setting] public Transform? _EndFX;

    protected float m_fScale = 1f;
    protected float m_startingWidth;
    protected Vector3 m_vSpeed = new(0f, 0f, 35f);

    /// <summary>The gun's bullets in flight, oldest first.</summary>
    protected readonly List<Bullet> bullets = new();

    private readonly List<Vector3> m_vPoints = new();
    private readonly List<float> m_vWidths = new();
    private readonly List<Vector3> m_vWorldPoints = new();
    private readonly List<Bullet> m_vEnding = new();
    private readonly Action<Bullet, bool> m_OnBulletDied;

    public Weapon_ThinLaser()
    {
        m_CurrentWeaponLevel = new WeaponLevel_ThinLaser();
        m_OnBulletDied = EvBulletDied;
    }

    public new WeaponLevel_ThinLaser CurrentWeaponLevel => (WeaponLevel_ThinLaser)m_CurrentWeaponLevel;

    /// <summary>The bullets in flight, oldest first.</summary>
    public IReadOnlyList<Bullet> Bullets => bullets;

    /// <summary>The beam's points (relative to the gun) and widths as last drawn.</summary>
    public IReadOnlyList<Vector3> BeamPoints => m_vPoints;

    public IReadOnlyList<float> BeamWidths => m_vWidths;

    public float BulletScale => m_fScale;

    public float DamageFactor => m_fDamageMultipier;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    // ---- Levels and switching ----

    /// <summary>Levels 0 to 60: the standard bullet, the base entry's size range and the blended damage; the interval by the fire-rate factor.</summary>
    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        var (b, c, n) = LevelRecords(_WeaponLevels);
        SetBulletPrefab(_BulletPrefab);
        m_fScale = Maths.Lerp(b._MinMaxScale.X, b._MinMaxScale.Y, m_nCurrentWeaponUpgradeMinMaxT);
        m_CurrentWeaponLevel._Damage = Maths.Lerp(c._Damage, n._Damage, m_nCurrentWeaponUpgradeT);
        m_fFireRate = _FireRate;
        UpdateFireRateLevel();
    }

    /// <summary>The interval is the base interval times the fire-rate factor (fury leaves it alone).</summary>
    public override void UpdateFireRateLevel()
    {
        m_fFireRateMultiplier = FireRateFactor(m_nFireRateUpgradeLevel);
        m_fFireRate = _FireRate * m_fFireRateMultiplier;
        UpgradeFireRateProb();
    }

    /// <summary>On: the standard bullet and muzzle particles; off: blank bullets that deal nothing. The gun fires either way.</summary>
    public override bool Active
    {
        get => m_bActive;
        set
        {
            m_bActive = value;
            var template = value ? _BulletPrefab : _BlankBulletPrefab;
            SetBulletPrefab(template);
            m_startingWidth = template is not null ? template._LaserWidth : 0f;
            if (Exists(_FireFX))
            {
                if (value) _FireFX.Play();
                else _FireFX.Stop();
            }
            m_fDamageMultipier = value ? 1f : 0f;
        }
    }

    /// <summary>Fury time, and while the gun is on the fury look: the fury bullet, a wide line, more damage.</summary>
    public override void SetFuryMode(float fTimer)
    {
        base.SetFuryMode(fTimer);
        if (fTimer <= 0f || !m_bActive) return;
        SetBulletPrefab(_FuryBulletPrefab);
        SetLineWidth(4f);
        m_fDamageMultipier = _FuryDamageMultiplier;
    }

    private void SetLineWidth(float width)
    {
        if (!Exists(_LaserLineRenderer)) return;
        _LaserLineRenderer.StartWidth = width;
        _LaserLineRenderer.EndWidth = width;
    }

    // ---- Firing ----

    /// <summary>
    /// One shot along the gun's heading (straight up the screen when the gun does not inherit its rotation),
    /// with the level's damage times the look's factor.
    /// </summary>
    public override void Fire()
    {
        if (m_bDetonated) return;
        var t = m_COTransform ?? Transform;
        var velocity = m_bInheritRotation ? Vector3.Transform(m_vSpeed, t.Rotation) : m_vSpeed;
        if (m_coBulletPrefab is null) return;
        var bullet = CreateBullet(t.Position, velocity, m_coBulletPrefab, m_strBulletPrefabGuid, m_CurrentWeaponLevel._Damage * m_fDamageMultipier);
        if (bullet is null) return;
        if (bullet.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
        bullets.Add(bullet);
        // A per-shot subscription: the handler takes itself off when the bullet ends (no allocation per shot).
        bullet.EventDestroyed += m_OnBulletDied;
    }

    /// <summary>
    /// A bullet ended: it and every older bullet still listed leave the beam; the older ones, which
    /// nothing else ended, are ended and go back to their pool.
    /// </summary>
    public void EvBulletDied(Bullet b, bool hit)
    {
        b.EventDestroyed -= m_OnBulletDied;
        int index = bullets.IndexOf(b);
        if (index < 0) return;
        m_vEnding.Clear();
        for (int i = 0; i < index; i++) m_vEnding.Add(bullets[i]);
        bullets.RemoveRange(0, index + 1);
        for (int i = 0; i < m_vEnding.Count; i++)
        {
            var older = m_vEnding[i];
            if (!Exists(older)) continue;
            older.EventDestroyed -= m_OnBulletDied;
            older.DestroyBullet(false);
        }
        m_vEnding.Clear();
    }

    /// <summary>
    /// While the main ship flies (or is in fury): the firing cycle, the return from fury to the normal look,
    /// then the beam through the bullets in flight, newest first, each adding a point only when it lies
    /// further up the screen than the last.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var ship = Player.singleton;
        if (!Exists(ship) || ship.FlyingState is not (Player.EState.FLYING or Player.EState.FURY)) return;
        base.OnLateUpdate();

        if (m_bActive)
        {
            if (m_fFuryTimer > float.Epsilon) m_fFuryTimer -= EngineTime.DeltaTime;
            if (m_fFuryTimer <= float.Epsilon)
            {
                SetBulletPrefab(_BulletPrefab);
                SetLineWidth(1f);
                m_fDamageMultipier = 1f;
            }
        }

        if (!Exists(_LaserLineRenderer) && !Exists(_MainMeshGenerator)) return;
        var origin = (m_COTransform ?? Transform).Position;
        BuildBeam(origin);
        if (Exists(_LaserLineRenderer))
        {
            m_vWorldPoints.Clear();
            for (int i = 0; i < m_vPoints.Count; i++) m_vWorldPoints.Add(origin + m_vPoints[i]);
            _LaserLineRenderer.UseWorldSpace = true;
            _LaserLineRenderer.PositionCount = m_vWorldPoints.Count;
            _LaserLineRenderer.SetPositions(CollectionsMarshal.AsSpan(m_vWorldPoints));
        }
        if (Exists(_MainMeshGenerator))
        {
            m_vPoints.Add(m_vPoints[^1]);
            Feed(_MainMeshGenerator, origin);
            if (Exists(_TrailMeshGenerator)) Feed(_TrailMeshGenerator, origin);
            m_vPoints.RemoveAt(m_vPoints.Count - 1);
        }
        if (Exists(_EndFX))
        {
            _EndFX.Position = origin + m_vPoints[^1];
            _EndFX.GameObject.SetActive(true);
        }
    }

    private void BuildBeam(Vector3 origin)
    {
        m_vPoints.Clear();
        m_vWidths.Clear();
        m_vPoints.Add(Vector3.Zero);
        m_vWidths.Add(m_startingWidth);
        m_vWidths.Add(m_startingWidth);
        m_vPoints.Add(Vector3.Zero);
        for (int i = bullets.Count - 1; i >= 0; i--)
        {
            var b = bullets[i];
            if (!Exists(b))
            {
                bullets.RemoveAt(i);
                continue;
            }
            var p = b.RealPosition - origin;
            if (p.Z <= m_vPoints[^1].Z + 0.01f) continue;
            m_vPoints.Add(p);
            m_vWidths.Add(b is BulletThinLaser thin ? thin.LaserWidth : 0f);
        }
    }

    // The ribbon's points are local to its own object.
    private void Feed(LineMeshGenerator generator, Vector3 origin)
    {
        generator.pathSegments = Math.Max(1, 2 * m_vPoints.Count);
        generator.points.Clear();
        var t = generator.Transform;
        for (int i = 0; i < m_vPoints.Count; i++) generator.points.Add(t.InverseTransformPoint(origin + m_vPoints[i]));
        generator.widths.Clear();
        generator.widths.AddRange(m_vWidths);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_startingWidth = _BulletPrefab is not null ? _BulletPrefab._LaserWidth : 0f;
    }
}
