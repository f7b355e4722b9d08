using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Platform;

namespace Noctaris.Stages;

using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.UI;
using Noctaris.Weapons;

/// <summary>
/// The runtime root of one stage scene. When the scene loads, the stage registers itself as
/// <see cref="singleton"/>, announces the loaded stage, creates the player's ship under the camera pivot
/// with its wingmen and the friend ship, collects the enemies the scene holds and follows the events of
/// ship, enemies, pick-ups, humans, outro and dialogs. It keeps the live lists of enemies, pick-ups and
/// visible humans, runs the stage state machine (<see cref="eStageState"/>) and owns the static events
/// through which every other in-stage part follows the stage's life.
/// <para>A stage scene that cannot run (no camera rig, no "Wave" or "Terrain" root, no parameter row for
/// its stage, no ship template) is reported with the scene's name and the game lands on the loader's
/// error screen.</para>
/// <para>Score, lives and combo are in Stage.Score.cs, the completion, game over and cleanup in
/// Stage.Completion.cs, and the stage totals computed when play begins in Stage.Statistics.cs.</para>
/// </summary>
public partial class Stage : Behaviour
{
    /// <summary>The stage's states; <see cref="Pause"/> is declared but never set.</summary>
    public enum eStageState
    {
        Intro = 0,
        Game = 1,
        Pause = 2,
        GameOver = 3,
        GameCompleted = 4,
    }

    /// <summary>Resource path prefix of the ship templates.</summary>
    public const string PlayerShipsFolder = GameSettings.PlayerShipsFolder;

    /// <summary>The stage length when the scene has no level ender: the distance bonus stays at 0 in practice.</summary>
    public const float NoLevelEnderDistance = 50_000_000f;

    /// <summary>The stage of the loaded scene; set first at creation and never cleared.</summary>
    [WorldLocal] public static partial Stage? singleton { get; set; }

    /// <summary>True while the first-run intro flight exists (set and cleared by it).</summary>
    [WorldLocal] public static partial bool _IntroStage { get; set; }

    // ---- Stage data ----

    /// <summary>The camera rig; its world z measures the distance flown.</summary>
    [Setting] public Transform? _GameCamera;

    /// <summary>Read by the ship when it enables its guns.</summary>
    [Setting] public bool _EnableWeapons = true;

    /// <summary>A bonus stage: completes when every counted unit is destroyed.</summary>
    [Setting] public bool _BonusStage;

    /// <summary>An endless stage: each map loop raises <see cref="EventEndlessLap"/>.</summary>
    [Setting] public bool _Endless;

    /// <summary>Marker whose z ends the stage after the boss and defines the stage length.</summary>
    [Setting] public GameObject? LevelEnder;

    /// <summary>Completion delays: x after the last pick-up or human is gone, y after the level ender or a cleared bonus stage.</summary>
    [Setting] public Vector2 LevelEnderMinMaxDelay = new(5f, 5f);

    /// <summary>The seasonal stage: fixed ship and copilot, no wingmen.</summary>
    [Setting] public bool _IsChristmasStage;

    // ---- Run-time state ----

    public float m_fMinimalShield01 = 1f;
    public IntSecureFast m_nPoints;
    public int _porno_points;
    public int _extra_boss_points;
    public int m_nPornoExtraPoints;
    public int _lifes = 1;
    public int m_nCurrentDistanceBonusScore;
    public readonly List<Enemy> _hostile_list = new();
    public List<Bonus> _bonus_list = new();
    public readonly List<Human> m_vHumansVisible = new();
    private GameCamera? m_coGameCamera;
    private bool m_bGameCameraLooked;
    protected eStageState stage_state = eStageState.Intro;
    public Vector3 m_vStageStartPosition;
    public float m_fStageDistance;
    public float m_fGameCompletedTimer = float.PositiveInfinity;
    public int m_nDistanceBonusScore;
    public bool bossDestroyed;

    private bool m_bCannotRun;

    // ---- Events ----

    /// <summary>The stage was created: its name and the difficulty (raised before the ship exists).</summary>
    [WorldLocal] public static partial event Action<string, EGameDifficulty>? EventStageLoaded;

    /// <summary>After every enemy kill: destroyed and total counted units.</summary>
    [WorldLocal] public static partial event Action<int, int>? EventNumDestroyedObjectsChanged;

