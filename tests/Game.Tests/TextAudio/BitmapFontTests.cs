/*
 * Checks how CustomFont turns a bitmap font's text layout into glyph records and how
 * CustomTextMesh sets those glyphs out as quads. Font() parses the in-memory Layout and Text()
 * builds a mesh object around the result, so expected positions can be worked out by hand as atlas
 * pixels over 256 or 128. The objects live in the fixture's TestWorld, which Text() steps once
 * before it assigns the text and which Dispose ends after the test.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

public class BitmapFontTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private const string Layout =
        "info face=\"Pixel\" size=16 bold=0\r\n" +
        "common lineHeight=16 base=13 scaleW=256 scaleH=128 pages=1 packed=0\r\n" +
        "page id=0 file=\"pixel.png\"\r\n" +
        "chars count=4\r\n" +
        "char id=65 x=10 y=20 width=8 height=16 xoffset=1 yoffset=2 xadvance=9 page=0 chnl=15\r\n" +
        "char id=66 x=20 y=20 width=16 height=16 xoffset=0 yoffset=0 xadvance=16 page=0 chnl=15\r\n" +
        "char id=32 x=0 y=0 width=0 height=0 xoffset=5 yoffset=0 xadvance=4 page=0 chnl=15\r\n" +
        "char id=63 x=40 y=20 width=8 height=16 xoffset=0 yoffset=4 xadvance=9 page=0 chnl=15\r\n" +
        "kernings count=1\r\nkerning first=65 second=66 amount=-1\r\n";

    private static CustomFont Font()
    {
        var go = new GameObject("Font");
        var font = go.AddComponent<CustomFont>();
        font.ParseLayout(Layout);
        return font;
    }

    /// <summary>
    /// setUp runs before the step, so anchor, alignment and case are in place when the mesh is
    /// first made. The text is assigned after it, and the callers read vertices without another
    /// step, so they rely on the setter rebuilding the geometry at once.
    /// </summary>
    private CustomTextMesh Text(CustomFont font, string text, Action<CustomTextMesh>? setUp = null)
    {
        var go = new GameObject("Text");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var mesh = go.AddComponent<CustomTextMesh>();
        mesh.customFont = font;
        mesh.size = 1f;
        setUp?.Invoke(mesh);
        _t.Step(); // its start step makes the mesh
        mesh.text = text;
        return mesh;
    }

    [Fact]
    public void TheLayoutTextGivesEachGlyphAsFractionsOfTheAtlas()
    {
        var font = Font();
        Assert.Equal(256f, font.texture_width);
        Assert.Equal(128f, font.texture_height);
        Assert.Equal(new[] { 65, 66, 32, 63 }, font.chars.Select(c => c.id));

        var a = font.FindCharacter('A')!;
        Assert.Equal("A", a.ch);
        Assert.Equal(10f / 256f, a.x);
        // The layout counts y down from the top edge and the glyph counts it up from the bottom: 1
        // - 20/128 = 0.84375.
        Assert.Equal(1f - 20f / 128f, a.y);
        Assert.Equal(8f / 256f, a.w);
        Assert.Equal(a.w, a.u);
        Assert.Equal(16f / 128f, a.h);
        Assert.Equal(a.h, a.v);
        Assert.Equal(1f / 256f, a.offset_x);
        Assert.Equal(2f / 128f, a.offset_y);
        Assert.Equal(9f / 256f, a.xadvance);

        Assert.Equal(font.spaceSize, font.FindCharacter(' ')!.offset_x);
        // Layout has no Z, so the lookup returns the very object stored for the question mark.
        // That shared glyph is why a missing character and a typed question mark act alike in a
        // mesh.
        Assert.Same(font.FindCharacter('?'), font.FindCharacter('Z'));
        Assert.Same(font.unknownCharacter, font.FindCharacter('\n'));
    }

    [Fact]
    public void AMissingCharacterOrAQuestionMarkBreaksTheLine()
    {
        var font = Font();
        var one = Text(font, "AB", m => m.anchor = TextAnchor.UpperLeft);
        // Layout has no z either, so this string breaks where the z stands. A and B remain as two
        // quads of four vertices, the same 8 as for the unbroken AB.
        var broken = Text(font, "AzB", m => { m.anchor = TextAnchor.UpperLeft; m.align = TextAlignment.Left; });
        var asked = Text(font, "A?B", m => { m.anchor = TextAnchor.UpperLeft; m.align = TextAlignment.Left; });

        Assert.Equal(8, one.mesh!.VertexCount);
        Assert.Equal(8, broken.mesh!.VertexCount); // no quad for the break
        float lineDrop = -(0f + 4f / 128f); // lineSpacing + the "?" glyph's offset_y
        Assert.Equal(lineDrop, broken.karetka.Y, 5);
        Assert.Equal(broken.mesh.Vertices, asked.mesh!.Vertices);
        // The second line starts at x 0 again.
        Assert.Equal(0f, broken.mesh.Vertices[4].X, 5);
    }

    [Fact]
    public void ASingleLineFollowsTheAnchorAndSeveralLinesFollowTheAlignment()
    {
        var font = Font();
        // This comes to 25/256. The kerning of -1 that Layout gives for A followed by B is not
        // part of the expected width.
        float width = 8f / 256f + 1f / 256f + 16f / 256f; // A (offset 1/256 + width) then B
        var centred = Text(font, "AB", m => { m.anchor = TextAnchor.MiddleCenter; m.align = TextAlignment.Right; });
        // Centred, the line spans -12.5/256 to 12.5/256, and A's offset puts its first vertex at
        // -11.5/256. Vertices 4 to 7 are B's, with number 5 on its right edge. The right alignment
        // has no effect on a single line.
        Assert.Equal(-width / 2f + 1f / 256f, centred.mesh!.Vertices[0].X, 5);
        Assert.Equal(width / 2f, centred.mesh.Vertices[5].X, 5);
        Assert.Equal(0f, centred.centerOffset.X, 5);

        // With two lines the alignment decides x, so both start from 0 although the anchor is
        // MiddleCenter. The break adds no vertices: A and B fill 0 to 7, and the second line's B
        // begins at 8.
        var left = Text(font, "AB?B", m => { m.anchor = TextAnchor.MiddleCenter; m.align = TextAlignment.Left; });
        Assert.Equal(1f / 256f, left.mesh!.Vertices[0].X, 5); // A's own offset
        Assert.Equal(0f, left.mesh.Vertices[8].X, 5);
    }

    [Fact]
    public void UpperCaseDrawsTheCapitalGlyphsAndAnEmptyTextLeavesTheMeshEmpty()
    {
        var font = Font();
        // Layout has no lower-case letters, so unconverted text would give two line breaks and no
        // quads. Eight vertices show that the case is changed before the glyph lookup.
        var upper = Text(font, "ab", m => m.textCase = CustomTextCase.Upper);
        Assert.Equal("AB", upper.text);
        Assert.Equal(8, upper.mesh!.VertexCount);

        var empty = Text(font, "");
        Assert.Equal(0, empty.mesh!.VertexCount);
        Assert.Equal(Vector3.Zero, empty.centerOffset);
    }

    [Fact]
    public void WithAnEngineTextMeshTheTextIsOnlyPassedOn()
    {
        var go = new GameObject("Text");
        var engineText = go.AddComponent<TextMesh>();
        var mesh = go.AddComponent<CustomTextMesh>();
        mesh.customFont = Font();
        mesh.textCase = CustomTextCase.Lower;
        // No step runs here: the setter itself changes the case and hands the string to the
        // TextMesh on the same object.
        mesh.text = "SCORE";
        Assert.Equal("score", engineText.Text);
        Assert.Null(mesh.mesh);
    }
}
