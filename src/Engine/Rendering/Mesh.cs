using System.Numerics;
using System.Text.Json;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Geometry: vertex positions with optional normals, two UV channels and colours (each empty or one
/// entry per vertex), and triangles per sub-mesh with 32-bit indices. Always readable.
/// <para>Front faces wind clockwise when seen from the side they face (our left-handed frame), so a
/// triangle (a, b, c) faces along (b - a) x (c - a).</para>
/// <para>The arrays are handed out as they are stored, without copies: after changing one in place,
/// assign it back (or call <see cref="MarkChanged"/>) so the backend uploads it again. Assigning the
/// vertices recalculates the bounds. Content meshes load from content/meshes (JSON).</para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[][] _subMeshes = [Array.Empty<int>()];

    static Mesh()
    {
        Assets.Resources.RegisterLoader("meshes", [".json"], file => Parse(file.ReadAllText(), file.Name));
    }

    /// <summary>An empty, unnamed mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>An empty mesh named <paramref name="name"/>.</summary>
    public Mesh(string name) => Name = name;

    /// <summary>The mesh's name ("" unless set).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Bumped by every change (the backend re-uploads on a new version).</summary>
    public int Version { get; private set; }

    /// <summary>Object-space bounds of the vertices; recalculated when the vertices are assigned.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Positions; assigning recalculates <see cref="Bounds"/>. When the count changes, attributes of
    /// the old length and triangles that reach past the new count are dropped.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            value ??= Array.Empty<Vector3>();
            int count = value.Length;
            if (count != _vertices.Length)
            {
                if (_normals.Length != count) _normals = Array.Empty<Vector3>();
                if (_uv.Length != count) _uv = Array.Empty<Vector2>();
                if (_uv2.Length != count) _uv2 = Array.Empty<Vector2>();
                if (_colors.Length != count) _colors = Array.Empty<Color>();
                for (int s = 0; s < _subMeshes.Length; s++)
                    foreach (int index in _subMeshes[s])
                        if (index >= count)
                        {
                            _subMeshes[s] = Array.Empty<int>();
                            break;
                        }
            }
            _vertices = value;
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One normal per vertex, or empty; another length throws.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => _normals = CheckLength(value, nameof(Normals));
    }

    /// <summary>First texture coordinates, one per vertex, or empty; another length throws.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set => _uv = CheckLength(value, nameof(Uv));
    }

    /// <summary>Second texture coordinates, one per vertex, or empty; another length throws.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set => _uv2 = CheckLength(value, nameof(Uv2));
    }

    /// <summary>Vertex colours, one per vertex, or empty; another length throws.</summary>
    public Color[] Colors
    {
        get => _colors;
        set => _colors = CheckLength(value, nameof(Colors));
    }

    /// <summary>Number of sub-meshes (at least one); growing adds empty ones, shrinking drops the last.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            if (value == _subMeshes.Length) return;
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++) _subMeshes[i] = Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>The triangles of sub-mesh 0 when there is one, else of all sub-meshes (a new array); setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            int total = 0;
            foreach (var s in _subMeshes) total += s.Length;
            var all = new int[total];
            int at = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            _subMeshes = [Array.Empty<int>()];
            SetTriangles(value, 0);
        }
    }

    /// <summary>Index triples of one sub-mesh (the stored array).</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        return _subMeshes[subMesh];
    }

    /// <summary>Sets one sub-mesh's triangles: a multiple of three indices, each below the vertex count.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangles come in threes; {triangles.Length} indices were given.", nameof(triangles));
        int count = _vertices.Length;
        foreach (int index in triangles)
            if ((uint)index >= (uint)count)
                throw new ArgumentException($"Index {index} is outside the {count} vertices.", nameof(triangles));
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>Tells the backend that arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Bounds of the vertices (empty at the origin without vertices).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Each vertex's normal becomes the normalised sum of the faces that use it, weighted by their area;
    /// vertices shared between faces are smoothed, duplicated ones (see <see cref="ToFlatShaded"/>) stay flat.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vectors.SafeNormalize(normals[i]);
        _normals = normals;
        Version++;
    }

    /// <summary>
    /// Removes all vertices and triangles. With <paramref name="keepLayout"/> the sub-mesh count and
    /// which attributes exist stay (ready to be filled again), else one empty sub-mesh without attributes.
    /// </summary>
    public void Clear(bool keepLayout = true)
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        int count = keepLayout ? _subMeshes.Length : 1;
        _subMeshes = new int[count][];
        for (int i = 0; i < count; i++) _subMeshes[i] = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    /// <summary>A deep copy (arrays are copied).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color[])_colors.Clone(),
            _subMeshes = new int[_subMeshes.Length][],
            Bounds = Bounds,
        };
        for (int i = 0; i < _subMeshes.Length; i++) m._subMeshes[i] = (int[])_subMeshes[i].Clone();
        return m;
    }

    /// <summary>
    /// A copy where every triangle has its own three vertices and the face's normal, for the faceted
    /// low-poly look. Sub-meshes, UVs and colours carry over.
    /// </summary>
    public Mesh ToFlatShaded()
    {
        int total = 0;
        foreach (var s in _subMeshes) total += s.Length;
        var vertices = new Vector3[total];
        var normals = new Vector3[total];
        var uv = _uv.Length > 0 ? new Vector2[total] : Array.Empty<Vector2>();
        var uv2 = _uv2.Length > 0 ? new Vector2[total] : Array.Empty<Vector2>();
        var colors = _colors.Length > 0 ? new Color[total] : Array.Empty<Color>();
        var subs = new int[_subMeshes.Length][];
        int at = 0;
        for (int s = 0; s < _subMeshes.Length; s++)
        {
            var tris = _subMeshes[s];
            subs[s] = new int[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var n = Vectors.SafeNormalize(Vector3.Cross(
                    _vertices[tris[i + 1]] - _vertices[tris[i]], _vertices[tris[i + 2]] - _vertices[tris[i]]));
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[i + k];
                    vertices[at] = _vertices[src];
                    normals[at] = n;
                    if (uv.Length > 0) uv[at] = _uv[src];
                    if (uv2.Length > 0) uv2[at] = _uv2[src];
                    if (colors.Length > 0) colors[at] = _colors[src];
                    subs[s][i + k] = at;
                    at++;
                }
            }
        }
        return new Mesh(Name)
        {
            _vertices = vertices,
            _normals = normals,
            _uv = uv,
            _uv2 = uv2,
            _colors = colors,
            _subMeshes = subs,
            Bounds = Bounds,
        };
    }

    /// <summary>
    /// Reads a mesh from JSON: "vertices" (x, y, z, ...), optional "normals", "uv", "uv2" (u, v, ...),
    /// "colors" (r, g, b, a, ...), and "triangles" or "subMeshes" (arrays of index lists); "flat": true
    /// gives the faceted form. Normals are computed when absent. <see cref="FormatException"/> on bad data.
    /// </summary>
    public static Mesh Parse(string json, string name = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Mesh \"{name}\": {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"Mesh \"{name}\": the root is not an object.");
            var mesh = new Mesh(root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name);
            try
            {
                float[] v = Floats(root, "vertices", 3);
                var vertices = new Vector3[v.Length / 3];
                for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
                mesh.Vertices = vertices;
                if (root.TryGetProperty("normals", out _))
                {
                    float[] nn = Floats(root, "normals", 3);
                    var normals = new Vector3[nn.Length / 3];
                    for (int i = 0; i < normals.Length; i++) normals[i] = new Vector3(nn[i * 3], nn[i * 3 + 1], nn[i * 3 + 2]);
                    mesh.Normals = normals;
                }
                mesh.Uv = ReadUv(root, "uv");
                mesh.Uv2 = ReadUv(root, "uv2");
                if (root.TryGetProperty("colors", out _))
                {
                    float[] c = Floats(root, "colors", 4);
                    var colors = new Color[c.Length / 4];
                    for (int i = 0; i < colors.Length; i++) colors[i] = new Color(c[i * 4], c[i * 4 + 1], c[i * 4 + 2], c[i * 4 + 3]);
                    mesh.Colors = colors;
                }
                if (root.TryGetProperty("subMeshes", out var subs) && subs.ValueKind == JsonValueKind.Array)
                {
                    mesh.SubMeshCount = Math.Max(1, subs.GetArrayLength());
                    int s = 0;
                    foreach (var sub in subs.EnumerateArray()) mesh.SetTriangles(Ints(sub), s++);
                }
                else if (root.TryGetProperty("triangles", out var tris))
                {
                    mesh.SetTriangles(Ints(tris), 0);
                }
            }
            catch (ArgumentException ex)
            {
                throw new FormatException($"Mesh \"{name}\": {ex.Message}", ex);
            }
            if (mesh.Normals.Length == 0) mesh.RecalculateNormals();
            if (root.TryGetProperty("flat", out var flat) && flat.ValueKind == JsonValueKind.True) mesh = mesh.ToFlatShaded();
            return mesh;
        }
    }

    private static Vector2[] ReadUv(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out _)) return Array.Empty<Vector2>();
        float[] f = Floats(root, property, 2);
        var uv = new Vector2[f.Length / 2];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(f[i * 2], f[i * 2 + 1]);
        return uv;
    }

    private static float[] Floats(JsonElement root, string property, int group)
    {
        if (!root.TryGetProperty(property, out var array) || array.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{property}\" is missing or not an array.");
        var result = new float[array.GetArrayLength()];
        if (result.Length % group != 0) throw new FormatException($"\"{property}\" needs groups of {group} numbers.");
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{property}\" holds a value that is not a number.");
            result[i++] = e.GetSingle();
        }
        return result;
    }

    private static int[] Ints(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException("Triangles must be an array of indices.");
        var result = new int[array.GetArrayLength()];
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out result[i++]))
                throw new FormatException("A triangle index is not an integer.");
        }
        return result;
    }

    private T[] CheckLength<T>(T[]? value, string what)
    {
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"{what} has {value.Length} entries for {_vertices.Length} vertices.", nameof(value));
        Version++;
        return value;
    }

    /// <summary>"Mesh(name, count vertices)", for logs.</summary>
    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}
