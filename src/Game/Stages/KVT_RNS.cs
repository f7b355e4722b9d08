using Noctaris.Effects.Toolkit;
using Noctaris.Engine.Rendering;

namespace Noctaris.Stages;

/// <summary>
/// A smooth path through the positions of its object's children, evaluated by a relative distance from 0
/// (first child) to 1 (last child) that runs along the chords between the nodes. Between two nodes the curve
/// is a cubic Hermite segment whose tangents come from the neighbouring nodes, optionally smoothed. The nodes
/// are read when the component is created and again at every <see cref="Init"/>; children moved in between do
/// not move the path. An optional flat ribbon mesh laid along the path draws it: one continuous strip, or a
/// line texture with a dot texture every few quads. Set pieces and riders evaluate it every frame, so the
/// segment coefficients are computed once per <see cref="Init"/>.
/// </summary>
public class KVT_RNS : Behaviour
{
    /// <summary>Name of the ribbon mesh.</summary>
    public const string MeshName = "RNS Mesh";

    /// <summary>Sum of the node distances: the length unit of the relative distance.</summary>
    public float maxDistance;

    /// <summary>Nodes added so far.</summary>
    public int nodeCount;

    /// <summary>One node per child, in child order; empty until initialised.</summary>
    public KVT_RNSData[] m_Nodes = Array.Empty<KVT_RNSData>();

    /// <summary>The cubic Hermite basis, rows (2, -2, 1, 1), (-3, 3, -2, -1), (0, 0, 1, 0), (1, 0, 0, 0).</summary>
    public Matrix4 hermite;

    /// <summary>The ribbon mesh, made on the first generation and reused.</summary>
    public Mesh? m_Mesh;

    /// <summary>Smoothing passes after the tangents are built.</summary>
    [Setting] public int _SmoothIterations;

    /// <summary>Editor drawing of the curve.</summary>
    [Setting] public bool _DrawPath = true;

    /// <summary>Editor drawing of the nodes.</summary>
    [Setting] public bool _DrawNodes = true;

    /// <summary>Colour of the editor drawing.</summary>
    [Setting] public Color m_drawColor = Color.Green;

    /// <summary>Build the ribbon when the component is created.</summary>
    [Setting] public bool _GenerateMeshOnStart;

    /// <summary>Ribbon width.</summary>
    [Setting] public float _MeshWidth = 0.1f;

    /// <summary>Wanted length of one ribbon quad along the path.</summary>
    [Setting] public float _MeshStep = 0.1f;

    /// <summary>How the ribbon's first texture channel is mapped.</summary>
    [Setting] public KVT_Enums.ERNSMapping _TextureMapping = KVT_Enums.ERNSMapping.CONTINUOUS;

    /// <summary>Texture rectangle of the line of a dotted ribbon.</summary>
    [Setting] public Rect _Section1UV;

    /// <summary>Texture rectangle of the dot of a dotted ribbon.</summary>
    [Setting] public Rect _Section2UV;

    /// <summary>Every quad whose index is a multiple of this takes the dot rectangle; 0 never.</summary>
    [Setting] public int _Section2Interval;

    /// <summary><see cref="maxDistance"/>.</summary>
    public float MaxDistance => maxDistance;

    protected override void OnCreate()
    {
        Init();
        if (_GenerateMeshOnStart) GenerateMesh();
    }

    /// <summary>Rebuilds the nodes from the children's world positions, the tangents and the segments.</summary>
    public void Init()
    {
        hermite = HermiteSpline.Basis();

        var t = Transform;
        m_Nodes = new KVT_RNSData[t.ChildCount];
        nodeCount = 0;
        for (int i = 0; i < t.ChildCount; i++) AddNode(t.GetChild(i).Position);
        if (nodeCount < 2) return;

        BuildSpline();
        for (int i = 0; i < nodeCount - 1; i++) CalcMatrixNode(m_Nodes[i], m_Nodes[i + 1]);
    }

    /// <summary>Appends a node; the node before it gets its distance to the new one.</summary>
    public void AddNode(Vector3 pos)
    {
        if (nodeCount >= m_Nodes.Length) Array.Resize(ref m_Nodes, nodeCount + 1);
        m_Nodes[nodeCount] = new KVT_RNSData { position = pos };
        if (nodeCount > 0)
        {
            var before = m_Nodes[nodeCount - 1];
            before.distance = (before.position - pos).Length();
            maxDistance += before.distance;
        }
        else
        {
            maxDistance = 0f;
        }
        nodeCount++;
    }

    /// <summary>
    /// Recomputes the node tangents from the positions and smooths them; the distances and the segments
    /// stay as they are until the next <see cref="Init"/>.
    /// </summary>
    public void BuildSpline()
    {
        if (nodeCount < 2) return;
        HermiteSpline.BuildTangents(m_Nodes, nodeCount, _SmoothIterations);
    }

    /// <summary>Sets the position of node <paramref name="id"/> (ignored outside the nodes); nothing else is recomputed.</summary>
    public void MoveNode(int id, Vector3 pos)
    {
        if (id < 0 || id >= nodeCount) return;
        m_Nodes[id].position = pos;
    }

