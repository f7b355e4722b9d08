using Noctaris.Core;

namespace Noctaris.Effects;

/// <summary>The vignette overlay: removes its own object where the device's quality option turns vignettes off.</summary>
public class OverlayFX : Behaviour
{
    protected override void OnCreate()
    {
        if (QualityManager._Selected is { _RenderVignette: false }) Destroy(GameObject);
    }
}
