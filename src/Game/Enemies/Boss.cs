using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;

namespace Noctaris.Enemies;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// The unit of stage bosses and mini-bosses. On top of <see cref="Enemy"/>: towers (enemies mounted on the
/// boss) that come in stages and keep the hull from being hit until the last stage is cleared; stars released
/// as the boss loses health, in proportion to the health lost, with the rest at its death; the body turning
/// with the sideways pull of its path; a new random movement path whenever one ends; a double-shot
/// detonation chance; the entered-stage and killed events; and, for the stage's final boss, the kill
/// statistics and the trophy flag in the preferences store.
/// <para>Tower stages: stage 0 is armed at the first run, each cleared stage arms the next, and once a stage
/// with no towers comes the hull's rigid body detects collisions again. A boss without tower slots can be
/// hit from the start.</para>
/// </summary>
public partial class Boss : Enemy
{
    /// <summary>One tower: the transform carrying its <see cref="Enemy"/> and the tower stage it fights in.</summary>
    [Serializable]
    public sealed class TowerSlot
    {
        /// <summary>The transform whose object carries the tower's <see cref="Enemy"/>.</summary>
        public Transform? pivot;

        /// <summary>The tower stage (from 0) in which the tower is armed.</summary>
        public int stageIdx;

        /// <summary>The tower's component stays off when its stage comes; something else in the scene switches it on.</summary>
        public bool _ManualActivation;
    }

    /// <summary>Stars per point of maximum health when the count comes from health.</summary>
    public const float DefaultBonusStarsWeight = 0.1f;

    /// <summary>Release size from which the stars come as a bold burst (when bold stars are allowed).</summary>
    public const int BoldStarsFrom = 5;

    /// <summary>A boss ran for the first time: the stage music and the stage lights follow it.</summary>
    [WorldLocal] public static partial event Action<Boss>? EventBossEnteredStage;

    /// <summary>A boss was destroyed.</summary>
    [WorldLocal] public static partial event Action<Boss>? EventBossKilled;

    /// <summary>Stars per point of maximum health when a boss derives its stars from health.</summary>
    [WorldLocal(Initializer = "DefaultBonusStarsWeight")] public static partial float bonus_stars_weight { get; set; }

    // ---- Settings (editor data) ----

    /// <summary>The body turns with the path's sideways pull.</summary>
    [Setting] public bool Skrecaj;

    /// <summary>Strength of that turning.</summary>
    [Setting] public float MocSkrecania = 1f;

    /// <summary>The stage music switches to the boss theme while this boss is on stage.</summary>
    [Setting] public bool changesMusic = true;

    /// <summary>Fixed stars before the difficulty's star multiplier; 0 or less: the count comes from health.</summary>
    [Setting] public int _FinishBossStars;

    /// <summary>The stars released during the fight come as single stars only.</summary>
    [Setting] public bool _DisableBoldStars = true;

    /// <summary>The double-shot detonation chance applies.</summary>
    [Setting] public bool detonateByDoubleshot;

    /// <summary>Probability of that detonation.</summary>
    [Setting] public float detonationChance;

    /// <summary>The boss's towers.</summary>
    [Setting] public TowerSlot[] towerSlots = Array.Empty<TowerSlot>();

    /// <summary>The movement paths to choose from when a path ends.</summary>
    [Setting] public TextAsset?[] TrajektorieRuchu = Array.Empty<TextAsset?>();

    /// <summary>The stage's final boss: kill statistics and trophy.</summary>
    [Setting] public bool IsMainBoss;

    /// <summary>The first Default kill of this final boss shows the trophy.</summary>
    [Setting] public bool _AwardsTrophy = true;

    // ---- Run-time state ----

    /// <summary>The armed tower stage.</summary>
    public int currentStage;

    /// <summary>The towers of the armed stage still alive.</summary>
    public readonly List<Enemy> bossStageUnits = new();

    /// <summary>Current turning angle, degrees.</summary>
    public float heading;

    /// <summary>Stars the boss still holds.</summary>
    public int m_StarBonusHealth;

    /// <summary>Every collider in the boss's hierarchy, inactive ones included.</summary>
    public Collider[] m_Colliders = Array.Empty<Collider>();

