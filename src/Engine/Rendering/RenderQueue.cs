namespace Noctaris.Engine.Rendering;

/// <summary>
/// Draw-order bands. A camera draws queues in ascending order; up to <see cref="OpaqueLast"/> the
/// order inside a queue is free, above it renderers go back to front.
/// </summary>
public static class RenderQueue
{
    /// <summary>Drawn first: sky and backdrops.</summary>
    public const int Background = 1000;
    /// <summary>Opaque geometry.</summary>
    public const int Geometry = 2000;
    /// <summary>Cut-out geometry, after the opaque.</summary>
    public const int AlphaTest = 2450;

    /// <summary>The last queue drawn without sorting by distance.</summary>
    public const int OpaqueLast = 2500;

    /// <summary>Blended geometry, back to front.</summary>
    public const int Transparent = 3000;
    /// <summary>Drawn last: overlays.</summary>
    public const int Overlay = 4000;
}
