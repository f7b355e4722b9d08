/*
 * Checks when routines start, resume, nest and end, using Host as the behaviour that runs them.
 * Host's enumerators write to its Log, often with the frame number, and RoutineTests steps the
 * world and compares that log with the expected lines. StartRoutine runs a body up to its first
 * yield inside the call, so lines can appear before any step. Host also offers "Tick" and "Frames"
 * by name for scheduled calls and for starting or stopping by name.
 */
using System.Collections;
using Noctaris.Engine.Members;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public sealed class Host : Behaviour
{
    public readonly List<string> Log = new();
    public int Ticks;

    public IEnumerator WaitScaled(float s)
    {
        Log.Add("begin");
        yield return new WaitSeconds(s);
        Log.Add($"after-scaled@{Time.FrameCount}");
    }

    public IEnumerator WaitReal(float s)
    {
        yield return new WaitRealSeconds(s);
        Log.Add($"after-real@{Time.FrameCount}");
    }

    public IEnumerator Frames()
    {
        while (true)
        {
            // Logged before the yield, so starting this routine already writes one line, and each
            // frame it is alive adds another.
            Log.Add($"frame@{Time.FrameCount}");
            yield return null;
        }
    }

    public IEnumerator Outer()
    {
        Log.Add("outer-begin");
        // Yielding an enumerator runs it as a nested body: Outer goes on only after Inner has
        // finished.
        yield return Inner();
        Log.Add("outer-end");
    }

    private IEnumerator Inner()
    {
        Log.Add("inner");
        yield return null;
        Log.Add("inner-end");
    }

    public IEnumerator SelfDeactivate()
    {
        // Ends this routine while it is running. The code goes on to the next yield and is not
        // resumed after it.
        GameObject.SetActive(false);
        Log.Add("ran-on");
        yield return null;
        Log.Add("never");
    }

    public void Tick() => Ticks++;

    public Action? OnUpdateHook;

    protected internal override void OnUpdate()
    {
        // Taken out before the call, so the hook runs once and may set a new one for the next
        // update without it being wiped.
        var hook = OnUpdateHook;
        OnUpdateHook = null;
        hook?.Invoke();
    }

    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        // The strings are what Schedule, StartRoutine and StopRoutine look up.
        members.For<Host>().Action("Tick", h => h.Tick()).Routine("Frames", h => h.Frames());
    }
}

