using System.Collections;
using Noctaris.Effects.Rendering;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Players;
using Noctaris.UI;

namespace Noctaris.Stages;

/// <summary>
/// Streams the stage's landscape: a row of level tiles, then looping boss tiles, then final tiles laid
/// after the boss. Every <see cref="_UpdateInterval"/> seconds it shows the level tiles within
/// <see cref="_ViewDistance"/> of the camera and hides the rest; after the last level tile it loops the
/// boss tiles ahead of the camera and announces a lap each loop; when the boss is destroyed it lays the
/// final tiles after the last boss tile still in view. Objects attached to a tile do not simply follow it:
/// one that is not yet in view waits until it crosses the top edge, and one still in view stays on until
/// it has left at the bottom (the culling half of this class).
/// </summary>
public partial class MapLooper : Behaviour
{
    /// <summary>
    /// The next of the stage's sub-stages begins, the ones the friends' wrecks are counted in: the last level
    /// tile in view, the boss part begun, the boss destroyed.
    /// </summary>
    [WorldLocal] public static partial event Action? EventSubStageBegun;

    [Setting] public Transform? _CameraTransform;
    [Setting] public Transform?[] _LevelTiles = Array.Empty<Transform?>();
    [Setting] public Transform?[] _BossTiles = Array.Empty<Transform?>();
    [Setting] public Transform?[] _FinalTiles = Array.Empty<Transform?>();
    [Setting] public float _ViewDistance = 60f;
    [Setting] public Vector3 _BossTileTranslation = new(0f, 0f, 30f);
    [Setting] public float _UpdateInterval = 1f;
    [Setting] public bool _CombineTerrainTiles;
    [Setting] public bool _ReparentTerrainObjects;
    [Setting] public bool _DebugCulling;

    public bool m_LastLevelTile;
    public bool m_Boss;
    public readonly Dictionary<GameObject, List<GameObject>> m_SceneObjectsDictionary = new();
    public readonly List<Transform> m_AllTiles = new();
    public bool m_bInitialized;
    public bool m_bMissionStarted;
    public float m_fBossTilesTargetScrollSpeed;
    public float m_fBossTilesScrollSpeed;
    public float m_fBossTilesScrollChangeVel;
    public float m_fBossTilesScrollSmoothTime;

    private GameCamera_Scrolling? m_coGameCamera;
    private GameObject? m_goTerrain;
    private GameObject? m_goWave;

    // Reused by the attaching at start, so a stage of many tiles allocates its look-ups once.
    private readonly List<MeshRenderer> m_vRenderers = new();
    private readonly List<ParticleSystem> m_vParticles = new();

