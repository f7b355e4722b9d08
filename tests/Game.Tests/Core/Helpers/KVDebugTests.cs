/*
 * Compares what KVDebug writes to the test world's log sink as pairs of level and text, so a right
 * message at the wrong level fails too.
 */
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class KVDebugTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void FormattedLinesGoToTheirLevels()
    {
        KVDebug.Log("{0} of {1}", 3, 5);
        KVDebug.warn("low {0}", "fuel");
        KVDebug.LogError("lost {0}", 1);
        // Without arguments the text must bypass formatting, as these braces would make
        // string.Format throw.
        KVDebug.log("{not a format}");

        Assert.Equal(
            new[]
            {
                (LogLevel.Info, "3 of 5"),
                (LogLevel.Warning, "low fuel"),
                (LogLevel.Error, "lost 1"),
                (LogLevel.Info, "{not a format}"),
            },
            _t.LogSink.Lines);
    }

    [Fact]
    public void AssertWritesOnlyWhenTheConditionFails()
    {
        KVDebug.assert(true, "fine");
        Assert.Empty(_t.LogSink.Lines);

        // The sink was still empty, so this call alone accounts for the single line and its
        // prefix.
        KVDebug.assert(false, "x", false);
        Assert.Equal((LogLevel.Error, "assert failed! x"), Assert.Single(_t.LogSink.Lines));
    }
}
