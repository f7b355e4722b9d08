using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Enemies.Bosses;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

/// <summary>The shipped "Stage_1" played headless to its end: its boss fights with towers, a health bar and panels.</summary>
public sealed class Stage1BossTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private readonly List<string> _log = new();
    private Boss? _boss;
    private int _hullFirstHitAfter = -1;
    private float _lowestBar = 1f;
    private TotalBossHealthBar? _bar;
    private readonly HashSet<string> _panelled = new();

    public void Dispose() => _w.Dispose();

    private void OnSpawned(Enemy e)
    {
        if (e is not Boss boss) return;
        _boss = boss;
        boss.EventEnemyHealthChanged += (health, max) =>
        {
            if (_hullFirstHitAfter < 0 && health < max) _hullFirstHitAfter = _log.Count;
        };
    }

    [Fact]
    public void TheShipDestroysTheTowersStageByStageThenTheHullAndTheStageCompletes()
    {
        var t = _w.T;
        var ship = new ScriptedShip(t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Enemy.onSpawnedEvent += OnSpawned;
        Enemy.onKilledEvent += e => { if (e.Name.StartsWith("Tower", StringComparison.Ordinal) || e is Boss) _log.Add(e.Name); };
        bool completed = false;
        var outro = new List<string>();
        OutroSequence.EventOutroActivated += _ => outro.Add("activated");
        OutroSequence.EventOutroBecameVisible += _ => outro.Add("cutscene");
        OutroSequence.EventOutroFinished += _ => outro.Add("finished");
        Stage.EventStageCompleted += () => { outro.Add("completed"); completed = true; };
        Assert.True(t.World.LoadSceneNow("Stage_1"), string.Join("\n", t.LogSink.Lines));
        var panels = GameObject.FindFirstOfType<EnemyPanelManager>()!;
        // The outro puts the boss wave away while its cutscene shows, so it is looked up now.
        var bossWave = GameObject.Find("Wave/W15_Boss")!.GetComponent<Wave>()!;

        int frames = ship.FlyUntil(() =>
        {
            if (_boss is not null && _bar is null) _bar = GameObject.FindFirstOfType<TotalBossHealthBar>();
            if (_bar is not null && _bar.IsAlive) _lowestBar = MathF.Min(_lowestBar, _bar.Fraction);
            foreach (var e in panels.m_vEnemiesDict.Keys) _panelled.Add(e.Name);
            return completed;
        }, 60_000);

        Assert.True(frames > 0, "the stage never completed; kills: " + string.Join(", ", _log));
        // The boss's death plays the outro cutscene, and the stage completes once it is over.
        Assert.Equal(new[] { "activated", "cutscene", "finished", "completed" }, outro);
        Assert.NotNull(_boss);
        Assert.True(_boss.IsMainBoss);
        Assert.Equal(3, _boss.towerSlots.Length);
        // Both wing towers before the core, the core before the hull, and the hull was not hurt before that.
        Assert.Equal(new[] { "TowerCore", "Boss" }, _log.Skip(2));
        Assert.Equal(new[] { "TowerL", "TowerR" }, _log.Take(2).OrderBy(n => n));
        Assert.Equal(3, _hullFirstHitAfter);

        // The bar drained to empty and was gone two seconds after the boss.
        Assert.NotNull(_bar);
        Assert.Equal(0f, _lowestBar);
        Assert.False(_bar.IsAlive);
        Assert.Contains("TowerL", _panelled);
        Assert.Contains("TurretFront", _panelled);

        // The final boss's statistics, and its stars in the stage's total.
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("BossKills_1_0", 0));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("BossSpawn_1_0", 0));
        Assert.NotEqual("", PlayerPrefsWrapper.GetStringSecure("FirstKillDate_1_0", ""));
        Assert.Equal(16, PlayerPrefsWrapper.GetInt("ShowTrophy", 0));
        var template = bossWave.EnemyPrefab!.GetComponent<Boss>()!;
        int bossStars = template.GetStartNo() + template.GetHealthStartNo()
            + template.Towers.Sum(tower => tower.GetStartNo());
        Assert.Equal(20 + 40 + 6 + 6 + 10, bossStars);
        Assert.True(Stage.singleton!._Stats_StarsTotal >= bossStars);
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }
}
