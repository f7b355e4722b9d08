using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Storage;

/// <summary>A world of its own whose log is this capture alone, so logs of parallel tests never mix in.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly TestWorld _world;

    public CapturedLog()
    {
        _world = new TestWorld();
        _world.World.RethrowContainedFaults = false;
        Sink = _world.LogSink;
    }

    public CapturingLogSink Sink { get; }

    public void Dispose() => _world.Dispose();
}
