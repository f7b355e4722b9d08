using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Marks a mesh that shadow projectors render. Where the quality option turns real-time shadows off the marker
/// removes itself when it first runs (and still announces itself).
/// </summary>
public class ShadowCaster : Behaviour
{
    private sealed class Statics
    {
        public Action<ShadowCaster>? EventCreated;
        public Action<ShadowCaster>? EventDestroyed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised when a marker first runs.</summary>
    public static event Action<ShadowCaster>? EventCreated
    {
        add => S.EventCreated += value;
        remove => S.EventCreated -= value;
    }

    /// <summary>Raised when a marker is destroyed.</summary>
    public static event Action<ShadowCaster>? EventDestroyed
    {
        add => S.EventDestroyed += value;
        remove => S.EventDestroyed -= value;
    }

    protected override void OnStart()
    {
        if (QualityManager._Selected is { _RenderShadows: false }) Destroy(this);
        S.EventCreated?.Invoke(this);
    }

    protected override void OnDestroyed() => S.EventDestroyed?.Invoke(this);
}
