using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

/// <summary>
/// A fading laser sweep: a fan from <see cref="_Origin"/> through the last <see cref="_Steps"/> recorded
/// positions of <see cref="_Target"/>, opaque at the newest and transparent at the oldest. A new position is
/// recorded every <see cref="_UpdateInterval"/> frames.
/// </summary>
public class LaserTracker : Behaviour
{
    [Setting] public Transform? _Origin;
    [Setting] public Transform? _Target;
    [Setting] public MeshFilter? _MeshFilter;
    /// <summary>Frames between two recorded target positions (0 and 1 both mean every frame).</summary>
    [Setting] public int _UpdateInterval = 1;
    [Setting] public int _Steps = 8;

    /// <summary>Recorded target positions, newest first.</summary>
    public List<Vector3> m_Positions = new();
    public int m_nUpdateCounter;
    public Mesh? m_Mesh;
    public Transform? m_MeshTransform;

    private Vector3[] _vertices = Array.Empty<Vector3>();

    /// <summary>Forgets the sweep: every recorded position becomes the target's current one.</summary>
    public void ResetPositions()
    {
        m_Positions.Clear();
        var at = _Target?.Position ?? Vector3.Zero;
        for (int i = 0; i < _Steps; i++) m_Positions.Add(at);
    }

    protected override void OnStart()
    {
        int steps = Math.Max(0, _Steps);
        _vertices = new Vector3[steps + 1];
        var colors = new Color[steps + 1];
        colors[0] = new Color(1f, 1f, 1f, 0f);
        for (int k = 1; k <= steps; k++) colors[k] = Color.Lerp(new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f), k / (float)steps);
        var triangles = new int[3 * steps];
        for (int a = 0; a < steps; a++)
        {
            triangles[3 * a] = 0;
            triangles[3 * a + 1] = a + 1;
            triangles[3 * a + 2] = a;
        }
        m_Mesh = new Mesh("LaserTracker") { Vertices = _vertices, Colors = colors, Triangles = triangles };
        m_MeshTransform = _MeshFilter?.Transform;
        ResetPositions();
    }

    protected override void OnLateUpdate()
    {
        if (m_Mesh is null || _MeshFilter is null || m_MeshTransform is null || !_MeshFilter.IsAlive) return;
        var frame = m_MeshTransform;
        _vertices[0] = _Origin is null ? Vector3.Zero : frame.InverseTransformPoint(_Origin.Position);
        for (int k = 1; k < _vertices.Length && k - 1 < m_Positions.Count; k++)
            _vertices[k] = frame.InverseTransformPoint(m_Positions[k - 1]);
        m_Mesh.Vertices = _vertices;
        m_Mesh.RecalculateBounds();
        _MeshFilter.SharedMesh = m_Mesh;

        if (++m_nUpdateCounter >= _UpdateInterval)
        {
            m_nUpdateCounter = 0;
            if (m_Positions.Count > 0) m_Positions.RemoveAt(m_Positions.Count - 1);
            m_Positions.Insert(0, _Target?.Position ?? Vector3.Zero);
        }
    }

    protected override void OnDestroyed()
    {
        if (_MeshFilter is not null && _MeshFilter.IsAlive && ReferenceEquals(_MeshFilter.SharedMesh, m_Mesh)) _MeshFilter.SharedMesh = null;
        m_Mesh = null;
        base.OnDestroyed();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LaserTracker>().Action("ResetPositions", c => c.ResetPositions());
    }
}
