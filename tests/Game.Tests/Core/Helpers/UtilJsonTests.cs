/*
 * Checks the JSON reader and parser against a fresh TestWorld, whose log sink shows what they
 * reported. Read answers null for text it cannot turn into the requested type, and passing a
 * prefix is what makes it log. TryParse returns its document through an out parameter, and the
 * caller disposes it.
 */
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilJsonTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    [InlineData("[1,2]")] // JSON, but not of the expected shape
    [InlineData("null")]
    public void TextThatIsNoSuchJsonReadsAsNothing(string text)
    {
        Assert.Null(UtilJson.Read<Dictionary<string, string>>(text));
        Assert.Null(UtilJson.Read<Dictionary<string, string>>(text, "Store -> "));
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void OnlyTheLoggingReaderReportsABadTextUnderItsPrefix()
    {
        UtilJson.Read<List<string>>("[\"a\"");
        // Both calls write to one sink, so silence is checked before the prefixed call; afterwards
        // the single warning can belong to that call alone.
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);

        UtilJson.Read<List<string>>("[\"a\"", "Store -> ");
        Assert.Single(_t.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Store -> ", StringComparison.Ordinal));
    }

    [Fact]
    public void GoodTextIsReadAndParsed()
    {
        Assert.Equal(new Dictionary<string, int> { ["S1D1D"] = 3 }, UtilJson.Read<Dictionary<string, int>>("{\"S1D1D\":3}"));

        Assert.True(UtilJson.TryParse("{\"id\":\"7\"}", out var doc));
        using (doc)
        {
            Assert.Equal("7", doc.RootElement.GetProperty("id").GetString());
        }
        // A failed parse leaves null in the out parameter, so there is nothing to dispose on this
        // path.
        Assert.False(UtilJson.TryParse("{\"id\":", out var none));
        Assert.Null(none);
    }
}
