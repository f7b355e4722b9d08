using System.Numerics;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Collision;

public class BroadPhaseTests : IDisposable
{
    private readonly TestWorld _t = new();

    public BroadPhaseTests() => TriggerRecorder.Events = new List<string>();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(4f)]
    [InlineData(0.5f)]
    public void TheGridFindsExactlyThePairsADirectTestFinds(float cellSize)
    {
        _t.World.GetOrAddSystem<PhysicsWorld>().CellSize = cellSize;
        var random = new Random(7);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 150; i++)
        {
            // Mostly small spheres, some covering many cells and a few larger than the grid handles per cell.
            float radius = i % 30 == 0 ? 20f : i % 7 == 0 ? 3f : 0.2f + (float)random.NextDouble() * 1.5f;
            spheres.Add(PhysicsFixture.Sphere($"C{i}", RandomPosition(random), radius,
                trigger: random.NextDouble() < 0.7, body: random.NextDouble() < 0.5));
        }

        _t.Step();
        var first = Expected(spheres);
        Assert.Equal(first, Sorted(TriggerRecorder.Events.Where(e => e.Contains('+'))));
        Assert.Equal(TriggerRecorder.Events.Count, TriggerRecorder.Events.Distinct().Count());

        TriggerRecorder.Events.Clear();
        foreach (var s in spheres) s.Transform.Position += RandomPosition(random) * 0.1f;
        _t.Step();
        var second = Expected(spheres);
        Assert.Equal(second, Sorted(TriggerRecorder.Events.Where(e => !e.Contains('-')).Select(e => e.Replace('~', '+'))));
        Assert.Equal(first.Except(second).ToList(), Sorted(TriggerRecorder.Events.Where(e => e.Contains('-')).Select(e => e.Replace('-', '+'))));
    }

    // An enemy (with a body) and a bullet (a trigger without one) of radius 0.5 in the default 4-unit cells:
    // bounds that meet exactly on a cell edge still make a hit, whichever of the two was made first, and a
    // hair of a gap across the same edge makes none.
    [Theory]
    [InlineData(3.5f, 0f, 4.5f, 0f, true, true)]          // across x = 4, touching
    [InlineData(0f, 3.5f, 0f, 4.5f, true, false)]         // across z = 4, touching, the bullet made first
    [InlineData(4.5f, 0f, 3.5f, 0f, true, false)]         // the enemy in the far cell
    [InlineData(3.5f, 0f, 4.5001f, 0f, false, true)]      // a hair apart across x = 4
    [InlineData(0f, -4.5001f, 0f, -3.5f, false, false)]   // a hair apart across z = -4
    [InlineData(-0.3f, -0.3f, 0.3f, 0.3f, true, true)]    // overlapping over the corner of four cells
    public void ABulletMeetsAnEnemyAcrossACellEdge(float enemyX, float enemyZ, float bulletX, float bulletZ, bool hit, bool enemyFirst)
    {
        void Enemy() => PhysicsFixture.Sphere("Enemy", new Vector3(enemyX, 0f, enemyZ), 0.5f, trigger: false, body: true);
        void Bullet() => PhysicsFixture.Sphere("Bullet", new Vector3(bulletX, 0f, bulletZ), 0.5f, trigger: true, body: false);
        if (enemyFirst) { Enemy(); Bullet(); }
        else { Bullet(); Enemy(); }

        _t.Step();
        var expected = hit ? new[] { "Bullet+Enemy", "Enemy+Bullet" } : Array.Empty<string>();
        Assert.Equal(expected, Sorted(TriggerRecorder.Events));
    }

    private static Vector3 RandomPosition(Random random) =>
        new((float)(random.NextDouble() * 40 - 20), (float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 40 - 20));

    private static List<string> Expected(List<SphereCollider> spheres)
    {
        var result = new List<string>();
        for (int i = 0; i < spheres.Count; i++)
            for (int j = i + 1; j < spheres.Count; j++)
            {
                SphereCollider a = spheres[i], b = spheres[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.AttachedBody is null && b.AttachedBody is null) continue;
                float r = a.WorldRadius + b.WorldRadius;
                if (Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) > r * r) continue;
                result.Add($"{a.Name}+{b.Name}");
                result.Add($"{b.Name}+{a.Name}");
            }
        return Sorted(result);
    }

    private static List<string> Sorted(IEnumerable<string> events) => events.OrderBy(e => e, StringComparer.Ordinal).ToList();
}