    /// <summary>Play began (the last step of <see cref="EvStartGame"/>).</summary>
    [WorldLocal] public static partial event Action? EventStartGame;

    /// <summary>The stage is lost (subscribers still see the previous state).</summary>
    [WorldLocal] public static partial event Action? EventGameOver;

    /// <summary>The completion was recorded.</summary>
    [WorldLocal] public static partial event Action? EventStageCompleted;

    /// <summary>The state first became <see cref="eStageState.GameCompleted"/>.</summary>
    [WorldLocal] public static partial event Action? EventDelayedGameCompletedStarted;

    /// <summary>The outro cutscene finished.</summary>
    [WorldLocal] public static partial event Action? EventOutroCompleted;

    /// <summary>Once, when the final boss's waves are destroyed.</summary>
    [WorldLocal] public static partial event Action? EventBossDestroyed;

    /// <summary>The player quits the stage.</summary>
    [WorldLocal] public static partial event Action? EventQuitGame;

    /// <summary>The stage scene is being left: every in-stage part releases its objects.</summary>
    [WorldLocal] public static partial event Action? EventCleanupStage;

    /// <summary>Each completed map loop of an endless stage.</summary>
    [WorldLocal] public static partial event Action? EventEndlessLap;

    /// <summary>The score changed: the score and whether to animate it.</summary>
    [WorldLocal] public static partial event Action<int, bool>? EventPointsChanged;

    /// <summary>Points were added.</summary>
    [WorldLocal] public static partial event Action<int>? EventAddPoints;

    /// <summary>The lives left changed.</summary>
    [WorldLocal] public static partial event Action<int>? EventLivesChanged;

    /// <summary>The combo changed: range minimum, count, range maximum, level.</summary>
    [WorldLocal] public static partial event Action<int, int, int, int>? EventPornoPointsChanged;

    /// <summary>Every frame while an extra-boss-points object is active.</summary>
    [WorldLocal] public static partial event Action<int>? EventExtraPointsUpdates;

    /// <summary>
    /// The run's report for the game server, at completion and game over: the incremental and the maximum
    /// statistics, values as decimal texts (raised before <see cref="EventStageCompleted"/> and <see cref="EventGameOver"/>).
    /// </summary>
    [WorldLocal] public static partial event Action<IReadOnlyDictionary<string, string>, IReadOnlyDictionary<string, string>>? EventStatisticsReport;

    /// <summary>
    /// A menu took the stage scene over (the friends to beat after a run, the stage selection setting itself up
    /// in place): what still plays on for the run stops.
    /// </summary>
    [WorldLocal] public static partial event Action? EventMenuTookOver;

    /// <summary>Raises <see cref="EventMenuTookOver"/>; the menus' side calls it.</summary>
    internal static void RaiseMenuTookOver() => S.EventMenuTookOver?.Invoke();

    // For raising from outside the stage: the parts that follow these events are driven without a whole stage.
    internal static void RaiseStartGame() => S.EventStartGame?.Invoke();

    internal static void RaiseGameOver() => S.EventGameOver?.Invoke();

    internal static void RaiseStageCompleted() => S.EventStageCompleted?.Invoke();

    internal static void RaiseDelayedGameCompletedStarted() => S.EventDelayedGameCompletedStarted?.Invoke();

    internal static void RaiseQuitGame() => S.EventQuitGame?.Invoke();

    internal static void RaiseCleanupStage() => S.EventCleanupStage?.Invoke();

    // ---- Queries ----

    /// <summary>The camera component on the rig, looked up once.</summary>
    public GameCamera? CoGameCamera
    {
        get
        {
            if (!m_bGameCameraLooked && Exists(_GameCamera))
            {
                m_coGameCamera = _GameCamera.GetComponent<GameCamera>();
                m_bGameCameraLooked = true;
            }
            return m_coGameCamera;
        }
    }

    /// <summary>The stage's state (other parts use the queries below).</summary>
    public eStageState StageState => stage_state;

    /// <summary>Playing or completing: state <see cref="eStageState.Game"/> or <see cref="eStageState.GameCompleted"/>.</summary>
    public bool isStarted() => stage_state is eStageState.Game or eStageState.GameCompleted;

    public bool isGameCompleted() => stage_state == eStageState.GameCompleted;

    public bool isGameOver() => stage_state == eStageState.GameOver;

    /// <summary>True when the stage found something it cannot run without and is sending the player back.</summary>
    public bool CannotRun => m_bCannotRun;

