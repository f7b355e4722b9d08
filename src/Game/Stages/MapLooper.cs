using Noctaris.Core;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Stages;

/// <summary>
/// The stage's map, as far as its start step attaches the scene's objects to the tiles: every mesh renderer
/// below "/Terrain" belongs to the first tile (level, then boss, then final tiles) whose world z + 10 is not
/// less than the renderer's nearest z; only the lights below "/Lights" that carry a <see cref="StageLight"/>
/// are kept; and with <see cref="_CombineTerrainTiles"/> each tile's meshes are handed to the mesh combiner,
/// which merges them under the tile. Showing and hiding tiles as the camera passes is not part of the game yet:
/// every tile stays on.
/// </summary>
public class MapLooper : Behaviour
{
    /// <summary>How far beyond a tile's z its attached objects may start.</summary>
    public const float TileReach = 10f;

    [Setting] public Transform? _CameraTransform;
    [Setting] public Transform[] _LevelTiles = Array.Empty<Transform>();
    [Setting] public Transform[] _BossTiles = Array.Empty<Transform>();
    [Setting] public Transform[] _FinalTiles = Array.Empty<Transform>();
    [Setting] public float _ViewDistance = 60f;
    [Setting] public bool _CombineTerrainTiles;

    /// <summary>The objects attached to each tile; one entry per tile.</summary>
    public readonly Dictionary<GameObject, List<GameObject>> m_SceneObjectsDictionary = new(ReferenceEqualityComparer.Instance);

    /// <summary>Level tiles, then boss tiles, then final tiles.</summary>
    public readonly List<Transform> m_AllTiles = new();

    public GameObject? m_goTerrain;

    protected override void OnStart()
    {
        m_AllTiles.Clear();
        foreach (var list in new[] { _LevelTiles, _BossTiles, _FinalTiles })
            foreach (var tile in list)
                if (tile is not null && tile.IsAlive)
                {
                    m_AllTiles.Add(tile);
                    m_SceneObjectsDictionary[tile.GameObject] = new List<GameObject>();
                }
        AttachSceneObjects();
    }

    /// <summary>Attaches the terrain's renderers to their tiles, keeps only the stage lights and combines each tile.</summary>
    public void AttachSceneObjects()
    {
        var scene = GameObject.Scene;
        m_goTerrain = Stage.FindSceneRoot(scene, "Terrain", switchedOnOnly: true);
        if (m_goTerrain is not null)
            foreach (var renderer in m_goTerrain.GetComponentsInChildren<MeshRenderer>())
                if (renderer.GameObject.ActiveSelf) AttachObject(renderer.GameObject, renderer.Bounds.Min.Z);

        if (Stage.FindSceneRoot(scene, "Lights", switchedOnOnly: true) is { } lights)
            foreach (var light in lights.GetComponentsInChildren<Light>(includeInactive: true))
                if (light.GetComponent<StageLight>() is null) Destroy(light);

        if (!_CombineTerrainTiles) return;
        var filters = new List<MeshFilter>();
        foreach (var tile in m_AllTiles)
        {
            filters.Clear();
            foreach (var attached in m_SceneObjectsDictionary[tile.GameObject])
                if (attached.IsAlive && attached.GetComponent<MeshFilter>() is { } filter) filters.Add(filter);
            CombineMesh.Combine(filters.ToArray(), tile);
        }
    }

    /// <summary>Attaches <paramref name="go"/> to the first tile whose z + 10 is not less than <paramref name="fPosZ"/>; none qualifies: not attached.</summary>
    public void AttachObject(GameObject go, float fPosZ)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var tile in m_AllTiles)
        {
            if (tile.Position.Z + TileReach < fPosZ) continue;
            m_SceneObjectsDictionary[tile.GameObject].Add(go);
            return;
        }
    }
}
