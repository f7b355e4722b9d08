/*
 * Checks how an animation clip is read from JSON, both straight from text through
 * AnimationClip.FromJson and as a file found by Resources.Load. Every test gets a fresh TestWorld
 * and a temporary content folder, which the constructor fills with one good clip and an empty
 * scene list. Tests that load through Resources write their extra files first, then call
 * SceneData.Install on the folder, then load. Malformed input is checked twice: as a
 * FormatException from the parser, and as a null result plus one log line from the loader.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Tests.Scenes;

namespace Noctaris.Engine.Tests.Animation;

public sealed class AnimationClipJsonTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TempContent _content = new();

    /// <summary>
    /// Covers three tangent forms: linear, step, and none given, where a key may carry two numbers
    /// or four. The events are listed late one first, so the test can tell whether the clip sorts
    /// them by time.
    /// </summary>
    private const string Bob = """
        {
          "wrap": "Loop",
          "length": 2,
          "curves": [
            { "member": "localPosition.x", "tangents": "linear", "keys": [ [0, 0], [1, 4], [2, 0] ] },
            { "path": "Lamp", "member": "active", "tangents": "step", "keys": [ [0, 1], [1, 0] ] },
            { "path": "Lamp", "member": "localScale.y", "keys": [ [0, 1, 0, 0], [2, 3] ], "post": "PingPong" }
          ],
          "events": [ { "time": 1.5, "function": "Shot", "int": 7 }, { "time": 0.5, "function": "Hit" } ]
        }
        """;

    public AnimationClipJsonTests()
    {
        // ABadFileIsMissingWithOneErrorNamingIt expects a null clip and a logged error under this
        // setting, not an exception thrown into the test.
        _t.World.RethrowContainedFaults = false;
        _content.Write("clips/Enemies/Bob.json", Bob).Write("scenes/list.json", "[]");
    }

    public void Dispose()
    {
        _t.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void AGoodFileGivesItsCurvesEventsWrapAndLength()
    {
        SceneData.Install(_t.World, _content.Root());

        // The name is the path below clips without its extension, while the loaded clip's own Name
        // is just the last part, "Bob".
        var clip = Noctaris.Engine.Assets.Resources.Load<AnimationClip>("Enemies/Bob");

        Assert.NotNull(clip);
        Assert.Equal("Bob", clip.Name);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.Equal(2f, clip.Length);
        // Halfway between keys (0, 0) and (1, 4) a straight line gives 2. The last argument is the
        // number of decimal places compared.
        Assert.Equal(2f, clip.GetCurve("", "localPosition.x")!.Evaluate(0.5f), 4); // linear, not eased
        Assert.Equal(1f, clip.GetCurve("Lamp", "active")!.Evaluate(0.9f)); // a step holds until the next key
        Assert.Equal(WrapMode.PingPong, clip.GetCurve("Lamp", "localScale.y")!.PostWrapMode);
        // Sorted by time, Hit at 0.5 comes before Shot at 1.5, which is why index 1 below is the
        // event carrying the integer 7.
        Assert.Equal(new[] { "Hit", "Shot" }, clip.Events.Select(e => e.FunctionName));
        Assert.Equal(MessageArg.Of(7).Int, clip.Events[1].Argument.Int);
    }

    [Fact]
    public void SceneDataAndAnimatorControllersNameClipsByPath()
    {
        _content.Write("animators/Walker.json", """{ "defaultState": "Walk", "states": [ { "name": "Walk", "clip": "Enemies/Bob" } ] }""");
        // Takes the place of the constructor's empty list, so that LoadScene can find "Uses". It
        // has to be written before Install is given the folder.
        _content.Write("scenes/list.json", """["Uses"]""");
        _content.Write("scenes/Uses.json", """
            { "objects": [ { "name": "Walker", "components": [
                { "type": "ClipPlayer", "fields": { "_Clips": [ { "asset": "Enemies/Bob" } ], "_DefaultClip": { "asset": "Enemies/Bob" } } } ],
              "children": [ { "name": "Lamp" } ] } ] }
            """);
        SceneData.Install(_t.World, _content.Root());

        var controller = Noctaris.Engine.Assets.Resources.Load<AnimatorController>("Walker");
        // Same instance, not merely equal content: the controller's state and a direct load must
        // share one clip.
        Assert.Same(Noctaris.Engine.Assets.Resources.Load<AnimationClip>("Enemies/Bob"), controller!.DefaultState!.Clip);

        var op = _t.World.LoadScene("Uses");
        _t.Step(31); // the load's frame, then half a second of play
        Assert.True(op.Succeeded, op.Error);
        var walker = GameObject.Find("Walker")!;
        Assert.True(walker.GetComponent<ClipPlayer>()!.IsPlaying("Bob"));
        // The x curve climbs from 0 to 4 over its first second, so this range accepts play times
        // from 0.375 to 0.625 seconds and leaves slack for where the first played frame falls.
        Assert.InRange(walker.Transform.LocalPosition.X, 1.5f, 2.5f);
    }

    /// <summary>
    /// Each row pairs a clip with a fragment of the message it must cause. Indexes in the messages
    /// count from zero: in the second row both keys have time 1, so the fault is reported at
    /// keys[1][0], the time of the second key. Equal times are refused as well as falling ones.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "member": "localPosition.x", "keys": [ [0, 0] ] } ], "colour": 1 }""", "unknown key \"colour\"")]
    [InlineData("""{ "curves": [ { "member": "localPosition.x", "keys": [ [1, 0], [1, 2] ] } ] }""", "curves[0].keys[1][0]: key times must rise")]
    [InlineData("""{ "curves": [ { "member": "localPosition.x", "keys": [ [0, 0, 1] ] } ] }""", "curves[0].keys[0]: expected [time, value]")]
    [InlineData("""{ "curves": [ { "member": "localPosition.x", "keys": [ [0, "a"] ] } ] }""", "curves[0].keys[0][1]: expected a number")]
    [InlineData("""{ "curves": [ { "member": "localPosition.x", "keys": [] } ] }""", "curves[0].keys: a curve needs at least one key")]
    [InlineData("""{ "curves": [ { "keys": [ [0, 0] ] } ] }""", "curves[0]: missing \"member\"")]
    [InlineData("""{ "curves": [ { "member": "localPosition.w", "keys": [ [0, 0] ] } ] }""", "curves[0].member: \"localPosition.w\": localPosition takes one axis, x, y or z")]
    [InlineData("""{ "curves": [ { "member": "localRotation", "keys": [ [0, 0] ] } ] }""", "curves[0].member: \"localRotation\": localRotation takes one axis")]
    [InlineData("""{ "curves": [ { "path": "/Lamp", "member": "active", "keys": [ [0, 0] ] } ] }""", "curves[0].path: \"/Lamp\" is not a child path")]
    [InlineData("""{ "curves": [ { "member": "active", "keys": [ [0, 0] ] }, { "member": "active", "keys": [ [0, 1] ] } ] }""", "curves[1]: \"active\" of \"\" is animated twice")]
    [InlineData("""{ "curves": [ { "member": "active", "tangents": "cubic", "keys": [ [0, 0] ] } ] }""", "curves[0].tangents: expected smooth, linear or step")]
    [InlineData("""{ "wrap": "forever", "events": [ { "time": 0, "function": "Hit" } ] }""", "wrap: expected Once, Loop, PingPong or ClampForever")]
    [InlineData("""{ "length": -1, "events": [ { "time": 0, "function": "Hit" } ] }""", "length: must not be negative")]
    [InlineData("""{ "events": [ { "time": 0.5 } ] }""", "events[0]: missing \"function\"")]
    [InlineData("""{ "events": [ { "time": 0.5, "function": "Shot", "int": 1, "float": 2 } ] }""", "events[0]: an event takes at most one of")]
    [InlineData("""{ "events": [ { "time": 0.5, "function": "Shot", "int": 1.5 } ] }""", "events[0].int: expected a whole number")]
    [InlineData("""{ "length": 3 }""", "a clip needs curves or events")]
    [InlineData("""[ 1 ]""", "expected an object at the top")]
    [InlineData("{ \"curves\": [ \n", "not valid JSON (line 2)")]
    public void MistakesNameTheFileAndTheField(string text, string expected)
    {
        // The path is passed as a label for the message; the text itself comes from the first
        // argument. Assert.Throws accepts exactly FormatException, so a JSON parser's own
        // exception type would fail the last row.
        var ex = Assert.Throws<FormatException>(() => AnimationClip.FromJson(text, "content/clips/Bad.json"));

        Assert.StartsWith("content/clips/Bad.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ABadFileIsMissingWithOneErrorNamingIt()
    {
        _content.Write("clips/Bad.json", """{ "curves": [ { "member": "active", "keys": [ [0, true] ] } ] }""");
        SceneData.Install(_t.World, _content.Root());

        Assert.Null(Noctaris.Engine.Assets.Resources.Load<AnimationClip>("Bad"));

        // Single with a filter fails on zero matches and on two, so the mistake must be logged
        // once at Warning or above, with no second report from another layer.
        var line = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("content/clips/Bad.json: curves[0].keys[0][1]: expected a number", line.Message);
    }
}