    /// <summary>
    /// Resource path of the ship template: the Christmas ship on that stage, else "PlayerShips/PlayerShip"
    /// followed by the selected ship's number + 1.
    /// </summary>
    public virtual string PlayerShipPrefabName => _IsChristmasStage
        ? PlayerShipsFolder + "PlayerShipChristmas"
        : PlayerShipPath(GameSettings.m_nSelectedShip);

    /// <summary>Resource path of a selectable ship's template: ship 0 is "PlayerShips/PlayerShip1".</summary>
    public static string PlayerShipPath(int ship) => GameSettings.PlayerShipPath(ship);

    /// <summary>A new array holding the live enemies.</summary>
    public Enemy[] GetEnemyUnits() => _hostile_list.ToArray();

    /// <summary>The live list of enemies itself.</summary>
    public List<Enemy> GetEnemyUnitsList() => _hostile_list;

    /// <summary>True when a live pick-up of that kind is inside the camera's view.</summary>
    public bool IsBonusOnScene(eBonusType type)
    {
        var cam = CoGameCamera;
        for (int i = 0; i < _bonus_list.Count; i++)
        {
            var bonus = _bonus_list[i];
            if (bonus.Type != type || !Exists(bonus)) continue;
            if (cam is null || cam.IsInsideFrustrum(bonus.Transform.Position, 0f, false)) return true;
        }
        return false;
    }

    // ---- Beginning of play and the state machine ----

    /// <summary>Begins play (the loadout dialog's start button).</summary>
    public void EvStartGame()
    {
        if (m_bCannotRun) return;
        CalculateStatistics();
        RunRecord.StartPlay();
        GC.Collect();
        stage_state = eStageState.Game;
        PlayerPrefsWrapper.SetInt("ShowTrophy", 0);
        LaunchStartGameEvent();
    }

    /// <summary>Raises <see cref="EventStartGame"/>.</summary>
    public void LaunchStartGameEvent() => S.EventStartGame?.Invoke();

    /// <summary>The ship's fly-in animation ended: play.</summary>
    public void EvEndAnimFlyIntoStage() => stage_state = eStageState.Game;

    /// <summary>Folder of the shader-warmer templates the stage rows name.</summary>
    public const string ShaderWarmerFolder = "ShaderWarmers/";

    /// <summary>
    /// Places the stage's shader warmer (the template its row names) on the main camera at the template's
    /// offset, so that the stage's materials are drawn once before play needs them; nothing when the row
    /// names none, the template or the camera is missing. Scene data calls it by name.
    /// </summary>
    public void PrepareShaderWarmer()
    {
        string? name = StageParams.singleton.StageShaderWarmerName;
        if (string.IsNullOrEmpty(name)) return;
        var template = Resources.Load<GameObject>(ShaderWarmerFolder + name);
        var main = CoGameCamera?.MainCameraTransform;
        if (template is null || main is null || !Exists(main)) return;
        var offset = template.GetComponent<Noctaris.Effects.Rendering.ShaderWarmer>()?.positionOffset ?? Vector3.Zero;
        var warmer = Instantiate(template, main.Position + offset, main.Rotation);
        warmer.Transform.SetParent(main, keepWorldPose: false);
        warmer.Transform.LocalPosition = offset;
        warmer.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Stage>().Action(nameof(PrepareShaderWarmer), c => c.PrepareShaderWarmer());
    }

    /// <summary>Called by the map streaming at each completed loop.</summary>
    public void EndlessLoop()
    {
        if (_Endless) S.EventEndlessLap?.Invoke();
    }

    /// <summary>The outro began: the level ender is no longer wanted.</summary>
    public void EvOutroActivated(OutroSequence coOutro)
    {
        if (Exists(LevelEnder)) LevelEnder.SetActive(false);
    }

    /// <summary>Moves the start of the distance measure and recomputes the stage length from it.</summary>
    public void EvStartPositionChanged(Vector3 vPosition)
    {
        m_vStageStartPosition = vPosition;
        m_fStageDistance = Exists(LevelEnder) ? LevelEnder.Transform.Position.Z - vPosition.Z : NoLevelEnderDistance;
    }

    // ---- List upkeep ----

    public void OnEnemySpawned(Enemy enemy) => _hostile_list.Add(enemy);

