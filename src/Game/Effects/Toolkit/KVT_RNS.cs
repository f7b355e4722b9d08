using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Effects.Toolkit;

/// <summary>One node of a <see cref="KVT_RNS"/> spline.</summary>
public sealed class KVT_RNSData
{
    /// <summary>World position of the node.</summary>
    public Vector3 position;

    /// <summary>The tangent direction at the node.</summary>
    public Vector3 velocity;

    /// <summary>Straight distance to the next node; 0 for the last.</summary>
    public float distance;

    /// <summary>The segment starting here: its columns are the coefficients of u³, u², u and 1.</summary>
    public Matrix4 matrix;
}

/// <summary>
/// The toolkit's spline: a smooth path through the positions of its object's children, evaluated by a
/// relative distance from 0 (the first child) to 1 (the last) along the chords between them. Segments are
/// cubic Hermite curves whose tangents come from the neighbouring nodes, optionally smoothed. The curve is
/// what the last <see cref="Init"/> made: <see cref="MoveNode"/> and <see cref="BuildSpline"/> change the nodes
/// but not the segments. It can lay a flat ribbon mesh along itself into its object's mesh filter.
/// </summary>
public class KVT_RNS : Behaviour
{
    /// <summary>Warning when the ribbon has no mesh filter to go into.</summary>
    public const string NoMeshFilterWarning = "Add MeshFilter component";

    /// <summary>The ribbon mesh's name.</summary>
    public const string MeshName = "RNS Mesh";

    public float maxDistance;
    public int nodeCount;
    public KVT_RNSData[] m_Nodes = Array.Empty<KVT_RNSData>();
    public Matrix4 hermite;
    public Mesh? m_Mesh;

    [Setting] public int _SmoothIterations;
    [Setting] public bool _DrawPath = true;
    [Setting] public bool _DrawNodes = true;
    [Setting] public Color m_drawColor = Color.Green;
    [Setting] public bool _GenerateMeshOnStart;
    [Setting] public float _MeshWidth = 0.1f;
    [Setting] public float _MeshStep = 0.1f;
    [Setting] public KVT_Enums.ERNSMapping _TextureMapping = KVT_Enums.ERNSMapping.CONTINUOUS;
    [Setting] public Rect _Section1UV;
    [Setting] public Rect _Section2UV;
    [Setting] public int _Section2Interval;

    /// <summary>The path's chord length: the unit of the relative distance.</summary>
    public float MaxDistance => maxDistance;

    protected override void OnCreate()
    {
        Init();
        if (_GenerateMeshOnStart) GenerateMesh();
    }

    /// <summary>Rebuilds the nodes from the children's positions and the segments from the nodes.</summary>
    public void Init()
    {
        hermite = new Matrix4(new Vector4(2f, -3f, 0f, 1f), new Vector4(-2f, 3f, 0f, 0f), new Vector4(1f, -2f, 1f, 0f), new Vector4(1f, -1f, 0f, 0f));
        var t = Transform;
        m_Nodes = new KVT_RNSData[t.ChildCount];
        nodeCount = 0;
        maxDistance = 0f;
        for (int i = 0; i < t.ChildCount; i++) AddNode(t.GetChild(i).Position);
        if (nodeCount < 2) return;
        BuildSpline();
        for (int i = 0; i < nodeCount - 1; i++) CalcMatrixNode(m_Nodes[i], m_Nodes[i + 1]);
    }

    /// <summary>Appends a node; the one before it gets the distance to it.</summary>
    public void AddNode(Vector3 pos)
    {
        if (nodeCount == m_Nodes.Length) Array.Resize(ref m_Nodes, nodeCount + 1);
        var node = new KVT_RNSData { position = pos };
        if (nodeCount > 0)
        {
            var prev = m_Nodes[nodeCount - 1];
            prev.distance = (prev.position - pos).Length();
            maxDistance += prev.distance;
        }
        else
        {
            maxDistance = 0f;
        }
        m_Nodes[nodeCount++] = node;
    }

