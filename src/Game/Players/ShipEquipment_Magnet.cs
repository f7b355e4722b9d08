using Noctaris.Core;

namespace Noctaris.Players;

/// <summary>
/// The ship's magnet: while on, it pulls every known pick-up within its range towards itself, strongest next
/// to the ship and fading linearly in the squared distance to nothing at the edge. It learns of pick-ups from
/// their shared events, switches on when the ship's guns come on or a magnet pick-up is collected, and stays
/// on until the guns are switched off by anything but an electromagnetic pulse. Its object is a child of the
/// ship.
/// </summary>
public partial class ShipEquipment_Magnet : Behaviour
{
    /// <summary>One row of the level table.</summary>
    [Serializable]
    public sealed class MagnetData
    {
        public float _Range;
        public float _Force;
        public float _LifeTime;
    }

    /// <summary>Kept for the data; nothing reads it.</summary>
    [Setting] public float _MagnetForce = 5f;

    [Setting] public GameObject? _PrefabFxMagnetEnabled;

    /// <summary>Level table, indexed by level ÷ the upgrade step; levels past the table use its last row.</summary>
    [Setting] public MagnetData[] _Upgrades = Array.Empty<MagnetData>();

    public MagnetData m_CurrentUpgrade = new();
    public float m_fRangeSqr = 1f;
    public float m_fForce = 1f;
    public float m_fLifeTime;
    public readonly List<Bonus> m_vBonusOnStage = new();
    public readonly List<Bonus> m_vBonusInRange = new();
    protected Transform? m_COTransform;
    protected ParticleSystem? m_COFxMagnetEnabled;

    [WorldLocal] public static partial event Action? EventMagnetActivated;

    [WorldLocal] public static partial event Action? EventMagnetDeactivated;

    public bool IsActive => m_fLifeTime > 0f;

    /// <summary>Blends the two table rows around <paramref name="nLvl"/>; the row indices are clamped, the level is not.</summary>
    public void SetUpgradeLvl(int nLvl)
    {
        var rows = _Upgrades;
        if (rows is null || rows.Length == 0) return;
        int m = MaxUpgradeVal;
        int b = Math.Clamp(nLvl / m, 0, rows.Length - 1);
        int c = Math.Clamp(b + 1, 0, rows.Length - 1);
        float t = (nLvl % m) / (float)m;
        var lo = rows[b];
        var hi = rows[c];
        m_CurrentUpgrade._Range = Maths.Lerp(lo._Range, hi._Range, t);
        m_CurrentUpgrade._Force = Maths.Lerp(lo._Force, hi._Force, t);
        m_CurrentUpgrade._LifeTime = Maths.Lerp(lo._LifeTime, hi._LifeTime, t);
        m_fRangeSqr = m_CurrentUpgrade._Range * m_CurrentUpgrade._Range;
        m_fForce = m_CurrentUpgrade._Force * m_CurrentUpgrade._Force;
    }

    public void Activate()
    {
        m_fLifeTime = m_CurrentUpgrade._LifeTime;
        Enabled = true;
        m_COFxMagnetEnabled?.Play();
        S.EventMagnetActivated?.Invoke();
    }

    public void Deactivate()
    {
        if (IsActive) EvDeactivated();
    }

    public void EvBonusCreated(Bonus bonus) => m_vBonusOnStage.Add(bonus);

    public void EvBonusDestroyed(Bonus bonus) => m_vBonusOnStage.Remove(bonus);

    public void EvBonusCollected(Bonus bonus) => m_vBonusOnStage.Remove(bonus);

    public void EvCollectedMagnet(BonusMagnet bonus) => Activate();

    /// <summary>Guns on: the magnet comes on. Guns off: it ends, unless a pulse silenced them.</summary>
    public void EvWeaponsActivated(bool activated, bool emp)
    {
        if (activated) Activate();
        else if (!emp && IsActive) EvDeactivated();
    }

    protected void EvDeactivated()
    {
        m_fLifeTime = 0f;
        m_vBonusInRange.Clear();
        m_COFxMagnetEnabled?.Stop();
        S.EventMagnetDeactivated?.Invoke();
    }

    protected override void OnCreate()
    {
        m_CurrentUpgrade = new MagnetData();
        Bonus.OnEventCollected(this, EvBonusCollected);
        Bonus.OnEventCreated(this, EvBonusCreated);
        Bonus.OnEventDestroyed(this, EvBonusDestroyed);
        Player.OnEventWeaponsActivated(this, EvWeaponsActivated);
        BonusMagnet.OnEventKindCollected(this, EvCollectedMagnet);
        Enabled = false;
        m_COTransform = Transform;
        if (Exists(_PrefabFxMagnetEnabled))
        {
            var fx = Instantiate(_PrefabFxMagnetEnabled, Transform);
            fx.Transform.LocalPosition = Vector3.Zero;
            m_COFxMagnetEnabled = fx.GetComponent<ParticleSystem>();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsActive) return;
        var here = (m_COTransform ?? Transform).Position;

        var known = m_vBonusOnStage;
        var inRange = m_vBonusInRange;
        for (int i = known.Count - 1; i >= 0; i--)
        {
            var b = known[i];
            if (!Exists(b) || b._IgnoreMagnet)
            {
                known.RemoveAt(i);
                continue;
            }
            if (Vector3.DistanceSquared(b.Position, here) <= m_fRangeSqr) inRange.Add(b);
        }

        float dt = EngineTime.DeltaTime;
        for (int i = inRange.Count - 1; i >= 0; i--)
        {
            var b = inRange[i];
            if (!Exists(b) || !b.CollisionEnabled)
            {
                inRange.RemoveAt(i);
                continue;
            }
            var p = b.Position;
            var toMagnet = here - p;
            float d2 = toMagnet.LengthSquared();
            if (d2 <= 0f) continue;
            var dir = toMagnet / MathF.Sqrt(d2);
            float pull = Maths.Clamp01(1f - d2 / m_fRangeSqr) * m_fForce * dt / b._Mass;
            b.Position = p + dir * pull;
        }
        inRange.Clear();

        if (m_fLifeTime <= 0f) EvDeactivated();
    }

    private static int MaxUpgradeVal =>
        GlobalGameData.IsSingletonCreated ? Math.Max(1, GlobalGameData.singleton._MaxUpgradeVal) : 10;
}
