using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Draws its renderer in a chosen render queue: when created, the shared material is replaced by the
/// sprite-batching manager's copy of it at <see cref="_Type"/> + <see cref="_Offset"/>, so every renderer with
/// the same material and queue shares one copy.
/// </summary>
public class RenderQueue : Behaviour
{
    /// <summary>A render queue band; the value is the queue number.</summary>
    public enum RenderQueueType
    {
        Background = 1000,
        Geometry = 2000,
        AlphaTest = 2450,
        Transparent = 3000,
        Overlay = 4000,
        Bullets = 4500,
        Cubefonts = 4550,
        FadeOverlay = 4600,
    }

    [Setting] public RenderQueueType _Type = RenderQueueType.Geometry;
    [Setting] public int _Offset;

    protected override void OnCreate() => Refresh();

    /// <summary>Applies the queue again.</summary>
    public void Refresh()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.SharedMaterial = DynamicBatchManager.singleton?.SetCustomQueue(renderer.SharedMaterial, (int)_Type + _Offset);
    }
}