public class RoutineTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Host _host;

    public RoutineTests()
    {
        _host = new GameObject("Host").AddComponent<Host>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void RunsToFirstWaitInsideStart_NextFrameAtTheEarliest()
    {
        var r = _host.StartRoutine(_host.WaitScaled(0f));
        Assert.Equal(new[] { "begin" }, _host.Log);
        Assert.False(r.IsDone);
        _t.Step();
        // Even a wait of zero seconds does not end inside StartRoutine; it ends in frame 1.
        Assert.Equal("after-scaled@1", _host.Log[1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZero_UnscaledOnesDoNot()
    {
        _host.StartRoutine(_host.WaitScaled(0.1f));
        _host.StartRoutine(_host.WaitReal(0.1f));
        _t.World.Time.TimeScale = 0f;
        _t.Step(5);
        // Five frames of 0.02 s make 0.1 s of real time, while scaled time has not moved.
        Assert.Equal(new[] { "begin", "after-real@5" }, _host.Log);
        _t.Step(20);
        Assert.Equal(2, _host.Log.Count);
        _t.World.Time.TimeScale = 1f;
        _t.Step(5);
        // The scaled wait starts counting only after 5 + 20 still frames, and its five frames end
        // at frame 30.
        Assert.Equal("after-scaled@30", _host.Log[2]);
    }

    [Fact]
    public void WaitsForAnotherRoutineAndNestedEnumerators()
    {
        var inner = _host.StartRoutine(_host.WaitScaled(0.04f));
        IEnumerator Waiter()
        {
            yield return inner;
            _host.Log.Add("waited");
        }
        _host.StartRoutine(Waiter());
        _host.StartRoutine(_host.Outer());
        _t.Step(3);
        // Three lines come from the starts themselves. Inner needs just one frame, so Outer ends
        // before the 0.04 s wait does in frame 2, and only then can Waiter go on.
        Assert.Equal(new[] { "begin", "outer-begin", "inner", "inner-end", "outer-end", "after-scaled@2", "waited" }, _host.Log);
    }

    [Fact]
    public void StopByHandleNameAndEnumerator()
    {
        var byHandle = _host.StartRoutine(_host.Frames());
        var body = _host.Outer();
        _host.StartRoutine(body);
        // Outer and the Inner it is waiting on count as one routine.
        Assert.Equal(2, _t.World.Routines.ActiveCount);
        _host.StopRoutine(byHandle);
        // The enumerator passed to StartRoutine serves as a key, so the same object is needed; a
        // second call of Outer() would give a different one.
        _host.StopRoutine(body);
        _t.Step();
        Assert.Equal(0, _t.World.Routines.ActiveCount);
        Assert.True(byHandle.IsDone);

        // By name: started through the member table, or from the method's own enumerator.
        _host.StartRoutine("Frames");
        _host.StartRoutine(_host.Frames());
        _host.StartRoutine(_host.WaitScaled(1f));
        _host.StopRoutine("Frames");
        // Both "Frames" routines end, however they were started, and the one-second wait is left.
        Assert.Equal(1, _t.World.Routines.ActiveCount);
    }

    [Fact]
    public void DeactivationEndsRoutines_DisablingTheHostDoesNot()
    {
        _host.StartRoutine(_host.Frames());
        _host.Enabled = false;
        _t.Step();
        // One line from the start and one from frame 1.
        Assert.Equal(2, _host.Log.Count); // still running while disabled
        _host.GameObject.SetActive(false);
        _t.Step(3);
        Assert.Equal(2, _host.Log.Count);
        Assert.Equal(0, _t.World.Routines.ActiveCount);

        // Refused on an inactive host: a warning and a done handle.
        var refused = _host.StartRoutine(_host.Frames());
        Assert.True(refused.IsDone);
        Assert.True(_t.LogSink.Contains(Diagnostics.LogLevel.Warning, "not active"));
    }

    [Fact]
    public void ARoutineMayDeactivateItsOwnObjectAndRunsOnToItsNextWait()
    {
        _host.StartRoutine(_host.SelfDeactivate());
        Assert.Equal(new[] { "ran-on" }, _host.Log);
        // Activating the object again does not bring the ended routine back.
        _host.GameObject.SetActive(true);
        _t.Step(2);
        Assert.Equal(new[] { "ran-on" }, _host.Log);
    }

    [Fact]
    public void EndOfFrameWaitEndsInTheSameFrame()
    {
        int seen = -1;
        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            seen = Time.FrameCount;
        }
        _t.Step();
        var go = new GameObject("Late").AddComponent<Host>();
        _t.Step(); // start the host
        go.OnUpdateHook = () => go.StartRoutine(Body());
        _t.Step();
        // Frame 1 passes before the host exists, frame 2 starts it and frame 3 runs the hook.
        // Seeing 3 and not 4 shows that the wait ended in the frame it began.
        Assert.Equal(3, seen);
    }

    [Fact]
    public void DestructionDropsRoutinesAndScheduledCalls()
    {
        _host.StartRoutine(_host.Frames());
        _host.ScheduleRepeating("Tick", 0.02f, 0.02f);
        EngineObject.Destroy(_host.GameObject);
        _t.Step(); // still alive until the end of this frame: its call may fire once more
        // Read after the object is gone, so a last call in the frame of destruction does not count
        // against the check.
        int ticks = _host.Ticks;
        _t.Step(3);
        Assert.Equal(0, _t.World.Routines.ActiveCount);
        Assert.Equal(0, _t.World.Scheduler.PendingCount);
        Assert.Equal(ticks, _host.Ticks);
    }
}
