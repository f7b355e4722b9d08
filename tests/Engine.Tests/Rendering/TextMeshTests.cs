/*
 * Checks the default font and the layout that TextMesh builds from it: bounds, glyph quads,
 * anchoring, alignment, scaling and colour tags. Most tests make a label with MakeText, change one
 * setting and read Bounds or Glyphs straight away, with no frame in between, so a setter's effect
 * must show in the next read. Expected sizes are mostly ratios to an earlier measurement of the
 * same label and so do not depend on the widths of single letters.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class TextMeshTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static TextMesh MakeText(string text, Vector3 position = default)
    {
        var tm = new GameObject("Label").AddComponent<TextMesh>();
        tm.Transform.Position = position;
        tm.Text = text;
        return tm;
    }

    [Fact]
    public void TheDefaultFontLoadsFromContentWithLatinExtendedLetters()
    {
        var font = Font.Default;
        Assert.Equal("DejaVuSans", font.Name);
        Assert.Equal(48, font.Size);
        foreach (char c in "AZaz09?! éßżółćęąńśŁŻ") Assert.True(font.HasCharacter(c), $"missing {c}");
        // This character lies outside the baked set; the test of missing characters relies on
        // that.
        Assert.False(font.HasCharacter('\u4E00'));

        // The atlas is decoded bottom row first: the glyph's texture rectangle holds its ink.
        var atlas = font.Atlas!;
        Assert.True(font.TryGetGlyph('I', out var g));
        var uv = (g.UvMin + g.UvMax) * 0.5f;
        Assert.True(atlas.GetPixel32((int)(uv.X * atlas.Width), (int)(uv.Y * atlas.Height)).A > 200);
        Assert.True(font.TryGetGlyph(' ', out var space));
        // A space is a known glyph that takes up room but has nothing to draw.
        Assert.False(space.HasPixels);
        Assert.Same(atlas, font.Material.MainTexture);
    }

    [Fact]
    public void BoundsAreMeasuredAsSoonAsTheTextIsSet()
    {
        var tm = MakeText("Hello", new Vector3(2f, 3f, 4f));
        var narrow = tm.Bounds;
        Assert.True(narrow.Size.X > 0f && narrow.Size.Y > 0f);
        tm.Text = "Hello, world";
        Assert.True(tm.Bounds.Size.X > narrow.Size.X);
        // The height comes from the number of lines and not from the letters, so a longer single
        // line leaves it alone.
        Assert.Equal(narrow.Size.Y, tm.Bounds.Size.Y, 4);

        tm.Text = "Hello\nworld";
        Assert.True(tm.Bounds.Size.Y > 1.9f * narrow.Size.Y);

        // Turned objects measure turned: a quarter turn about z swaps width and height.
        tm.Text = "Hello, world";
        var flat = tm.Bounds.Size;
        // Only the transform changes here, not the text, so the bounds must follow the object's
        // rotation as well.
        tm.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        Assert.Equal(flat.X, tm.Bounds.Size.Y, 3);
        Assert.Equal(flat.Y, tm.Bounds.Size.X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    [InlineData(TextAnchor.UpperCenter, -0.5f, -1f)]
    public void AnchorPlacesTheBlockAroundThePosition(TextAnchor anchor, float minX, float minY)
    {
        var tm = MakeText("Anchor", new Vector3(10f, 20f, 0f));
        tm.Anchor = anchor;
        var b = tm.Bounds;
        // The expected factors are shares of the block's own size. With MiddleCenter and a block 6
        // wide, the left edge lies at 10 - 0.5 x 6 = 7; with LowerRight it lies a full width to
        // the left of the position.
        Assert.Equal(10f + minX * b.Size.X, b.Min.X, 3);
        Assert.Equal(20f + minY * b.Size.Y, b.Min.Y, 3);
    }

    [Fact]
    public void MissingCharactersMeasureLikeAQuestionMark()
    {
        var tm = MakeText("A\u4E00B");
        var missing = tm.Bounds.Size;
        tm.Text = "A?B";
        Assert.Equal(tm.Bounds.Size, missing);
        // The missing character still produces a glyph of its own and is not dropped, so the text
        // keeps three quads.
        Assert.Equal(3, tm.Glyphs.Length);
    }

    [Fact]
    public void SizeSettingsScaleTheBlock()
    {
        var tm = MakeText("Size");
        var baseSize = tm.Bounds.Size;
        // One font pixel is a tenth of a unit at character size 1.
        Assert.Equal(Font.Default.LineHeight * TextMesh.UnitsPerPixel, baseSize.Y, 4);
        tm.CharacterSize = 2f;
        Assert.Equal(baseSize.X * 2f, tm.Bounds.Size.X, 3);
        tm.CharacterSize = 1f;
        tm.FontSize = 24; // half the baked size
        // The font is baked at 48, so asking for 24 halves the width. The character size is put
        // back to 1 first because the two settings multiply.
        Assert.Equal(baseSize.X * 0.5f, tm.Bounds.Size.X, 3);
    }

    [Fact]
    public void AlignmentLinesUpLinesInsideTheBlock()
    {
        var tm = MakeText("WWWW\nW");
        tm.Alignment = TextAlignment.Right;
        var glyphs = tm.Glyphs;
        // The line break makes no quad: glyphs 0 to 3 are the first line and glyph 4 is the lone W
        // of the second. Right alignment therefore compares 3 with 4, and left alignment 0 with 4.
        Assert.Equal(5, glyphs.Length);
        Assert.Equal(glyphs[3].Max.X, glyphs[4].Max.X, 3);
        tm.Alignment = TextAlignment.Left;
        Assert.Equal(tm.Glyphs[0].Min.X, tm.Glyphs[4].Min.X, 3);
    }

    [Fact]
    public void ColourTagsWorkOnlyWithRichTextOn()
    {
        var tm = MakeText("a<color=#FF0000>b</color>c");
        tm.Color = Color.Blue;
        // With tags off, all 26 characters get a quad; with them on, only a, b and c remain.
        Assert.Equal(tm.Text.Length, tm.Glyphs.Length); // the tag is plain text
        Assert.All(tm.Glyphs.ToArray(), q => Assert.Equal(Color.Blue, q.Color));

        tm.RichText = true;
        var glyphs = tm.Glyphs.ToArray();
        Assert.Equal(3, glyphs.Length);
        // The closing tag brings back the label's own colour, here blue.
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Blue }, glyphs.Select(q => q.Color));

        tm.Text = "<color=nope>x"; // not a colour: shown as typed
        Assert.Equal(tm.Text.Length, tm.Glyphs.Length);
    }

    [Fact]
    public void UnchangedTextFromABufferAllocatesNothing()
    {
        var tm = MakeText("");
        var buffer = "Score 000123".ToCharArray();
        tm.SetText(buffer);
        _ = tm.Bounds;
        // The first layout and one full frame happen before measuring, so one-time allocations are
        // not counted.
        _t.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            tm.SetText(buffer);
            _ = tm.Bounds;
            _ = tm.Glyphs;
        }
        // Zero bytes over 100 rounds means SetText compares the characters with what it holds and
        // does not build a string to find out that nothing changed.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Score 000123", tm.Text);

        // The same array is changed in place, so comparing array references would miss it; the
        // label has to compare the contents.
        buffer[^1] = '4';
        tm.SetText(buffer);
        Assert.Equal("Score 000124", tm.Text);
    }

    [Fact]
    public void TextIsCappedAndCopiesKeepIt()
    {
        var tm = MakeText(new string('x', TextMesh.MaxLength + 10));
        // Text beyond the limit is cut, here by ten characters, and a warning is logged instead of
        // an exception thrown.
        Assert.Equal(TextMesh.MaxLength, tm.Text.Length);
        Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "cut to"));

        tm.Text = "Copied";
        // Instantiating a component gives back the matching component of the copy, with its text
        // and measured size.
        var copy = EngineObject.Instantiate(tm);
        Assert.Equal("Copied", copy.Text);
        Assert.Equal(tm.Bounds.Size, copy.Bounds.Size);
    }
}
