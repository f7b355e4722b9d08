using System.Diagnostics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.Tournaments;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Every shipped stage scene played headless from its start to its end with the scripted ship: a normal or
/// bonus stage is won by an invincible hunter; an endless tournament stage ends when a rammer is lost.
/// The runs share one collection: one after the other, they leave the machine's other cores to the rest of
/// the suite (the window tests among it).
/// </summary>
internal static class StagePlayThrough
{
    /// <summary>Twelve minutes of play; a stage that has not ended by then is stuck.</summary>
    public const int MaxFrames = 30 * 60 * 12;

    /// <summary>The test collection of every whole-stage run.</summary>
    public const string Collection = "Whole stages";

    /// <summary>The frame time of the runs: a steady 30 frames a second, as a slow device plays.</summary>
    public const float FrameTime = 1f / 30f;

    public static void Win(string scene, ITestOutputHelper output) => Play(scene, ShipTactic.Hunt, invincible: true, "completed", output);

    public static void Lose(string scene, ITestOutputHelper output) => Play(scene, ShipTactic.Ram, invincible: false, "gameover", output);

    /// <summary>An endless stage: two laps of the map survived make the enemies tougher; then the ship rams until lost.</summary>
    public static void Endure(string scene, ITestOutputHelper output) => Play(scene, ShipTactic.Hunt, invincible: true, "gameover", output, laps: 2);

    /// <summary>Selects the stage as the hub does before it loads one; a tournament's level comes from its schedule record.</summary>
    private static void Select(string scene)
    {
        const string tournament = "Stage_Tournament";
        if (scene.StartsWith(tournament, StringComparison.Ordinal))
        {
            var schedule = new GameObject("Tournament").AddComponent<Tournament>();
            schedule.m_Configs.Add(new Tournament.cConfig(0) { m_strConfig = scene[tournament.Length..] });
            GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
            GameSettings.SelectedTournamentType = Tournament.ETourtnamentType.NORMAL;
            return;
        }
        Assert.True(Stage.TryParseStageScene(scene, out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
    }

    private static void Play(string scene, ShipTactic tactic, bool invincible, string end, ITestOutputHelper output, int laps = 0)
    {
        using var w = new ContentStageWorld(FrameTime);
        var t = w.T;
        var events = new List<string>();
        Stage.EventStageCompleted += () => events.Add("completed");
        Stage.EventGameOver += () => events.Add("gameover");
        Select(scene);
        var ship = new ScriptedShip(t) { Invincible = invincible, Tactic = tactic };
        Assert.True(t.World.LoadSceneNow(scene), string.Join("\n", t.LogSink.Lines));
        Assert.Equal(scene, StageParams.singleton.m_strLoadedStageName);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        if (laps > 0)
        {
            int lap = 0;
            Stage.EventEndlessLap += () => lap++;
            float durability = StageParams.singleton.DurabilityMultiplier;
            frames = ship.FlyUntil(() => lap >= laps || events.Count > 0, MaxFrames);
            Assert.True(lap >= laps, $"{scene}: {lap} laps, {string.Join(", ", events)}");
            Assert.True(StageParams.singleton.DurabilityMultiplier > durability);
            ship.Invincible = false;
            Noctaris.Players.Player.singleton!.DisableInvincibilty();
            ship.Tactic = ShipTactic.Ram;
        }
        frames += ship.FlyUntil(() => events.Count > 0, MaxFrames);
        clock.Stop();
        ship.Release();
        Assert.True(frames > 0, $"{scene} never ended: {string.Join(", ", events)}\n" + string.Join("\n", t.LogSink.Lines.TakeLast(15)));
        Assert.Equal(end, events[0]);
        double game = frames * (double)t.FrameTime;
        output.WriteLine($"{scene}: {end} after {game:F0} s of play in {clock.Elapsed.TotalSeconds:F1} s ({game / clock.Elapsed.TotalSeconds:F0}x real time)");
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }
}

[Collection(StagePlayThrough.Collection)]
public sealed class EarlyStagesPlayThroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Stage_3")]
    [InlineData("Stage_4")]
    [InlineData("Stage_5")]
    [InlineData("Stage_6")]
    [InlineData("Stage_7")]
    [InlineData("Stage_8")]
    public void IsWon(string scene) => StagePlayThrough.Win(scene, output);
}

[Collection(StagePlayThrough.Collection)]
public sealed class LateStagesPlayThroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Stage_9")]
    [InlineData("Stage_10")]
    [InlineData("Stage_11")]
    [InlineData("Stage_12")]
    [InlineData("Stage_13")]
    [InlineData("Stage_14")]
    [InlineData("Stage_15")]
    [InlineData("Stage_16")]
    public void IsWon(string scene) => StagePlayThrough.Win(scene, output);
}

[Collection(StagePlayThrough.Collection)]
public sealed class SpecialStagesPlayThroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Stage_2")]
    [InlineData("Stage_Bonus1")]
    public void IsWon(string scene) => StagePlayThrough.Win(scene, output);

    [Theory]
    [InlineData("Stage_5")]
    [InlineData("Stage_12")]
    [InlineData("Stage_Tournament1")]
    public void IsLost(string scene) => StagePlayThrough.Lose(scene, output);

    [Theory]
    [InlineData("Stage_Tournament1")]
    [InlineData("Stage_Tournament2")]
    [InlineData("Stage_Tournament3")]
    [InlineData("Stage_Tournament4")]
    public void RunsLapAfterLapUntilTheShipIsLost(string scene) => StagePlayThrough.Endure(scene, output);
}
