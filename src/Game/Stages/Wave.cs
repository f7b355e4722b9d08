using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Stages;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.TextAudio;

/// <summary>
/// A group of units laid out on the stage map. When the scrolling camera comes within
/// <see cref="SpawnDistance"/>, it releases copies of one enemy template one after another,
/// <see cref="SpawnTime"/> seconds apart, gives each its path and motion settings, counts the units the player
/// destroys, and when all of them are destroyed pays its points and the combo, drops its bonus and raises its
/// events. A wave glued to the screen (<see cref="PrzyklejonaDoEkranu"/>) moves its path forward with the
/// camera after its glue delay, so its units stay on screen while the map scrolls; such a wave makes its units
/// when it starts and wakes them one by one.
/// <para>Stage data names the template and the path either directly (<see cref="EnemyPrefab"/>,
/// <see cref="Trajectory"/>) or by resource path (<see cref="_EnemyPrefabPath"/>, <see cref="_TrajectoryPath"/>),
/// which are resolved when the wave starts. A missing template, a template without an <see cref="Enemy"/>, a
/// path text that does not read, or a unit count over <see cref="MaxEnemiesNo"/> is reported with the wave and
/// the file named, and that wave releases nothing; the rest of the stage plays on.</para>
/// </summary>
public partial class Wave : Behaviour
{
    /// <summary>Screen shape (height / width) whose glue delay is <see cref="DelayPrzeklejeniaAspect"/>: 4:3.</summary>
    public const float NarrowAspect = 1.33f;

    /// <summary>Screen shape whose glue delay is <see cref="DelayPrzeklejenia"/>: 16:9.</summary>
    public const float TallAspect = 1.77f;

    /// <summary>
    /// Most units one wave may have (<see cref="EnemiesNo"/>). A glued wave makes all its units when it starts,
    /// so a count from damaged data would otherwise stall the stage while it builds them.
    /// </summary>
    public const int MaxEnemiesNo = 1000;

    // ---- Settings (stage data) ----

    /// <summary>The unit template; its enemy is configured at each release.</summary>
    [Setting] public GameObject? EnemyPrefab;

    /// <summary>Resource path of the unit template, used when <see cref="EnemyPrefab"/> is not set.</summary>
    [Setting, AssetPath(typeof(GameObject), true)] public string _EnemyPrefabPath = string.Empty;

    /// <summary>The path data text; without one units get no path.</summary>
    [Setting] public TextAsset? Trajectory;

    /// <summary>Resource path of the path data text (content/trajectories), used when <see cref="Trajectory"/> is not set.</summary>
    [Setting, AssetPath(typeof(TextAsset), true)] public string _TrajectoryPath = string.Empty;

    /// <summary>Units of the wave before the Nightmare extra.</summary>
    [Setting] public int EnemiesNo;

    [Setting] public bool _IgnoreNightmareNumberIncrease;

    /// <summary>Seconds between releases.</summary>
    [Setting] public float SpawnTime;

    /// <summary>How far ahead of the camera, along z, the wave starts releasing.</summary>
    [Setting] public float SpawnDistance = 5f;

    /// <summary>Glued to the screen.</summary>
    [Setting] public bool PrzyklejonaDoEkranu = true;

    /// <summary>The path stays glued after game over and completion; for pre-making, speed and interval such a wave counts as not glued.</summary>
    [Setting] public bool PrzyklejonaDoEkranuPoSmierci;

    /// <summary>Glue delay on a 16:9 screen.</summary>
    [Setting] public float DelayPrzeklejenia;

    /// <summary>Glue delay on a 4:3 screen (used only when larger).</summary>
    [Setting] public float DelayPrzeklejeniaAspect;

    /// <summary>Points paid when every unit is destroyed.</summary>
    [Setting] public int points = 100;

    [Setting] public bool ZostawiaBonus;

    [Setting] public eBonusType BonusType = eBonusType.none;

    /// <summary>Given to each unit: delay before it starts along the path.</summary>
    [Setting] public float BlokadaRuchPoSciezce;

    /// <summary>Given to each unit: it keeps its rotation; the wave then does not turn it at release.</summary>
    [Setting] public bool BlokujRotacje;

