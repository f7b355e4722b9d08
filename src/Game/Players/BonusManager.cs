using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.Weapons;

/// <summary>
/// The one place where a stage makes pick-ups. Enemies, waves, bosses, power stations, cargo and the dying
/// ship ask it to drop a pick-up of a kind (<see cref="putBonus"/>), to roll a wave's weapon upgrade in
/// advance (<see cref="canPutBonus"/>) or to spray stars (<see cref="EmitStars"/>, <see cref="EmitStarsBold"/>).
/// It answers every enemy kill with a points pop-up (shown the next frame) and the enemy's star spray. One
/// lives in each stage scene, reachable through <see cref="singleton"/>. The chances that grow between drops
/// live in the guns; the manager keeps no drop history of its own.
/// </summary>
public partial class BonusManager : Behaviour
{
    /// <summary>A points pop-up waiting for the next frame.</summary>
    public sealed class PointsNode
    {
        public Vector3 _Position;
        public int _Value;

        public PointsNode(Vector3 position, int value)
        {
            _Position = position;
            _Value = value;
        }
    }

    /// <summary>The stage's manager, set when it is created.</summary>
    [WorldLocal] public static partial BonusManager? singleton { get; set; }

    /// <summary>A pick-up is about to be put down (raised before its drop rules decide whether it is made).</summary>
    [WorldLocal] public static partial event Action<eBonusType>? EventPuttingBonus;

    /// <summary>
    /// Finds the main ship's gun of a kind for the upgrade rolls; the ship sets it when it equips its guns.
    /// Without it (or when it answers null) a gun upgrade logs "Weapon upgrade not found" and drops nothing.
    /// </summary>
    [WorldLocal] public static partial Func<eWeaponType, IWeaponUpgradeChance?>? WeaponOfType { get; set; }

    [Setting] public GameObject? WeaponMissilePrefab;
    [Setting] public GameObject? WeaponLaserPrefab;
    [Setting] public GameObject? WeaponMegaBombPrefab;
    [Setting] public GameObject? ShieldPrefab;
    [Setting] public GameObject? LifePrefab;
    [Setting] public GameObject? MagnetPrefab;
    [Setting] public GameObject? EnergyShieldPrefab;
    [Setting] public GameObject? WeaponSingleShootPrefab;
    [Setting] public GameObject? WeaponDoubleShotPrefab;
    [Setting] public GameObject? StarPrefab;
    [Setting] public GameObject? Star2Prefab;
    [Setting] public GameObject? StarNoPointsPrefab;
    [Setting] public GameObject? Star2NoPointsPrefab;
    [Setting] public GameObject? PointsPopupPrefab;
    [Setting] public GameObject? Card;
    [Setting] public GameObject? CardTimed;
    [Setting] public GameObject? SkinPrefab;
    [Setting] public GameObject? _FriendlyShipPrefab;

    /// <summary>Played when a pick-up is dropped (not for re-drops after the ship's death).</summary>
    [Setting] public GameObject? _SfxBonusAppears;

    /// <summary>Marker the waves hang on the enemy that carries a weapon upgrade.</summary>
    [Setting] public GameObject? _BonusMarkerPrefab;

    /// <summary>Chance scale for primary-gun upgrades on normal stages.</summary>
    [Setting] public float _FireRateProbabilityScale = 1f;

    public string m_strPointsPopupGuid = string.Empty;
    public string m_strStarGuid = string.Empty;
    public string m_strStar2Guid = string.Empty;
    public string m_strStarNoPointsGuid = string.Empty;
    public string m_strStar2NoPointsGuid = string.Empty;

    public readonly List<PointsNode> m_vPoints = new();
    public readonly Dictionary<eBonusType, eWeaponType> bonus2weapon = new();
    public readonly Dictionary<eBonusType, GameObject?> bonus2prefab = new();

    /// <summary>
    /// Drops one pick-up of <paramref name="bonus"/> at the screen-clamped <paramref name="position"/> (see the drop
    /// rules); true when a pick-up was made.
    /// </summary>
    public bool putBonus(eBonusType bonus, Vector3 position, bool after_dead, float OverrideWygaszaniaPredkosci, bool bForced, bool temporaryUnpickable)
    {
        float r = GameRandom.Value;
        var p = ClampScreen(position);

        // The ship and card collections hear it: a friendly ship resets its stage's wait, a card may be the radar's.
        S.EventPuttingBonus?.Invoke(bonus);
        if (bonus == eBonusType.CardTimed && PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1) > 0)
            EngineLog.Error("BonusManager: a timed card dropped where the radar's permanent card should have.");

        float scale = GameSettings.IsSelectedTournamentStage ? 0.1f : 1f;

        if (bonus == eBonusType.Shield && r >= scale * ShieldPowerupProbability) return false;

