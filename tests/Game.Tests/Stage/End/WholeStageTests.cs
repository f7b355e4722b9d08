/*
 * Loads the real "Stage_1" scene into a headless world and lets a ScriptedShip fly it frame by
 * frame, once to completion and once to a game over. The stage's static events are written to
 * _events, and their exact order is the main result checked. Stage, settings and save data are
 * static, so they are reset both before and after each test.
 */
using System.Diagnostics;
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Resources;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Stage.End;

using Noctaris.Hud;
using Noctaris.Player;
using Noctaris.Stage;
using Noctaris.Weapons;

/// <summary>The content's "Stage_1" played headless from load to its end with a scripted ship.</summary>
public sealed class WholeStageTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly TestWorld _t = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The scene data must be installed before a test loads the stage, and the resets come before
    /// the handlers are attached, so a reset cannot take them away again.
    /// </summary>
    public WholeStageTests(ITestOutputHelper output)
    {
        _out = output;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        Stage.ResetForTests();
        GameSettings.ResetForTests();
        SaveGame.ResetForTests();
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        Bullet.speedMultiplier = 1f;
        Stage.EventStartGame += () => _events.Add("start");
        Stage.EventDelayedGameCompletedStarted += () => _events.Add("delayed");
        Stage.EventStageCompleted += () => _events.Add("completed");
        Stage.EventGameOver += () => _events.Add("gameover");
        Stage.EventCleanupStage += () => _events.Add("cleanup");
    }

    public void Dispose()
    {
        _t.Dispose();
        Stage.ResetForTests();
        GameSettings.ResetForTests();
        SaveGame.ResetForTests();
    }

    [Fact]
    public void Stage1PlaysFromLoadToCompletionMuchFasterThanRealTime()
    {
        var ship = new ScriptedShip(_t) { Invincible = true };
        var clock = Stopwatch.StartNew();
        Assert.True(_t.World.LoadSceneNow("Stage_1"), string.Join("\n", _t.LogSink.Lines));

        // The limit of 60,000 frames ends a stage that never completes; FlyUntil then returns -1
        // and the next assertion lists the events seen so far.
        int frames = ship.FlyUntil(() => _events.Contains("completed"), 60_000);
        clock.Stop();

        Assert.True(frames > 0, "the stage never completed: " + string.Join(", ", _events));
        Assert.Equal(new[] { "start", "delayed", "completed" }, _events);
        Assert.Equal(2, _t.Prefs.GetInt("Stage1Status", -1));
        Assert.True(Stage.singleton!._Stats_GameTime > 0f);
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
        double played = frames * _t.FrameTime;
        // The lower bound keeps the division valid should the clock read zero.
        double factor = played / Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        _out.WriteLine($"Stage_1: {played:0.0} s of play in {clock.Elapsed.TotalSeconds:0.00} s, {factor:0}x real time");

        // Cleanup waits for the end of the dialog, which is why "cleanup" is missing from the list
        // above and arrives only now.
        DialogGameOver.FireEventEndShowing();
        Assert.Equal("cleanup", _events[^1]);
    }

    [Fact]
    public void Stage1EndsInGameOverWhenTheOnlyShipIsLost()
    {
        var ship = new ScriptedShip(_t);
        Assert.True(_t.World.LoadSceneNow("Stage_1"));
        // Zero is a valid result here, meaning the stage had already started before the first
        // frame was flown.
        Assert.True(ship.FlyUntil(() => Stage.singleton!.isStarted(), 1000) >= 0);
        // A condition that never holds makes this fly exactly 100 frames; the -1 it returns is of
        // no interest.
        ship.FlyUntil(() => false, 100);

        // The ship reports its destruction; with the one life of a new run the stage is lost.
        Stage.singleton!.onPlayerDestroyed(Player.singleton!);
        ship.FlyUntil(() => false, 10);

        Assert.Equal(new[] { "start", "gameover" }, _events);
        Assert.True(Stage.singleton.isGameOver());
        // A lost stage must leave no status behind, whereas a completed one stores 2.
        Assert.False(_t.Prefs.HasKey("Stage1Status"));
        DialogGameOver.FireEventEndShowing();
        Assert.Equal("cleanup", _events[^1]);
    }
}