    /// <summary>The tangents from the node positions, smoothed; distances and segments stay.</summary>
    public void BuildSpline()
    {
        int n = nodeCount;
        if (n < 2) return;
        for (int i = 1; i < n - 1; i++)
        {
            var p = m_Nodes[i].position;
            m_Nodes[i].velocity = Vectors.SafeNormalize(Vectors.SafeNormalize(m_Nodes[i + 1].position - p) - Vectors.SafeNormalize(m_Nodes[i - 1].position - p));
        }
        m_Nodes[0].velocity = GetStartVelocity(0);
        m_Nodes[n - 1].velocity = GetEndVelocity(n - 1);
        for (int k = 0; k < _SmoothIterations; k++) Smooth();
    }

    /// <summary>Sets the position of node <paramref name="id"/>; an id outside the nodes is ignored.</summary>
    public void MoveNode(int id, Vector3 pos)
    {
        if ((uint)id < (uint)nodeCount) m_Nodes[id].position = pos;
    }

    /// <summary>The segment matrix of <paramref name="currNode"/> towards <paramref name="nextNode"/>.</summary>
    public void CalcMatrixNode(KVT_RNSData currNode, KVT_RNSData nextNode)
    {
        float d = currNode.distance;
        Vector3 p0 = currNode.position, p1 = nextNode.position, t0 = currNode.velocity * d, t1 = nextNode.velocity * d;
        // Rows of the Hermite basis times (p0, p1, T0, T1): the coefficients of u³, u², u and 1.
        var a = 2f * p0 - 2f * p1 + t0 + t1;
        var b = -3f * p0 + 3f * p1 - 2f * t0 - t1;
        currNode.matrix = new Matrix4(new Vector4(a, 0f), new Vector4(b, 0f), new Vector4(t0, 0f), new Vector4(p0, 0f));
    }

    /// <summary>The tangent at the start of node <paramref name="index"/>'s segment.</summary>
    public Vector3 GetStartVelocity(int index)
    {
        var node = m_Nodes[index];
        var next = m_Nodes[index + 1];
        float d = node.distance > 0f ? node.distance : 1f;
        return (3f * (next.position - node.position) / d - next.velocity) * 0.5f;
    }

    /// <summary>The tangent at the end of the segment that ends at node <paramref name="index"/>.</summary>
    public Vector3 GetEndVelocity(int index)
    {
        var node = m_Nodes[index];
        var prev = m_Nodes[index - 1];
        float d = prev.distance > 0f ? prev.distance : 1f;
        return (3f * (node.position - prev.position) / d - prev.velocity) * 0.5f;
    }

    /// <summary>One smoothing pass, every new tangent worked out from those before the pass.</summary>
    public void Smooth()
    {
        int n = nodeCount;
        if (n < 2) return;
        var next = new Vector3[n];
        next[0] = GetStartVelocity(0);
        for (int i = 1; i < n - 1; i++)
        {
            float before = m_Nodes[i - 1].distance, after = m_Nodes[i].distance;
            float sum = before + after;
            next[i] = sum > 0f ? (GetEndVelocity(i) * after + GetStartVelocity(i) * before) / sum : m_Nodes[i].velocity;
        }
        next[n - 1] = GetEndVelocity(n - 1);
        for (int i = 0; i < n; i++) m_Nodes[i].velocity = next[i];
    }

    /// <summary>The world point at relative distance <paramref name="time"/> (0 the first node, 1 the last).</summary>
    public Vector3 GetPosition(float time)
    {
        int n = nodeCount;
        if (n == 0) return Transform.Position;
        if (time >= 1f) return m_Nodes[n - 1].position;
        if (time <= 0f || n < 2) return m_Nodes[0].position;
        float target = maxDistance * time;
        float sum = 0f;
        int i = 0;
        while (i < n - 2 && sum + m_Nodes[i].distance < target)
        {
            sum += m_Nodes[i].distance;
            i++;
        }
        float d = m_Nodes[i].distance;
        return GetPositionOnCubic(m_Nodes[i], d > 0f ? (target - sum) / d : 0f);
    }

    /// <summary>The Hermite point of the four values at <paramref name="time"/>.</summary>
    public Vector3 GetPositionOnCubic(Vector3 startPos, Vector3 startVel, Vector3 endPos, Vector3 endVel, float time)
    {
        float u = time, u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * startPos + (-2f * u3 + 3f * u2) * endPos + (u3 - 2f * u2 + u) * startVel + (u3 - u2) * endVel;
    }