        if (bonus2weapon.TryGetValue(bonus, out var weaponType))
        {
            var gun = WeaponOfType?.Invoke(weaponType);
            if (gun is null)
            {
                EngineLog.Warning("Weapon upgrade not found: " + bonus);
                return false;
            }
            if (weaponType == eWeaponType.SingleShot && GameSettings.IsSelectedNormalStage) scale = _FireRateProbabilityScale;
            bool wins = !gun.isMaxUpgrade() && r < scale * gun.getUpgradeProbability();
            if (!after_dead && !bForced && !wins)
            {
                gun.incrementUpgradeProbability();
                return false;
            }
            gun.resetUpgradeProbability();
            if (!bonus2prefab.TryGetValue(bonus, out var weaponPrefab))
            {
                EngineLog.Warning("Unknown weapon bonus: " + bonus);
                return false;
            }
            if (!Exists(weaponPrefab))
            {
                EngineLog.Warning("Powerup prefab not found: " + bonus);
                return false;
            }
            return Spawn(weaponPrefab, p, after_dead, OverrideWygaszaniaPredkosci, temporaryUnpickable: false);
        }

        if (!bonus2prefab.TryGetValue(bonus, out var prefab)) return false;
        if (!Exists(prefab))
        {
            EngineLog.Warning("Powerup prefab not found: " + bonus);
            return false;
        }
        return Spawn(prefab, p, after_dead, OverrideWygaszaniaPredkosci, temporaryUnpickable);
    }

    /// <summary>Rolls a gun's upgrade chance in advance (a wave deciding whether its carrier drops one).</summary>
    public bool canPutBonus(eBonusType bonus)
    {
        float r = GameRandom.Value;
        IWeaponUpgradeChance? gun = null;
        if (bonus2weapon.TryGetValue(bonus, out var weaponType)) gun = WeaponOfType?.Invoke(weaponType);
        if (gun is null) return false;
        float scale = GameSettings.IsSelectedTournamentStage ? 0.1f : 1f;
        if (bonus == eBonusType.WeaponSingleShoot && GameSettings.IsSelectedNormalStage) scale = _FireRateProbabilityScale;
        if (!gun.isMaxUpgrade() && r < scale * gun.getUpgradeProbability())
        {
            gun.resetUpgradeProbability();
            return true;
        }
        gun.incrementUpgradeProbability();
        return false;
    }

    /// <summary>Sprays <paramref name="no"/> one-star pieces, each unpickable for its first 0.1 s.</summary>
    public void EmitStars(Vector3 position, int no, float spread, bool bPoints)
    {
        var prefab = bPoints ? StarPrefab : StarNoPointsPrefab;
        string guid = bPoints ? m_strStarGuid : m_strStarNoPointsGuid;
        var p = ClampStars(position);
        for (int i = 0; i < no; i++) SpawnStar(prefab, guid, p, spread);
    }

    /// <summary>
    /// Sprays stars worth <paramref name="no"/> in total: while at least five remain, a step makes a five-star
    /// piece with chance 1/4, else a one-star piece.
    /// </summary>
    public void EmitStarsBold(Vector3 position, int no, float spread, bool bPoints)
    {
        var star = bPoints ? StarPrefab : StarNoPointsPrefab;
        string starGuid = bPoints ? m_strStarGuid : m_strStarNoPointsGuid;
        var star5 = bPoints ? Star2Prefab : Star2NoPointsPrefab;
        string star5Guid = bPoints ? m_strStar2Guid : m_strStar2NoPointsGuid;
        var p = ClampStars(position);
        int left = no;
        while (left > 0)
        {
            if (left >= 5 && GameRandom.Value > 0.5f && GameRandom.Range(0, 2) == 1)
            {
                SpawnStar(star5, star5Guid, p, spread);
                left -= 5;
            }
            else
            {
                SpawnStar(star, starGuid, p, spread);
                left -= 1;
            }
        }
    }

    /// <summary>A points pop-up now; null on the intro stage, for no points, or when none could be made.</summary>
    public Popup? ShowPoints(Vector3 vPosition, int nPoints)
    {
        if (nPoints <= 0 || GameSettings.SelectedStage <= 0) return null;
        var go = PoolManager.Create(PointsPopupPrefab, vPosition, Quaternion.Identity, m_strPointsPopupGuid, PoolManager.ePoolObjectType.Default);
        if (go is null) return null;
        var popup = go.GetComponent<Popup>();
        popup?.setValue(nPoints, true);
        return popup;
    }

    /// <summary>Queues a pop-up of <paramref name="points"/> at the rescued human, clamped to the screen.</summary>
    public void OnTournamentHumanRescued(Human human, int points)
    {
        if (!Exists(human)) return;
        m_vPoints.Add(new PointsNode(ClampScreen(human.Transform.Position), points));
    }

    /// <summary>Every kill: a points pop-up next frame and the enemy's star spray (thinned above ten stars).</summary>
    public void OnEnemyKilled(Enemy enemies)
    {
        try
        {
            var p = ClampScreen(enemies.getRealPos());
            m_vPoints.Add(new PointsNode(p, enemies.points));
            int n = enemies.GetStartNo();
            if (n > 10) EmitStarsBold(p, n, enemies.bonusStarsSpread, enemies._AddPointsForStars);
            else EmitStars(p, n, enemies.bonusStarsSpread, enemies._AddPointsForStars);
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            EngineLog.Warning(">>>> OnEnemyKilled: " + ex.Message);
        }
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        singleton = this;

        bonus2weapon.Clear();
        bonus2weapon[eBonusType.WeaponSingleShoot] = eWeaponType.SingleShot;
        bonus2weapon[eBonusType.WeaponDoubleShoot] = eWeaponType.DoubleShot;
        bonus2weapon[eBonusType.WeaponLaser] = eWeaponType.Laser;

        bonus2prefab.Clear();
        bonus2prefab[eBonusType.WeaponSingleShoot] = WeaponSingleShootPrefab;
        bonus2prefab[eBonusType.WeaponDoubleShoot] = WeaponDoubleShotPrefab;
        bonus2prefab[eBonusType.WeaponMissile] = WeaponMissilePrefab;
        bonus2prefab[eBonusType.WeaponLaser] = WeaponLaserPrefab;
        bonus2prefab[eBonusType.WeaponLaserForced] = WeaponLaserPrefab;
        bonus2prefab[eBonusType.MegaBomb] = WeaponMegaBombPrefab;
        bonus2prefab[eBonusType.Shield] = ShieldPrefab;
        bonus2prefab[eBonusType.ShieldForced] = ShieldPrefab;
        bonus2prefab[eBonusType.Magnet] = MagnetPrefab;
        bonus2prefab[eBonusType.EnergyShield] = EnergyShieldPrefab;
        bonus2prefab[eBonusType.Star] = StarPrefab;
        bonus2prefab[eBonusType.Points] = PointsPopupPrefab;
        bonus2prefab[eBonusType.Card] = Card;
        bonus2prefab[eBonusType.CardTimed] = CardTimed;
        bonus2prefab[eBonusType.Skin] = SkinPrefab;
        bonus2prefab[eBonusType.FriendlyShip] = _FriendlyShipPrefab;

        m_strPointsPopupGuid = PoolId(PointsPopupPrefab, nameof(PointsPopupPrefab));
        m_strStarGuid = PoolId(StarPrefab, nameof(StarPrefab));
        m_strStar2Guid = PoolId(Star2Prefab, nameof(Star2Prefab));
        m_strStarNoPointsGuid = PoolId(StarNoPointsPrefab, nameof(StarNoPointsPrefab));
        m_strStar2NoPointsGuid = PoolId(Star2NoPointsPrefab, nameof(Star2NoPointsPrefab));

        BonusTemplates.Validate(this);
    }

    // Kills are answered only while the manager is enabled.
    protected override void OnEnabled() =>
        Enemy.OnOnKilledEvent(this, OnEnemyKilled);

    protected override void OnDisabled() => Unsubscribe((Action<Enemy>)OnEnemyKilled);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    protected override void OnUpdate()
    {
        var queue = m_vPoints;
        for (int i = 0; i < queue.Count; i++) ShowPoints(queue[i]._Position, queue[i]._Value);
        queue.Clear();
    }

    // ---- Helpers ----

    private static float ShieldPowerupProbability =>
        GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._ShieldPowerupProbability : 0.5f;

    private static Vector3 ClampScreen(Vector3 position) =>
        GameCamera.IsSingletonCreated ? GameCamera.singleton.ClampScreenPosition(position) : new Vector3(position.X, 0f, position.Z);

    private static Vector3 ClampStars(Vector3 position) =>
        GameCamera.IsSingletonCreated ? GameCamera.singleton.ClampStarsPosition(position) : new Vector3(position.X, 0f, position.Z);

    private bool Spawn(GameObject prefab, Vector3 p, bool afterDead, float damping, bool temporaryUnpickable)
    {
        if (!afterDead && Exists(_SfxBonusAppears)) SfxManager.singleton?.Play(_SfxBonusAppears);
        var go = PoolManager.Create(prefab, p, Quaternion.Identity);
        if (go is null) return false;
        var b = go.GetComponent<Bonus>();
        if (b is null) return true;
        b.WygaszaniePredkosci = damping;
        if (temporaryUnpickable) b.DisableColliderTemporarily();
        return true;
    }

    private static void SpawnStar(GameObject? prefab, string guid, Vector3 p, float spread)
    {
        var go = PoolManager.Create(prefab, p, Quaternion.Identity, guid, PoolManager.ePoolObjectType.Bonus);
        if (go is null) return;
        var b = go.GetComponent<Bonus>();
        if (b is null) return;
        b.Spread = spread;
        b.Velocity = GameRandom.OnUnitSphere;
        b.DisableColliderTemporarily();
    }

    private static string PoolId(GameObject? prefab, string field)
    {
        if (!Exists(prefab)) return string.Empty;
        var node = prefab.GetComponent<PoolNode>();
        if (node is null || string.IsNullOrEmpty(node._NodeUUID))
        {
            EngineLog.Error($"BonusManager: the template \"{prefab.Name}\" of {field} has no pool id; its copies are made one by one.");
            return string.Empty;
        }
        return node._NodeUUID;
    }
}