    public void OnBonusSpawned(Bonus bonus) => _bonus_list.Add(bonus);

    public void OnBonusDestroyed(Bonus bonus)
    {
        _bonus_list.Remove(bonus);
        CheckStageEnd();
    }

    public void EvHumanShown(Human human)
    {
        if (!m_vHumansVisible.Contains(human)) m_vHumansVisible.Add(human);
    }

    public void EvHumanHidden(Human human)
    {
        m_vHumansVisible.Remove(human);
        CheckStageEnd();
    }

    public void EvHumanDestroyed(Human human)
    {
        m_vHumansVisible.Remove(human);
        CheckStageEnd();
    }

    // ---- Companion ships ----

    /// <summary>The wingmen the wingman cards give, beside <paramref name="coPlayer"/> (none on the Christmas stage).</summary>
    public void CreateWingmans(Player? coPlayer, bool bCoop)
    {
        if (_IsChristmasStage) return;
        string name = PlayerShipsFolder + "PlayerWingman" + (bCoop ? "Coop" : "");
        if (!Exists(coPlayer) || RunRecord.Cards is not { } cards) return;
        if (cards.HasLeftWingman) CreateWingman(new Vector3(-0.38f, 0f, -0.23f), coPlayer, name + "_L");
        if (cards.HasRightWingman) CreateWingman(new Vector3(0.38f, 0f, -0.23f), coPlayer, name + "_R");
    }

    /// <summary>Makes one wingman from its template and binds it to the ship.</summary>
    public void CreateWingman(Vector3 vOffset, Player coPlayer, string strPrefabName)
    {
        var template = Resources.Load<GameObject>(strPrefabName);
        if (template is null) return;
        var wingman = Instantiate(template).GetComponent<PlayerWingman>();
        wingman?.Init(vOffset, coPlayer);
    }

    /// <summary>Makes the friend ship beside the ship's place, when it may fly and does not exist yet.</summary>
    public void CreateFriendPlayer()
    {
        if (!CanSpawnFriendPlayer() || Exists(Player.friendPlayer)) return;
        var template = Resources.Load<GameObject>(PlayerShipsFolder + "PlayerShipFriend");
        if (template is null) return;
        var friend = Instantiate(template);
        friend.Transform.SetParent(ShipParent, keepWorldPose: false);
        friend.Transform.LocalPosition = template.Transform.LocalPosition + new Vector3(10f, 0f, 0f);
        friend.Transform.LocalRotation = template.Transform.LocalRotation;
        Player.friendPlayer = friend.GetComponent<PlayerFriend>();
    }

    /// <summary>Brings in the friend ship with the collectible ship <paramref name="skinID"/>.</summary>
    public void SpawnFriendPlayer(int skinID)
    {
        if (!CanSpawnFriendPlayer()) return;
        if (!Exists(Player.friendPlayer)) CreateFriendPlayer();
        var friend = Player.friendPlayer;
        if (!Exists(friend)) return;
        friend.SetSkin(skinID);
        friend.GameObject.SetActive(true);
        friend.ResetShip();
        friend.EnableWeapons();
        friend.FlyingState = Player.EState.FLYING;
    }

    public void EvFriendlyShipCollected(BonusFriendlyShip bfr) => SpawnFriendPlayer(bfr.SkinId);

    private static bool CanSpawnFriendPlayer()
    {
        var skins = RunRecord.ShipCollection;
        return skins is not null && skins.CanSpawnFriendPlayer;
    }

