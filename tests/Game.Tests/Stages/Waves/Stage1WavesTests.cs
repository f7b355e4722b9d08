/*
 * Plays the scene "Stage_1" for 40 simulated seconds and gathers evidence that its waves work: the
 * names of spawned enemies, the distance they cover and the enemy bullets in flight. The
 * constructor registers the game's components and installs the scene data before the test loads
 * the scene. The totals are judged after the loop, together with the log, which must hold no
 * errors.
 */
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;

namespace Noctaris.Game.Tests.Stages.Waves;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>"Stage_1" played headless: its waves release their units along their paths and the units shoot.</summary>
public sealed class Stage1WavesTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public Stage1WavesTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_w.T.World, ContentRoot.Discover());
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheWavesOfStage1FlyTheirPathsAndFire()
    {
        var spawned = new HashSet<string>();
        // Subscribed before the scene loads, so units spawned during loading are counted too.
        Enemy.onSpawnedEvent += e => spawned.Add(e.GameObject.Name);
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));

        var waves = GameObject.FindAllOfType<Wave>();
        Assert.True(waves.Length >= 10);
        Assert.All(waves, w => Assert.False(w.IsBroken));

        int shots = 0;
        float travelled = 0f;
        for (int second = 0; second < 40; second++)
        {
            // The list is taken afresh every second, so a unit released during a step adds
            // distance from the next round on. Units no longer alive after the step add nothing.
            var units = GameObject.FindAllOfType<Enemy>();
            var before = units.Select(u => u.Position).ToArray();
            _w.T.StepSeconds(1f);
            for (int i = 0; i < units.Length; i++)
                if (units[i].IsAlive) travelled += System.Numerics.Vector3.Distance(before[i], units[i].Position);
            // Bullets come and go, so the highest count seen at the one-second samples is kept.
            shots = Math.Max(shots, GameObject.FindAllOfType<Bullet>().Count(b => !b.projectedByPlayer && b.GameObject.ActiveInHierarchy));
        }

        Assert.Contains("Fighter", spawned);
        Assert.Contains("Gunship", spawned);
        Assert.Contains("Turret", spawned);
        Assert.True(travelled > 30f, $"units moved {travelled} units in all");
        Assert.True(shots > 0, "no enemy bullet was in flight");
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }
}
