using System.Numerics;

namespace Noctaris.Engine.Input;

/// <summary>A finger as an input source reports it: no phase, just "down here now".</summary>
public readonly struct RawTouch
{
    public RawTouch(int fingerId, Vector2 position, float pressure, bool canceled)
    {
        FingerId = fingerId;
        Position = position;
        Pressure = pressure;
        Canceled = canceled;
    }

    public int FingerId { get; }

    /// <summary>Render-surface pixels, origin bottom-left.</summary>
    public Vector2 Position { get; }

    public float Pressure { get; }

    /// <summary>The system took this touch away; it is reported once more like this and then no longer.</summary>
    public bool Canceled { get; }
}