    private Transform ShipParent
    {
        get
        {
            var cam = CoGameCamera;
            return cam is not null && Exists(cam._Pivot) ? cam._Pivot : _GameCamera!;
        }
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        singleton = this;
        PlayDirectlyLoadedScene();

        if (!CheckStageData(out var shipTemplate, out string problem))
        {
            CannotRunStage(problem);
            return;
        }

        S.EventStageLoaded?.Invoke(GameSettings.SelectedStageName, GameSettings.m_eSelectedDifficulty);
        WaveLooper._FireRateLerp = 0f;
        // The meta-game brings up what the run is played with; the card collection lives on across stages.
        RunRecord.PrepareStage();
        if (QualityManager._Selected is null) EngineTime.TargetFrameRate = QualityManager.TargetFramerate;

        // The ship registers itself as the main ship while it is created.
        var ship = Instantiate(shipTemplate);
        ship.Transform.SetParent(ShipParent, keepWorldPose: false);
        EvStartPositionChanged(_GameCamera!.Position);
        if (Exists(Player.singleton) && GameSettings.m_nSelectedStage > 0) CreateWingmans(Player.singleton, false);
        ship.Transform.LocalPosition = shipTemplate.Transform.LocalPosition;
        ship.Transform.LocalRotation = shipTemplate.Transform.LocalRotation;
        if (CanSpawnFriendPlayer()) CreateFriendPlayer();
        if (GameSettings.CooperativeMode && GameSettings.m_nSelectedStage > 0 && !_IsChristmasStage) CreateCoopPlayer(bJoinRunning: false);

        _hostile_list.Clear();
        var wave = FindSceneRoot("Wave");
        if (wave is not null)
        {
            // Objects later in the scene file are not switched on yet while this creation step runs, so
            // "active" is read from the objects' own flags up to the root.
            foreach (var enemy in wave.GetComponentsInChildren<Enemy>(includeInactive: true))
                if (IsSwitchedOn(enemy.Transform, wave.Transform)) _hostile_list.Add(enemy);
        }
        var terrain = FindSceneRoot("Terrain");
        if (terrain is not null) _hostile_list.AddRange(terrain.GetComponentsInChildren<Enemy>(includeInactive: true));
        _bonus_list = new List<Bonus>();

        Player.OnEventStarCollected(this, EvCollectedStar);
        BonusLife.OnEventKindCollected(this, EvCollectedLife);
        Enemy.OnOnSpawnedEvent(this, OnEnemySpawned);
        Enemy.OnOnKilledEvent(this, OnEnemyKilled);
        Player.OnEventHealthChanged(this, EvHealthChanged);
        Player.OnEventShipTookDamage(this, EvShipTookDamage);
        Player.OnEventSavedByZodurizi(this, EvSavedByZodurizi);
        Bonus.OnEventCreated(this, OnBonusSpawned);
        Bonus.OnEventDestroyed(this, OnBonusDestroyed);
        Human.OnEventShown(this, EvHumanShown);
        Human.OnEventHidden(this, EvHumanHidden);
        Human.OnEventDestroyed(this, EvHumanDestroyed);
        ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        OutroSequence.OnEventOutroFinished(this, EvOutroCompleted);
        OutroSequence.OnEventOutroActivated(this, EvOutroActivated);
        StartingPosition.OnEventStartPositionChanged(this, EvStartPositionChanged);
        BonusFriendlyShip.OnEventFriendlyShip(this, EvFriendlyShipCollected);
        Enemy.OnEventEnemyChainLost(this, EvEnemyChainLost);

        if (QualityManager.IsSingletonCreated) QualityManager.singleton.CacheShaders();
    }

    protected override void OnEnabled()
    {
        if (m_bCannotRun) return;
        Player.OnEventPlayerDestroyed(this, onPlayerDestroyed);
        RunRecord.OnEventStartPressed(this, EvStartGame);
    }

    // Switched off, the stage stops counting lost ships and no longer answers the start button.
    protected override void OnDisabled()
    {
        Unsubscribe(onPlayerDestroyed);
        Unsubscribe(EvStartGame);
    }

    protected override void OnStart()
    {
        if (m_bCannotRun) return;
        if (_IsChristmasStage)
        {
            var skins = RunRecord.ShipCollection;
            skins?.SelectCopilot(1, true);
            skins?.SelectSkin(1, true);
        }
        Points = 0;
        _extra_boss_points = 0;
        Bullet.speedMultiplier = 0.75f;
        m_fMinimalShield01 = 1f;
        PlatformServices.Analytics.LogEvent("LevelStart:" + GameSettings.SelectedStageName,
            new Dictionary<string, string> { ["difficulty"] = GameSettings.m_eSelectedDifficulty.ToString() });
        var table = StageParams.singleton;
        m_nDistanceBonusScore = table is not null ? table.DistanceBonusScore : 0;
    }

    protected override void OnDestroyed() => StopAllRoutines();

    // ---- Scene checks ----

