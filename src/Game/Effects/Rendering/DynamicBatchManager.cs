using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// The sprite batching's manager: one batch object per source material, drawn with a copy of that material
/// at render queue 4000 + the sorting order of the material's first node (later nodes join whatever their
/// order), and the cache of material copies by render queue that the render-queue component shares. It
/// follows the nodes' enable and disable events while it is the singleton; destroying it clears its
/// batches and copies. Its object stays at the world origin: the batch meshes are in world space.
/// </summary>
public class DynamicBatchManager : TSingleton<DynamicBatchManager>
{
    /// <summary>Render queue of batched sprites before their sorting order.</summary>
    public const int BatchQueue = 4000;

    /// <summary>Mip-map bias of a batch's texture.</summary>
    public const float MipMapBias = -0.5f;

    /// <summary>Mip-map bias of a batch's texture while pixel mode sharpens the picture.</summary>
    public const float PixelModeMipMapBias = -2f;

    public readonly Dictionary<Material, DynamicBatchObject> m_BatchDict = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<Material, Dictionary<int, Material>> m_vQueuedMaterialsDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether pixel mode is on; the game has no pixel mode yet, so batches take the normal bias.</summary>
    public static bool PixelizeEnabled => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        DynamicBatchNode.OnCreateNodeEvent(this, EvCreateNode);
        DynamicBatchNode.OnDestroyNodeEvent(this, EvDestroyNode);
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
    }

    private int m_nRebuiltFrame = -1;

    /// <summary>
    /// Before the frame's first camera draws, the batches are rebuilt once more: a sprite placed by a late update
    /// that ran after its batch's own (an object made after the batch, such as an enemy released later) is drawn
    /// where it stands this frame, not where it stood in the last.
    /// </summary>
    public void EvCameraPreRender(Camera camera)
    {
        int frame = Time.FrameCount;
        if (frame == m_nRebuiltFrame) return;
        m_nRebuiltFrame = frame;
        foreach (var batch in m_BatchDict.Values)
            if (batch is not null && batch.IsAlive && batch.IsActiveAndEnabled) batch.Rebuild();
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance)
        {
            Unsubscribe((Action<DynamicBatchNode, Material>)EvCreateNode);
            Unsubscribe((Action<DynamicBatchNode, Material>)EvDestroyNode);
            Clear();
        }
        base.OnDestroyed();
    }

    /// <summary>
    /// The copy of <paramref name="material"/> at <paramref name="renderQueue"/>: made on the first request and
    /// shared by every later one; null for a missing material.
    /// </summary>
    public Material? SetCustomQueue(Material? material, int renderQueue)
    {
        if (material is null) return null;
        if (!m_vQueuedMaterialsDict.TryGetValue(material, out var byQueue))
        {
            byQueue = new Dictionary<int, Material>();
            m_vQueuedMaterialsDict[material] = byQueue;
        }
        if (byQueue.TryGetValue(renderQueue, out var copy) && !copy.IsDestroyed) return copy;
        copy = new Material(material) { Name = material.Name, RenderQueue = renderQueue };
        byQueue[renderQueue] = copy;
        return copy;
    }

    /// <summary>A node was enabled: it joins the batch of its material, made for it when there is none.</summary>
    public void EvCreateNode(DynamicBatchNode node, Material material)
    {
        if (node is null || material is null || !node.IsAlive) return;
        if (!m_BatchDict.TryGetValue(material, out var batch) || !batch.IsAlive)
        {
            int queue = BatchQueue + node._SortingOrder;
            var go = new GameObject(material.Name);
            go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            batch = go.AddComponent<DynamicBatchObject>();
            var copy = SetCustomQueue(material, queue)!;
            if (copy.MainTexture is { } texture)
            {
                texture.Wrap = TextureWrapMode.Clamp;
                texture.MipMapBias = PixelizeEnabled ? PixelModeMipMapBias : MipMapBias;
            }
            copy.RenderQueue = queue;
            renderer.SharedMaterial = copy;
            batch._Material = copy;
            go.Transform.SetParent(Transform, keepWorldPose: true);
            go.Layer = node.GameObject.Layer;
            m_BatchDict[material] = batch;
        }
        batch.AddNode(node);
    }

    /// <summary>A node was disabled: it leaves its batch (batches and copies stay when they empty).</summary>
    public void EvDestroyNode(DynamicBatchNode node, Material material)
    {
        if (material is null || node is null) return;
        if (m_BatchDict.TryGetValue(material, out var batch) && batch.IsAlive) batch.RemoveNode(node);
    }

    /// <summary>Destroys every batch object and every cached copy.</summary>
    public void Clear()
    {
        foreach (var batch in m_BatchDict.Values)
            if (batch is not null && batch.IsAlive) Destroy(batch.GameObject);
        m_BatchDict.Clear();
        ClearQueuedMaterials();
    }

    /// <summary>Destroys every cached material copy.</summary>
    public void ClearQueuedMaterials()
    {
        foreach (var byQueue in m_vQueuedMaterialsDict.Values)
            foreach (var copy in byQueue.Values) copy.Destroy();
        m_vQueuedMaterialsDict.Clear();
    }
}
