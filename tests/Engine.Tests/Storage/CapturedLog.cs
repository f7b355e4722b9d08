using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Tests.Storage;

/// <summary>Adds a capturing sink to the log for the life of the object.</summary>
internal sealed class CapturedLog : IDisposable
{
    public CapturedLog() => Log.AddSink(Sink);

    public CapturingLogSink Sink { get; } = new();

    public void Dispose() => Log.RemoveSink(Sink);
}
