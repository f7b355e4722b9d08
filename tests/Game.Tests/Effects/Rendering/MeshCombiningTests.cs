/*
 * Tests the merging of many small meshes into a few, both as the immediate CombineMeshes and as
 * Combine, which spreads the work over frames. Source builds cubes under _segment, Combine
 * switches them off and groups them, and stepping _t then lets the merged objects appear in a
 * container below the segment, which Combined lists by name. How many steps a test takes therefore
 * matters: n groups need n + 1. The later tests call CombineMeshes directly and compare vertices,
 * coordinates, colours and indices without stepping.
 */
using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class MeshCombiningTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world has to stay first: the object and
    /// the materials below are created while it exists.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly GameObject _segment = new("Tile_0");
    private readonly Material _grass = new(Shader.Find("BRDF/Lit")!) { Name = "Grass" };
    private readonly Material _rock = new(Shader.Find("BRDF/Rocks")!) { Name = "Rock" };

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a cube as a child of the segment, with position taken as local. It gets the grass
    /// material if none is passed, and lightmap -1 unless told otherwise, which is why many group
    /// names end in _-1.
    /// </summary>
    private MeshFilter Source(string name, Vector3 position, int layer = 0, int lightmap = -1, params Material[] materials)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Cube, name);
        go.Transform.SetParent(_segment.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = position;
        go.Layer = layer;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterials = materials.Length > 0 ? materials : [_grass];
        renderer.LightmapIndex = lightmap;
        return go.GetComponent<MeshFilter>()!;
    }

    /// <summary>
    /// Looked up afresh on each use, since a second Combine replaces the container.
    /// </summary>
    private Transform? Container => _segment.Transform.Find(CombineMesh.ContainerName);

    /// <summary>
    /// Inactive renderers are listed too, so a merged object that is present but hidden would still
    /// show up in the comparison.
    /// </summary>
    private string[] Combined() => Container!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Name).ToArray();

    [Fact]
    public void GroupsSplitByMaterialLayerAndLightmapAndAppearOneAFrame()
    {
        // A and B agree in material, layer and lightmap index, while C, D and E differ from them
        // in one of these each. Five sources thus make four groups.
        var a = Source("A", Vector3.Zero);
        var b = Source("B", new Vector3(3f, 0f, 0f));
        var c = Source("C", Vector3.Zero, layer: 8);
        var d = Source("D", Vector3.Zero, lightmap: 3);
        var e = Source("E", Vector3.Zero, materials: _rock);
        // Moved only after the sources were placed, so that world and local coordinates differ: A
        // and B now lie around z = 60, and a merge in local space would give a largest z of 0.5
        // instead of 60.5.
        _segment.Transform.Position = new Vector3(0f, 0f, 60f);

        CombineMesh.Combine([a, b, c, d, e], _segment.Transform);
        // The sources are off at once; nothing is combined yet.
        Assert.All(new[] { a, b, c, d, e }, f => Assert.False(f.GameObject.ActiveSelf));
        Assert.Empty(Combined());

        _t.Step(); // the first group's mesh exists, not yet set up
        // Names are built as prefix, material, layer, lightmap index. Rock comes first because E
        // is the last filter in the list.
        var first = GameObject.Find(CombineMesh.CombinedPrefix + "Rock_0_-1")!;
        Assert.Null(first.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Null(first.Transform.Parent);
        _t.Step();
        Assert.Equal(new[] { "comb_Rock_0_-1" }, Combined());
        // Group k enters the container on step k + 1, so these two steps bring in the second and
        // the third.
        _t.Step(2);
        // Materials in the order they were first met (the last filter first), groups in creation order.
        Assert.Equal(new[] { "comb_Rock_0_-1", "comb_Grass_0_3", "comb_Grass_8_-1" }, Combined());
        _t.Step(); // four groups: done four frames after the grouping's frame
        Assert.Equal(new[] { "comb_Rock_0_-1", "comb_Grass_0_3", "comb_Grass_8_-1", "comb_Grass_0_-1" }, Combined());

        var grass = GameObject.Find("Tile_0/Combined/comb_Grass_0_-1")!;
        var renderer = grass.GetComponent<MeshRenderer>()!;
        Assert.Same(_grass, renderer.SharedMaterial);
        Assert.False(renderer.CastShadows);
        Assert.False(renderer.ReceiveShadows);
        Assert.Equal(3, GameObject.Find("Tile_0/Combined/comb_Grass_0_3")!.GetComponent<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(8, GameObject.Find("Tile_0/Combined/comb_Grass_8_-1")!.Layer);
        var mesh = grass.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2 * Primitives.Cube().VertexCount, mesh.VertexCount);
        // World vertices at a world origin that follows the segment from now on.
        Assert.Equal(60f + 0.5f, mesh.Vertices.Max(v => v.Z), 4);
        Assert.Equal(3.5f, mesh.Vertices.Max(v => v.X), 4);
        // The vertices already hold world positions, so the segment's 60 has to be cancelled out
        // here, or it would be added a second time.
        Assert.Equal(Vector3.Zero, grass.Transform.Position);
        _segment.Transform.Position += new Vector3(0f, 0f, 10f);
        Assert.Equal(new Vector3(0f, 0f, 10f), grass.Transform.Position);
        // Sources without children, colliders or particles are gone.
        Assert.All(new[] { a, b, c, d, e }, f => Assert.False(f.IsAlive));
    }

    [Fact]
    public void ASourceWithTwoSlotsJoinsBothMaterialsWithItsSubMeshAndBusySourcesStay()
    {
        var mesh = Primitives.Cube();
        // The first two triangles become sub-mesh 0 and the rest sub-mesh 1. With a cube of 36
        // indices, the grass mesh gets 6 + 3 * 36 = 114 and the rock mesh 30.
        var tris = mesh.GetTriangles(0);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(tris.Take(6).ToArray(), 0);
        mesh.SetTriangles(tris.Skip(6).ToArray(), 1);
        var both = Source("Both", Vector3.Zero, materials: [_grass, _rock]);
        both.SharedMesh = mesh;
        var withCollider = Source("Collider", Vector3.Zero);
        withCollider.GameObject.AddComponent<BoxCollider>();
        var withDisabledCollider = Source("Disabled", Vector3.Zero);
        withDisabledCollider.GameObject.AddComponent<BoxCollider>().Enabled = false;
        var withChild = Source("Parent", Vector3.Zero);
        new GameObject("Child").Transform.SetParent(withChild.Transform, keepWorldPose: false);

        CombineMesh.Combine([both, withCollider, withDisabledCollider, withChild], _segment.Transform);
        // Two groups are finished after three steps, so four leave one to spare.
        _t.Step(4);
        var grass = GameObject.Find("Tile_0/Combined/comb_Grass_0_-1")!.GetComponent<MeshFilter>()!.SharedMesh!;
        var rock = GameObject.Find("Tile_0/Combined/comb_Rock_0_-1")!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(6 + tris.Length * 3, grass.GetTriangles(0).Length); // sub-mesh 0 of Both, all of the other three
        Assert.Equal(tris.Length - 6, rock.GetTriangles(0).Length);      // sub-mesh 1 of Both
        Assert.Equal(mesh.VertexCount, rock.VertexCount);                 // every vertex of the source comes along

        Assert.False(both.IsAlive);
        Assert.False(withDisabledCollider.IsAlive); // a disabled collider does not keep it
        // Sources that are still needed survive but must not be drawn beside the merged mesh: the
        // one with a collider has its whole object switched off, the one with a child at least its
        // renderer.
        Assert.True(withCollider.IsAlive);
        Assert.False(withCollider.GameObject.ActiveSelf);
        Assert.True(withChild.IsAlive);
        Assert.False(withChild.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void AnEmptyCallMakesAnEmptyContainerAndASecondCallReplacesIt()
    {
        CombineMesh.Combine([], _segment.Transform);
        var first = Container!;
        Assert.Equal(Vector3.Zero, first.LocalPosition);
        _t.Step();
        Assert.Equal(0, first.ChildCount);

        // The old container must be gone as soon as the call returns, before any step; otherwise a
        // lookup by name could still find it.
        CombineMesh.Combine([Source("A", Vector3.Zero)], _segment.Transform);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, Container);
        _t.Step(2);
        Assert.Equal(new[] { "comb_Grass_0_-1" }, Combined());
    }

    [Fact]
    public void SecondCoordinatesCarryTheSourcesLightmapRectangle()
    {
        // The quad has no second coordinates, so the first ones stand in for them and are fitted
        // into the lightmap rectangle: scale in x and y, offset in z and w. A corner at (1, 1)
        // lands on (0.1 + 0.5, 0.2 + 0.25) = (0.6, 0.45).
        var quad = Primitives.Quad();
        Assert.Empty(quad.Uv2);
        var go = new GameObject("Quad");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.LightmapScaleOffset = new Vector4(0.5f, 0.25f, 0.1f, 0.2f);
        // A null entry and an entry without a mesh are passed over, so the result has the vertices
        // of one quad.
        var combined = CombineMesh.CombineMeshes([
            null,
            new CombineMesh.KVCombineInstance { mesh = quad, renderer = renderer, transform = go.Transform.LocalToWorldMatrix },
            new CombineMesh.KVCombineInstance { mesh = null },
        ]);
        Assert.Equal(quad.VertexCount, combined.VertexCount);
        for (int i = 0; i < quad.VertexCount; i++)
        {
            Assert.Equal(quad.Uv[i], combined.Uv[i]);
            Assert.Equal(new Vector2(0.1f + 0.5f * quad.Uv[i].X, 0.2f + 0.25f * quad.Uv[i].Y), combined.Uv2[i]);
            Assert.Equal(quad.Vertices[i] + new Vector3(1f, 2f, 3f), combined.Vertices[i]);
        }
    }

    [Fact]
    public void PaintedSceneryKeepsItsColoursAndGroundTakesItsCoordinatesFromWhereItLies()
    {
        // A painted model beside an unpainted cube: the model's colours stay, the cube's vertices are white; on a
        // ground material the coordinates are the world's x and z, so a long road and a small field repeat alike.
        var painted = Primitives.Create(PrimitiveKind.Cube);
        var model = new Mesh("Model") { Vertices = painted.Vertices, Normals = painted.Normals, Uv = painted.Uv };
        model.SetTriangles(painted.GetTriangles(0), 0);
        model.Colors = Enumerable.Repeat(new Color(0.2f, 0.6f, 0.1f, 1f), model.VertexCount).ToArray();
        var far = Matrix4.TRS(new Vector3(10f, 0f, 40f), Quaternion.Identity, new Vector3(2f, 1f, 30f));
        var instances = new[]
        {
            new CombineMesh.KVCombineInstance { mesh = model, transform = Matrix4.Identity },
            new CombineMesh.KVCombineInstance { mesh = painted, transform = far },
        };
        var combined = CombineMesh.CombineMeshes(instances);
        Assert.Equal(new Color(0.2f, 0.6f, 0.1f, 1f), combined.Colors[0]);
        // As soon as one source has colours, the merged mesh needs one for each vertex, and white
        // fills in for the source that has none. If no source has any, as in the last check, the
        // colour array stays empty.
        Assert.Equal(Color.White, combined.Colors[^1]);
        Assert.Equal(painted.Uv[^1], combined.Uv[^1]);

        // The far cube is scaled by 2 and 30 around (10, 0, 40), so a corner at local x and z of
        // 0.5 lies at 11 and 55 and takes (11, 55) as its coordinates.
        var ground = CombineMesh.CombineMeshes(instances, groundCoordinates: true);
        for (int i = 0; i < ground.VertexCount; i++)
            Assert.Equal(new Vector2(ground.Vertices[i].X, ground.Vertices[i].Z), ground.Uv[i]);
        Assert.Empty(CombineMesh.CombineMeshes([new CombineMesh.KVCombineInstance { mesh = painted, transform = far }]).Colors);
    }

    [Fact]
    public void AGroupPastSixteenBitIndicesKeepsItsTriangles()
    {
        // 70,000 vertices: 16-bit indices would wrap and tie the last triangles to the first vertices.
        var strip = new Mesh("Strip");
        var v = new Vector3[35000];
        // Alternating y between 0 and 1 gives the triangles an area; with a constant y all points
        // would lie on one line.
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(i, i % 2, 0f);
        strip.Vertices = v;
        var t = new int[(v.Length - 2) * 3];
        for (int i = 0; i < v.Length - 2; i++)
        {
            t[3 * i] = i;
            t[3 * i + 1] = i + 1;
            t[3 * i + 2] = i + 2;
        }
        strip.SetTriangles(t, 0);
        var shift = Matrix4.Translate(new Vector3(0f, 0f, 5f));
        var combined = CombineMesh.CombineMeshes([
            new CombineMesh.KVCombineInstance { mesh = strip, transform = Matrix4.Identity },
            new CombineMesh.KVCombineInstance { mesh = strip, transform = shift },
        ]);
        Assert.Equal(70000, combined.VertexCount);
        var tris = combined.GetTriangles(0);
        // The second strip's indices are shifted by the 35,000 vertices before it: 34,999 becomes
        // 69,999. Cut to 16 bits that would be 4,463, a vertex of the first strip, where z is 0
        // and not 5.
        int lastIndex = tris[^1];
        Assert.Equal(69999, lastIndex);
        Assert.Equal(new Vector3(34999f, 1f, 5f), combined.Vertices[lastIndex]);
        // The second strip's indices begin at t.Length, and the first of them must lead to that
        // strip's own first vertex.
        Assert.Equal(new Vector3(0f, 0f, 5f), combined.Vertices[tris[t.Length]]);
        // Drawn through 16-bit buffers in pieces that keep every triangle.
        var splitter = new Noctaris.Engine.Raylib.MeshSplitter();
        int triangles = 0;
        // The callback adds up the triangles of the pieces as they are handed out. 70,000 vertices
        // exceed the 65,536 that 16 bits can address, so one piece cannot hold them, and the sum
        // must still be 2 * 34,998 = 69,996.
        int pieces = splitter.Split(tris, combined.VertexCount, (_, indices) => triangles += indices.Length / 3);
        Assert.True(pieces >= 2);
        Assert.Equal(tris.Length / 3, triangles);
    }
}
