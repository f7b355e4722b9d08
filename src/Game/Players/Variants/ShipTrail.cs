using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

/// <summary>
/// One line-shaped engine trail of a ship: each point takes its neighbour's place of the last frame, so the
/// line is a history of its anchor, drifting by <see cref="Speed"/> every frame and pushed against the
/// ship's own movement by <see cref="SpeedComponents"/>.
/// </summary>
public class ShipTrail : Behaviour
{
    /// <summary>Points of the line; raised to 3 when below.</summary>
    [Setting] public int VertexCount;

    /// <summary>Drift added to every point per frame (not per second), in the line's local space.</summary>
    [Setting] public Vector3 Speed;

    /// <summary>Per-axis factors of the ship's own movement fed into the trail.</summary>
    [Setting] public Vector3 SpeedComponents;

    public LineRenderer? mesh;
    public Vector3[]? vertices;
    public Vector3 previousPosition;
    private Transform? m_CoTransform;

    protected override void OnCreate() => Init();

    /// <summary>Caches the line and the transform.</summary>
    public void Init()
    {
        mesh = GetComponent<LineRenderer>();
        m_CoTransform = Transform;
    }

    protected override void OnStart()
    {
        if (VertexCount < 3) VertexCount = 3;
        vertices = new Vector3[VertexCount];
        previousPosition = Transform.Position;
        if (mesh is null) return;
        mesh.UseWorldSpace = false;
        mesh.PositionCount = VertexCount;
        for (int i = 0; i < VertexCount; i++) mesh.SetPosition(i, Vector3.Zero);
    }

    protected override void OnUpdate()
    {
        if (vertices is null) return;
        var now = Transform.Position;
        var d = (previousPosition - now) * SpeedComponents;
        previousPosition = now;
        for (int i = VertexCount - 1; i >= 1; i--)
        {
            vertices[i] = vertices[i - 1] + Speed + d;
            mesh?.SetPosition(i, vertices[i]);
        }
    }

    /// <summary>Collapses the trail onto its anchor (after a jump of the ship); nothing before the trail started.</summary>
    public void ResetPosition()
    {
        if (m_CoTransform is null) Init();
        if (mesh is null || vertices is null) return;
        previousPosition = Transform.Position;
        mesh.SetPosition(0, Vector3.Zero);
        for (int i = VertexCount - 1; i >= 1; i--)
        {
            vertices[i] = Vector3.Zero;
            mesh.SetPosition(i, Vector3.Zero);
        }
    }
}