    /// <summary>The point of <paramref name="node"/>'s segment at local parameter <paramref name="time"/>.</summary>
    public Vector3 GetPositionOnCubic(KVT_RNSData node, float time)
    {
        float u = time, u2 = u * u;
        var v = node.matrix * new Vector4(u2 * u, u2, u, 1f);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Builds the ribbon into the object's mesh filter; warns when there is none.</summary>
    public void GenerateMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null)
        {
            EngineLog.Warning(NoMeshFilterWarning);
            return;
        }
        var mesh = Generate(_MeshWidth, _MeshStep, _Section2Interval, _Section1UV, _Section2UV);
        if (mesh is not null) filter.SharedMesh = mesh;
    }

    /// <summary>
    /// The ribbon: quads about <paramref name="fLenght"/> long along the path, mapped by <see cref="_TextureMapping"/>
    /// (with SECTIONS every <paramref name="nDotsAfter"/>-th quad shows <paramref name="rDotUV"/>, the others
    /// <paramref name="rLineUV"/>); null for fewer than two nodes.
    /// </summary>
    public Mesh? Generate(float fWidth, float fLenght, int nDotsAfter, Rect rLineUV, Rect rDotUV)
    {
        bool sections = _TextureMapping == KVT_Enums.ERNSMapping.SECTIONS;
        Init();
        if (nodeCount < 2) return null;
        int quads = fLenght > 0f ? (int)(maxDistance / fLenght) : 0;
        var vertices = new Vector3[4 * quads];
        var uv = new Vector2[4 * quads];
        var uv2 = new Vector2[4 * quads];
        var triangles = new int[6 * quads];
        var left = new Vector3(-fWidth / 2f, 0f, 0f);
        var right = new Vector3(fWidth / 2f, 0f, 0f);
        var origin = Transform.Position;
        var prev = GetPosition(0f) - origin;
        float t = 0f;
        for (int s = 0; s < quads; s++)
        {
            t = Math.Min(t + 1f / quads, 1f);
            var p = GetPosition(t) - origin;
            var direction = p - prev;
            float angle = Vectors.Angle(direction, Vector3.UnitZ);
            if (Vector3.Cross(direction, Vector3.UnitZ).Y > 0f) angle = -angle;
            var q = Rotations.AngleAxis(angle, Vector3.UnitY);
            int v = 4 * s;
            if (s == 0)
            {
                vertices[v] = prev + Vector3.Transform(left, q);
                vertices[v + 1] = prev + Vector3.Transform(right, q);
            }
            else
            {
                vertices[v] = vertices[v - 2];
                vertices[v + 1] = vertices[v - 1];
            }
            vertices[v + 2] = p + Vector3.Transform(left, q);
            vertices[v + 3] = p + Vector3.Transform(right, q);
            int i = 6 * s;
            triangles[i] = v;
            triangles[i + 1] = v + 3;
            triangles[i + 2] = v + 1;
            triangles[i + 3] = v + 2;
            triangles[i + 4] = v + 3;
            triangles[i + 5] = v;
            float v0 = (float)s / quads, v1 = (float)(s + 1) / quads;
            uv2[v] = new Vector2(0f, v0);
            uv2[v + 1] = new Vector2(1f, v0);
            uv2[v + 2] = new Vector2(0f, v1);
            uv2[v + 3] = new Vector2(1f, v1);
            if (sections)
            {
                var r = nDotsAfter != 0 && s % nDotsAfter == 0 ? rDotUV : rLineUV;
                uv[v] = new Vector2(r.XMin, r.YMin);
                uv[v + 1] = new Vector2(r.XMax, r.YMin);
                uv[v + 2] = new Vector2(r.XMin, r.YMax);
                uv[v + 3] = new Vector2(r.XMax, r.YMax);
            }
            else
            {
                uv[v] = uv2[v];
                uv[v + 1] = uv2[v + 1];
                uv[v + 2] = uv2[v + 2];
                uv[v + 3] = uv2[v + 3];
            }
            prev = p;
        }
        var mesh = m_Mesh ??= new Mesh();
        mesh.Clear(keepLayout: false);
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Uv2 = uv2;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.Name = MeshName;
        return mesh;
    }

    protected override void OnDestroyed() => m_Mesh = null;
}