    [Setting] public bool _Beczka;

    /// <summary>Activated at the first release, then forgotten.</summary>
    [Setting] public GameObject? ActivateOnFirstSpawn;

    [Setting] public AnimationCurve? Przechyl;

    /// <summary>Released units leave no wreck.</summary>
    [Setting] public bool _BlockWrecks;

    [Setting] public float _SilaPrzechylu = 1f;

    [Setting] public AnimationCurve? Wysokosc;

    /// <summary>The glue delay counts down at the difficulty's scroll speed.</summary>
    [Setting] public bool KorektaDelayPrzyklejania;

    /// <summary>Units of a glued wave get the difficulty's scroll multiplier on their speed only when this is set.</summary>
    [Setting] public bool KorektaPredkosciTrajektori;

    /// <summary>z shift applied at start when radio message <see cref="_AvatarID"/> will not be shown.</summary>
    [Setting] public float _CompletedLevelOffset;

    [Setting] public int _AvatarID;

    [Setting] public Trajektoria.eTrajectoryWrapMode trajectoryWrapMode = Trajektoria.eTrajectoryWrapMode.DestroyUnit;

    /// <summary>Raised with every released unit's object, before the wave configures it.</summary>
    public Action<GameObject>? onSpawn;

    // ---- Run-time state ----

    public bool spawn_active;
    public int enemies_to_spawn;
    public int enemies_destroyed;
    public int m_nNumEnemiesDestroyedByEnergyShield;

    /// <summary>Units that left without being destroyed (they never count towards <see cref="isWaveDestroyed"/>).</summary>
    public int enemies_escaped;

    public float spawn_timer;
    public Vector3 spawn_begin_position;
    public bool wave_no_perfect;
    public bool m_bGlued;
    public int m_nBonusIdx;
    public float m_fSpawnOffset;
    public bool wave_spawned;
    public float delay_przyklejenia_timer;
    public Trajektoria? trajektoria;
    public Transform? m_COTransform;
    public int fast_pos;
    public float m_fSpeedMultiplier = 1f;
    public int m_nViewDistance = 50;
    public readonly List<GameObject> m_Enemies = new();
    public Vector3 m_vTrajectoryScale = Vector3.One;

    private GameObject? m_coTemplate;
    private string? m_strTrajectoryText;
    private string m_strTrajectoryName = string.Empty;
    private bool m_bBroken;

    // ---- Events ----

    /// <summary>The player destroyed every unit of this wave.</summary>
    public event Action? EventWaveAllUnitsDestroyed;

    /// <summary>Every unit of a wave was destroyed by the ship's energy shield.</summary>
    [WorldLocal] public static partial event Action? EventWaveDestroyedByEnergyShield;

    // ---- Queries ----

    /// <summary>Units for the selected difficulty.</summary>
    public int EnemiesNumber => EnemiesNumberForDifficulty(GameSettings.m_eSelectedDifficulty);

    public int EnemiesNumberForDifficulty(EGameDifficulty difficulty)
    {
        var data = GlobalGameData.singleton;
        return GetEnemyNumber(difficulty, data is null ? 0f : data._NightmareExtraEnemiesPerWave);
    }

    /// <summary><see cref="EnemiesNo"/>, plus on Nightmare ceil(extra × count) for waves of two or more (unless the wave opts out).</summary>
    public int GetEnemyNumber(EGameDifficulty difficulty, float extraPerWave)
    {
        int n = EnemiesNo;
        if (difficulty == EGameDifficulty.Nightmare && n >= 2 && !_IgnoreNightmareNumberIncrease)
            n += (int)MathF.Ceiling(extraPerWave * n);
        return n;
    }

    /// <summary>Glued and not glued after death: the wave makes its units when it starts.</summary>
    public bool InstantiateEnemiesOnStart => PrzyklejonaDoEkranu && !PrzyklejonaDoEkranuPoSmierci;

    /// <summary>Glued and not glued after death: units and intervals take the global plane multipliers.</summary>
    public bool UseGlobalPlaneSpeedMultipier => PrzyklejonaDoEkranu && !PrzyklejonaDoEkranuPoSmierci;

