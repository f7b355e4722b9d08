using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine.Members;
using Noctaris.Players;

namespace Noctaris.Stages;

/// <summary>
/// Turns a stage into an endless run. Each time the map begins a new lap (<see cref="Stage.EventEndlessLap"/>)
/// the next lap gets harder (enemy durability and bullet speed, scroll speed, the tournament difficulty's
/// damage, score and star multipliers, the enemies' fire-rate blend) and is filled with a fresh copy of every
/// looped object (humans, boxes, towers, star generators, power stations, free-standing enemies) one map
/// length further on. Waves are not copied: every two seconds a wave that has fallen far behind the camera is
/// moved one map length ahead and re-armed, and copies that have fallen behind go. All looped content and the
/// stage's waves lie below this object. An optional no-shooting mode keeps the ship's guns off and pays points
/// for every second survived.
/// </summary>
public partial class WaveLooper : Behaviour
{
    /// <summary>The kinds of looped objects, in the order they are collected.</summary>
    public enum LoopObjectType
    {
        Human = 0,
        Box = 1,
        Tower = 2,
        StarGenerator = 3,
        PowerStation = 4,
        Enemy = 5,
    }

    private const string CheckWavesName = nameof(CheckWaves);

    /// <summary>Blend of enemy fire rates from normal (0) to the Insane rate (1) used on tournament stages.</summary>
    [WorldLocal] public static partial float _FireRateLerp { get; set; }

    /// <summary>On a tournament stage, a lap changed <see cref="_FireRateLerp"/>: the new blend.</summary>
    [WorldLocal] public static partial event Action<float>? FireRateChangedEvent;

    [Setting] public MapLooper? _Map;
    [Setting] public Transform? _CameraPivot;
    [Setting] public float _WavesRefreshRange = 20f;
    [Setting] public float _DurabilityMultiplierNormalInc = 1f;
    [Setting] public float _BulletsSpeedMultipierInc = 0.5f;
    [Setting] public float _ScrollInc = 0.1f;
    [Setting] public float _DamageMultiplierInc = 1f;
    [Setting] public float _AggressivityScaleInc = 0.1f;
    [Setting] public float _ScoreMultiplierInc = 1f;
    [Setting] public float _StarsMultiplierInc = 1f;
    [Setting] public bool _BezStrzelania;
    [Setting] public int _PunktowNaSekunde;

    /// <summary>Length of one map lap along z.</summary>
    public float level_length;
    /// <summary>Every wave found below the looper at start.</summary>
    public readonly List<Transform> waves = new();
    /// <summary>Looped copies placed so far.</summary>
    public readonly List<GameObject?> garbage = new();
    public float points_timer;
    /// <summary>The inactive source copy of every looped object and its kind, in the order they were added.</summary>
    public readonly List<KeyValuePair<GameObject, LoopObjectType>> m_vLoopObjects = new();

