using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Tests.Platform;

/// <summary>Adds a capturing sink for the test's duration.</summary>
internal sealed class LogCapture : IDisposable
{
    public CapturingLogSink Sink { get; } = new();

    public LogCapture() => Log.AddSink(Sink);

    public void Dispose() => Log.RemoveSink(Sink);
}