    /// <summary>The player destroyed every unit.</summary>
    public bool isWaveDestroyed() => enemies_destroyed == EnemiesNumber;

    /// <summary>Every unit is gone, destroyed or escaped: nothing more can come of the wave.</summary>
    public bool isWaveFinished() => enemies_destroyed + enemies_escaped >= EnemiesNumber && enemies_to_spawn <= 0;

    /// <summary>The data of this wave could not be used; it releases nothing.</summary>
    public bool IsBroken => m_bBroken;

    /// <summary>
    /// The glue delay for the screen's shape: <see cref="DelayPrzeklejenia"/>, or, when the 4:3 delay is larger,
    /// the blend from one to the other by how close the screen is to 4:3.
    /// </summary>
    public void SetupDelayPrzyklejania()
    {
        float delay = DelayPrzeklejenia;
        if (DelayPrzeklejeniaAspect > DelayPrzeklejenia)
        {
            float w = EngineScreen.Width, h = EngineScreen.Height;
            float aspect = w > 0f ? h / w : TallAspect;
            float k = Maths.Clamp01((aspect - NarrowAspect) / (TallAspect - NarrowAspect));
            delay = Maths.Lerp(DelayPrzeklejenia, DelayPrzeklejeniaAspect, 1f - k);
        }
        delay_przyklejenia_timer = delay;
    }

    /// <summary>The glue offset starts from the camera's current position.</summary>
    public void UpdateSpawnPosition()
    {
        var camera = Camera;
        if (camera is not null) spawn_begin_position = camera.Position;
    }

    /// <summary>
    /// The offset units add along +z to their path: 0 while the wave is not glued or its glue delay runs (the
    /// reference then follows the camera), else the camera's travel since the reference.
    /// </summary>
    public float getTrajectoryDelta()
    {
        var camera = Camera;
        if (!PrzyklejonaDoEkranu || delay_przyklejenia_timer > 0f)
        {
            if (camera is not null) spawn_begin_position = camera.Position;
            return 0f;
        }
        if (camera is null) return 0f;
        float z = m_bGlued ? camera.PositionPrzyklejona.Z : camera.Position.Z;
        return z - spawn_begin_position.Z;
    }

    // ---- Reports from the units ----

    /// <summary>
    /// A unit the player destroyed, at <paramref name="position"/> on the play plane: counts it and the combo;
    /// the last one pays the wave's points and combo, drops its bonus and raises the wave's events.
    /// </summary>
    public void onUnitDestroyedByPlayer(Enemy enemy, Vector3 position)
    {
        enemies_destroyed++;
        if (Exists(enemy) && enemy.IsDestroyedByEnergyShield) m_nNumEnemiesDestroyedByEnergyShield++;
        var stage = Stage.singleton;
        bool hasStage = Exists(stage);
        if (hasStage) stage!.AddPornoPoints(1);
        if (enemies_destroyed != EnemiesNumber) return;

        if (hasStage)
        {
            stage!.AddPoints(points);
            stage.UsePornoPoints();
        }
        if (ZostawiaBonus && BonusType != eBonusType.WeaponSingleShoot && BonusManager.singleton is { } bonuses && bonuses.IsAlive)
            bonuses.putBonus(BonusType, position, false, 1f, false, false);
        if (hasStage) stage!._Stats_WavesDestroyed++;
        if (m_nNumEnemiesDestroyedByEnergyShield == enemies_destroyed) S.EventWaveDestroyedByEnergyShield?.Invoke();
        EventWaveAllUnitsDestroyed?.Invoke();
    }

    /// <summary>A unit left without being destroyed: the first one costs the combo (with its sound) and the wave's perfect mark.</summary>
    public void onUnitEscaped()
    {
        enemies_escaped++;
        if (wave_no_perfect) return;
        wave_no_perfect = true;
        var stage = Stage.singleton;
        if (Exists(stage)) stage.ResetPornoPoints(true);
    }

