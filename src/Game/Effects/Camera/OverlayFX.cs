using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Effects;

/// <summary>
/// The vignette overlay: removes its own object where the device's quality option turns vignettes off. The one
/// switched on last is <see cref="Current"/>, which the glow's overlay draws along with its own pass.
/// </summary>
public partial class OverlayFX : Behaviour
{
    /// <summary>The vignette switched on last, while it stays on; null when none is.</summary>
    [WorldLocal] public static partial OverlayFX? Current { get; private set; }

    protected override void OnCreate()
    {
        if (QualityManager._Selected is { _RenderVignette: false }) Destroy(GameObject);
    }

    protected override void OnEnabled() => Current = this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
