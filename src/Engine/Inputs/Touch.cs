using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>
/// One finger as seen in the current frame. Positions are render-surface pixels with the origin at the
/// bottom-left corner and y up.
/// </summary>
public readonly struct Touch
{
    /// <summary>Stable while the finger stays down; may be reused by a later finger.</summary>
    public int FingerId { get; init; }

    /// <summary>Began, moved, stationary, ended or canceled this frame.</summary>
    public TouchPhase Phase { get; init; }

    /// <summary>Render-surface pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Movement since the previous frame (zero when the touch began or ended this frame).</summary>
    public Vector2 DeltaPosition { get; init; }

    /// <summary>Unscaled seconds since the touch was last sampled (zero in the frame it began).</summary>
    public float DeltaTime { get; init; }

    /// <summary>Pressure reported by the device; 1 where pressure is not reported.</summary>
    public float Pressure { get; init; }

    /// <summary>The pressure of a full press (1 where pressure is not reported).</summary>
    public float MaximumPossiblePressure { get; init; }

    /// <summary>1 for a single tap; 2 and more when the finger came down again quickly near the last release.</summary>
    public int TapCount { get; init; }

    /// <summary>Ended or canceled: the finger is no longer down.</summary>
    public bool IsReleased => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
