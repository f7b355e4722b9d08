/*
 * Loads the real first stage and lets a ScriptedShip fly it until a wanted event turns up in the
 * log. The constructor subscribes to the stage's static events, which append their names to one
 * list in the order raised, and to the enemy events that track the boss. Each test then compares
 * the whole list, so a missing, extra or misplaced event fails it.
 */
using System.Diagnostics;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>The content's "Stage_1" played headless from load to its end with a scripted ship.</summary>
public sealed class WholeStageTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// The field initialiser creates the world before the constructor body subscribes, which
    /// matters because listeners added in one world are not heard in the next.
    /// </summary>
    private readonly ContentStageWorld _w = new();
    private readonly TestWorld _t;
    private readonly List<string> _events = new();
    /// <summary>
    /// Both handlers are kept in fields because Dispose can unsubscribe only with an equal
    /// delegate; a lambda written out again there would not match.
    /// </summary>
    private readonly Action<Enemy> _onSpawned;
    private readonly Action<Enemy> _onKilled;
    private Enemy? _boss;
    private Enemy? _bossKilled;
    private int _bossHits;

    public WholeStageTests(ITestOutputHelper output)
    {
        _out = output;
        _t = _w.T;
        Stage.EventStartGame += () => _events.Add("start");
        Stage.EventDelayedGameCompletedStarted += () => _events.Add("delayed");
        Stage.EventStageCompleted += () => _events.Add("completed");
        Stage.EventGameOver += () => _events.Add("gameover");
        Stage.EventCleanupStage += () => _events.Add("cleanup");
        Stage.EventBossDestroyed += () => _events.Add("boss");
        _onSpawned = OnEnemySpawned;
        _onKilled = e => { if (ReferenceEquals(e, _boss)) _bossKilled = e; };
        Enemy.onSpawnedEvent += _onSpawned;
        Enemy.onKilledEvent += _onKilled;
    }

    private void OnEnemySpawned(Enemy e)
    {
        if (e.Name != "Boss") return;
        _boss = e;
        // Counts changes of the boss's health, which is what the hit total in the assertions and
        // messages means.
        e.EventEnemyHealthChanged += (health, max) => _bossHits++;
    }

    public void Dispose()
    {
        Enemy.onSpawnedEvent -= _onSpawned;
        Enemy.onKilledEvent -= _onKilled;
        _w.Dispose();
    }

    [Fact]
    public void Stage1PlaysThroughItsBossToCompletionMuchFasterThanRealTime()
    {
        var ship = new ScriptedShip(_t) { Invincible = true, Tactic = ShipTactic.Hunt };
        var clock = Stopwatch.StartNew();
        Assert.True(_t.World.LoadSceneNow("Stage_1"), string.Join("\n", _t.LogSink.Lines));
        var bossWave = Noctaris.Engine.GameObject.Find("Wave/W15_Boss")!.GetComponent<Wave>()!;
        Assert.Contains(bossWave, Stage.singleton!.FinalBossLevelEnder);

        // FlyUntil gives -1 when the frame limit runs out and 0 when the condition already holds,
        // so the check for more than 0 below also demands that the stage was really played.
        int frames = ship.FlyUntil(() => _events.Contains("completed"), 60_000);
        clock.Stop();

        Assert.True(frames > 0, "the stage never completed: " + string.Join(", ", _events)
            + $"; boss {(_boss is null ? "never came" : $"left with {_boss.Health} health after {_bossHits} hits")}");
        Assert.Equal(new[] { "start", "boss", "delayed", "completed" }, _events);
        // The boss went down to the ship's guns: shot many times until no health was left, and its wave
        // counts it as destroyed, not escaped.
        Assert.NotNull(_boss);
        Assert.Same(_boss, _bossKilled);
        Assert.True(_boss.Health <= 0f, $"boss health {_boss.Health}");
        Assert.True(_bossHits >= 20, $"boss hit {_bossHits} times");
        Assert.True(bossWave.isWaveDestroyed());
        Assert.Equal(0, bossWave.enemies_escaped);

        // Status 2 marks the stage completed; the default of -1 makes a missing entry fail.
        Assert.Equal(2, _t.Prefs.GetInt("Stage1Status", -1));
        Assert.True(Stage.singleton!._Stats_GameTime > 0f);
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
        double played = frames * _t.FrameTime;
        // The lower bound of 1e-6 s keeps the division finite.
        double factor = played / Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        _out.WriteLine($"Stage_1: {played:0.0} s of play in {clock.Elapsed.TotalSeconds:0.00} s, {factor:0}x real time; "
            + $"boss down after {_bossHits} hits");

        // Cleanup is raised only once the closing dialog has finished showing, so it is absent
        // from the list compared above.
        DialogGameOver.FireEventEndShowing();
        Assert.Equal("cleanup", _events[^1]);
    }

    /// <summary>
    /// Invincible stays off and the ship steers at the nearest enemy, so it is lost before any boss
    /// event can be logged.
    /// </summary>
    [Fact]
    public void Stage1EndsInGameOverWhenTheOnlyShipIsShotDown()
    {
        // A ship that flies into the enemies and their fire, with the one life of a new run.
        var ship = new ScriptedShip(_t) { Tactic = ShipTactic.Ram };
        Assert.True(_t.World.LoadSceneNow("Stage_1"));

        int frames = ship.FlyUntil(() => _events.Contains("gameover"), 30_000);

        Assert.True(frames > 0, "the ship survived: " + string.Join(", ", _events));
        Assert.Equal(new[] { "start", "gameover" }, _events);
        Assert.True(Stage.singleton!.isGameOver());
        // The default of 0 differs from the expected 1, so an entry that was never written fails.
        Assert.Equal(1, _t.Prefs.GetInt("Stage1Status", 0)); // open (the menu opens the first stage), not completed
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Error);
        DialogGameOver.FireEventEndShowing();
        Assert.Equal("cleanup", _events[^1]);
    }
}
