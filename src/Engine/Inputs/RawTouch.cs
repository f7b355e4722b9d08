using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>A finger as an input source reports it: no phase, just "down here now".</summary>
/// <param name="FingerId">The source's id for the finger, stable while it stays down.</param>
/// <param name="Position">Render-surface pixels, origin bottom-left.</param>
/// <param name="Pressure">The pressure the device measured (ignored unless the frame says pressure is measured).</param>
/// <param name="Canceled">The system took this touch away; it is reported once more like this and then no longer.</param>
public readonly record struct RawTouch(int FingerId, Vector2 Position, float Pressure, bool Canceled);
