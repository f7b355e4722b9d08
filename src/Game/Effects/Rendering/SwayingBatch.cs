namespace Noctaris.Effects.Rendering;

/// <summary>
/// Draws the scenery of one map tile that sways in the wind (which mesh combining leaves out, as it moves) with one
/// draw per material, object layer and lightmap instead of one per part. The parts' renderers are switched off;
/// before the frame's first camera draws, each group's mesh is written from where the parts stand this frame, in
/// the space of the tile's "Swaying" child (so the mesh follows the tile as the map loops it). A part whose object
/// is switched off or gone drops out of its group's triangles until it is back. The picture is the parts' own:
/// the same vertices, normals and texture coordinates through the same material.
/// </summary>
public class SwayingBatch : Behaviour
{
    /// <summary>Name of the tile's child that holds the batch objects.</summary>
    public const string ContainerName = "Swaying";

    /// <summary>Prefix of a batch object's name.</summary>
    public const string BatchPrefix = "sway_";

    private sealed class Member
    {
        public required MeshFilter Filter;
        public required Mesh Mesh;
        public required int[] Triangles;
        public int FirstVertex;
        public bool Drawn;

        /// <summary>Whether <see cref="Place"/>, <see cref="MeshVersion"/> and the bounds hold what its vertices were last written from.</summary>
        public bool Written;
        public Matrix4 Place;
        public int MeshVersion;
        public Vector3 Min;
        public Vector3 Max;
    }

    private sealed class Group
    {
        public required Material Material;
        public int Layer;
        public int LightmapIndex;
        public readonly List<Member> Members = new();
        public Mesh? Mesh;
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int[] Indices = Array.Empty<int>();
    }

    private readonly List<Group> m_Groups = new();
    private int m_nRebuiltFrame = -1;

    /// <summary>Batch objects made (one per group).</summary>
    public int GroupCount => m_Groups.Count;

    /// <summary>The parts drawn in the last rebuild.</summary>
    public int DrawnParts { get; private set; }

