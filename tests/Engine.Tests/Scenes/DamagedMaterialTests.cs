/*
 * Damages a material file, or the texture it names, and checks that exactly one readable error
 * comes out. The same broken texts go through two routes: a direct Resources.Load, which returns
 * null and logs the error, and a scene load, whose own error wraps the material's. The constructor
 * prepares the scene "Uses", which needs the material "Bad"; each test writes that material before
 * SceneData.Install.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>A damaged material file is one error naming the file and what is wrong, never a reader's stack trace.</summary>
public class DamagedMaterialTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TempContent _content = new();

    public DamagedMaterialTests()
    {
        // A loader's own fault is logged with its stack trace and the asset counts as missing, as in the program.
        _t.World.RethrowContainedFaults = false;
        _content.Write("scenes/list.json", """["Uses"]""");
        _content.Write("scenes/Uses.json",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "MeshRenderer", "fields": { "_sharedMaterials": [ { "asset": "Bad" } ] } } ] } ] }""");
    }

    public void Dispose()
    {
        _t.Dispose();
        _content.Dispose();
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "{ \"shader\": \"Unlit/Color\",\n  \"color\": ", "not valid JSON at line 2" },
        { "{ \"shader\": \"Unlit/Color\" } }", "not valid JSON at line 1" },
        { "[\"Unlit/Color\"]", "expected an object" },
        { """{ "shader": "Unlit/Color", "queue": "x" }""", "\"queue\" must be a whole number, got \"x\"" },
        { """{ "shader": "Unlit/Color", "queue": 1e12 }""", "\"queue\" must be a whole number, got 1e12" },
        { """{ "shader": "Unlit/Color", "queue": 2.5 }""", "\"queue\" must be a whole number, got 2.5" },
        { """{ "shader": "Unlit/Color", "texture": 5 }""", "\"texture\" must be a texture path in quotes" },
        { """{ "shader": "Unlit/Color", "texture": null }""", "\"texture\" must be a texture path in quotes" },
        { """{ "shader": "Unlit/Color", "color": [1, 0, 0] }""", "\"color\" must be like \"#RRGGBB\"" },
        { """{ "shader": "Unlit/Color", "\uD800": 1 }""", "a key or text is not valid text" },
        { """{ "shader": "Unlit/\uDC00" }""", "a key or text is not valid text" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void LoadingItLogsOneErrorNamingTheFile(string text, string expected)
    {
        _content.Write("materials/Bad.json", text);
        SceneData.Install(_t.World, _content.Root());

        Assert.Null(Noctaris.Engine.Assets.Resources.Load<Material>("Bad"));

        // Counts warnings as well as errors, so a second report of the same fault at either level
        // fails the test.
        var line = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("content/materials/Bad.json: material Bad: ", line.Message);
        Assert.Contains(expected, line.Message);
    }

    /// <summary>
    /// Runs the same damaged texts through a scene that uses the material. The message must lead
    /// from the scene file, object and field to the material file and its fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ASceneThatUsesItFailsWithOneErrorNamingBothFiles(string text, string expected)
    {
        _content.Write("materials/Bad.json", text);
        SceneData.Install(_t.World, _content.Root());

        var op = _t.World.LoadScene("Uses");
        _t.Step();

        Assert.False(op.Succeeded);
        Assert.StartsWith("content/scenes/Uses.json: object \"Root\", component MeshRenderer, field _sharedMaterials[0]: "
            + "the Material \"Bad\" cannot be loaded: content/materials/Bad.json: material Bad: ", op.Error);
        Assert.Contains(expected, op.Error);
        var line = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        // The single log line equals the operation's Error, so the material's fault is not logged
        // a second time on its own.
        Assert.Equal((LogLevel.Error, op.Error), line);
    }

    /// <summary>
    /// For "missing" neither branch below writes a file, leaving an empty textures folder. The
    /// other two cases put a damaged file there, and the message must then speak of the damage.
    /// </summary>
    [Theory]
    [InlineData("missing", "texture \"Skin\" not found in content/textures")]
    [InlineData("cut short", "texture \"Skin\" cannot be read: content/textures/Skin.png: ")]
    [InlineData("a damaged header", "its header gives a size of")]
    public void ATextureThatIsThereButDamagedIsNotCalledMissing(string texture, string expected)
    {
        _content.Write("materials/Bad.json", """{ "shader": "Unlit/Color", "texture": "Skin" }""");
        // A good picture whose header's size fields were damaged; or the same cut short.
        byte[] png = new Texture2D(2, 2).EncodeToPng();
        // In a PNG the width is at bytes 16 to 19 and the height at 20 to 23, high byte first.
        // 0x9C40 makes the width 40000 and the height becomes 10, while the pixel data is still
        // that of a 2 by 2 picture.
        png[16] = 0; png[17] = 0; png[18] = 0x9C; png[19] = 0x40;
        png[20] = 0; png[21] = 0; png[22] = 0; png[23] = 10;
        string path = Path.Combine(_content.Directory, "textures", "Skin.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Keeps 40 bytes: the 8 of the signature, the 25 of the header chunk and 7 of the next
        // chunk. The 25 zero bytes after them hold no valid chunk data.
        if (texture == "cut short") File.WriteAllBytes(path, new Texture2D(2, 2).EncodeToPng()[..40].Concat(new byte[25]).ToArray());
        if (texture == "a damaged header") File.WriteAllBytes(path, png);
        SceneData.Install(_t.World, _content.Root());

        Assert.Null(Noctaris.Engine.Assets.Resources.Load<Material>("Bad"));

        var line = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.True(line.Message.Contains(expected, StringComparison.Ordinal), line.Message);
        // A line break or raw file bytes copied into the message would show up here as control
        // characters.
        Assert.DoesNotContain(line.Message, c => char.IsControl(c));
    }
}