    /// <summary>The current single-stars-only switch.</summary>
    public bool m_bDisableBoldStars;

    /// <summary>The boss's whole star count.</summary>
    public int total_health_stars;

    private List<Enemy>? m_vTowers;

    /// <summary>Every enemy in the boss's hierarchy except the boss, inactive ones included; collected on first use.</summary>
    public List<Enemy> Towers
    {
        get
        {
            if (m_vTowers is null)
            {
                m_vTowers = new List<Enemy>(GetComponentsInChildren<Enemy>(includeInactive: true));
                m_vTowers.Remove(this);
            }
            return m_vTowers;
        }
    }

    // ---- Queries ----

    /// <summary>
    /// The boss's stars for the stage's total: the selected difficulty's star multiplier × the fixed stars,
    /// rounded (halves to even), or floor(health × the stage's durability multiplier × the star weight).
    /// </summary>
    public int GetHealthStartNo()
    {
        var data = GlobalGameData.singleton;
        float stars = data is null ? 1f : data.GetStarsMultiplier(GameSettings.m_eSelectedDifficulty);
        float durability = StageParams.IsSingletonCreated ? StageParams.singleton.DurabilityMultiplier : 1f;
        return DebugGetHealthStartNo(durability, stars);
    }

    /// <summary><see cref="GetHealthStartNo"/> with the two multipliers given, for tools.</summary>
    public int DebugGetHealthStartNo(float durabilityMultiplier, float starsMultiplier) =>
        _FinishBossStars > 0
            ? (int)MathF.Round(starsMultiplier * _FinishBossStars)
            : (int)MathF.Floor(health * durabilityMultiplier * bonus_stars_weight);

    // ---- Operations ----

    /// <summary>The first gun of every tower that has one fires bullets that inherit (or not) the camera's scroll speed.</summary>
    public void SetInheritScrollSpeed(bool inherit)
    {
        for (int i = 0; i < towerSlots.Length; i++)
        {
            var tower = TowerAt(i);
            if (tower is null || tower.weaponSlots.Length == 0 || tower.weaponSlots[0] is not { } slot) continue;
            slot.inheritScrollSpeed = inherit;
        }
    }

    /// <summary>
    /// Arms tower stage <paramref name="stage"/>: its towers get guns and collisions and join
    /// <see cref="bossStageUnits"/> (their component on unless they wait for a manual activation); every other
    /// tower is disarmed and switched off. Every tower is kept out of the stage's counts.
    /// </summary>
    public void CreateTowers(int stage)
    {
        bossStageUnits.Clear();
        for (int i = 0; i < towerSlots.Length; i++)
        {
            var tower = TowerAt(i);
            if (tower is null) continue;
            tower.ignoreStats = true;
            bool active = towerSlots[i].stageIdx == stage;
            if (active) bossStageUnits.Add(tower);
            tower.Activate(active);
            tower.Enabled = active && !towerSlots[i]._ManualActivation;
        }
    }

    /// <summary>Releases <paramref name="count"/> stars with points at <paramref name="position"/>; a bold burst from 5 on unless bold stars are off.</summary>
    public void EmitStars(Vector3 position, int count)
    {
        if (count <= 0) return;
        var bonuses = BonusManager.singleton;
        if (!Exists(bonuses)) return;
        if (count < BoldStarsFrom || m_bDisableBoldStars) bonuses.EmitStars(position, count, bonusStarsSpread, true);
        else bonuses.EmitStarsBold(position, count, bonusStarsSpread, true);
    }

    /// <summary>Physics ignores the pairs of every damage wave under way and every enabled, active collider of the boss.</summary>
    public void IgnoreMegabombCollision()
    {
        var waves = Bullet.m_MegabomsFired;
        for (int w = 0; w < waves.Count; w++)
        {
            var wave = waves[w];
            if (!Exists(wave)) continue;
            var waveCollider = wave.GetComponent<Collider>();
            if (waveCollider is null) continue;
            for (int i = 0; i < m_Colliders.Length; i++)
            {
                var c = m_Colliders[i];
                if (Exists(c) && c.Enabled && c.GameObject.ActiveInHierarchy) Physics.IgnoreCollision(c, waveCollider);
            }
        }
    }

