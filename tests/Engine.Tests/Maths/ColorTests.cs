/*
 * Tests colour conversion to and from RRGGBBAA hex text and Color32 bytes, together with blending
 * and the operators. ToHex clamps each channel to 0..1 and rounds it to a byte, whereas
 * LerpUnclamped may leave that range. Parsing takes six or eight digits in either case after at
 * most one '#', and a refused text gives false and Color.Clear.
 */
namespace Noctaris.Engine.Tests.Maths;

public class ColorTests
{
    [Fact]
    public void ToHex_packs_upper_case_RRGGBBAA()
    {
        Assert.Equal("FF8000FF", new Color(1f, 0.5f, 0f).ToHex());   // 127.5 rounds to 128
        Assert.Equal("00000000", Color.Clear.ToHex());
        Assert.Equal("FF0000FF", new Color(2f, -1f, 0f, 1f).ToHex());  // clamped before packing
        Assert.Equal("0A0B0C0D", new Color32(10, 11, 12, 13).ToColor().ToHex());
    }

    /// <summary>
    /// Six digits leave alpha at 255. With eight, the last pair is alpha, so 80 gives 128.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("0a0B0c0D", 10, 11, 12, 13)]
    public void TryParseHex_accepts(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(Color.TryParseHex(text, out Color color));
        Assert.Equal(new Color32(r, g, b, a), color.ToColor32());
    }

    /// <summary>
    /// "0x1234" has six characters, so a length check alone would let it through; the 'x' is what
    /// rules it out. White space is not trimmed and a second '#' is not skipped.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("0x1234")]
    [InlineData(" FF8000")]
    [InlineData("##FF8000")]
    public void TryParseHex_refuses(string? text)
    {
        Assert.False(Color.TryParseHex(text, out Color color));
        Assert.Equal(Color.Clear, color);
    }

    [Fact]
    public void Blends_and_arithmetic()
    {
        // Lerp clamps 3 to 1 and stops at red; the unclamped form below goes on to a red of 2.
        Assert.Equal(Color.Red, Color.Lerp(Color.Black, Color.Red, 3f));
        Assert.Equal(new Color(2f, 0f, 0f, 1f), Color.LerpUnclamped(Color.Black, Color.Red, 2f));
        // The operators work on alpha too: the halves add up to 0.5 + 0.5 = 1 here, and white
        // minus red leaves alpha at 0.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), Color.Red * 0.5f + Color.Green * 0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), Color.Red * Color.Gray);
        Assert.Equal(new Color(0f, 1f, 1f, 0f), Color.White - Color.Red);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.NotEqual(Color.Red, Color.Magenta);
    }

    [Fact]
    public void Color32_round_trips_every_byte()
    {
        for (int i = 0; i < 256; i++)
        {
            // Green runs against red and blue at half its pace, so i = 10 gives 10, 245, 5, 10,
            // and a mix-up of those three channels would show.
            var c = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), (byte)i);
            Assert.Equal(c, ((Color)c).ToColor32());
            Assert.True(Color.TryParseHex(((Color)c).ToHex(), out Color parsed));
            Assert.Equal((Color)c, parsed);
        }
    }
}
