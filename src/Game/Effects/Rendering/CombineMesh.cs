using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Merges the static scenery meshes of one map segment into one mesh per material, object layer and
/// lightmap, so the segment draws with a draw call per group instead of one per object. The sources are
/// switched off at once; the combined objects ("comb_" + material + "_" + layer + "_" + lightmap index)
/// appear under the segment's "Combined" child one per frame, in world placement, so they follow the
/// segment when it moves. Sources with nothing else to do (no children, no enabled collider, no particle
/// system) are removed at the end. Indices are 32-bit: a group may hold any number of vertices (the backend
/// splits what its 16-bit index buffers cannot address).
/// </summary>
public class CombineMesh : TSingleton<CombineMesh>
{
    /// <summary>Name of the segment's child that holds the combined objects.</summary>
    public const string ContainerName = "Combined";

    /// <summary>Prefix of a combined object's name.</summary>
    public const string CombinedPrefix = "comb_";

    /// <summary>
    /// The keyword of a ground material that repeats a square of the ground atlas: its combined mesh takes its first
    /// coordinates from where each vertex lies on the ground (x and z in world units, as it was combined), so a
    /// road or field of any size and turn shows the square at the material's own scale, seamless from tile to tile.
    /// </summary>
    public const string GroundAtlasKeyword = "GROUND_ATLAS";

    /// <summary>The sources that go into one combined mesh for one material.</summary>
    public sealed class KVCombineGroup
    {
        public int layer;
        public int lightmapIndex;
        public readonly List<MeshFilter> meshFilters = new();
    }

    /// <summary>One source part for the mesh builder.</summary>
    public sealed class KVCombineInstance
    {
        public MeshRenderer? renderer;
        public Mesh? mesh;
        public Matrix4 transform;
        public int submeshIdx;
    }

    /// <summary>Combines <paramref name="mesh_filters"/> under <paramref name="root_object"/>; the grouping is done before this returns.</summary>
    public static void Combine(MeshFilter[] mesh_filters, Transform root_object)
    {
        ArgumentNullException.ThrowIfNull(root_object);
        var host = singleton;
        host?.StartRoutine(host.CombineMe(mesh_filters ?? Array.Empty<MeshFilter>(), root_object));
    }

    /// <summary>The member list of the group of the renderer's layer and lightmap index, or null.</summary>
    public static List<MeshFilter>? FindGroup(List<KVCombineGroup> groups, MeshRenderer renderer)
    {
        int layer = renderer.GameObject.Layer, lightmap = renderer.LightmapIndex;
        foreach (var g in groups)
            if (g.layer == layer && g.lightmapIndex == lightmap) return g.meshFilters;
        return null;
    }

    private IEnumerator CombineMe(MeshFilter[] meshFilters, Transform root)
    {
        // 1. A fresh container.
        var old = root.Find(ContainerName);
        if (old is not null && old.Parent == root) DestroyImmediate(old.GameObject);
        var container = new GameObject(ContainerName);
        container.Transform.SetParent(root, keepWorldPose: false);
        container.Transform.LocalPosition = Vector3.Zero;

        // 2. Grouping, last filter first; materials in the order they were first met.
        var table = new Dictionary<Material, List<KVCombineGroup>>(ReferenceEqualityComparer.Instance);
        var materials = new List<Material>();
        for (int f = meshFilters.Length - 1; f >= 0; f--)
        {
            var filter = meshFilters[f];
            if (filter is null || !filter.IsAlive || filter.GetComponent<MeshRenderer>() is not { } renderer || renderer.IsPartOfStaticBatch) continue;
            for (int slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetSharedMaterial(slot) is not { } material) continue;
                if (!table.TryGetValue(material, out var groups))
                {
                    groups = new List<KVCombineGroup>();
                    table[material] = groups;
                    materials.Add(material);
                }
                filter.GameObject.SetActive(false);
                renderer.Enabled = false;
                var members = FindGroup(groups, renderer);
                if (members is null)
                {
                    var group = new KVCombineGroup { layer = filter.GameObject.Layer, lightmapIndex = renderer.LightmapIndex };
                    groups.Add(group);
                    members = group.meshFilters;
                }
                members.Add(filter);
            }
        }

        // 3.
        yield return null;

        // 4. One group a frame: its mesh, then a frame later its set-up.
        foreach (var material in materials)
        {
            foreach (var group in table[material])
            {
                var instances = new KVCombineInstance?[group.meshFilters.Count];
                for (int i = 0; i < instances.Length; i++)
                {
                    var member = group.meshFilters[i];
                    if (member is null || !member.IsAlive) continue;
                    var renderer = member.GetComponent<MeshRenderer>();
                    instances[i] = new KVCombineInstance
                    {
                        mesh = member.SharedMesh,
                        transform = member.Transform.LocalToWorldMatrix,
                        renderer = renderer,
                        submeshIdx = renderer is null ? 0 : Math.Max(0, SlotOf(renderer, material)),
                    };
                }
                string name = CombinedPrefix + material.Name + "_" + group.layer + "_" + group.lightmapIndex;
                var combined = new GameObject(name);
                var combinedFilter = combined.AddComponent<MeshFilter>();
                var combinedRenderer = combined.AddComponent<MeshRenderer>();
                var mesh = CombineMeshes(instances, material.IsKeywordEnabled(GroundAtlasKeyword));
                mesh.Name = name;
                combinedFilter.SharedMesh = mesh;

                yield return null;

                if (!combined.IsAlive) continue;
                combinedRenderer.SharedMaterial = material;
                combined.Transform.SetParent(container.Transform, keepWorldPose: true);
                combinedRenderer.LightmapIndex = group.lightmapIndex;
                combinedRenderer.CastShadows = false;
                combinedRenderer.ReceiveShadows = false;
                combined.Layer = group.layer;
            }
        }

