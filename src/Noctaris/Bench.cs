/*
 * Builds a repeatable scene in code and times how fast the world steps it. Run registers the scene
 * under its name, loads it, which is when Build is meant to fill it, and hands the stepping to
 * BenchRecorder. During those steps each Swarm repositions its children, so the colliders move
 * every frame. The return value tells the caller how it went: 0 after a report, 1 when the scene
 * does not load, 2 when there are too few frames.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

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
                // The children share the circle evenly: with five, each sits 72 degrees after the
                // one before. With no children the loop body, and so this division, is not
                // reached.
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
        // The fixed seed repeats the same positions, speeds and radii on each run, so results stay
        // comparable. Adding or reordering the Range calls below changes the layout.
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
        // At least one frame must be left to measure: 120 frames are refused, 121 give one sample.
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"bench: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        var r = BenchRecorder.Run(world, 1.0 / 60.0, WarmUpFrames, frames);
        output.WriteLine($"bench: {Swarms * PerSwarm} moving trigger colliders, {Swarms} behaviours, {r.Measured} frames measured after {WarmUpFrames} warm-up frames");
        r.Report(output, "bench");
        return 0;
    }
}
