namespace Noctaris.Engine.Rendering;

/// <summary>
/// Keeps an image pass to part of its destination: the pass draws only inside <see cref="Pixels"/> (in pixels of
/// the destination, bottom row first), and the rest of the destination is filled with <see cref="Fill"/>. A pass
/// whose result outside a known rectangle is one colour gives the same picture this way for the cost of the
/// rectangle. The pass reads both when it runs in the draw phase, so they may still be set after it was asked for
/// (from a camera's pre-render hook, once the camera's matrices are final).
/// </summary>
public sealed class BlitRegion
{
    /// <summary>The part the pass draws, in pixels of the destination.</summary>
    public Rect Pixels { get; set; }

    /// <summary>The colour everything outside <see cref="Pixels"/> is set to.</summary>
    public Color Fill { get; set; }
}
