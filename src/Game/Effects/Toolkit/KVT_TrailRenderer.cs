using Noctaris.Core;

namespace Noctaris.Effects.Toolkit;

/// <summary>Removes trail objects on devices whose quality option turns trails off (with no option chosen, they stay).</summary>
public class KVT_TrailRenderer : Behaviour
{
    [Setting] public Transform[] _Pivots = Array.Empty<Transform>();

    protected override void OnCreate()
    {
        if (_Pivots is null || QualityManager._Selected is not { _RenderTrails: false }) return;
        foreach (var pivot in _Pivots)
            if (pivot is not null && pivot.IsAlive) Destroy(pivot.GameObject);
    }
}
