namespace Noctaris.Engine.Rendering;

/// <summary>
/// A stretch of a camera hook in which image passes run at once (<see cref="Graphics.BeginImmediate"/>); disposing
/// it ends the stretch. The default value stands for none and ends nothing.
/// </summary>
public readonly struct ImmediateBlits : IDisposable
{
    private readonly RenderSystem? _system;

    internal ImmediateBlits(RenderSystem system) => _system = system;

    /// <summary>Ends the stretch.</summary>
    public void Dispose() => _system?.EndImmediate();
}