    /// <summary>
    /// Re-arms the wave where it now is (the endless laps move it forward first): counts, timers and the path
    /// start again, and the units left from the previous lap go.
    /// </summary>
    public void Reset()
    {
        var t = CoTransform;
        var camera = Camera;
        fast_pos = camera is null ? 0 : camera.DistanceToFastPos(t.Position.Z);
        SetupDelayPrzyklejania();
        enemies_to_spawn = m_bBroken ? 0 : EnemiesNumber;
        spawn_active = false;
        wave_spawned = false;
        enemies_destroyed = 0;
        enemies_escaped = 0;
        m_nNumEnemiesDestroyedByEnergyShield = 0;
        BuildTrajectory();
        for (int i = t.ChildCount - 1; i >= 0; i--) Destroy(t.GetChild(i).GameObject);
        m_Enemies.Clear();
    }

    /// <summary>
    /// A design-time aid: fills <see cref="Przechyl"/> with the path's turns, 0.7 × the angle between successive
    /// stretches of 2 world units, signed by the turn's side, with smoothed tangents.
    /// </summary>
    public void PrecalcPrzechyl()
    {
        BuildTrajectory();
        var path = trajektoria;
        if (path is null || path.GetMaxDistance() <= 0f) return;
        var curve = new AnimationCurve();
        float step = 2f / path.GetMaxDistance();
        var previous = Vectors.SafeNormalize(path.GetPosition(step) - path.GetPosition(0f));
        for (float s = 0f; s < 1f; s += step)
        {
            var current = Vectors.SafeNormalize(path.GetPosition(Maths.Clamp01(s + step)) - path.GetPosition(Maths.Clamp01(s)));
            float angle = Vectors.Angle(previous, current) * 0.7f;
            if (Vector3.Cross(previous, current).Y < 0f) angle = -angle;
            curve.AddKey(s, angle);
            previous = current;
        }
        for (int i = 0; i < curve.Length; i++) curve.SmoothTangents(i, 0.1f);
        Przechyl = curve;
    }

    // ---- Life cycle ----

    protected override void OnStart()
    {
        var t = CoTransform;
        // The offset skips the stretch that is there for the radio message: when it will not be said, the wave moves up.
        if (_CompletedLevelOffset != 0f && !CanAvatarBeShown()) t.Position += new Vector3(0f, 0f, _CompletedLevelOffset);
        spawn_active = false;
        ResolveData();
        enemies_to_spawn = m_bBroken ? 0 : EnemiesNumber;
        m_fSpawnOffset = GameCamera.GetFastPosOffset(t.Position);

        if (PrzyklejonaDoEkranu)
        {
            var data = GlobalGameData.singleton;
            if (data is not null) m_vTrajectoryScale = data.TrajectoryScale;
        }
        BuildTrajectory();

        SetupDelayPrzyklejania();
        var camera = Camera;
        fast_pos = camera is null ? 0 : camera.DistanceToFastPos(t.Position.Z);
        m_bGlued = PrzyklejonaDoEkranu;

        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameOver);

        if (InstantiateEnemiesOnStart && !GameSettings.IsSelectedTournamentStage && !m_bBroken) MakeReserve(enemies_to_spawn);

        if (ZostawiaBonus)
        {
            if (BonusType == eBonusType.WeaponDoubleShoot) BonusType = eBonusType.WeaponSingleShoot;
            m_nBonusIdx = GameRandom.Range(0, Math.Max(1, EnemiesNumber));
        }