    /// <summary>Any kill anywhere: a tower of the armed stage leaves it; the last one arms the next stage.</summary>
    public void EventEnemyKilled(Enemy enemy)
    {
        bossStageUnits.Remove(enemy);
        if (bossStageUnits.Count > 0) return;
        currentStage++;
        IgnoreMegabombCollision();
        CreateTowers(currentStage);
        if (bossStageUnits.Count == 0 && m_coRigidbody is not null && m_coRigidbody.IsAlive) m_coRigidbody.DetectCollisions = true;
    }

    public override void TakeDamage(float damage)
    {
        base.TakeDamage(damage);
        ReleaseStarsForHealth(null);
    }

    public override void TakeDamage(float damage, Vector3 position)
    {
        base.TakeDamage(damage, position);
        ReleaseStarsForHealth(position);
    }

    /// <summary>
    /// The death: the stars still held come out (bold bursts allowed now), the double-shot detonation is
    /// decided, the base destruction starts, <see cref="EventBossKilled"/> is raised and a final boss
    /// counts the kill.
    /// </summary>
    public override void onDestroyed(Vector3 fxPos, bool playerHit)
    {
        if (m_StarBonusHealth > 0)
        {
            m_bDisableBoldStars = false;
            EmitStars(ClampedRealPosition(), m_StarBonusHealth);
            m_StarBonusHealth = 0;
        }

        if (detonateByDoubleshot)
        {
            var ship = Player.singleton;
            if (ship is not null && ship.IsAlive && ship.EquippedDoubleShot() && GameRandom.Value < detonationChance)
            {
                onWreckedFx = null;
                wreckObject = null;
            }
            else
            {
                onDestroyFx = onWreckedFx;
                onWreckedFx = null;
            }
        }

        base.onDestroyed(fxPos, playerHit);
        S.EventBossKilled?.Invoke(this);
        if (IsMainBoss) UpdateKillCounters();
    }

    /// <summary>At the end of a path (wrap mode <see cref="Trajektoria.eTrajectoryWrapMode.RandomBossTrajectory"/>) one of the movement paths is taken at random.</summary>
    public override void onWaveTrajectoryComplete()
    {
        if (trajektoria is null || TrajektorieRuchu.Length == 0) return;
        var text = TrajektorieRuchu[GameRandom.Range(0, TrajektorieRuchu.Length)];
        if (text is not null) trajektoria.SwapTrajectoryData(text);
    }

    /// <summary>
    /// The towers take the boss's health factor for <paramref name="mode"/> (when the boss has a record for
    /// it), then the boss scales itself; stars derived from health follow the new maximum.
    /// </summary>
    public override void SetDifficulty(EGameDifficulty mode)
    {
        var modifiers = DifficultyModifiersFor(mode);
        if (modifiers is not null)
        {
            var towers = Towers;
            for (int i = 0; i < towers.Count; i++)
                if (Exists(towers[i])) towers[i].MaxHealth = towers[i].health * modifiers._HealthMultiplier;
        }
        base.SetDifficulty(mode);
        if (_FinishBossStars == 0) m_StarBonusHealth = total_health_stars = HealthStars();
    }

    // ---- Statistics of the final boss ----

    /// <summary>Counts an appearance of the final boss on the selected stage and difficulty, until its first kill there.</summary>
    public void UpdateSpawnCounters()
    {
        string suffix = StatisticsSuffix();
        if (PlayerPrefsWrapper.GetIntSecure("BossKills_" + suffix, 0) >= 1) return;
        string key = "BossSpawn_" + suffix;
        PlayerPrefsWrapper.SetIntSecure(key, Saturating.Add(PlayerPrefsWrapper.GetIntSecure(key, 0), 1));
    }

