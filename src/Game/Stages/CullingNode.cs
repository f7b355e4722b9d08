using Noctaris.Core;

namespace Noctaris.Stages;

/// <summary>
/// A stage object's own box for the map's culling: the node registers with the map looper when play starts
/// (or when it is set up later through <see cref="Init"/>), is switched on when its box enters the top of
/// the view and off when it has left at the bottom, and tells its listeners each time.
/// </summary>
public partial class CullingNode : Behaviour
{
    private static readonly Vector3[] s_tUniformCubeVerts =
    {
        new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f),
    };

    /// <summary>A node has registered (its object and the node).</summary>
    [WorldLocal] public static partial event Action<GameObject, CullingNode>? EventCullingNodeCreated;

    /// <summary>A node's component is being destroyed (its object).</summary>
    [WorldLocal] public static partial event Action<GameObject>? EventCullingNodeRemoved;

    /// <summary>The culling pass switched this node's object on (true) or off (false).</summary>
    public event Action<bool>? EventCullingNodeShown;

    /// <summary>The box in the node's own space: its centre, and its extents taken as the full size.</summary>
    [Setting] public Bounds _Bounds = new(Vector3.Zero, new Vector3(2f));
    [Setting] public Transform? _Pivot;
    [Setting] public bool _DeactivateSimultaneously;

    private Bounds m_boundsAxisAligned;
    private Transform? m_coPivotTransform;
    private bool m_bWaitingForStart;

    /// <summary>The point the box sits on: the pivot when set, else the node's own transform.</summary>
    public Transform Pivot => m_coPivotTransform ??= Exists(_Pivot) ? _Pivot : Transform;

    public Transform CoTransform => Transform;

    /// <summary>Centre of the world-axis box, relative to the pivot's position.</summary>
    public Vector3 Center => m_boundsAxisAligned.Center;

    /// <summary>Half size of the world-axis box; its height is 0.</summary>
    public Vector3 Extents => m_boundsAxisAligned.Extents;

    protected override void OnCreate()
    {
        if (GameSettings.IsSelectedNormalStage) WaitForStart();
    }

    private void WaitForStart()
    {
        if (m_bWaitingForStart) Unsubscribe((Action)EvStartGame);
        m_bWaitingForStart = true;
        Stage.OnEventStartGame(this, EvStartGame);
    }

    /// <summary>Play begins: the node's object goes off until the culling pass sees it in view.</summary>
    public void EvStartGame()
    {
        Unsubscribe((Action)EvStartGame);
        m_bWaitingForStart = false;
        GameObject.SetActive(false);
        onCreated();
    }

    /// <summary>Sets up a node made or copied at run time: its pivot (or the current one) and the box's extents.</summary>
    public void Init(Transform? coPivotTransform, Vector3 vExtents)
    {
        m_coPivotTransform = coPivotTransform ?? Pivot;
        _Bounds.Extents = vExtents;
        if (GameSettings.IsSelectedTournamentStage && !(Exists(Stage.singleton) && Stage.singleton!.isStarted()))
        {
            WaitForStart();
            return;
        }
        onCreated();
    }

    public void onCreated()
    {
        UpdateBounds();
        S.EventCullingNodeCreated?.Invoke(GameObject, this);
    }

    /// <summary>Raises <see cref="EventCullingNodeShown"/>.</summary>
    public void FireEventShown(bool bShown) => EventCullingNodeShown?.Invoke(bShown);

    /// <summary>
    /// The world-axis box around the pivot: the box's corners turned by the node's rotation, its height
    /// flattened to the lowest corner so it is tested on the ground.
    /// </summary>
    public void UpdateBounds()
    {
        var scale = Transform.LossyScale;
        var e = _Bounds.Extents * scale;
        var c = _Bounds.Center * scale;
        var rot = Transform.Rotation;
        var min = new Vector3(100000f);
        var max = new Vector3(-100000f);
        foreach (var v in s_tUniformCubeVerts)
        {
            var p = Vector3.Transform(v * e + c, rot);
            min = Vector3.Min(min, p);
            max.X = MathF.Max(max.X, p.X);
            max.Z = MathF.Max(max.Z, p.Z);
        }
        max.Y = min.Y;
        var extents = (max - min) / 2f;
        m_boundsAxisAligned = new Bounds(min + extents, extents * 2f);
    }

    protected override void OnDestroyed()
    {
        if (World.HasCurrent) S.EventCullingNodeRemoved?.Invoke(GameObject);
    }
}