    /// <summary>The stage's scrolling camera, looked up once.</summary>
    public GameCamera_Scrolling? CoGameCamera => m_coGameCamera ??= GameCamera.singleton as GameCamera_Scrolling;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<MapLooper>()
            .ActionFloats(nameof(SetBossLoopScrollSpeed), (c, p) => c.SetBossLoopScrollSpeed(p))
            .Action(nameof(DisableScroll), c => c.DisableScroll())
            .Action(nameof(EvGameCompleted), c => c.EvGameCompleted());
    }

    protected override void OnCreate()
    {
        Stage.OnEventBossDestroyed(this, BossDestroyedEvent);
        DialogGameOver.OnEventEndShowing(this, EvDialogGameOverEndShowing);
        ScreenMoments.OnEventQuitStage(this, EQuitStage);
    }

    protected override void OnEnabled()
    {
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventQuitGame(this, EvQuitGame);
        CullingNode.OnEventCullingNodeCreated(this, EvCullingNodeCreated);
        CullingNode.OnEventCullingNodeRemoved(this, EvCullingNodeRemoved);
    }

    protected override void OnDisabled()
    {
        Unsubscribe((Action)EvStartGame);
        Unsubscribe((Action)EvGameOver);
        Unsubscribe((Action)EvQuitGame);
        Unsubscribe((Action<GameObject, CullingNode>)EvCullingNodeCreated);
        Unsubscribe((Action<GameObject>)EvCullingNodeRemoved);
    }

    protected override void OnStart()
    {
        if (Noctaris.Core.QualityManager._ForceReparentObjects) _ReparentTerrainObjects = true;
        m_AllTiles.Clear();
        AddTiles(_LevelTiles);
        AddTiles(_BossTiles);
        AddTiles(_FinalTiles);
        CopyCameraPlanes();
        SetupTiles();
    }

    private void AddTiles(Transform?[] tiles)
    {
        foreach (var t in tiles)
        {
            if (!Exists(t)) continue;
            m_AllTiles.Add(t);
            m_SceneObjectsDictionary.TryAdd(t.GameObject, new List<GameObject>());
        }
    }

    private void CopyCameraPlanes()
    {
        var cam = CoGameCamera;
        if (cam is null) return;
        m_CameraUpPlane = cam.FrustrumUpPlane;
        m_CameraDownPlane = cam.FrustrumDownPlane;
    }

    // ---- Setting up ----

    private void SetupTiles()
    {
        AttachSceneObjects();
        foreach (var t in _FinalTiles)
        {
            if (!Exists(t)) continue;
            t.Position += new Vector3(0f, 0f, 1000f);
            AttachObject(t.GameObject, t.Position.Z - 2.5f, null);
        }
    }

    private void AttachSceneObjects()
    {
        m_goTerrain = GameObject.Find("/Terrain");
        AttachRenderers(m_goTerrain);
        AttachRenderers(GameObject.Find("/Assets_intro"));
        AttachRenderers(GameObject.Find("/Bkg/Clouds"));
        AttachRenderers(GameObject.Find("/Lights"));
        AttachRenderers(GameObject.Find("/Bkg/Overlay"));

        if (_ReparentTerrainObjects)
        {
            foreach (var (tile, list) in m_SceneObjectsDictionary)
                foreach (var o in list)
                    if (Exists(o) && !ReferenceEquals(o, tile)) o.Transform.SetParent(tile.Transform, keepWorldPose: true);
            if (Exists(m_goTerrain)) m_goTerrain.SetActive(false);
        }

        // Only the stage's own lights light it: a light below /Lights without a stage light is a leftover.
        if (GameObject.Find("/Lights") is { } lights)
            foreach (var light in lights.GetComponentsInChildren<Light>(includeInactive: true))
                if (light.GetComponent<StageLight>() is null) Destroy(light);

        if (_CombineTerrainTiles) CombineTiles();

        m_goWave = GameObject.Find("/Wave");
        if (!Exists(m_goWave)) return;
        foreach (var enemy in m_goWave.GetComponentsInChildren<Noctaris.Enemies.Enemy>())
            if (Exists(enemy.Model)) AttachObject(enemy.GameObject, enemy.Model.Position.Z - 2.5f, enemy.Model);
        foreach (var human in m_goWave.GetComponentsInChildren<Human>())
            AttachObject(human.GameObject, human.Transform.Position.Z - 2.5f, null);
        foreach (var station in m_goWave.GetComponentsInChildren<PowerStation>())
            AttachObject(station.GameObject, station.Transform.Position.Z - 2.5f, null);
        foreach (var drop in m_goWave.GetComponentsInChildren<PowerStation_Cargo>())
            AttachObject(drop.GameObject, drop.Transform.Position.Z - 2.5f, null);
    }

    /// <summary>Hands each tile's attached meshes to the mesh combiner, which merges them under the tile.</summary>
    private void CombineTiles()
    {
        var filters = new List<MeshFilter>();
        var swayingFilters = new List<MeshFilter>();
        // Scenery that sways in the wind moves on its own, so it stays out of the merged mesh and is batched
        // from where it stands each frame instead; where the quality level keeps the vegetation still, it is
        // merged like the rest.
        bool swaying = Noctaris.Core.QualityManager._Selected is not { _AnimatedVegetation: false };
        foreach (var tile in m_AllTiles)
        {
            filters.Clear();
            swayingFilters.Clear();
            foreach (var attached in m_SceneObjectsDictionary[tile.GameObject])
            {
                if (!Exists(attached) || attached.GetComponent<MeshFilter>() is not { } filter) continue;
                if (swaying && attached.GetComponentInParent<Noctaris.Effects.Wind.WindNode>() is not null) swayingFilters.Add(filter);
                else filters.Add(filter);
            }
            if (filters.Count > 0) CombineMesh.Combine(filters.ToArray(), tile);
            if (swayingFilters.Count > 0) SwayingBatch.Gather(swayingFilters, tile);
        }
    }

    private void AttachRenderers(GameObject? root)
    {
        if (!Exists(root)) return;
        m_vRenderers.Clear();
        root.GetComponentsInChildren(false, m_vRenderers);
        foreach (var r in m_vRenderers)
        {
            var go = r.GameObject;
            if (!go.ActiveSelf || !go.ActiveInHierarchy) continue;
            if (!m_vSimpleBoundsDict.ContainsKey(go)) m_vSimpleBoundsDict[go] = new SimpleBounds(r);
            AttachObject(go, r.Bounds.Min.Z, null);
        }
        m_vParticles.Clear();
        root.GetComponentsInChildren(false, m_vParticles);
        foreach (var p in m_vParticles)
        {
            var go = p.GameObject;
            if (!m_vSimpleBoundsDict.ContainsKey(go)) m_vSimpleBoundsDict[go] = new SimpleBounds(p.Transform);
            AttachObject(go, p.Transform.Position.Z - 2.5f, null);
        }
    }

    /// <summary>Attaches an object to the first tile whose z + 10 reaches its reference z; beyond every tile it stays free.</summary>
    private void AttachObject(GameObject go, float fPosZ, Transform? coPivotTransform)
    {
        if (!go.ActiveInHierarchy) return;
        Transform? tile = null;
        foreach (var t in m_AllTiles)
        {
            if (t.Position.Z + 10f >= fPosZ)
            {
                tile = t;
                break;
            }
        }
        if (tile is null) return;
        if (!m_vSimpleBoundsDict.ContainsKey(go))
            m_vSimpleBoundsDict[go] = new SimpleBounds(Exists(coPivotTransform) ? coPivotTransform : go.Transform);
        m_SceneObjectsDictionary[tile.GameObject].Add(go);
    }

    /// <summary>World z of the last boss tile minus that of the first level tile: one lap of an endless stage.</summary>
    public float GetEndlessStageLength()
    {
        var last = _BossTiles.Length > 0 ? _BossTiles[^1] : null;
        var first = _LevelTiles.Length > 0 ? _LevelTiles[0] : null;
        return Exists(last) && Exists(first) ? last.Position.Z - first.Position.Z : 0f;
    }

    // ---- Showing tiles ----

    public void ShowTile(GameObject tile, bool show)
    {
        if (tile.ActiveSelf == show) return;
        ActivateTile(tile, show);
        if (!m_SceneObjectsDictionary.TryGetValue(tile, out var list)) return;
        foreach (var o in list)
            if (Exists(o)) ActivateTile(o, show);
    }

    // ---- Play ----

    public void EvStartGame()
    {
        if (m_bInitialized) return;
        m_bInitialized = true;
        Init();
    }

    private void Init()
    {
        foreach (var t in m_AllTiles)
        {
            if (!Exists(t)) continue;
            ShowTile(t.GameObject, true);
            ShowTile(t.GameObject, false);
        }
        foreach (var o in m_vDelayedDeactivate)
            if (Exists(o)) o.SetActive(false);
        m_vDelayedDeactivate.Clear();
        if (!m_bMissionStarted)
        {
            m_bMissionStarted = true;
            StartRoutine(UpdateTiles(_UpdateInterval));
        }
    }

    private IEnumerator UpdateTiles(float fInterval)
    {
        // One wait for the whole routine: the passes allocate nothing.
        var wait = new WaitSeconds(fInterval);
        while (m_bMissionStarted)
        {
            SetTiles();
            yield return wait;
        }
    }

    /// <summary>One streaming pass: level tiles by distance, or the boss loop, then the culling pass.</summary>
    public void SetTiles()
    {
        CopyCameraPlanes();
        if (!Exists(_CameraTransform)) return;
        float v = _ViewDistance;
        if (Stage._IntroStage)
        {
            float tilt = _CameraTransform.EulerAngles.X;
            v = Maths.Lerp(75f, 35f, Maths.InverseLerp(45f, 80f, tilt));
            _ViewDistance = v;
        }
        float camZ = _CameraTransform.Position.Z;

        if (!m_Boss)
        {
            for (int i = 0; i < _LevelTiles.Length; i++)
            {
                var tile = _LevelTiles[i];
                if (!Exists(tile)) continue;
                bool last = i == _LevelTiles.Length - 1;
                if (MathF.Abs(tile.Position.Z - camZ) < v)
                {
                    ShowTile(tile.GameObject, true);
                    if (last)
                    {
                        if (!m_LastLevelTile)
                        {
                            foreach (var b in _BossTiles)
                                if (Exists(b)) ShowTile(b.GameObject, true);
                            NextWrecksSubStage();
                        }
                        m_LastLevelTile = true;
                    }
                }
                else
                {
                    ShowTile(tile.GameObject, false);
                    if (last && m_LastLevelTile && !m_Boss)
                    {
                        m_Boss = true;
                        NextWrecksSubStage();
                    }
                }
            }
        }
        else
        {
            int lapTile = Math.Max(0, _BossTiles.Length - 3);
            for (int i = 0; i < _BossTiles.Length; i++)
            {
                var tile = _BossTiles[i];
                if (!Exists(tile) || camZ - tile.Position.Z <= v) continue;
                tile.LocalPosition += _BossTileTranslation * _BossTiles.Length;
                if (i == lapTile && Exists(Stage.singleton)) Stage.singleton!.EndlessLoop();
                if (!m_SceneObjectsDictionary.TryGetValue(tile.GameObject, out var list)) continue;
                foreach (var o in list)
                {
                    if (!Exists(o) || !m_vSimpleBoundsDict.TryGetValue(o, out var bounds)) continue;
                    bounds.RefreshBounds();
                    if (!m_vDelayedActivate.Contains(o)) m_vDelayedActivate.Add(o);
                }
            }
        }
        UpdateCulling();
    }

    private static void NextWrecksSubStage() => S.EventSubStageBegun?.Invoke();

    /// <summary>
    /// The boss is destroyed: the streaming stops and the final tiles are laid after the last boss tile that
    /// is still in view, cutting a boss tile short when its far part would show. With no pass left to wake
    /// them, the final tiles and what lies on them are switched on here directly.
    /// </summary>
    public void BossDestroyedEvent()
    {
        NextWrecksSubStage();
        if (_BossTiles.Length == 0 || _FinalTiles.Length == 0) return;
        m_bMissionStarted = false;

        var sorted = new List<Transform>();
        foreach (var t in _BossTiles)
            if (Exists(t)) sorted.Add(t);
        if (sorted.Count == 0) return;
        sorted.Sort((a, b) => a.Position.Z.CompareTo(b.Position.Z));

        var T = _BossTileTranslation;
        var half = Transform.LossyScale * T * 0.5f;
        var anchor = sorted[^1].LocalPosition;
        var cam = CoGameCamera;
        var player = Player.singleton;
        float shipZ = Exists(player) ? player.Transform.Position.Z : float.NegativeInfinity;
        bool cut = false;
        foreach (var tile in sorted)
        {
            if (cut)
            {
                ShowTile(tile.GameObject, false);
                continue;
            }
            var start = tile.Position - half;
            if (start.Z > shipZ && cam is not null && !cam.IsInsideFrustrum(start, 0f, false))
            {
                anchor = tile.LocalPosition - T;
                ShowTile(tile.GameObject, false);
                cut = true;
            }
            else if (tile.Position.Z > shipZ && cam is not null && !cam.IsInsideFrustrum(tile.Position, 0f, false))
            {
                anchor = tile.LocalPosition - 0.5f * T;
                var s = tile.LocalScale;
                tile.LocalScale = new Vector3(s.X, s.Y, s.Z * 0.5f);
                tile.LocalPosition += -0.25f * T;
                var r = tile.GetComponent<Renderer>();
                if (r?.Material is { } m) m.SetTextureScale("_MainTex", new Vector2(1f, 0.5f));
                cut = true;
            }
        }

        for (int k = 0; k < _FinalTiles.Length; k++)
        {
            var tile = _FinalTiles[k];
            if (!Exists(tile)) continue;
            tile.LocalPosition = anchor + T * (k + 1);
            ShowFinalTile(tile.GameObject);
        }
    }

    // The culling pass no longer runs: the tile and its objects are measured at their new place and come on now.
    private void ShowFinalTile(GameObject tile)
    {
        ShowTile(tile, true);
        SwitchOnNow(tile);
        if (!m_SceneObjectsDictionary.TryGetValue(tile, out var list)) return;
        foreach (var o in list)
            if (Exists(o)) SwitchOnNow(o);
    }

    private void SwitchOnNow(GameObject o)
    {
        if (m_vSimpleBoundsDict.TryGetValue(o, out var bounds)) bounds.RefreshBounds();
        m_vDelayedActivate.Remove(o);
        o.SetActive(true);
    }

    // ---- Boss-loop scroll ----

    protected override void OnUpdate()
    {
        if (MathF.Abs(m_fBossTilesTargetScrollSpeed - m_fBossTilesScrollSpeed) <= float.Epsilon) return;
        float dt = EngineTime.DeltaTime;
        m_fBossTilesScrollSpeed = Maths.SmoothDamp(m_fBossTilesScrollSpeed, m_fBossTilesTargetScrollSpeed,
            ref m_fBossTilesScrollChangeVel, m_fBossTilesScrollSmoothTime, float.PositiveInfinity, dt);
        var step = new Vector3(0f, 0f, -dt * m_fBossTilesScrollSpeed);
        foreach (var t in _BossTiles)
            if (Exists(t)) t.Position += step;
    }

    /// <summary>Sequences set the boss-loop speed by name: target speed, then smoothing time.</summary>
    public void SetBossLoopScrollSpeed(float[] param)
    {
        if (param is null || param.Length < 2) return;
        m_fBossTilesTargetScrollSpeed = param[0];
        m_fBossTilesScrollSmoothTime = param[1];
    }

    /// <summary>Brings a running boss-loop scroll to a stop over one second.</summary>
    public void DisableScroll()
    {
        if (m_fBossTilesScrollSpeed <= 0f) return;
        m_fBossTilesScrollSmoothTime = 1f;
        m_fBossTilesTargetScrollSpeed = 0f;
    }

    public void EvGameOver() => DisableScroll();

    public void EvQuitGame() => DisableScroll();

    public void EvGameCompleted() => DisableScroll();

    public void EvDialogGameOverEndShowing() => Disable();

    public void EQuitStage() => Disable();

    /// <summary>Shuts the map down: every tile hidden, the pending lists emptied, the scene roots off.</summary>
    private void Disable()
    {
        Unsubscribe((Action)EvDialogGameOverEndShowing);
        Unsubscribe((Action)EQuitStage);
        m_bMissionStarted = false;
        foreach (var t in m_AllTiles)
            if (Exists(t)) ShowTile(t.GameObject, false);
        foreach (var o in m_vDelayedDeactivate)
            if (Exists(o)) o.SetActive(false);
        m_vDelayedDeactivate.Clear();
        m_vDelayedActivate.Clear();
        if (Exists(m_goWave)) m_goWave.SetActive(false);
        if (Exists(m_goTerrain)) m_goTerrain.SetActive(false);
        Enabled = false;
    }
}
