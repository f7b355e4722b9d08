using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Shows a progress value by shifting the main texture of its renderers sideways: 0 gives the offset
/// −0.505 and 1 gives 0.505, and the part of the bar texture between <see cref="_DeadZoneMin"/> and
/// <see cref="_DeadZoneMax"/> is jumped over once the fill passes its start.
/// </summary>
public class ProgressRingOffset : Behaviour
{
    private const string MainTex = "_MainTex";

    [Setting] public float _DeadZoneMin;
    [Setting] public float _DeadZoneMax;
    [Setting] public float _OffsetY;
    [Setting] public List<Renderer?> _Renderers = new();

    /// <summary>The horizontal texture offset for <paramref name="percent"/> (not clamped).</summary>
    public float OffsetFor(float percent)
    {
        float d = _DeadZoneMax - _DeadZoneMin;
        float u = 1f - d;
        float b = u * percent;
        float x = u != 0f && _DeadZoneMin / u < percent ? d + b : b;
        return x * 1.01f - 0.505f;
    }

    /// <summary>Sets every renderer's own main texture offset for <paramref name="percent"/>.</summary>
    public void Fill(float percent)
    {
        var offset = new Vector2(OffsetFor(percent), _OffsetY);
        foreach (var r in _Renderers)
            if (r is not null && Exists(r)) r.Material.SetTextureOffset(MainTex, offset);
    }
}
