/*
 * Loads the scenes, templates, clips and animators found under the content root into a headless
 * world and reads the log for trouble. The constructor registers the component assemblies and
 * installs the scene data before a test loads anything. Loaders report problems through the log as
 * well as by a null or false result, so most tests check both.
 */
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Content;

/// <summary>Every scene and template of content/ loads headless without a warning or an error.</summary>
public class ContentTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ContentRoot _content;

    public ContentTests()
    {
        _content = ContentRoot.Discover();
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Noctaris.App.AppHost).Assembly);
        SceneData.Install(_t.World, _content);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Being static, this runs without the constructor's fields and discovers the content for
    /// itself. It skips list.json, the build list, and drops folders: "scenes/a/B.json" yields "B".
    /// </summary>
    public static IEnumerable<object[]> SceneNames()
    {
        var content = ContentRoot.Discover();
        var list = new List<string>();
        content.FilesUnder("scenes", list);
        foreach (var f in list)
            if (f.EndsWith(".json", StringComparison.Ordinal) && !f.EndsWith("list.json", StringComparison.Ordinal))
                yield return new object[] { Path.GetFileNameWithoutExtension(f) };
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void SceneLoadsCleanlyAndRunsAFewFrames(string scene)
    {
        Assert.True(_t.World.LoadSceneNow(scene), string.Join("\n", _t.LogSink.Lines));
        // Ten steps bring out warnings that arise once the scene runs.
        _t.Step(10);
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheBuildListNamesExistingScenes()
    {
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(_t.World.BuildList);
        foreach (var name in _t.World.BuildList)
            Assert.True(_t.World.SceneExists(name), $"list.json names \"{name}\", which has no scene file");
    }

    [Fact]
    public void EveryTemplateLoads()
    {
        var files = new List<string>();
        _content.FilesUnder("templates", files);
        foreach (var f in files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)))
        {
            // Resource paths carry neither the root folder nor the extension:
            // "templates/Ship.json" has 19 characters, less 10 and 5 leaves "Ship".
            string path = f.Substring("templates/".Length, f.Length - "templates/".Length - ".json".Length);
            Assert.NotNull(Resources.Load<GameObject>(path));
        }
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("clips")]
    [InlineData("animators")]
    public void EveryClipAndAnimatorLoads(string folder)
    {
        var files = new List<string>();
        _content.FilesUnder(folder, files);
        Assert.NotEmpty(files);
        foreach (var f in files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)))
        {
            // The extra 1 is the slash after the folder: "clips/Run.json" gives "Run".
            string path = f.Substring(folder.Length + 1, f.Length - folder.Length - 1 - ".json".Length);
            object? loaded = folder == "clips" ? Resources.Load<AnimationClip>(path) : Resources.Load<AnimatorController>(path);
            Assert.True(loaded is not null, $"{f}: " + string.Join("\n", _t.LogSink.Lines));
        }
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }
}