    /// <summary>
    /// Gathers the enabled mesh renderers of <paramref name="filters"/> into batches under a fresh "Swaying" child of
    /// <paramref name="tile"/> and switches their renderers off; null (and nothing changed) when none has anything to draw.
    /// </summary>
    public static SwayingBatch? Gather(IReadOnlyList<MeshFilter> filters, Transform tile)
    {
        ArgumentNullException.ThrowIfNull(filters);
        ArgumentNullException.ThrowIfNull(tile);
        var old = tile.Find(ContainerName);
        if (old is not null && old.Parent == tile) DestroyImmediate(old.GameObject);
        var container = new GameObject(ContainerName);
        container.Transform.SetParent(tile, keepWorldPose: false);
        var batch = container.AddComponent<SwayingBatch>();
        foreach (var filter in filters)
        {
            if (filter is null || !filter.IsAlive || filter.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            if (filter.GetComponent<MeshRenderer>() is not { Enabled: true } renderer) continue;
            bool taken = false;
            for (int slot = 0; slot < renderer.MaterialCount && slot < mesh.SubMeshCount; slot++)
            {
                if (renderer.GetSharedMaterial(slot) is not { } material) continue;
                var triangles = mesh.GetTriangles(slot);
                if (triangles.Length == 0) continue;
                batch.GroupFor(material, filter.GameObject.Layer, renderer.LightmapIndex)
                    .Members.Add(new Member { Filter = filter, Mesh = mesh, Triangles = triangles });
                taken = true;
            }
            if (taken) renderer.Enabled = false;
        }
        if (batch.m_Groups.Count == 0)
        {
            DestroyImmediate(container);
            return null;
        }
        batch.MakeObjects();
        batch.Rebuild();
        return batch;
    }

    private Group GroupFor(Material material, int layer, int lightmap)
    {
        foreach (var g in m_Groups)
            if (ReferenceEquals(g.Material, material) && g.Layer == layer && g.LightmapIndex == lightmap) return g;
        var group = new Group { Material = material, Layer = layer, LightmapIndex = lightmap };
        m_Groups.Add(group);
        return group;
    }

    private void MakeObjects()
    {
        foreach (var g in m_Groups)
        {
            int vertices = 0, indices = 0;
            foreach (var m in g.Members)
            {
                m.FirstVertex = vertices;
                vertices += m.Mesh.VertexCount;
                indices += m.Triangles.Length;
            }
            string name = BatchPrefix + g.Material.Name + "_" + g.Layer + "_" + g.LightmapIndex;
            g.Vertices = new Vector3[vertices];
            g.Normals = new Vector3[vertices];
            g.Indices = new int[indices];
            var uv = new Vector2[vertices];
            var uv2 = new Vector2[vertices];
            Color[]? colors = null;
            foreach (var m in g.Members)
            {
                var mesh = m.Mesh;
                int n = mesh.VertexCount;
                if (mesh.Uv.Length == n) Array.Copy(mesh.Uv, 0, uv, m.FirstVertex, n);
                if (mesh.Uv2.Length == n) Array.Copy(mesh.Uv2, 0, uv2, m.FirstVertex, n);
                if (mesh.Colors.Length == n)
                {
                    if (colors is null)
                    {
                        // Parts without colours draw white, as they do alone.
                        colors = new Color[vertices];
                        Array.Fill(colors, Color.White);
                    }
                    Array.Copy(mesh.Colors, 0, colors, m.FirstVertex, n);
                }
                else if (colors is not null)
                {
                    Array.Fill(colors, Color.White, m.FirstVertex, n);
                }
            }
            var batchMesh = new Mesh(name) { Vertices = g.Vertices };
            batchMesh.Normals = g.Normals;
            batchMesh.Uv = uv;
            batchMesh.Uv2 = uv2;
            if (colors is not null) batchMesh.Colors = colors;
            batchMesh.SetTriangles(g.Indices, 0);
            g.Mesh = batchMesh;

            var go = new GameObject(name) { Layer = g.Layer };
            go.Transform.SetParent(Transform, keepWorldPose: false);
            go.AddComponent<MeshFilter>().SharedMesh = batchMesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = g.Material;
            renderer.LightmapIndex = g.LightmapIndex;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
        }
    }

    protected override void OnCreate()
    {
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
    }

    /// <summary>Before the frame's first camera draws: the groups from where the parts stand now.</summary>
    public void EvCameraPreRender(Camera camera)
    {
        if (!IsActiveAndEnabled) return;
        int frame = Time.FrameCount;
        if (frame == m_nRebuiltFrame) return;
        m_nRebuiltFrame = frame;
        Rebuild();
    }

    /// <summary>
    /// Writes every group's mesh from the parts' current placement. A part that stands where its vertices were last
    /// written from (out of the wind's reach, or between pushes) keeps them, and a group none of whose parts moved,
    /// came or went keeps its mesh as it is, so it is not uploaded again.
    /// </summary>
    public void Rebuild()
    {
        var toLocal = Transform.WorldToLocalMatrix;
        int drawn = 0;
        foreach (var g in m_Groups)
        {
            bool changed = false, moved = false;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var m in g.Members)
            {
                bool show = m.Filter.IsAlive && m.Filter.GameObject.ActiveInHierarchy;
                if (show != m.Drawn)
                {
                    m.Drawn = show;
                    changed = true;
                }
                if (!show) continue;
                drawn++;
                var place = toLocal * m.Filter.Transform.LocalToWorldMatrix;
                if (!m.Written || m.MeshVersion != m.Mesh.Version || place != m.Place)
                {
                    Write(g, m, place);
                    moved = true;
                }
                min = Vector3.Min(min, m.Min);
                max = Vector3.Max(max, m.Max);
            }
            if (g.Mesh is null || !(changed || moved)) continue;
            if (changed)
            {
                // Parts not drawn keep their vertices but lose their triangles (the rest are empty, at vertex 0).
                int at = 0;
                foreach (var m in g.Members)
                {
                    if (!m.Drawn) continue;
                    for (int i = 0; i < m.Triangles.Length; i++) g.Indices[at + i] = m.Triangles[i] + m.FirstVertex;
                    at += m.Triangles.Length;
                }
                Array.Clear(g.Indices, at, g.Indices.Length - at);
                g.Mesh.SetTriangles(g.Indices, 0);
            }
            g.Mesh.Bounds = min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
            g.Mesh.MarkChanged();
        }
        DrawnParts = drawn;
    }

    // One part's vertices and normals in the batch's space, and the bounds they span.
    private static void Write(Group g, Member m, Matrix4 place)
    {
        var normal = place.Inverse.Transpose;
        if (!float.IsFinite(normal.m00)) normal = Matrix4.Identity;
        var source = m.Mesh.Vertices;
        var normals = m.Mesh.Normals;
        bool hasNormals = normals.Length == source.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < source.Length; i++)
        {
            var p = place.MultiplyPoint3x4(source[i]);
            g.Vertices[m.FirstVertex + i] = p;
            g.Normals[m.FirstVertex + i] = hasNormals ? normal.MultiplyVector(normals[i]) : Vector3.Zero;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        m.Place = place;
        m.MeshVersion = m.Mesh.Version;
        m.Min = min;
        m.Max = max;
        m.Written = true;
    }

    protected override void OnDestroyed()
    {
        foreach (var g in m_Groups)
            foreach (var m in g.Members)
                if (m.Filter.IsAlive && m.Filter.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
        m_Groups.Clear();
    }
}