    /// <summary>
    /// Counts a kill of the final boss: the first one also keeps its local date ("d-M-yyyy"); a Default kill
    /// on a stage not completed before sets the trophy flag when this boss awards it.
    /// </summary>
    public void UpdateKillCounters()
    {
        string suffix = StatisticsSuffix();
        string killsKey = "BossKills_" + suffix;
        int kills = PlayerPrefsWrapper.GetIntSecure(killsKey, 0);
        if (kills == 0)
            PlayerPrefsWrapper.SetStringSecure("FirstKillDate_" + suffix, WallClock.Now.ToString("d-M-yyyy", CultureInfo.InvariantCulture));
        PlayerPrefsWrapper.SetIntSecure(killsKey, Saturating.Add(kills, 1));

        int stage = GameSettings.m_nSelectedStage;
        var difficulty = GameSettings.m_eSelectedDifficulty;
        string statusKey = "Stage" + stage.ToString(CultureInfo.InvariantCulture) + "Status";
        if (PlayerPrefsWrapper.GetInt(statusKey, 0) != 2 && difficulty == EGameDifficulty.Default && _AwardsTrophy)
            PlayerPrefsWrapper.SetInt("ShowTrophy", ((int)difficulty & 7) | (stage * 16));
    }

    // ---- Life cycle ----

    /// <summary>Enabled again: the wave's glue reference restarts from the camera, so a glued path resumes where the camera is.</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (parent_wave is not null && parent_wave.IsAlive) parent_wave.UpdateSpawnPosition();
    }

    /// <summary>
    /// First run: the towers' first guns inherit the scroll speed, the base first run, the star count, tower
    /// stage 0, the colliders, the towers out of the counts, the shielded hull while there are towers, the
    /// entered-stage event and, for the final boss, the appearance count.
    /// </summary>
    protected override void OnStart()
    {
        SetInheritScrollSpeed(true);
        base.OnStart();

        int stars = _FinishBossStars < 1 ? HealthStars() : FixedStars();
        m_StarBonusHealth = total_health_stars = stars;
        m_bDisableBoldStars = _DisableBoldStars;

        currentStage = 0;
        CreateTowers(0);
        m_Colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        var towers = Towers;
        for (int i = 0; i < towers.Count; i++) towers[i].ignoreStats = true;

        if (towerSlots.Length > 0)
        {
            if (m_coRigidbody is not null && m_coRigidbody.IsAlive) m_coRigidbody.DetectCollisions = false;
            Boss.OnOnKilledEvent(this, EventEnemyKilled);
        }

        S.EventBossEnteredStage?.Invoke(this);
        if (IsMainBoss) UpdateSpawnCounters();
    }

    /// <summary>The path movement, then, with <see cref="Skrecaj"/>, the body turns with the sideways pull of the path.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!Skrecaj) return;
        var root = Root;
        var ahead = getCurrentTrajectoryPoint(0.02f);
        heading = Maths.Lerp(heading, MocSkrecania * (root.Position.X - ahead.X) * 30f, 2f * EngineTime.DeltaTime);
        root.LocalRotation = Rotations.AngleAxis(-heading, Vector3.UnitY);
    }

    // ---- Inner steps ----

    private Enemy? TowerAt(int i)
    {
        var pivot = towerSlots[i]?.pivot;
        return pivot is not null && pivot.IsAlive ? pivot.GetComponent<Enemy>() : null;
    }

    private int HealthStars() => (int)MathF.Floor(m_fMaxHealth * bonus_stars_weight);

    private int FixedStars()
    {
        var data = GlobalGameData.singleton;
        float multiplier = data is null ? 1f : data.GetStarsMultiplier(GameSettings.m_eSelectedDifficulty);
        return (int)MathF.Round(multiplier * _FinishBossStars);
    }

    /// <summary>After a damage: the stars held follow the health left; the ones no longer held come out.</summary>
    private void ReleaseStarsForHealth(Vector3? at)
    {
        int remaining = (int)MathF.Floor(Maths.Lerp(0f, total_health_stars, Maths.InverseLerp(0f, m_fMaxHealth, health)));
        if (remaining == m_StarBonusHealth) return;
        int released = Math.Max(0, m_StarBonusHealth - remaining);
        m_StarBonusHealth = remaining;
        if (released > 0) EmitStars(at ?? ClampedRealPosition(), released);
    }

    private Vector3 ClampedRealPosition()
    {
        var p = getRealPos();
        return GameCamera.IsSingletonCreated ? GameCamera.singleton.ClampScreenPosition(p) : p;
    }

    private static string StatisticsSuffix() =>
        GameSettings.m_nSelectedStage.ToString(CultureInfo.InvariantCulture) + "_"
        + ((int)GameSettings.m_eSelectedDifficulty).ToString(CultureInfo.InvariantCulture);
}