    public GameObject[] _Humans = Array.Empty<GameObject>();
    public GameObject[] _Boxes = Array.Empty<GameObject>();
    public GameObject[] _Towers = Array.Empty<GameObject>();
    public GameObject[] _StarGenerators = Array.Empty<GameObject>();
    public GameObject[] _Powerstations = Array.Empty<GameObject>();
    public GameObject[] _Enemies = Array.Empty<GameObject>();

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<WaveLooper>().Action(CheckWavesName, c => c.CheckWaves());
    }

    protected override void OnCreate()
    {
        Stage.OnEventMenuTookOver(this, EvMenuTookOver);
    }

    protected override void OnStart()
    {
        _FireRateLerp = 0f;
        if (GlobalGameData.IsSingletonCreated) GlobalGameData.singleton.ResetTournament();

        waves.Clear();
        foreach (var wave in GetComponentsInChildren<Wave>())
            if (wave.GameObject.ActiveInHierarchy) waves.Add(wave.Transform);

        _Humans = CreateLapObjects(Found<Human>(), LoopObjectType.Human);
        _Boxes = CreateLapObjects(Found<EnemyBox>(), LoopObjectType.Box);
        _Towers = CreateLapObjects(Found<EnemyCannon>(), LoopObjectType.Tower);
        _StarGenerators = CreateLapObjects(Found<StarsGenerator>(), LoopObjectType.StarGenerator);
        _Powerstations = CreateLapObjects(Found<PowerStation>(), LoopObjectType.PowerStation);
        var others = new List<GameObject>();
        foreach (var e in GetComponentsInChildren<Enemy>())
        {
            var t = e.GetType();
            if (t != typeof(EnemyCannon) && t != typeof(EnemyBox) && e.GameObject.ActiveInHierarchy) others.Add(e.GameObject);
        }
        _Enemies = CreateLapObjects(others, LoopObjectType.Enemy);

        Stage.OnEventEndlessLap(this, OnLap);
        ScheduleRepeating(CheckWavesName, 1f, 2f);
        if (Player.singleton is { } ship) ship._BezStrzelania = _BezStrzelania;

        level_length = 0f;
        foreach (var (source, kind) in m_vLoopObjects) UpdatedPositionOnLap(source, kind);
        level_length = Exists(_Map) ? _Map.GetEndlessStageLength() : 0f;
    }

    protected override void OnDisabled() => Unsubscribe((Action)OnLap);

    protected override void OnUpdate()
    {
        if (!_BezStrzelania || Stage.singleton is not { } stage || stage.isGameOver()) return;
        points_timer += EngineTime.DeltaTime;
        if (points_timer >= 1f)
        {
            stage.UpdateTimePoints(_PunktowNaSekunde);
            points_timer = 0f;
        }
    }

    // The active objects below the looper that carry a component of type T, each once.
    private List<GameObject> Found<T>() where T : Component
    {
        var list = new List<GameObject>();
        foreach (var c in GetComponentsInChildren<T>())
            if (c.GameObject.ActiveInHierarchy && !list.Contains(c.GameObject)) list.Add(c.GameObject);
        return list;
    }

    /// <summary>Replaces the looped objects of one kind by inactive source copies and answers those.</summary>
    public GameObject[] CreateLapObjects(IReadOnlyList<GameObject> objects, LoopObjectType kind)
    {
        var sources = new List<GameObject>();
        foreach (var go in objects)
        {
            if (!Exists(go)) continue;
            // A box that does not follow the map stays where it is, in the first lap only.
            if (kind == LoopObjectType.Box && go.GetComponent<EnemyBox>() is { _Reparent: false }) continue;
            var source = Instantiate(go, go.Transform.Position, go.Transform.Rotation, go.Transform.Parent);
            source.Name = go.Name + "_source";
            source.SetActive(false);
            sources.Add(source);
            m_vLoopObjects.Add(new(source, kind));
            garbage.Add(go);
            Destroy(go);
        }
        return sources.ToArray();
    }

    /// <summary>Places one copy of <paramref name="source"/> for the current lap, one map length on from the last.</summary>
    public void UpdatedPositionOnLap(GameObject source, LoopObjectType kind)
    {
        if (!Exists(source)) return;
        source.Transform.Position += new System.Numerics.Vector3(0f, 0f, level_length);
        var copy = Instantiate(source, source.Transform.Position, source.Transform.Rotation, source.Transform.Parent);
        copy.Name = source.Name.EndsWith("_source", StringComparison.Ordinal) ? source.Name[..^"_source".Length] : source.Name;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        if (kind == LoopObjectType.Box)
            foreach (var box in copy.GetComponentsInChildren<EnemyBox>(includeInactive: true))
                box.RandomizeBonus(false, false, false, false);

        var pivot = copy.Transform;
        if (copy.GetComponent<Enemy>() is { } enemy && Exists(enemy.Model)) pivot = enemy.Model;
        if (copy.GetComponent<CullingNode>() is { } node) node.Init(pivot, node.Extents);
        else copy.AddComponent<CullingNode>().Init(pivot, System.Numerics.Vector3.One);
        garbage.Add(copy);
    }

    /// <summary>A new lap of the map began: harder, and filled with fresh copies.</summary>
    public void OnLap()
    {
        if (StageParams.IsSingletonCreated)
        {
            StageParams.singleton.m_fDurabilityMultiplier += _DurabilityMultiplierNormalInc;
            StageParams.singleton.m_fBulletsSpeedMultipier += _BulletsSpeedMultipierInc;
        }
        ((GameCamera_Scrolling)GameCamera.singleton).AddScrollSpeed(_ScrollInc);
        var tournament = GlobalGameData.singleton.TournamentDifficulty;
        tournament.damageMultiplier += _DamageMultiplierInc;
        _FireRateLerp = Maths.Clamp01(_FireRateLerp + _AggressivityScaleInc);
        S.FireRateChangedEvent?.Invoke(_FireRateLerp);
        tournament.scoreMultiplier += _ScoreMultiplierInc;
        tournament.starsMultiplier += _StarsMultiplierInc;
        foreach (var (source, kind) in m_vLoopObjects) UpdatedPositionOnLap(source, kind);
    }

    /// <summary>Moves waves far behind the camera one lap ahead, re-armed, and removes copies left behind.</summary>
    public void CheckWaves()
    {
        float pivotZ = Exists(_CameraPivot) ? _CameraPivot.Position.Z : Transform.Position.Z;
        foreach (var wave in waves)
        {
            if (!Exists(wave) || wave.Position.Z - pivotZ >= -_WavesRefreshRange) continue;
            wave.Position += new System.Numerics.Vector3(0f, 0f, level_length);
            wave.GetComponent<Wave>()?.Reset();
        }
        for (int i = garbage.Count - 1; i >= 0; i--)
            if (!Exists(garbage[i])) garbage.RemoveAt(i);
        for (int i = garbage.Count - 1; i >= 0; i--)
        {
            var go = garbage[i]!;
            if (go.Transform.Position.Z - pivotZ < -_WavesRefreshRange)
            {
                Destroy(go);
                garbage.RemoveAt(i);
            }
        }
    }

    /// <summary>A menu took the scene over (the friends to beat opened, the stage selection is setting up): the run is over.</summary>
    public void EvMenuTookOver() => StopLooping();

    private void StopLooping()
    {
        CancelScheduled(CheckWavesName);
        Enabled = false;
        GameObject.SetActive(false);
    }
}