        if (GameSettings.m_nSelectedStage == 0) m_nViewDistance = 50;
    }

    protected override void OnEnabled()
    {
        // Enabled again during play: the wave may have been moved while it was off.
        if (m_COTransform is null) return;
        var camera = Camera;
        fast_pos = camera is null ? 0 : camera.DistanceToFastPos(m_COTransform.Position.Z);
        if (trajektoria is not null) trajektoria.root_position = m_COTransform.Position;
    }

    protected override void OnUpdate()
    {
        var camera = Camera;
        if (camera is not null && fast_pos - camera.FastPos > m_nViewDistance) return;
        float dt = EngineTime.DeltaTime;
        var t = CoTransform;
        var cameraPosition = camera?.Position ?? Vector3.Zero;

        if (!spawn_active && enemies_to_spawn > 0 && t.Position.Z - cameraPosition.Z < SpawnDistance - m_fSpawnOffset)
        {
            spawn_active = true;
            spawn_timer = -1f;
            spawn_begin_position = cameraPosition;
        }
        if (wave_spawned && delay_przyklejenia_timer >= 0f) delay_przyklejenia_timer -= dt * m_fSpeedMultiplier;
        if (spawn_active && enemies_to_spawn > 0)
        {
            spawn_timer -= dt;
            if (spawn_timer <= 0f) SpawnEnemy();
        }
    }

    // ---- Inner steps ----

    private static GameCamera? Camera => GameCamera.IsSingletonCreated ? GameCamera.singleton : null;

    private Transform CoTransform => m_COTransform ??= Transform;

    private string Describe() => $"Wave \"{CoTransform.Path}\" (scene \"{GameObject.Scene?.Name}\")";

    /// <summary>
    /// Whether radio message <see cref="_AvatarID"/> can still be said on this stage. A stage without radio
    /// messages says none; a number that is not one of its messages is reported and counts as not said.
    /// </summary>
    private bool CanAvatarBeShown()
    {
        var radio = RadioAvatarManager.singleton;
        if (!Exists(radio)) return false;
        var avatars = radio._Avatars;
        if (_AvatarID < 0 || _AvatarID >= avatars.Length || !Exists(avatars[_AvatarID]))
        {
            EngineLog.Warning($"{Describe()}: _AvatarID {_AvatarID} is not one of the stage's {avatars.Length} radio messages; " +
                              "the wave takes its _CompletedLevelOffset.");
            return false;
        }
        return avatars[_AvatarID].CanBeShown();
    }

    /// <summary>Play begins: the glue delay may count at the difficulty's scroll speed.</summary>
    private void EvStartGame()
    {
        if (!KorektaDelayPrzyklejania) return;
        var data = GlobalGameData.singleton;
        if (data is not null) m_fSpeedMultiplier = data.GetDifficultyLevel(GameSettings.m_eSelectedDifficulty).scrollMultiplier;
    }

    /// <summary>Game over or completion: the path follows the camera's plain position unless it stays glued.</summary>
    private void EvGameOver() => m_bGlued = PrzyklejonaDoEkranuPoSmierci;

    /// <summary>Resolves the template and the path text; what cannot be used is reported and the wave is left out.</summary>
    private void ResolveData()
    {
        if (EnemiesNo <= 0) return;
        if (EnemiesNo > MaxEnemiesNo)
        {
            Break($"its EnemiesNo {EnemiesNo} is over the limit of {MaxEnemiesNo} units a wave");
            return;
        }
        var template = EnemyPrefab;
        if (template is null && !string.IsNullOrEmpty(_EnemyPrefabPath))
        {
            template = Resources.Load<GameObject>(_EnemyPrefabPath);
            if (template is null)
            {
                Break($"its enemy template \"{_EnemyPrefabPath}\" is not in content/templates");
                return;
            }
        }
        if (template is null)
        {
            Break("it names no enemy template (EnemyPrefab or _EnemyPrefabPath)");
            return;
        }
        if (template.GetComponent<Enemy>() is null)
        {
            Break($"its enemy template \"{template.Name}\" has no Enemy component");
            return;
        }
        m_coTemplate = template;
        // A template named by path is the wave's template from now on, for the stage's totals too.
        EnemyPrefab = template;

        var text = Trajectory;
        m_strTrajectoryName = text?.Name ?? _TrajectoryPath;
        if (text is null && !string.IsNullOrEmpty(_TrajectoryPath))
        {
            text = Resources.Load<TextAsset>(_TrajectoryPath);
            if (text is null)
            {
                Break($"its trajectory \"{_TrajectoryPath}\" is not in content/trajectories");
                return;
            }
        }
        m_strTrajectoryText = text?.Text;
        if (m_strTrajectoryText is null) return;
        try
        {
            Trajektoria.ParseData(m_strTrajectoryText);
        }
        catch (FormatException ex)
        {
            m_strTrajectoryText = null;
            Break($"its trajectory \"{m_strTrajectoryName}\" cannot be read: {ex.Message}");
        }
    }

    private void Break(string why)
    {
        m_bBroken = true;
        EngineLog.Error($"{Describe()}: {why}; the wave releases no units.");
    }

    /// <summary>The path from the data text at the wave's place, turned by the wave and scaled; none without a text.</summary>
    private void BuildTrajectory()
    {
        if (m_strTrajectoryText is null)
        {
            trajektoria = null;
            return;
        }
        var t = CoTransform;
        trajektoria = new Trajektoria(m_strTrajectoryText, t.Position, t, m_vTrajectoryScale);
    }

    /// <summary>The units of a glued wave, made now, unwoken, in release order.</summary>
    private void MakeReserve(int count)
    {
        var template = m_coTemplate;
        if (template is null || count <= 0) return;
        var t = CoTransform;
        // Made under a switched-off holder, so each unit wakes only when it is released.
        var holder = new GameObject("Reserve");
        holder.SetActive(false);
        holder.Transform.SetParent(t, keepWorldPose: false);
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(template, t.Position, t.Rotation, holder.Transform);
            copy.Name = template.Name;
            copy.SetActive(false);
            copy.Transform.SetParent(t, keepWorldPose: true);
            m_Enemies.Add(copy);
        }
        Destroy(holder);
    }

    /// <summary>Releases one unit and hands it the wave's settings and path.</summary>
    private void SpawnEnemy()
    {
        var data = GlobalGameData.singleton;
        spawn_timer = UseGlobalPlaneSpeedMultipier && data is not null ? SpawnTime * data.PlanesDistanceMultiplier : SpawnTime;
        enemies_to_spawn--;
        if (enemies_to_spawn <= 0) spawn_active = false;
        if (ActivateOnFirstSpawn is not null)
        {
            if (ActivateOnFirstSpawn.IsAlive) ActivateOnFirstSpawn.SetActive(true);
            ActivateOnFirstSpawn = null;
        }

        GameObject? go;
        var t = CoTransform;
        if (GameSettings.IsSelectedTournamentStage || !InstantiateEnemiesOnStart)
        {
            go = m_coTemplate is null ? null : Instantiate(m_coTemplate, t.Position, t.Rotation, t);
            if (go is not null) go.Name = m_coTemplate!.Name;
        }
        else
        {
            go = null;
            if (m_Enemies.Count > 0)
            {
                go = m_Enemies[0];
                m_Enemies.RemoveAt(0);
                if (go.IsAlive) go.SetActive(true);
                else go = null;
            }
        }
        if (go is null) return;
        var enemy = go.GetComponent<Enemy>();
        if (enemy is null) return;

        if (UseGlobalPlaneSpeedMultipier && data is not null) enemy.Speed *= data.PlanesSpeedMultiplier;
        if (_BlockWrecks) enemy.RemoveWreck();
        onSpawn?.Invoke(go);

        enemy.RegisterParentWave(this);
        enemy.BlokadaRuchPoSciezce = BlokadaRuchPoSciezce;
        enemy.BlokujRotacje = BlokujRotacje;
        enemy._Beczka = _Beczka;
        enemy.SetPrzechyl(Przechyl, _SilaPrzechylu);
        enemy.SetWysokosc(Wysokosc);
        enemy.trajectoryWrapMode = trajectoryWrapMode;
        if (trajektoria is not null)
        {
            enemy.RegisterTrajectory(trajektoria);
            if (!BlokujRotacje) enemy.Transform.Rotation = Rotations.Euler(0f, trajektoria.GetStartAngle(), 0f);
        }

        if (ZostawiaBonus && enemies_to_spawn == m_nBonusIdx && BonusManager.singleton is { } bonuses && bonuses.IsAlive
            && bonuses.canPutBonus(BonusType))
        {
            enemy.SetBonus(BonusType);
            if (bonuses._BonusMarkerPrefab is { } marker)
            {
                var carrier = enemy.Model ?? enemy.Transform;
                var copy = Instantiate(marker, carrier);
                copy.Transform.LocalPosition = Vector3.Zero;
            }
        }
        wave_spawned = true;
    }
}
