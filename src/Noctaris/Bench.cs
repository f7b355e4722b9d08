using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Physics;

namespace Noctaris.App;

/// <summary>
/// The engine benchmark: 1,000 moving trigger colliders with kinematic bodies, steered by 200
/// behaviours, stepped headless. Prints the mean and 99th-percentile frame time and the bytes
/// allocated per frame once the scene has settled.
/// </summary>
public static class Bench
{
    public const string SceneName = "Bench";
    public const int Swarms = 200;
    public const int PerSwarm = 5;
    private const int WarmUpFrames = 120;

    /// <summary>Moves its five children in circles, so colliders keep crossing grid cells and each other.</summary>
    public sealed class Swarm : Behaviour
    {
        [Setting] public float _Speed = 1f;
        [Setting] public float _Radius = 3f;
        private float _phase;

        protected override void OnUpdate()
        {
            _phase += Time.DeltaTime * _Speed;
            var t = Transform;
            int n = t.ChildCount;
            for (int i = 0; i < n; i++)
            {
                float a = _phase + i * (MathF.Tau / n);
                t.GetChild(i).LocalPosition = new Vector3(MathF.Cos(a) * _Radius, 0f, MathF.Sin(a) * _Radius);
            }
        }
    }

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, _ => Build());
    }

    private static void Build()
    {
        var random = new RandomSource(1234);
        for (int s = 0; s < Swarms; s++)
        {
            var root = new GameObject("Swarm" + s);
            root.Transform.Position = new Vector3(random.Range(-60f, 60f), 0f, random.Range(-60f, 60f));
            var swarm = root.AddComponent<Swarm>();
            swarm._Speed = random.Range(0.5f, 2f);
            swarm._Radius = random.Range(1f, 4f);
            for (int i = 0; i < PerSwarm; i++)
            {
                var go = new GameObject("Mover");
                go.Transform.SetParent(root.Transform, keepWorldPose: false);
                var body = go.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                var c = go.AddComponent<SphereCollider>();
                c.Radius = 0.5f;
                c.IsTrigger = true;
            }
        }
    }

    public static int Run(World world, int frames, TextWriter output)
    {
        Register(world);
        if (!world.LoadSceneNow(SceneName)) return 1;
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"bench: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        const double dt = 1.0 / 60.0;
        var times = new double[frames - WarmUpFrames];
        long allocated = 0;
        long maxAllocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < WarmUpFrames) continue;
            times[i - WarmUpFrames] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            allocated += bytes;
            maxAllocated = Math.Max(maxAllocated, bytes);
        }
        int measured = times.Length;
        double mean = times.Average();
        Array.Sort(times);
        double p99 = times[Math.Min(measured - 1, (int)Math.Ceiling(measured * 0.99) - 1)];
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"bench: {Swarms * PerSwarm} moving trigger colliders, {Swarms} behaviours, {measured} frames measured after {WarmUpFrames} warm-up frames");
        output.WriteLine(string.Format(inv, "bench: update time per frame: mean {0:F3} ms, p99 {1:F3} ms", mean, p99));
        output.WriteLine(string.Format(inv, "bench: allocated per frame: mean {0:F1} bytes, max {1} bytes", (double)allocated / measured, maxAllocated));
        return 0;
    }
}
