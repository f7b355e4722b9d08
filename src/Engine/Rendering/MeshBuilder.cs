using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>Collects vertices and clockwise-from-the-front triangles while generating a mesh.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles from corners given clockwise as seen from the front: (a, b, c) and (a, c, d).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A flat rectangle centred at <paramref name="center"/> facing <paramref name="normal"/>, with
    /// <paramref name="up"/> (unit, in the face) pointing up when seen from the front.
    /// </summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        // Seen from the front we look along -normal; with a left-handed frame right = up x forward.
        var right = Vector3.Cross(normal, up);
        var r = right * halfWidth;
        var u = up * halfHeight;
        int bl = Vertex(center - r - u, normal, new Vector2(0f, 0f));
        int tl = Vertex(center - r + u, normal, new Vector2(0f, 1f));
        int tr = Vertex(center + r + u, normal, new Vector2(1f, 1f));
        int br = Vertex(center + r - u, normal, new Vector2(1f, 0f));
        Quad(bl, tl, tr, br);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        mesh.SetTriangles(_triangles.ToArray(), 0);
        return mesh;
    }
}
