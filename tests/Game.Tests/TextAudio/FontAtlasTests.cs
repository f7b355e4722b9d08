using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.TextAudio;

public class FontAtlasTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("NotoSans", 'H', 'Б')]
    [InlineData("NotoSansArabic", 'H', '\uFE8D')] // Latin from the fallback font, on the Arabic font's baseline
    [InlineData("NotoSansCJK-JP", 'H', '日')]
    public void LatinAndTheScriptShareOneBaseline(string name, char latin, char script)
    {
        var font = Resources.Load<Font>(name)!;
        Assert.NotNull(font.Atlas);
        Assert.True(font.TryGetGlyph(latin, out var l));
        Assert.True(font.TryGetGlyph(script, out var s));
        // Both letters stand on the baseline (the ideograph reaches a little below it).
        Assert.InRange(l.OffsetY + l.Height - font.Ascent, -1, 1);
        Assert.InRange(s.OffsetY + s.Height - font.Ascent, -1, 6);
    }

    [Fact]
    public void AtlasesHoldOnlyWhatTheTableUsesAndAnythingElseDrawsAQuestionMark()
    {
        var arabic = Resources.Load<Font>("NotoSansArabic")!;
        Assert.True(arabic.HasCharacter('?'));
        Assert.False(arabic.HasCharacter('\u20AC')); // no text uses the euro sign
        Assert.False(arabic.HasCharacter('Ж'));
        var chinese = Resources.Load<Font>("NotoSansCJK-SC")!;
        Assert.InRange(chinese.GlyphCount, 200, 1000);
        // The card stories and the sixteen stages' radio lines take the simplified Chinese atlas past 2048 x 1024; it
        // stays within one 2048 square, and the other CJK atlases within 2048 x 1024.
        Assert.True(chinese.Atlas!.Width <= 2048 && chinese.Atlas.Height <= 2048);
        foreach (var name in new[] { "NotoSansCJK-JP", "NotoSansCJK-KR" })
            Assert.True(Resources.Load<Font>(name)!.Atlas is { Width: <= 2048, Height: <= 1024 }, name);
    }
}
