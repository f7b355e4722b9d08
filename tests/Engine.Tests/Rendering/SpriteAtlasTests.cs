/*
 * Checks how an atlas map in JSON is cut into named sprites over one shared texture. Map and Image
 * describe the same 4 x 8 picture, so a cell's rectangle can be compared with the colours really
 * lying under it. The parse tests work in memory. The material test writes the same data to a
 * temporary content folder, points Resources at it, and follows a material's sprite name through
 * to the texture scale, offset and pixels.
 */
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

/// <summary>
/// An atlas map counts its cells from the image's top-left; sprites and texture coordinates count from the
/// bottom-left. A cut that forgets to turn y over shows the wrong picture, so the tests look at the pixels.
/// </summary>
public sealed class SpriteAtlasTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// A new GUID gives each test instance a folder of its own, so parallel runs and leftovers of
    /// an aborted run cannot collide.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "noctaris-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _t.Dispose();
        // Only the material test creates the folder, so for the others there is nothing to delete.
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// A cell is a list read by position: name, x, y, width, height. The extra icon field goes
    /// beyond what the sprites need and must not disturb the parse.
    /// </summary>
    private const string Map = """
        { "width": 4, "height": 8, "cellFields": ["name", "x", "y", "width", "height", "icon"],
          "cells": [["top", 0, 0, 2, 2, "a"], ["bottom", 2, 6, 2, 2, "b"], ["tall", 0, 2, 4, 4, "c"]] }
        """;

    /// <summary>4 x 8 pixels: red in the image's top-left 2 x 2 corner, blue in its bottom-right one.</summary>
    private static Texture2D Image()
    {
        var t = new Texture2D(4, 8) { Name = "Test" };
        // SetPixel counts rows from the bottom, so the image's top two rows are y = 6 and 7, and
        // its bottom two are 0 and 1.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, y >= 6 && x < 2 ? Color.Red : y < 2 && x >= 2 ? Color.Blue : Color.White);
        return t;
    }

    [Fact]
    public void CellsAreCutWithTheirRowsCountedFromTheTop()
    {
        var atlas = SpriteAtlas.Parse(Map, Image(), "Test");
        var top = atlas.Get("top");
        var bottom = atlas.Get("bottom");
        // The turned row is image height minus y minus cell height: 8 - 0 - 2 = 6 for the top cell
        // and 8 - 6 - 2 = 0 for the bottom one.
        Assert.Equal(new Rect(0, 6, 2, 2), top.Rect);
        Assert.Equal(new Rect(2, 0, 2, 2), bottom.Rect);
        Assert.Equal(Color.Red, top.Texture.GetPixel((int)top.Rect.XMin, (int)top.Rect.YMin));
        Assert.Equal(Color.Blue, bottom.Texture.GetPixel((int)bottom.Rect.XMin, (int)bottom.Rect.YMin));
        Assert.Equal("top", top.Name);
        // One world unit across the larger side, centred.
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), atlas.Get("tall").Size);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), top.Pivot);
        // Find is for names that may be absent and gives null; Get demands the cell and throws.
        Assert.Null(atlas.Find("missing"));
        Assert.Throws<KeyNotFoundException>(() => atlas.Get("missing"));
    }

    [Theory]
    [InlineData("{ \"width\": 4, \"height\": 4, \"cells\": [] }", "is 4x8")]
    [InlineData("{ \"width\": 4, \"height\": 8, \"cells\": [[\"a\", 3, 0, 2, 2]] }", "does not lie inside")]
    [InlineData("{ \"width\": 4, \"height\": 8, \"cells\": [[\"a\", 0, 0, 2, 2], [\"a\", 2, 2, 2, 2]] }", "listed twice")]
    [InlineData("{ \"width\": 4, \"height\": 8, \"cells\": [[\"a\", 0, 0, 2]] }", "cell 0")]
    [InlineData("{ \"width\": 4, \"height\": 8, \"cells\": [[\"a\", 0.5, 0, 2, 2]] }", "whole number")]
    [InlineData("{ \"width\": 4, ", "not valid JSON")]
    public void ABadMapIsRefusedNamingTheAtlasAndTheFault(string map, string fault)
    {
        // The image is 4 x 8 in all cases. A cell at x = 3 with width 2 would end at 5, beyond the
        // right edge. The message must carry both the name passed in and the fault, so that a
        // broken file can be found from the log.
        var e = Assert.Throws<FormatException>(() => SpriteAtlas.Parse(map, Image(), "Menu"));
        Assert.Contains("atlas Menu", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void AMaterialNamingASpriteShowsOnlyThatCellAndAMissingCellFailsItsLoad()
    {
        Directory.CreateDirectory(Path.Combine(_content, "textures", "Ui"));
        Directory.CreateDirectory(Path.Combine(_content, "materials"));
        File.WriteAllBytes(Path.Combine(_content, "textures", "Ui", "Atlas.png"), Image().EncodeToPng());
        File.WriteAllText(Path.Combine(_content, "textures", "Ui", "Atlas.json"), Map);
        File.WriteAllText(Path.Combine(_content, "materials", "Red.json"),
            "{ \"shader\": \"Unlit/Transparent\", \"color\": \"#FFD21F\", \"sprite\": \"Ui/Atlas/top\" }");
        File.WriteAllText(Path.Combine(_content, "materials", "Gone.json"),
            "{ \"shader\": \"Unlit/Transparent\", \"sprite\": \"Ui/Atlas/none\" }");
        // From here on Resources reads the files just written, so this has to come before the
        // first load.
        Resources.Cache.Content = new ContentRoot(_content);

        var m = Resources.Load<Material>("Red")!;
        var texture = (Texture2D)m.MainTexture!;
        Assert.Equal(FilterMode.Trilinear, texture.Filter);
        // The cell is 2 of 4 pixels wide and 2 of 8 high, giving 0.5 and 0.25; it starts at column
        // 0 and row 6 from the bottom, giving 0 and 6 / 8 = 0.75.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), m.MainTextureScale);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.75f), m.MainTextureOffset);
        // The quad's far corner (1, 1) reads the image's top-left cell, where the red pixels are.
        var uv = m.MainTextureOffset + m.MainTextureScale * 0.99f;
        // The factor 0.99 keeps the sample inside the cell: 0.495 x 4 and 0.9975 x 8 truncate to
        // pixel (1, 7). The full corner would land on column 2 and row 8, outside both the cell
        // and the image.
        Assert.Equal(Color.Red, texture.GetPixel((int)(uv.X * texture.Width), (int)(uv.Y * texture.Height)));
        // Materials and sprites share one texture for each atlas; loading another cell must not
        // decode the image again.
        Assert.Same(texture, SpriteAtlas.Load("Ui/Atlas/bottom")!.Texture);
        // Scene data's sprite assets reach the same cells.
        Assert.Same(SpriteAtlas.Load("Ui/Atlas/top"), Resources.Load<Sprite>("Ui/Atlas/top"));

        // A missing cell fails the whole material, as showing the entire atlas in its place would
        // hide the mistake.
        Assert.Null(Resources.Load<Material>("Gone"));
        Assert.Null(SpriteAtlas.Load("Ui/Atlas/none"));
        Assert.Null(SpriteAtlas.Load("nothing"));
    }
}
