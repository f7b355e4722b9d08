/*
 * Checks the procedural lightning: which bolt is redrawn on which frame, the shape of the lines
 * and branches, and how they behave without a target, while paused and over many frames. The Bolt
 * helper builds a configured object that wakes only once its target is set, and the tests then
 * step the TestWorld and read the line renderers. Shapes are random, so the tests assert bounds,
 * counts and changes, not exact positions.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Lightning;

using Noctaris.Effects;

public sealed class PiorunProceduralTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// A fixed seed before each test makes the random bends and branches repeatable.
    /// </summary>
    public PiorunProceduralTests() => GameRandom.InitState(4);

    public void Dispose() => _t.Dispose();

    [Theory]
    // frame skip, bolts: which bolt frames 0..11 redraw (-1 all, -2 none)
    [InlineData(0, 4, new[] { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1 })]
    [InlineData(1, 4, new[] { 0, -2, 1, -2, 2, -2, 3, -2, 0, -2, 1, -2 })]
    [InlineData(2, 4, new[] { 0, -2, -2, 1, -2, -2, 2, -2, -2, 3, -2, -2 })]
    public void TheBoltsAreRedrawnInTurn(int frameSkip, int bolts, int[] expected)
    {
        // With a skip of n, one bolt is redrawn every n + 1 frames, in turn: at skip 1, frame 6
        // gives bolt 3 and frame 8 wraps to bolt 0. A skip of 0 redraws all of them each frame.
        Assert.Equal(expected, Enumerable.Range(0, 12).Select(f => PiorunProcedural.BoltToRedraw(f, bolts, frameSkip)));
    }

    private (PiorunProcedural bolt, Transform target) Bolt(float length)
    {
        var go = new GameObject("Bolt");
        go.SetActive(false);
        var bolt = go.AddComponent<PiorunProcedural>();
        bolt.PiorunCount = 2;
        bolt.BranchCount = 3;
        bolt.FrameSkip = 0;
        bolt.BranchLength = 0.3f;
        bolt.BranchUpdateDelay = 0.1f;
        // A curve that is 1 throughout bends the whole line equally, ends included, which gives
        // the distance bounds asserted below.
        bolt.DistortionCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        bolt.DistortionMultiplier = 0.5f;
        bolt.DistortionScale = 1f;
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, length);
        bolt.Target = target;
        go.SetActive(true);
        return (bolt, target);
    }

    [Fact]
    public void EachBoltIsAJaggedLineFromTheObjectToTheTargetWithItsBranches()
    {
        var (bolt, target) = Bolt(10f);
        _t.Step();
        Assert.Equal(new[] { "Piorun", "Piorun", "Piorun Branch", "Piorun Branch", "Piorun Branch" },
            Enumerable.Range(0, bolt.Transform.ChildCount).Select(i => bolt.Transform.GetChild(i).GameObject.Name));
        Assert.Equal(20, bolt.points); // 10 units at 2 a unit
        foreach (var p in bolt.pioruns)
        {
            var line = p.Renderer!;
            Assert.True(line.GameObject.ActiveSelf);
            Assert.Equal(20, line.PositionCount);
            // Bent by up to half the multiplier on each axis, ends included.
            Assert.True(Vector3.Distance(line.GetPosition(0), Vector3.Zero) <= 0.5f * MathF.Sqrt(3f));
            Assert.True(Vector3.Distance(line.GetPosition(19), target.Position) <= 0.5f * MathF.Sqrt(3f));
        }
        // Two bolts between the same ends must not share one shape.
        Assert.NotEqual(bolt.pioruns[0].Renderer!.GetPosition(10), bolt.pioruns[1].Renderer!.GetPosition(10));
        // A branch may be hidden, so only the visible ones have a vertex count to check.
        foreach (var b in bolt.branches.Where(b => b.Renderer!.GameObject.ActiveSelf))
            Assert.Equal(4, b.Renderer!.PositionCount); // 0.3 × 20 × 0.8, rounded down
    }

    [Fact]
    public void AShortBoltStillHasThreeVerticesAndARemovedTargetFreezesTheLines()
    {
        // 1.2 units at 2 a unit make 2.4, fewer than the minimum of three.
        var (bolt, _) = Bolt(1.2f);
        _t.Step();
        Assert.Equal(3, bolt.points);
        var line = bolt.pioruns[0].Renderer!;
        Assert.Equal(3, line.PositionCount);

        // Vertex 1 is the middle one. With no frame skip it would change every frame if the bolt
        // were still being redrawn.
        var before = line.GetPosition(1);
        bolt.Target = null;
        _t.Step(5);
        Assert.Equal(before, line.GetPosition(1));
        Assert.True(line.GameObject.ActiveSelf);

        bolt.Enabled = false;
        Assert.All(Enumerable.Range(0, bolt.Transform.ChildCount), i => Assert.False(bolt.Transform.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void BranchesKeepChangingWhileTheGameIsPaused()
    {
        var (bolt, _) = Bolt(10f);
        bolt.BranchSpread = 1f;
        _t.Step();
        // Scaled time stands still from here, so the 0.1 s branch delay can only run out on
        // unscaled time.
        Noctaris.Engine.Time.TimeScale = 0f;
        var before = bolt.branches.Select(b => b.Direction).ToArray();
        _t.StepSeconds(0.5f);
        Assert.NotEqual(before, bolt.branches.Select(b => b.Direction).ToArray());
    }

    [Fact]
    public void ALockedBoltRedrawsItsLinesAndRerollsItsBranchesWithoutMakingGarbage()
    {
        var (bolt, target) = Bolt(10f);
        bolt.BranchSpread = 1f;
        _t.Step(30); // the vertex buffers reach their size
        var line = bolt.pioruns[0].Renderer!;
        var drawn = line.GetPosition(10);
        var directions = bolt.branches.Select(b => b.Direction).ToArray();

        // Counts this thread's allocations only; the arrays for the comparisons are made outside
        // the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Moving the target forces new end points every frame. 60 frames of 0.02 s also span
            // about twelve branch delays, so rerolls are measured too.
            target.Position = new Vector3(0.01f * i, 0f, 10f);
            _t.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(drawn, line.GetPosition(10));
        Assert.NotEqual(directions, bolt.branches.Select(b => b.Direction).ToArray());
        Assert.Equal(0, allocated);
    }
}
