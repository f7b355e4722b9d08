using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>A finger as an input source reports it: no phase, just "down here now".</summary>
public readonly struct RawTouch
{
    /// <summary>
    /// A finger <paramref name="fingerId"/> down at <paramref name="position"/> with <paramref name="pressure"/>;
    /// <paramref name="canceled"/> when the system took it away.
    /// </summary>
    public RawTouch(int fingerId, Vector2 position, float pressure, bool canceled)
    {
        FingerId = fingerId;
        Position = position;
        Pressure = pressure;
        Canceled = canceled;
    }

    /// <summary>The source's id for the finger, stable while it stays down.</summary>
    public int FingerId { get; }

    /// <summary>Render-surface pixels, origin bottom-left.</summary>
    public Vector2 Position { get; }

    /// <summary>The pressure the device measured (ignored unless the frame says pressure is measured).</summary>
    public float Pressure { get; }

    /// <summary>The system took this touch away; it is reported once more like this and then no longer.</summary>
    public bool Canceled { get; }
}