        // 5. Sources with nothing left to do go; the others stay as they are.
        for (int f = meshFilters.Length - 1; f >= 0; f--)
        {
            var filter = meshFilters[f];
            if (filter is null || !filter.IsAlive) continue;
            var go = filter.GameObject;
            if (go.Transform.ChildCount > 0 || HasEnabledCollider(go) || go.GetComponent<ParticleSystem>() is not null) continue;
            Destroy(go);
        }
    }

    private static int SlotOf(Renderer renderer, Material material)
    {
        for (int s = 0; s < renderer.MaterialCount; s++)
            if (ReferenceEquals(renderer.GetSharedMaterial(s), material)) return s;
        return -1;
    }

    private static bool HasEnabledCollider(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Collider { Enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// One mesh of the instances in array order (empty entries and entries without a mesh are skipped): world
    /// vertices, normals turned as directions (not normalised), first texture coordinates as they are, and
    /// second ones (the source's, else its first) moved into the source renderer's lightmap rectangle. A source
    /// without normals or first coordinates gives zeros. Each source adds all its vertices, whatever sub-mesh
    /// was taken; consecutive instances of one mesh read its arrays once. Vertex colours are kept when any source has
    /// them (white for a source without). With <paramref name="groundCoordinates"/> the first coordinates are each
    /// vertex's world x and z instead (see <see cref="GroundAtlasKeyword"/>).
    /// </summary>
    public static Mesh CombineMeshes(KVCombineInstance?[] instances, bool groundCoordinates = false)
    {
        ArgumentNullException.ThrowIfNull(instances);
        // Sized once from the sources, so a tile's scenery is combined into arrays of their final length
        // rather than lists that grow and are copied again (a stage load combines every tile).
        int vertexTotal = 0, indexTotal = 0;
        foreach (var instance in instances)
        {
            if (instance?.mesh is not { } mesh) continue;
            vertexTotal += mesh.VertexCount;
            if ((uint)instance.submeshIdx < (uint)mesh.SubMeshCount) indexTotal += mesh.GetTriangles(instance.submeshIdx).Length;
        }
        var vertices = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var uv2 = new Vector2[vertexTotal];
        var triangles = new int[indexTotal];
        Color[]? colors = null;
        foreach (var instance in instances)
            if (instance?.mesh is { } m0 && m0.Colors.Length == m0.VertexCount && m0.VertexCount > 0)
            {
                colors = new Color[vertexTotal];
                break;
            }
        int offset = 0, at = 0;
        foreach (var instance in instances)
        {
            if (instance?.mesh is not { } mesh) continue;
            int[] tris = (uint)instance.submeshIdx < (uint)mesh.SubMeshCount ? mesh.GetTriangles(instance.submeshIdx) : Array.Empty<int>();
            Vector3[] v = mesh.Vertices, n = mesh.Normals;
            Vector2[] u = mesh.Uv, u2 = mesh.Uv2;
            var st = instance.renderer?.LightmapScaleOffset ?? new Vector4(1f, 1f, 0f, 0f);
            var m = instance.transform;
            int count = v.Length;
            Color[] c = mesh.Colors;
            for (int i = 0; i < count; i++)
            {
                var second = u2.Length == count ? u2[i] : i < u.Length ? u[i] : Vector2.Zero;
                uv2[offset + i] = new Vector2(st.Z + st.X * second.X, st.W + st.Y * second.Y);
                var world = m.MultiplyPoint3x4(v[i]);
                vertices[offset + i] = world;
                uv[offset + i] = groundCoordinates ? new Vector2(world.X, world.Z) : i < u.Length ? u[i] : Vector2.Zero;
                normals[offset + i] = i < n.Length ? m.MultiplyVector(n[i]) : Vector3.Zero;
                if (colors is not null) colors[offset + i] = c.Length == count ? c[i] : Color.White;
            }
            for (int i = 0; i < tris.Length; i++) triangles[at + i] = tris[i] + offset;
            at += tris.Length;
            offset += count;
        }
        var combined = new Mesh();
        combined.Vertices = vertices;
        combined.Normals = normals;
        combined.Uv = uv;
        combined.Uv2 = uv2;
        if (colors is not null) combined.Colors = colors;
        combined.SetTriangles(triangles, 0);
        return combined;
    }
}