    /// <summary>Stores in <paramref name="currNode"/> the coefficients of its segment to <paramref name="nextNode"/>.</summary>
    public void CalcMatrixNode(KVT_RNSData currNode, KVT_RNSData nextNode)
    {
        var p0 = currNode.position;
        var p1 = nextNode.position;
        // Both tangents are scaled by the same segment length.
        var t0 = currNode.velocity * currNode.distance;
        var t1 = nextNode.velocity * currNode.distance;
        // The basis times the rows p0, p1, t0, t1, transposed: one column per power of u.
        var a = hermite.m00 * p0 + hermite.m01 * p1 + hermite.m02 * t0 + hermite.m03 * t1;
        var b = hermite.m10 * p0 + hermite.m11 * p1 + hermite.m12 * t0 + hermite.m13 * t1;
        var c = hermite.m20 * p0 + hermite.m21 * p1 + hermite.m22 * t0 + hermite.m23 * t1;
        var d = hermite.m30 * p0 + hermite.m31 * p1 + hermite.m32 * t0 + hermite.m33 * t1;
        currNode.matrix = new Matrix4(new Vector4(a, 0f), new Vector4(b, 0f), new Vector4(c, 0f), new Vector4(d, 0f));
    }

    /// <summary>The tangent at node <paramref name="index"/> that fits a segment starting there.</summary>
    public Vector3 GetStartVelocity(int index) => HermiteSpline.StartVelocity(m_Nodes, index);

    /// <summary>The tangent at node <paramref name="index"/> that fits a segment ending there.</summary>
    public Vector3 GetEndVelocity(int index) => HermiteSpline.EndVelocity(m_Nodes, index);

    /// <summary>
    /// One smoothing pass: node 0 takes its start tangent, the last its end tangent, each inner node the blend
    /// of both weighted by the neighbouring segment lengths; every value comes from the tangents before the pass.
    /// </summary>
    public void Smooth() => HermiteSpline.Smooth(m_Nodes, nodeCount);

    /// <summary>
    /// The world position at relative distance <paramref name="time"/>: the first node at 0 or less, the last
    /// at 1 or more, in between the segment reached by <paramref name="time"/> × <see cref="maxDistance"/>
    /// along the chords.
    /// </summary>
    public Vector3 GetPosition(float time)
    {
        if (nodeCount == 0) return Transform.Position;
        if (time >= 1f) return m_Nodes[nodeCount - 1].position;
        if (time <= 0f || nodeCount < 2) return m_Nodes[0].position;
        var node = HermiteSpline.Segment(m_Nodes, nodeCount, maxDistance * time, out float u);
        return GetPositionOnCubic(node, u);
    }

    /// <summary>The Hermite point of two positions and their tangents at parameter <paramref name="time"/>.</summary>
    public Vector3 GetPositionOnCubic(Vector3 startPos, Vector3 startVel, Vector3 endPos, Vector3 endVel, float time)
    {
        float u = time, u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * startPos + (-2f * u3 + 3f * u2) * endPos
            + (u3 - 2f * u2 + u) * startVel + (u3 - u2) * endVel;
    }

    /// <summary>The point of <paramref name="node"/>'s segment at local parameter <paramref name="time"/>.</summary>
    public Vector3 GetPositionOnCubic(KVT_RNSData node, float time) => HermiteSpline.Evaluate(node.matrix, time);

    /// <summary>Builds the ribbon from the settings and gives it to the object's mesh filter.</summary>
    public void GenerateMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null)
        {
            EngineLog.Warning("Add MeshFilter component");
            return;
        }
        var mesh = Generate(_MeshWidth, _MeshStep, _Section2Interval, _Section1UV, _Section2UV);
        if (mesh is not null) filter.SharedMesh = mesh;
    }

    /// <summary>
    /// Builds the ribbon: quads of about <paramref name="fLenght"/> along the path, <paramref name="fWidth"/>
    /// wide and flat in the horizontal plane, vertices relative to the object's world position in world axes.
    /// Null with fewer than two nodes.
    /// </summary>
    public Mesh? Generate(float fWidth, float fLenght, int nDotsAfter, Rect rLineUV, Rect rDotUV)
    {
        Init();
        if (nodeCount < 2) return null;

        int quads = (int)(maxDistance / fLenght);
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
            t = MathF.Min(t + 1f / quads, 1f);
            var p = GetPosition(t) - origin;
            var direction = p - prev;
            float angle = Vectors.Angle(direction, Vector3.UnitZ);
            if (Vector3.Cross(direction, Vector3.UnitZ).Y > 0f) angle = -angle;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Maths.Deg2Rad);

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

            int tri = 6 * s;
            triangles[tri] = v;
            triangles[tri + 1] = v + 3;
            triangles[tri + 2] = v + 1;
            triangles[tri + 3] = v + 2;
            triangles[tri + 4] = v + 3;
            triangles[tri + 5] = v;

            float v0 = s / (float)quads, v1 = (s + 1) / (float)quads;
            uv2[v] = new Vector2(0f, v0);
            uv2[v + 1] = new Vector2(1f, v0);
            uv2[v + 2] = new Vector2(0f, v1);
            uv2[v + 3] = new Vector2(1f, v1);
            if (_TextureMapping == KVT_Enums.ERNSMapping.SECTIONS)
            {
                var r = nDotsAfter != 0 && s % nDotsAfter == 0 ? rDotUV : rLineUV;
                uv[v] = new Vector2(r.XMin, r.YMin);
                uv[v + 1] = new Vector2(r.XMax, r.YMin);
                uv[v + 2] = new Vector2(r.XMin, r.YMax);
                uv[v + 3] = new Vector2(r.XMax, r.YMax);
            }
            else
            {
                Array.Copy(uv2, v, uv, v, 4);
            }
            prev = p;
        }

        m_Mesh ??= new Mesh();
        m_Mesh.Clear(keepLayout: false);
        m_Mesh.Vertices = vertices;
        m_Mesh.Uv = uv;
        m_Mesh.Uv2 = uv2;
        m_Mesh.SubMeshCount = 1;
        m_Mesh.SetTriangles(triangles, 0);
        m_Mesh.RecalculateNormals();
        m_Mesh.Name = MeshName;
        return m_Mesh;
    }
}
