using Noctaris.Effects.Toolkit;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// A flat sprite drawn by the run-time sprite batching: its own renderer is switched off when it is created
/// and its shared material taken; while the node is enabled the batching manager draws it as one quad of
/// the batch mesh of that material, with the animated cell of its <see cref="KVT_QuadSpriteAnimations"/>
/// when it has one. The sprite objects are unit quads (corners at ±0.5 in local x and y).
/// </summary>
public partial class DynamicBatchNode : Behaviour
{

    /// <summary>Raised when a node is enabled.</summary>
    [WorldLocal] public static partial event Action<DynamicBatchNode, Material>? CreateNodeEvent;

    /// <summary>Raised when a node is disabled.</summary>
    [WorldLocal] public static partial event Action<DynamicBatchNode, Material>? DestroyNodeEvent;

    /// <summary>Added to 4000 to make the render queue of the batch this node opens.</summary>
    [Setting] public int _SortingOrder;

    public Material? m_Material;
    public KVT_QuadSpriteAnimations? m_Sprite;
    public Transform? m_CoTransform;

    /// <summary>The node's own transform.</summary>
    public Transform CoTransform => m_CoTransform ??= Transform;

    /// <summary>True when the node has a sprite animation.</summary>
    public bool IsAnimated => m_Sprite is not null;

    /// <summary>The animation's corner coordinates of its current cell.</summary>
    public Vector2[] UV => m_Sprite?.UV ?? Array.Empty<Vector2>();

    protected override void OnCreate()
    {
        m_CoTransform = Transform;
        m_Sprite = GetComponent<KVT_QuadSpriteAnimations>();
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.Enabled = false;
        m_Material = renderer.SharedMaterial;
    }

    protected override void OnEnabled()
    {
        if (m_Material is { } material) S.CreateNodeEvent?.Invoke(this, material);
    }

    protected override void OnDisabled()
    {
        var handler = S.DestroyNodeEvent;
        if (handler is not null && m_Material is { } material) handler(this, material);
    }
}
