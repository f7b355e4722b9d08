using Noctaris.App;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// The warm-up that prepares the next scenes while the title shows works in a world of its own: the
/// game's world, its data folder and its log see nothing of it.
/// </summary>
public sealed class BootWarmUpTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "noctaris-warm-data-" + Guid.NewGuid().ToString("N"));

    public BootWarmUpTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        ComponentRegistry.RegisterAssembly(typeof(AppHost).Assembly);
        Directory.CreateDirectory(_data);
        _t.World.DataFolder = new DataFolder(_data);
        SceneData.Install(_t.World, ContentRoot.Discover());
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheWarmUpBuildsTheNextScenesApartAndLeavesTheGameWorldAlone()
    {
        Preferences.SetInt("Marker", 7);
        var warmUp = BootWarmUp.Start(ContentRoot.Discover(), new[] { "NoSuchScene", "SelectStage", "Stage_1" });
        Assert.True(warmUp.Wait(TimeSpan.FromMinutes(3)), "the warm-up did not end");
        Assert.Null(warmUp.Failure);

        Assert.Same(_t.World, World.Current);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data));
        Assert.Equal(7, Preferences.GetInt("Marker"));
        Assert.Empty(_t.LogSink.Lines);
        Assert.Empty(GameObject.FindAllOfType<Noctaris.Stages.Stage>());

        // The game's own load of a warmed scene builds it as usual.
        Assert.True(_t.World.LoadSceneNow("Stage_1"), string.Join("\n", _t.LogSink.Lines));
        _t.Step(2);
        Assert.Single(GameObject.FindAllOfType<Noctaris.Stages.Stage>());
    }

    [Fact]
    public void TheWarmUpRunsBelowTheTitlesPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        int own = NiceOf("/proc/self/stat");
        var warmUp = BootWarmUp.Start(ContentRoot.Discover(), new[] { "SelectStage", "Stage_1", "Stage_2" });
        // The thread has its name from its start and lowers its priority as its first step: a look in between
        // sees the process's value, so the highest value seen while it runs is the one it runs at.
        int? seen = null;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(seen > own) && DateTime.UtcNow < until && !warmUp.Wait(TimeSpan.FromMilliseconds(5)))
        {
            foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "Boot warm-up") continue;
                    int nice = NiceOf(Path.Combine(task, "stat"));
                    seen = Math.Max(seen ?? nice, nice);
                }
                catch (IOException)
                {
                    // The thread ended between the listing and the read.
                }
            }
        }
        Assert.True(warmUp.Wait(TimeSpan.FromMinutes(3)), "the warm-up did not end");
        Assert.NotNull(seen);
        Assert.True(seen > own || own == 19, $"the warm-up's nice value {seen} is not above the process's {own}");
    }

    // The nice value is the 19th field of a stat line; the name in parentheses before it may hold spaces.
    private static int NiceOf(string statPath)
    {
        string line = File.ReadAllText(statPath);
        var fields = line[(line.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void TheScenesAfterTheTitleFollowTheIntroAndTheSelectedStage()
    {
        Assert.Equal(new[] { "Stage_0", "Stage_1" }, BootWarmUp.NextScenes());
        Noctaris.Core.SaveGame.IsIntroPlayed = true;
        Noctaris.Core.GameSettings.SelectedStage = 4;
        Assert.Equal(new[] { Noctaris.Core.GameSettings.SelectedStageFileName, Noctaris.Core.ns.Scenes.SELECT_STAGE }, BootWarmUp.NextScenes());
    }
}