    /// <summary>
    /// A stage scene loaded directly (a developer launch with a scene name) is played as the stage its name
    /// says, so the stage, its parameter row and its camera agree. The hub always selects the stage it loads,
    /// so in normal play this changes nothing. Memory only: nothing is stored.
    /// </summary>
    private static void PlayDirectlyLoadedScene()
    {
        string scene = World.Current.ActiveScene.Name;
        if (scene == GameSettings.SelectedStageFileName) return;
        if (!TryParseStageScene(scene, out var type, out int number)) return;
        GameSettings.m_eStageType = type;
        GameSettings.m_nSelectedStage = number;
        EngineLog.Info($"Stage: the scene \"{scene}\" was loaded without being selected; it is played as {type} stage {number}.");
    }

    /// <summary>"Stage_7" is normal stage 7, "Stage_Bonus1" bonus stage 1; tournament scenes are not read.</summary>
    public static bool TryParseStageScene(string scene, out GameSettings.EStageType type, out int number)
    {
        string bonus = GameSettings.GetStageNamePrefix(GameSettings.EStageType.BONUS);
        string normal = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
        string tournament = GameSettings.GetStageNamePrefix(GameSettings.EStageType.TOURNAMENT);
        type = GameSettings.EStageType.NORMAL;
        number = 0;
        if (scene.StartsWith(tournament, StringComparison.Ordinal)) return false;
        string digits;
        if (scene.StartsWith(bonus, StringComparison.Ordinal))
        {
            type = GameSettings.EStageType.BONUS;
            digits = scene[bonus.Length..];
        }
        else if (scene.StartsWith(normal, StringComparison.Ordinal))
        {
            digits = scene[normal.Length..];
        }
        else
        {
            return false;
        }
        return digits.Length > 0 && digits.Length <= 4 && digits.All(char.IsAsciiDigit)
               && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>What a stage cannot run without: the camera rig, the "Wave" and "Terrain" roots, its parameter row and the ship.</summary>
    private bool CheckStageData(out GameObject shipTemplate, out string problem)
    {
        shipTemplate = null!;
        if (!Exists(_GameCamera))
        {
            problem = "it names no camera rig (_GameCamera)";
            return false;
        }
        if (FindSceneRoot("Wave") is null)
        {
            problem = "it has no \"Wave\" root object";
            return false;
        }
        if (FindSceneRoot("Terrain") is null)
        {
            problem = "it has no \"Terrain\" root object";
            return false;
        }
        string stageName = GameSettings.SelectedStageName;
        var table = StageParams.singleton;
        if (table is null || !table.HasStage(stageName))
        {
            string file = table is not null && !string.IsNullOrEmpty(table._TablePath)
                ? $" ({ContentRoot.Describe(StageParamsTable.Folder + "/" + table._TablePath + ".json")})"
                : "";
            problem = $"the stage parameter table{file} has no row \"{stageName}\"";
            return false;
        }
        string shipPath = PlayerShipPrefabName;
        var template = Resources.Load<GameObject>(shipPath);
        if (template is null)
        {
            problem = $"there is no usable ship template \"{shipPath}\" ({ContentRoot.Describe("templates/" + shipPath + ".json")})";
            return false;
        }
        shipTemplate = template;
        problem = string.Empty;
        return true;
    }

    /// <summary>A root object of this stage's scene by name, switched on or not.</summary>
    private GameObject? FindSceneRoot(string name) => FindSceneRoot(GameObject.Scene, name, switchedOnOnly: false);

    /// <summary>
    /// A root object of <paramref name="scene"/> by name. Unlike a search among active objects this also sees
    /// roots later in the scene file while an earlier object's creation step runs, before they are switched on.
    /// </summary>
    internal static GameObject? FindSceneRoot(Scene? scene, string name, bool switchedOnOnly)
    {
        if (scene is null) return null;
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name == name && root.IsAlive && (!switchedOnOnly || root.ActiveSelf)) return root;
        }
        return null;
    }

    /// <summary>True when the object and every parent up to <paramref name="root"/> have their own flag on.</summary>
    private static bool IsSwitchedOn(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (!x.GameObject.ActiveSelf) return false;
            if (ReferenceEquals(x, root)) return true;
        }
        return true;
    }

    /// <summary>
    /// Reports the bad scene once and lands on the loader's error screen, which says what failed and where.
    /// It does not go back to the scene it came from: that may be the loader, which would load this stage
    /// again at once, for ever.
    /// </summary>
    private void CannotRunStage(string problem)
    {
        m_bCannotRun = true;
        Enabled = false;
        Loader.ReportError($"Stage scene \"{World.Current.ActiveScene.Name}\" cannot be played: {problem}.");
    }
}
