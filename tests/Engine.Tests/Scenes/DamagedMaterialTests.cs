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

        var line = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("content/materials/Bad.json: material Bad: ", line.Message);
        Assert.Contains(expected, line.Message);
    }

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
        Assert.Equal((LogLevel.Error, op.Error), line);
    }
}
