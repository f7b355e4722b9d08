using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Platform;

/// <summary>
/// A world of its own for a test that reads the log: the world's sinks are this capture alone, so logs of
/// tests running beside it never mix in. Faults stay contained as in the real program.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly TestWorld _world;

    public LogCapture()
    {
        _world = new TestWorld();
        _world.World.RethrowContainedFaults = false;
        Sink = _world.LogSink;
    }

    public CapturingLogSink Sink { get; }

    public World World => _world.World;

    public void Dispose() => _world.Dispose();
}
