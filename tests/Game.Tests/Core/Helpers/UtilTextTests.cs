/*
 * Checks the text helpers: BZip2 compression carried as Base64, score formatting, UTF-16 bytes,
 * colour tags, glyph lookup and shortening. Failures in compression and byte conversion do not
 * throw; they return an empty or null result and log an exception. The tests therefore read the
 * TestWorld's log sink along with the returned value.
 */
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilTextTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("{\"Stars\":2500,\"USingle\":\"3A-00-7F\"}")]
    [InlineData("Zażółć gęślą jaźń: ünïcødé, 漢字 and 🚀")]
    public void CompressedTextComesBackUnchanged(string text)
    {
        string packed = UtilText.CompressString(text);

        Assert.NotEmpty(packed);
        // The packed text has to stay on one line, so a Base64 encoder that wraps its output would
        // fail here.
        Assert.DoesNotContain('\n', packed);
        Assert.Equal(text, UtilText.DecompressString(packed));
        Assert.Empty(_t.LogSink.Lines);
    }

    [Fact]
    public void ReadsStreamsOfOtherBZip2Writers()
    {
        // Written by another BZip2 implementation from the UTF-8 bytes of the text: the cloud copy must stay
        // readable whatever produced it.
        const string packed = "QlpoOTFBWSZTWQbp20UAAAETbEAAABAglBaAACgIFA4AIAAhqaGh6g0eoU0yMTExCTd3GkFJkwXIjySHxdyRThQkAbp20UA=";
        Assert.Equal("Zażółć gęślą jaźń", UtilText.DecompressString(packed));
        Assert.Equal("", UtilText.DecompressString("QlpoORdyRThQkAAAAAA="));
    }

    [Theory]
    [InlineData("this is not base64!")]
    [InlineData("AAECAwQFBgc=")] // Base64, but not a BZip2 stream
    public void UnreadableInputLogsOneExceptionAndGivesEmptyText(string input)
    {
        // Both stages can fail, the Base64 decoding and the decompression, and either failure must
        // end in the same empty text and a single log entry.
        Assert.Equal("", UtilText.DecompressString(input));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void MissingOrEmptyInputGivesEmptyTextSilently()
    {
        Assert.Equal("", UtilText.DecompressString(""));
        Assert.Equal("", UtilText.DecompressString(null));
        Assert.Empty(_t.LogSink.Lines);
    }

    [Fact]
    public void CompressingNothingLogsAndGivesEmptyText()
    {
        // Null is an error for compression but not for decompression, which takes it silently as
        // "nothing stored".
        Assert.Equal("", UtilText.CompressString(null!));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Exception));
    }

    /// <summary>
    /// Indexes apply to the text as it stands after earlier insertions: "001234567" becomes "001
    /// 234567" at 3, and 7 then counts the new blank, giving "001 234 567". An empty format returns
    /// the plain number without separators, although index 3 would fit, and null indexes insert
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1234567, "D9", " ", new[] { 3, 7 }, "001 234 567")]
    [InlineData(12345, "D9", " ", new[] { 3, 7 }, "000 012 345")]
    [InlineData(12345, "", " ", new[] { 3, 7 }, "12345")]
    [InlineData(12345, "D9", " ", null, "000012345")]
    [InlineData(42, "D2", ",", new[] { 1, 9 }, "4,2")] // an index past the end is skipped
    public void FormatScoreInsertsSeparatorsIntoTheGrowingText(int score, string format, string separator, int[]? indexes, string expected)
    {
        Assert.Equal(expected, UtilText.FormatScore(score, format, separator, indexes));
    }

    [Fact]
    public void BytesAreUtf16LittleEndianWithoutMark()
    {
        byte[]? bytes = UtilText.GetBytes("Aé");
        // Two bytes per character, low byte first: é is U+00E9 and becomes E9 00. No FF FE
        // precedes them.
        Assert.Equal(new byte[] { 0x41, 0x00, 0xE9, 0x00 }, bytes);
        Assert.Equal("Aé", UtilText.GetString(bytes!));

        // The two directions fail differently: null text gives a null array, a null array gives
        // empty text, and each logs one exception.
        Assert.Null(UtilText.GetBytes(null!));
        Assert.Equal("", UtilText.GetString(null!));
        Assert.Equal(2, _t.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void ColourTagsCarryEightUpperCaseHexDigits()
    {
        // Channels are scaled to 0..255, so 0.2 becomes 51, which is 33 in hex. Alpha comes last
        // and is written even when it is zero, as the asset overload shows below.
        Assert.Equal("<color=#FF0033FF>x</color>", UtilText.SetColor(new Color(1f, 0f, 0.2f, 1f), "x"));
        var asset = new SOColor { _Color = new Color(0f, 1f, 0f, 0f) };
        Assert.Equal("<color=#00FF0000>Gold</color>", UtilText.SetColor(asset, "Gold"));
    }

    [Fact]
    public void FindCharacterGivesTheFirstTableEntry()
    {
        var glyphs = new[]
        {
            new Glyph('A', 0, 0, 4, 4, 0, 0, 5, 16, 16),
            new Glyph('B', 4, 0, 4, 4, 0, 0, 5, 16, 16),
        };
        var font = new Font("Probe", 8, 10, 8, glyphs, atlas: null);

        // The result is a position in the font's glyph table, with -1 for a character the table
        // lacks.
        Assert.Equal(1, UtilText.FindCharacter('B', font));
        Assert.Equal(-1, UtilText.FindCharacter('Z', font));
    }

    /// <summary>
    /// The cut is made at the first blank, so a leading blank leaves nothing, and text without a
    /// blank comes back whole.
    /// </summary>
    [Theory]
    [InlineData("Captain Nova", "Captain")]
    [InlineData("Nova", "Nova")]
    [InlineData(" lead", "")]
    public void ReduceTextSizeKeepsTheTextBeforeTheFirstBlank(string text, string expected)
    {
        Assert.Equal(expected, UtilText.ReduceTextSize(text, 1f, null, '.'));
    }
}
