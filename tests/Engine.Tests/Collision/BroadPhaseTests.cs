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
