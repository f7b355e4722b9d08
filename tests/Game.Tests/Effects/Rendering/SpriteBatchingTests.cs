/*
 * Checks that sprites sharing a material are merged into one mesh, and that material copies made
 * for a render queue are shared. A DynamicBatchNode joins its batch when its object becomes
 * active; the DynamicBatchManager singleton keeps one DynamicBatchObject per source material in
 * m_BatchDict. The mesh is filled during a step, so tests call _t.Step() before they read it or
 * check that a node has left. The last test covers the manager's cache of copies and what goes
 * when the manager is destroyed.
 */
using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using QueueComponent = Noctaris.Effects.Rendering.RenderQueue;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class SpriteBatchingTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Texture2D _sheet = new(8, 8) { Name = "Sheet" };
    private readonly Material _smoke;
    private readonly Material _spark;

    public SpriteBatchingTests()
    {
        _smoke = new Material(Shader.Find(Shader.UnlitTransparent)!) { Name = "Smoke", MainTexture = _sheet };
        _spark = new Material(Shader.Find(Shader.UnlitTransparent)!) { Name = "Spark" };
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a quad whose node wakes only after its sorting order, layer and material are set,
    /// since the first node of a material decides its batch's queue and layer.
    /// </summary>
    private static DynamicBatchNode Node(Material material, Vector3 position, int sortingOrder = 0, int layer = 0)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Quad, "Node");
        go.Layer = layer;
        go.Transform.Position = position;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        go.SetActive(false);
        var node = go.AddComponent<DynamicBatchNode>();
        node._SortingOrder = sortingOrder;
        go.SetActive(true);
        return node;
    }

    /// <summary>
    /// Looks up by the source material, not by the copy the batch draws with, and throws if no node
    /// of that material has joined.
    /// </summary>
    private static DynamicBatchObject Batch(Material source) => DynamicBatchManager.singleton.m_BatchDict[source];

    [Fact]
    public void NodesOfOneMaterialShareABatchAtTheFirstNodesQueue()
    {
        var manager = DynamicBatchManager.singleton;
        var a = Node(_smoke, new Vector3(0f, 1f, 0f), sortingOrder: 0, layer: 13);
        var b = Node(_smoke, new Vector3(2f, 1f, 0f), sortingOrder: 5);
        var c = Node(_spark, new Vector3(4f, 1f, 0f), sortingOrder: 3);

        Assert.Equal(2, manager.m_BatchDict.Count);
        var smoke = Batch(_smoke);
        // No step has run yet: joining happens on activation, in the order in which the nodes were
        // made.
        Assert.Equal(new[] { a, b }, smoke.m_BatchNodes);
        // 4000 plus the first node's sorting order of 0; b's order of 5 does not count. The spark
        // batch has its own first node, giving 4000 + 3.
        Assert.Equal(4000, smoke._Material!.RenderQueue);
        Assert.Equal(4003, Batch(_spark)._Material!.RenderQueue);
        Assert.Equal("Smoke", smoke.GameObject.Name);
        Assert.Same(manager.Transform, smoke.Transform.Parent);
        // Also taken from the first node: a is on layer 13, b on layer 0.
        Assert.Equal(13, smoke.GameObject.Layer);
        Assert.Same(smoke._Material, smoke.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The node's own renderer never draws; the shared texture is clamped and sharpened.
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(TextureWrapMode.Clamp, _sheet.Wrap);
        Assert.Equal(DynamicBatchManager.MipMapBias, _sheet.MipMapBias);
        Assert.NotSame(c, null);
    }

    [Fact]
    public void TheBatchMeshHoldsOneFlatQuadPerLiveNodeInOrder()
    {
        _ = DynamicBatchManager.singleton;
        // Sprites lie on the ground: their local y runs along the world's z.
        var flat = Rotations.Euler(90f, 0f, 0f);
        var a = Node(_smoke, new Vector3(0f, 1f, 0f));
        var b = Node(_smoke, new Vector3(2f, 3f, 0f));
        var c = Node(_smoke, new Vector3(4f, 1f, 0f));
        a.Transform.Rotation = flat;
        // A turn about the vertical axis turns the quad in the ground plane; a tilt leaves its height alone.
        b.Transform.Rotation = Rotations.Euler(0f, 90f, 0f) * flat;
        c.Transform.Rotation = Rotations.Euler(120f, 0f, 0f);
        _t.Step();

        var batch = Batch(_smoke);
        var mesh = batch.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(batch.m_Mesh, mesh);
        // Three nodes with 4 corners and 6 indices each: 12 vertices and 18 indices.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.GetTriangles(0).Length);
        var v = mesh.Vertices;
        Assert.All(v.Take(4), p => Assert.Equal(1f, p.Y, 5));
        Assert.All(v.Skip(4).Take(4), p => Assert.Equal(3f, p.Y, 5));
        Assert.All(v.Skip(8).Take(4), p => Assert.Equal(1f, p.Y, 5));
        Assert.Equal(1f, v.Take(4).Max(p => p.X) - v.Take(4).Min(p => p.X), 4);
        Assert.Equal(1f, v.Take(4).Max(p => p.Z) - v.Take(4).Min(p => p.Z), 4);
        // b's corners are a's turned by 90 degrees about the vertical axis, around its own centre.
        for (int k = 0; k < 4; k++)
        {
            var turned = Vector3.Transform(v[k] - new Vector3(0f, 1f, 0f), Rotations.Euler(0f, 90f, 0f));
            var actual = v[4 + k] - new Vector3(2f, 3f, 0f);
            Assert.True(Vector3.Distance(turned, actual) < 1e-4f, $"corner {k}: {actual}, expected {turned}");
        }
        Assert.Equal(batch.m_UV, mesh.Uv.Take(4));

        b.Enabled = false;
        _t.Step();
        Assert.Equal(new[] { a, c }, batch.m_BatchNodes);
        Assert.Equal(12, batch.vertices!.Length); // grown, never shrunk
        // The vertex array keeps 12 places although two nodes need 8, but the index array is cut
        // to 2 * 6 = 12, so stale corners are not drawn.
        Assert.Equal(12, batch.triangles!.Length);
        // Corners 0 and 2 of a slot lie on opposite sides of the quad, so the mean of their x is
        // its centre.
        Assert.Equal(4f, (mesh.Vertices[4].X + mesh.Vertices[6].X) / 2f, 4); // c moved up into b's slot

        a.Enabled = false;
        // Switching off the component and deactivating the whole object must both take a node out
        // of its batch.
        c.GameObject.SetActive(false);
        _t.Step();
        Assert.Empty(batch.m_BatchNodes);
        Assert.Equal(0, mesh.VertexCount); // nothing is drawn
    }

    [Fact]
    public void AnimatedNodesTakeTheirCellsCorners()
    {
        _ = DynamicBatchManager.singleton;
        var go = Primitives.CreateObject(PrimitiveKind.Quad, "Animated");
        go.GetComponent<MeshRenderer>()!.SharedMaterial = _smoke;
        go.SetActive(false);
        var sprite = go.AddComponent<KVT_QuadSpriteAnimations>();
        // Two cells side by side and a clip that shows only cell 1, the right-hand one, so its
        // corners differ from those of a full quad.
        sprite._FramesX = 2;
        sprite._Clips = [new KVT_SpriteAnimations.FrameClipData { _Frames = [1] }];
        var node = go.AddComponent<DynamicBatchNode>();
        go.SetActive(true);
        _t.Step();
        Assert.True(node.IsAnimated);
        Assert.Equal(sprite.UV, Batch(_smoke).GetComponent<MeshFilter>()!.SharedMesh!.Uv.Take(4));
        // Counting from 0, cell 1 of 2 spans u from 0.5 to 1, which puts its first corner at the
        // right edge.
        Assert.Equal(new Vector2(1f, 1f), sprite.UV[0]);
    }

    [Fact]
    public void CopiesByQueueAreSharedAndGoWithTheManager()
    {
        var manager = DynamicBatchManager.singleton;
        var copy = manager.SetCustomQueue(_spark, 4003)!;
        // The cache goes by source material and queue together: the same pair gives the same copy,
        // another queue a new one.
        Assert.Same(copy, manager.SetCustomQueue(_spark, 4003));
        Assert.NotSame(copy, manager.SetCustomQueue(_spark, 4004));
        Assert.Null(manager.SetCustomQueue(null, 4003));
        Assert.Equal(Noctaris.Engine.Rendering.RenderQueue.Transparent, _spark.RenderQueue); // the source is untouched

        // The render-queue component takes its copy from the same cache.
        RenderQueueComponentObject("A");
        var b = RenderQueueComponentObject("B");
        Assert.Same(copy, b.SharedMaterial);
        // The overlay queue of 4000 plus the offset of 3, the same key as the copy requested by
        // hand above.
        Assert.Equal(4003, b.SharedMaterial!.RenderQueue);

        Node(_spark, Vector3.Zero);
        // Fetched before the manager is destroyed, because the dictionary is emptied with it.
        var batch = Batch(_spark);
        Destroy(manager.GameObject);
        _t.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(batch.IsAlive);
        Assert.Empty(manager.m_BatchDict);
    }

    /// <summary>
    /// Returns the renderer so that a test can read the material the queue component put on it.
    /// Type and offset are set while the object is inactive, as the component uses them on
    /// activation.
    /// </summary>
    private MeshRenderer RenderQueueComponentObject(string name)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Quad, name);
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = _spark;
        go.SetActive(false);
        var queue = go.AddComponent<QueueComponent>();
        queue._Type = QueueComponent.RenderQueueType.Overlay;
        queue._Offset = 3;
        go.SetActive(true);
        return renderer;
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
