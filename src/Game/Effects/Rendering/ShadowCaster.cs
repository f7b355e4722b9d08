using Noctaris.Core;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Marks a mesh that shadow projectors render. Where the quality option turns real-time shadows off the marker
/// removes itself when it first runs (and still announces itself).
/// </summary>
public partial class ShadowCaster : Behaviour
{

    /// <summary>Raised when a marker first runs.</summary>
    [WorldLocal] public static partial event Action<ShadowCaster>? EventCreated;

    /// <summary>Raised when a marker is destroyed.</summary>
    [WorldLocal] public static partial event Action<ShadowCaster>? EventDestroyed;

    protected override void OnStart()
    {
        if (QualityManager._Selected is { _RenderShadows: false }) Destroy(this);
        S.EventCreated?.Invoke(this);
    }

    protected override void OnDestroyed() => S.EventDestroyed?.Invoke(this);
}
