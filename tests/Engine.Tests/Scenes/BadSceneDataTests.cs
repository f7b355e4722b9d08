/*
 * Feeds faulty scene, template and list files to the loader and checks both the error text and
 * what is left of the world. The constructor writes one good scene and a template that contains
 * itself; a test then adds its own bad file, calls SceneData.Install and requests the load.
 * LoadScene only queues the work, so a Step must follow before the operation can be read. Faults
 * in a scene or template end up in the operation's Error, while a broken build list makes Install
 * itself throw.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>A wrong data file never half-loads: the load fails with a message naming where, and the current scene stays.</summary>
public class BadSceneDataTests : IDisposable
{
    /// <summary>
    /// Uses a Shooter and no Mover on purpose: loading this scene leaves Mover.Created at zero, so
    /// a count above zero can only come from the bad scene.
    /// </summary>
    private const string GoodScene = """{ "objects": [ { "name": "GoodRoot", "components": [ { "type": "Shooter" } ] } ] }""";

    private readonly TestWorld _t = new();
    private readonly TempContent _content = new();

    public BadSceneDataTests()
    {
        SceneFixtures.RegisterTestTypes();
        // The counter is static and outlives a test instance, so it is set back before each case.
        Mover.Created = 0;
        // Loop.json names itself as its own child. It does no harm until a scene asks for it,
        // which one of the cases does.
        _content.Write("scenes/Good.json", GoodScene)
            .Write("templates/Loop.json", """{ "object": { "name": "Loop", "children": [ { "template": "Loop" } ] } }""")
            .Write("text/Notes.txt", "notes");
    }

    public void Dispose()
    {
        _t.Dispose();
        _content.Dispose();
    }

    // A Mover comes before the fault in most cases: it must never get its creation step.
    private const string Early = """{ "name": "Early", "components": [ { "type": "Mover" } ] }""";

    /// <summary>
    /// Pairs a scene text with a part of the error it must give. In the $$ strings two braces
    /// together open or close an insertion, so the braces of the JSON must stay apart by spaces.
    /// Object paths run from the root, as in "Root/Child", and list indexes count from zero: the
    /// second spawn, whose Time is "soon", is reported as _Spawns[1].Time.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Root", "children": [ { "name": "Child", "components": [ { "type": "Nope" } ] } ] } ] }""",
            "content/scenes/Bad.json: object \"Root/Child\", component Nope: unknown component type \"Nope\""
        },
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Root", "components": [ { "type": "Mover", "fields": { "_Speeed": 1 } } ] } ] }""",
            "object \"Root\", component Mover, field _Speeed: Mover has no setting \"_Speeed\""
        },
        {
            // Fields that exist but are not declared settings are out of reach of data.
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "SpeedAtCreate": 1 } } ] } ] }""",
            "field SpeedAtCreate: Everything has no setting \"SpeedAtCreate\""
        },
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Terrain", "children": [ { "name": "Tile3", "components": [ { "type": "Everything", "fields": { "_Tint": 12 } } ] } ] } ] }""",
            "content/scenes/Bad.json: object \"Terrain/Tile3\", component Everything, field _Tint: expected a colour like \"#RRGGBB\", got 12"
        },
        {
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Spawns": [ { "Time": 1 }, { "Time": "soon" } ] } } ] } ] }""",
            "object \"Root\", component Everything, field _Spawns[1].Time: expected a number, got \"soon\""
        },
        {
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Count": 1.5 } } ] } ] }""",
            "field _Count: expected a whole number, got 1.5"
        },
        {
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Mood": "Sleepy" } } ] } ] }""",
            "field _Mood: expected one of Calm, Angry, got \"Sleepy\""
        },
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Root", "components": [ { "type": "Mover", "fields": { "_Target": { "ref": "ghost" } } } ] } ] }""",
            "object \"Root\", component Mover, field _Target: no object or component with id \"ghost\" in the file"
        },
        {
            $$"""{ "objects": [ { "id": "plain", "name": "Plain" }, { "name": "Root", "components": [ { "type": "Everything", "fields": { "_PartnerMover": { "ref": "plain" } } } ] } ] }""",
            "field _PartnerMover: id \"plain\" names the object \"Plain\", which has no Mover"
        },
        {
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Notes": { "asset": "../secret" } } } ] } ] }""",
            "field _Notes: the path \"../secret\" is refused"
        },
        {
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Notes": { "asset": "Missing" } } } ] } ] }""",
            "field _Notes: no TextAsset \"Missing\" in content/text"
        },
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Root", "children": [ { "template": "Enemies/Nope" } ] } ] }""",
            "object \"Root\", field template: no template \"Enemies/Nope\" in content/templates"
        },
        {
            $$"""{ "objects": [ { "name": "Root", "children": [ { "template": "Loop" } ] } ] }""",
            "content/templates/Loop.json: the template contains itself"
        },
        {
            $$"""{ "objects": [ {{Early}}, { "name": "Root", "postion": [1, 2, 3] } ] }""",
            "object \"Root\", field postion: unknown key \"postion\""
        },
        {
            $$"""{ "objects": [ { "id": "a", "name": "One" }, { "id": "a", "name": "Two" } ] }""",
            "object \"Two\", field id: the id \"a\" is used twice"
        },
        {
            "{ \"objects\": [\n  { \"name\": Root }\n] }",
            "content/scenes/Bad.json: not valid JSON at line 2"
        },
        {
            """{ "objects": [ { "name": "Root", "name": "Again" } ] }""",
            "content/scenes/Bad.json: not valid JSON"
        },
    };

    /// <summary>
    /// Loads the good scene first, so that there is something to lose, and then the bad one. The
    /// expected text must show up both in the operation's Error and in an error line of the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BadDataFailsTheLoadAndKeepsTheCurrentScene(string badScene, string expected)
    {
        // The file has to exist before Root is called, because the content index is built then and
        // does not see files added later.
        _content.Write("scenes/Bad.json", badScene);
        SceneData.Install(_t.World, _content.Root());
        Assert.True(_t.World.LoadSceneNow("Good"));
        var good = GameObject.Find("GoodRoot")!;

        var op = _t.World.LoadScene("Bad");
        // LoadScene takes effect during the frame, so one Step carries the load to its failure.
        _t.Step();

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains(expected, op.Error);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, expected));
        Assert.Equal("Good", _t.World.ActiveScene.Name);
        Assert.True(EngineObject.Exists(good));
        // Finding the same instance shows that the good scene was left alone, not torn down and
        // loaded again.
        Assert.Same(good, GameObject.Find("GoodRoot"));
        // GoodRoot is the one root. If objects built before the fault had leaked into the scene,
        // "Early" would raise the count to 2.
        Assert.Equal(1, _t.World.ActiveScene.RootCount);
        // Early stands before the fault in the file, so a loader that created components while
        // still reading would have counted its Mover by now.
        Assert.Equal(0, Mover.Created);
    }

    public static TheoryData<string, byte[], string> BrokenText => new()
    {
        // A byte that is not UTF-8 in a name, in a key and in a template; and the \\u escape of half a character.
        { "scenes/Bad.json", [.. "{ \"objects\": [\n  { \"name\": \"R"u8, 0xFF, .. "\" } ] }"u8], "content/scenes/Bad.json: not valid UTF-8 at line 2, position 15" },
        { "scenes/Bad.json", [.. "{ \"objects\": [ { \"na"u8, 0xC3, 0x28, .. "me\": \"R\" } ] }"u8], "content/scenes/Bad.json: not valid UTF-8 at line 1, position 21" },
        { "scenes/Bad.json", "{ \"objects\": [ { \"name\": \"R\\uD800\" } ] }"u8.ToArray(), "content/scenes/Bad.json: a broken character at line 1, position 27: a \\u escape of half a surrogate pair" },
        {
            "templates/Broken.json", [.. "{ \"object\": { \"name\": \"B"u8, 0xE2, 0x82, .. "\" } }"u8],
            "content/scenes/Bad.json: object \"Root\", field template: the template \"Broken\" cannot be built: content/templates/Broken.json: not valid UTF-8 at line 1, position 25"
        },
    };

    /// <summary>
    /// Compares the whole message and not a part of it, so a change to the wording, the order of
    /// the file names or the counting of positions breaks these cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenText))]
    public void TextThatDoesNotDecodeIsAnErrorNamingTheFileAndPlace(string file, byte[] bytes, string expected)
    {
        // This valid scene leads the loader to the template when templates/Broken.json is the
        // damaged file. For the other cases the next line overwrites it.
        _content.Write("scenes/Bad.json", """{ "objects": [ { "name": "Root", "children": [ { "template": "Broken" } ] } ] }""");
        // WriteAllBytes creates no folders. It relies on the scenes and templates folders that the
        // earlier writes have made.
        File.WriteAllBytes(Path.Combine(_content.Directory, file), bytes);
        SceneData.Install(_t.World, _content.Root());

        var op = _t.World.LoadScene("Bad");
        _t.Step();

        Assert.False(op.Succeeded);
        Assert.Equal(expected, op.Error);
    }

    [Fact]
    public void FilesAboveSixteenMegabytesAreRefusedUnread()
    {
        // SetLength gives the file its size without writing any content: 16 * 1024 * 1024 + 1 =
        // 16777217 bytes, one above the limit. The stream must be closed before the content folder
        // is indexed and the file is loaded.
        using (var big = File.Create(Path.Combine(_content.Directory, "scenes", "Big.json")))
            big.SetLength(16L * 1024 * 1024 + 1);
        SceneData.Install(_t.World, _content.Root());

        var op = _t.World.LoadScene("Big");
        _t.Step();

        Assert.False(op.Succeeded);
        // The file holds no JSON, so getting the size message and not a parse error shows that the
        // length is checked first.
        Assert.Contains("content/scenes/Big.json: the file is larger than 16 MB", op.Error);
    }

    /// <summary>
    /// Separates a well-formed name without a scene from names that are refused for their form.
    /// "Good.json" is refused although that file exists, because a scene is named without its
    /// extension. SceneExists answers false for both kinds and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Missing", "does not exist")]
    [InlineData("../Good", "not a valid scene name")]
    [InlineData("Good.json", "not a valid scene name")]
    public void UnknownOrInvalidSceneNamesFail(string name, string expected)
    {
        SceneData.Install(_t.World, _content.Root());
        Assert.False(_t.World.SceneExists(name));
        var op = _t.World.LoadScene(name);
        _t.Step();
        Assert.False(op.Succeeded);
        Assert.Contains(expected, op.Error);
    }

    [Fact]
    public void BrokenBuildListIsAnErrorNamingTheEntry()
    {
        // "Good" is a real scene, so the blame falls on the second entry, [1], whose name contains
        // a space.
        _content.Write("scenes/list.json", """["Good", "Bad Name"]""");
        var ex = Assert.Throws<SceneDataException>(() => SceneData.Install(_t.World, _content.Root()));
        Assert.Contains("content/scenes/list.json: field [1]: expected a scene name", ex.Message);
    }
}
