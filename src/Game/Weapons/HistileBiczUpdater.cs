namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Stages;

/// <summary>
/// The whip's chain: the links it fired, oldest first, strung into a ribbon from the muzzle (while the
/// clip is usable) through every live link. A link that hits cuts the whip there: the older links go back
/// to their pools at once and the ribbon ends at the hit for 0.1 s. The lists it hands the ribbon are
/// reused, so a running whip allocates nothing.
/// </summary>
public class HistileBiczUpdater : Behaviour
{
    /// <summary>How long the ribbon ends at a hit.</summary>
    public const float HitEndTime = 0.1f;

    /// <summary>The ribbon.</summary>
    [Setting] public LineMeshGenerator? _MainMeshGenerator;

    /// <summary>A second ribbon fed the same points, if any.</summary>
    [Setting] public LineMeshGenerator? _TrailMeshGenerator;

    /// <summary>A link closer than this (squared distance) to the previous point adds none.</summary>
    [Setting] public float _MinSegmentLength = 0.005f;

    /// <summary>The end-effect object (kept off).</summary>
    [Setting] public Transform? _EndFX;

    /// <summary>The ribbon starts at the muzzle (the gun sets it at every shot).</summary>
    public bool drawStartPoints;

    /// <summary>The gun (set when it starts).</summary>
    public WeaponHostile? _Weapon;

    /// <summary>The chain, oldest first.</summary>
    public readonly List<Bullet> bullets = new();

    /// <summary>Seconds the ribbon still ends at the last hit.</summary>
    public float fakeBulletTtl;

    /// <summary>The newest link before the current run of live links began, and its position.</summary>
    public Bullet? endFXBullet;

    public Vector3 endFXBulletPosition;

    protected float m_startingWidth;
    private bool m_bHasHitEnd;
    private Vector3 m_vHitEnd;
    private float m_fHitEndWidth;
    private readonly List<Vector3> m_vPoints = new();
    private readonly List<float> m_vWidths = new();

    /// <summary>The ribbon's width at the muzzle.</summary>
    public float StartingWidth
    {
        set => m_startingWidth = value;
    }

    /// <summary>Where the ribbon ends after a hit, while it does.</summary>
    public Vector3? HitEnd => m_bHasHitEnd ? m_vHitEnd : null;

    /// <summary>The points the ribbon got last, relative to this object.</summary>
    public IReadOnlyList<Vector3> Points => m_vPoints;

    /// <summary>Appends a link; the first of a run of live links remembers the link before it.</summary>
    public void AddBullet(Bullet bullet, bool firstActiveBullet)
    {
        if (firstActiveBullet && bullets.Count > 0) endFXBullet = bullets[^1];
        bullets.Add(bullet);
        bullet.EventDestroyed += EvBulletDied;
    }

    /// <summary>A link ends: a hit cuts off the older links (back to their pools) and marks the end of the whip there.</summary>
    public void EvBulletDied(Bullet bullet, bool hit)
    {
        bullet.EventDestroyed -= EvBulletDied;
        int k = bullets.IndexOf(bullet);
        if (hit)
        {
            m_bHasHitEnd = true;
            m_vHitEnd = bullet.RealPosition;
            m_fHitEndWidth = bullet is BulletThinLaser l ? l._LaserWidth : m_startingWidth;
            fakeBulletTtl = HitEndTime;
        }
        if (k <= 0) return;
        for (int i = 0; i < k; i++)
        {
            var older = bullets[i];
            if (!Exists(older)) continue;
            older.EventDestroyed -= EvBulletDied;
            older.DestroyBullet(false);
        }
        bullets.RemoveRange(0, k);
    }

    protected override void OnLateUpdate()
    {
        if (fakeBulletTtl > 0f)
        {
            fakeBulletTtl -= EngineTime.FixedDeltaTime;
            if (fakeBulletTtl <= 0f) m_bHasHitEnd = false;
        }
        var gun = _Weapon;
        if (Exists(gun))
        {
            Transform.Position = gun.Transform.Position;
            if (gun.Detonated && bullets.Count == 0 && !m_bHasHitEnd)
            {
                // The chain is spent: the whip and its chain go (the chain lies under the gun by now).
                Destroy(Transform.Parent == gun.Transform ? gun.GameObject : GameObject);
                return;
            }
        }
        if (!Exists(_MainMeshGenerator)) return;

        var me = Transform.Position;
        m_vPoints.Clear();
        m_vWidths.Clear();
        if (Exists(gun) && gun.GameObject.ActiveInHierarchy && gun.IsVisible(false) && !gun.Detonated && drawStartPoints)
        {
            var muzzle = GameCamera.GetMainPlanePosition(gun.Transform.Position) - me;
            m_vPoints.Add(muzzle);
            m_vPoints.Add(muzzle);
            m_vWidths.Add(m_startingWidth);
            m_vWidths.Add(m_startingWidth);
        }
        for (int i = bullets.Count - 1; i >= 0; i--)
        {
            var link = bullets[i];
            if (!Exists(link) || !link.GameObject.ActiveInHierarchy)
            {
                bullets.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(link, endFXBullet)) endFXBulletPosition = link.RealPosition;
            AddPoint(link.RealPosition - me, link is BulletThinLaser l ? l._LaserWidth : m_startingWidth);
        }
        if (m_bHasHitEnd) AddPoint(m_vHitEnd - me, m_fHitEndWidth);
        if (m_vPoints.Count > 0)
        {
            m_vPoints.Add(m_vPoints[^1]);
            m_vWidths.Add(m_vWidths[^1]);
        }
        if (m_vWidths.Count > 0) m_vWidths.Add(m_vWidths[^1]);
        if (m_vWidths.Count >= 2) m_vWidths[0] = m_vWidths[1];

        Feed(_MainMeshGenerator);
        if (Exists(_TrailMeshGenerator)) Feed(_TrailMeshGenerator);
        if (Exists(_EndFX)) _EndFX.GameObject.SetActive(false);
    }

    private void AddPoint(Vector3 p, float width)
    {
        if (m_vPoints.Count > 0 && Vector3.DistanceSquared(p, m_vPoints[^1]) <= _MinSegmentLength) return;
        m_vPoints.Add(p);
        m_vWidths.Add(width);
    }

    private void Feed(LineMeshGenerator generator)
    {
        generator.pathSegments = Math.Max(1, 2 * m_vPoints.Count);
        generator.points.Clear();
        generator.points.AddRange(m_vPoints);
        generator.widths.Clear();
        generator.widths.AddRange(m_vWidths);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < bullets.Count; i++)
            if (Exists(bullets[i])) bullets[i].EventDestroyed -= EvBulletDied;
        bullets.Clear();
    }
}
