using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// A flexible tube (a rope, a cable) through a few moving objects: each frame of play the nodes of
/// <see cref="Spline"/> move to the control objects, and rings of <see cref="Resolution"/> + 1 vertices
/// (the first and last at the same place) are laid at <see cref="SectionsNumber"/> evenly spaced points of
/// the spline, with the radius of <see cref="Radius"/> along it. The rings lie in the rope object's
/// horizontal plane whatever the rope's direction. Every array is made when the component is created and
/// rewritten in place; the triangles and texture coordinates are handed to the mesh once. A rope needs at
/// least two rings: fewer are raised to two.
/// </summary>
public class KVT_Rope : Behaviour
{
    public int vertices_needed;
    public int vertices_no;
    public int triangles_no;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Mesh? mesh;
    public MeshFilter? mesh_filter_component;

    /// <summary>Thickness factor on every radius.</summary>
    [Setting] public float Grubosc = 1f;

    public float spine_step;

    /// <summary>Rings along the rope.</summary>
    [Setting] public int SectionsNumber = 10;

    /// <summary>Ring radius over the relative length 0..1.</summary>
    [Setting] public AnimationCurve? Radius;

    [Setting] public KVT_RNS? Spline;

    /// <summary>The objects the rope passes through, in order.</summary>
    [Setting] public Transform[] ExternalCtrls = Array.Empty<Transform>();

    /// <summary>Segments around each ring.</summary>
    [Setting] public int Resolution = 4;

    public Vector3[] Ctrls = Array.Empty<Vector3>();
    public int IloscZgiec;
    public bool updateUV = true;
    public bool updateTriangles = true;

    private Vector3[] _normals = Array.Empty<Vector3>();

    protected override void OnCreate()
    {
        if (SectionsNumber < 2)
        {
            // One ring has no length to divide: the spacing would be a division by zero.
            EngineLog.Warning($"KVT_Rope {Transform.Path}: {SectionsNumber} rings make no tube; two are used.");
            SectionsNumber = 2;
        }
        Resolution = Math.Max(1, Resolution);
        IloscZgiec = ExternalCtrls?.Length ?? 0;
        Ctrls = new Vector3[IloscZgiec];
        vertices_needed = (SectionsNumber + 1) * (Resolution + 1);
        vertices = new Vector3[vertices_needed];
        UVs = new Vector2[vertices_needed];
        _normals = new Vector3[vertices_needed];
        triangles = new int[(6 * SectionsNumber - 6) * Resolution];
        mesh = new Mesh("Rope");
        triangles_no = 0;
        for (int s = 0; s < SectionsNumber - 1; s++)
        {
            int b = s * (Resolution + 1), n = b + Resolution + 1;
            for (int j = 0; j < Resolution; j++)
            {
                triangles[triangles_no++] = b + j;
                triangles[triangles_no++] = b + j + 1;
                triangles[triangles_no++] = n + j;
                triangles[triangles_no++] = n + j + 1;
                triangles[triangles_no++] = n + j;
                triangles[triangles_no++] = b + j + 1;
            }
        }
    }

    protected override void OnStart()
    {
        mesh_filter_component = GetComponent<MeshFilter>();
        if (mesh_filter_component is null)
        {
            EngineLog.Warning($"KVT_Rope {Transform.Path} has no mesh filter to draw into.");
            Enabled = false;
            return;
        }
        mesh_filter_component.SharedMesh = mesh;
        Spline?.Init();
    }

    protected override void OnUpdate()
    {
        if (Stage.singleton is not { } stage || !stage.isStarted() || Spline is null || mesh is null) return;
        var origin = Transform.Position;
        for (int i = 0; i < IloscZgiec; i++)
        {
            var control = ExternalCtrls[i];
            if (control is null || !control.IsAlive) continue;
            Ctrls[i] = control.Position - origin;
            Spline.MoveNode(i, Ctrls[i]);
        }
        Spline.BuildSpline();

        vertices_no = 0;
        triangles_no = 0;
        spine_step = 1f / (SectionsNumber - 1);
        float t = 0f;
        for (int k = 0; k < SectionsNumber; k++)
        {
            AddRing(Spline.GetPosition(t), Radius?.Evaluate(t) ?? 1f, t);
            t += spine_step;
        }

        mesh.Vertices = vertices;
        if (updateUV)
        {
            mesh.Uv = UVs;
            updateUV = false;
        }
        if (updateTriangles)
        {
            mesh.SetTriangles(triangles, 0);
            updateTriangles = false;
        }
        RecalculateNormals();
        mesh.Normals = _normals;
        Spline.GenerateMesh();
    }

    /// <summary>The radius curve at relative position <paramref name="position"/>.</summary>
    public float GetRadiusAtPoint(float position) => Radius?.Evaluate(position) ?? 1f;

    /// <summary>A random branching direction at relative position <paramref name="position"/>.</summary>
    public Vector3 GetDirAtPoint(float position)
    {
        if (Spline is null) return Vector3.UnitZ;
        var d = Vectors.SafeNormalize(Spline.GetPosition(position + 0.05f) - Spline.GetPosition(position));
        var turned = Vector3.Transform(d, Rotations.AngleAxis(50f + GameRandom.Range(-20f, 10f), Vector3.UnitZ));
        return Vector3.Transform(turned, Rotations.AngleAxis((5f * position + GameRandom.Range(-0.4f, 0.4f)) * 450f, d));
    }

    private void AddRing(Vector3 p, float r, float t)
    {
        float radius = r * Grubosc;
        for (int i = 0; i <= Resolution; i++)
        {
            float a = MathF.Tau * i / Resolution;
            vertices[vertices_no] = p + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            if (updateUV) UVs[vertices_no] = new Vector2((float)i / Resolution, t);
            vertices_no++;
        }
    }

    /// <summary>Smooth normals from the faces, into the array made once.</summary>
    private void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++) _normals[i] = Vectors.SafeNormalize(_normals[i]);
    }
}
