/*
 * Checks the collision layer table: its names and numbers, the pairs that ignore each other, and
 * the errors for bad JSON. Parse is tested on literal strings, LoadFile on the project's own file
 * as found by ContentFile, and Layers.LoadFromContent on a broken file in a temporary folder.
 * Layers.Table is shared state, so a failed load must leave the table in use untouched.
 */
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Collision;

public class LayerTableTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the content file, so the
    /// result does not depend on the working directory. It throws once the root has been passed.
    /// </summary>
    private static string ContentFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", LayerTable.ContentPath);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("content/" + LayerTable.ContentPath + " not found above the test folder.");
    }

    [Fact]
    public void TheProjectFileEqualsTheBuiltInTable()
    {
        var file = LayerTable.LoadFile(ContentFile());
        var builtIn = LayerTable.BuiltIn;
        Assert.Equal(builtIn.Names, file.Names);
        // Sorted first, so the same pairs listed in another order still count as equal.
        Assert.Equal(builtIn.IgnoredPairs.OrderBy(p => p).ToArray(), file.IgnoredPairs.OrderBy(p => p).ToArray());
    }

    [Fact]
    public void NamesAndMasks()
    {
        using var world = new Noctaris.Engine.Testing.TestWorld();
        Assert.Equal(10, Layers.NameToLayer("Bullet_player"));
        Assert.Equal(17, Layers.NameToLayer("Terrain"));
        // Names are case-sensitive and an unknown one gives -1. The other way round, a number
        // without a name (3) or beyond the 32 layers (40) gives an empty string.
        Assert.Equal(-1, Layers.NameToLayer("bullet_player"));
        Assert.Equal("Water", Layers.LayerToName(4));
        Assert.Equal("", Layers.LayerToName(3));
        Assert.Equal("", Layers.LayerToName(40));
        // The unknown name adds no bit and raises no error, so the mask is 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Player", "Enemy", "NoSuchLayer"));
        Assert.Equal(1 << 1, LayerMask.FromLayer(33)); // a layer is taken modulo 32
        Assert.False(LayerTable.BuiltIn.Collides(Layers.NameToLayer("Player"), Layers.NameToLayer("Bullet_player")));
        Assert.True(LayerTable.BuiltIn.Collides(Layers.NameToLayer("Enemy"), Layers.NameToLayer("Bullet_player")));
    }

    [Theory]
    [InlineData("{ \"layers\": { \"Default\": 0 ", "not valid JSON at line 1, position ")]
    [InlineData("{ \"layers\": { \"\\uD800\": 3 } }", "a layer name is not valid text")]
    [InlineData("{ \"layers\": { \"A\": 3 }, \"ignore\": [[\"A\", \"\\uDC00\"]] }", "a layer name is not valid text")]
    [InlineData("[]", "root must be an object")]
    [InlineData("{ \"ignore\": [] }", "\"layers\" must be an object")]
    [InlineData("{ \"layers\": {}, \"colours\": {} }", "unknown key \"colours\"")]
    [InlineData("{ \"layers\": { \"Deep\": 32 } }", "layer \"Deep\" has number 32")]
    [InlineData("{ \"layers\": { \"Half\": 1.5 } }", "layer \"Half\" must have a whole number")]
    [InlineData("{ \"layers\": { \"A\": 3, \"B\": 3 } }", "\"A\" and \"B\" both have number 3")]
    [InlineData("{ \"layers\": { \"A\": 3, \"A\": 4 } }", "\"A\" is named twice")]
    [InlineData("{ \"layers\": { \"A\": 3 }, \"ignore\": [[\"A\", \"B\"]] }", "unknown layer \"B\"")]
    [InlineData("{ \"layers\": { \"A\": 3 }, \"ignore\": [[\"A\"]] }", "entry 0 must be two layer names")]
    public void ParseNamesWhatIsWrong(string json, string message)
    {
        var ex = Assert.Throws<FormatException>(() => LayerTable.Parse(json));
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("{ \"layers\": { \"A\": 99 } }", "layer \"A\" has number 99")]
    [InlineData("{ \"layers\": { \"\\uD800\": 3 } }", "a layer name is not valid text")]
    [InlineData("{ \"layers\": [", "not valid JSON at line 1")]
    public void ABrokenContentFileIsOneErrorNamingItAndTheTableInUseStays(string json, string message)
    {
        using var t = new TestWorld();
        // The GUID gives each case its own folder, so runs at the same time do not share a file.
        string folder = Path.Combine(Path.GetTempPath(), "noctaris-layers-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, LayerTable.ContentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        try
        {
            // A bad file gives false and one logged error, where Parse by itself throws.
            Assert.False(Layers.LoadFromContent(folder));

            var line = Assert.Single(t.LogSink.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains($"{file}: Layer table: {message}", line.Message);
            Assert.Same(LayerTable.BuiltIn, Layers.Table);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ParseReadsNamesAndIgnoredPairs()
    {
        var table = LayerTable.Parse("""
            // comments and trailing commas are allowed
            { "layers": { "Default": 0, "Ship": 8, "Shot": 10, },
              "ignore": [["Shot", "Ship"], ["Ship", "Shot"]] }
            """);
        Assert.Equal(10, table.NameToLayer("Shot"));
        // The pair was listed in both orders but is kept once, with the smaller number first.
        // Collides answers the same whichever layer is given first.
        Assert.Equal(new[] { (8, 10) }, table.IgnoredPairs);
        Assert.False(table.Collides(10, 8));
        Assert.True(table.Collides(0, 8));
    }
}
