/*
 * Runs animator state machines frame by frame in a TestWorld and checks which state they are in,
 * what their clips do to the object's position, and which events they raise. Rig builds the object
 * under test, and Gun supplies a small controller that several tests share. Tests change
 * parameters directly or through Pilot's per-frame hook, then call Step to let the animator react.
 * The held x value of a clip shows which state is driving the object.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Animation;

/// <summary>Sets animator parameters from its per-frame hook, as game code does.</summary>
public sealed class Pilot : Behaviour
{
    /// <summary>
    /// Left null, the hook does nothing, so tests that do not need it can ignore the Pilot that Rig
    /// adds.
    /// </summary>
    public Action<Animator>? EachFrame;

    protected internal override void OnUpdate() => EachFrame?.Invoke(GetComponent<Animator>()!);
}

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes no world and passes none on: the object lands in the current one, which the _t field
    /// has set up before a test body runs. EventLog is there to record clip events, and Pilot to
    /// run code each frame.
    /// </summary>
    private static (GameObject Go, Animator Animator) Rig(AnimatorController controller)
    {
        var go = new GameObject("Ship");
        go.AddComponent<EventLog>();
        go.AddComponent<Pilot>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator);
    }

    /// <summary>Idle -> Shoot -> Reload, each step on the same trigger "Fire".</summary>
    private static AnimatorController Gun()
    {
        var c = new AnimatorController("Gun");
        c.AddTrigger("Fire");
        c.AddBool("Ready", defaultValue: true);
        // Added first but not the default, which is set explicitly to Idle. Since Ready starts
        // true, Busy would move on to Idle by itself unless a test clears Ready.
        var busy = c.AddState("Busy");
        var idle = c.AddState("Idle", Clips.HoldX("IdleClip", 0f));
        var shoot = c.AddState("Shoot", Clips.HoldX("ShootClip", 1f));
        var reload = c.AddState("Reload", Clips.HoldX("ReloadClip", 2f));
        c.DefaultState = idle;
        busy.AddTransition(idle).WhenBool("Ready", true);
        idle.AddTransition(shoot).WhenTriggered("Fire");
        shoot.AddTransition(reload).WhenTriggered("Fire");
        return c;
    }

    [Fact]
    public void ATriggerSetInAFrameHookIsConsumedByOneTransitionThatFrame()
    {
        var (go, animator) = Rig(Gun());
        bool fire = false;
        // Clears the flag after use, so setting fire to true raises the trigger in a single frame
        // and not in the ones that follow.
        go.GetComponent<Pilot>()!.EachFrame = a => { if (fire) a.SetTrigger("Fire"); fire = false; };
        _t.Step(3);
        Assert.True(animator.CurrentState.Is("Idle"));

        fire = true;
        _t.Step();
        Assert.True(animator.CurrentState.Is("Shoot"));
        // Trigger, state change and pose all land in one step: the object already sits at
        // ShootClip's x of 1.
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        Assert.False(animator.IsTriggerSet("Fire"));

        _t.Step(5); // consumed: Shoot -> Reload waits for another trigger
        Assert.True(animator.CurrentState.Is("Shoot"));

        fire = true;
        _t.Step();
        Assert.True(animator.CurrentState.Is("Reload"));
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionTestsIt()
    {
        var c = Gun();
        var (_, animator) = Rig(c);
        animator.Play("Busy");
        // Must come before the first step, or Busy would leave for Idle. With Ready false, no
        // transition out of Busy tests Fire, so the trigger stays set through the ten steps.
        animator.SetBool("Ready", false);
        _t.Step();
        animator.SetTrigger("Fire");
        _t.Step(10);
        Assert.True(animator.CurrentState.Is("Busy"));
        Assert.True(animator.IsTriggerSet("Fire"));

        animator.SetBool("Ready", true);
        _t.Step(); // Busy -> Idle
        _t.Step(); // Idle -> Shoot takes the waiting trigger
        Assert.True(animator.CurrentState.Is("Shoot"));
        Assert.False(animator.IsTriggerSet("Fire"));
    }

    /// <summary>
    /// The last two numbers are a value that must keep state A and one that must move to B. The
    /// Greater and Less rows hold at the threshold itself, so both comparisons are strict: Greater
    /// with threshold 2 stays at 2 and moves at 3.
    /// </summary>
    [Theory]
    [InlineData(ParameterKind.Bool, ConditionMode.IsTrue, 0f, 0f, 1f)]
    [InlineData(ParameterKind.Bool, ConditionMode.IsFalse, 0f, 1f, 0f)]
    [InlineData(ParameterKind.Int, ConditionMode.Greater, 2f, 2f, 3f)]
    [InlineData(ParameterKind.Int, ConditionMode.Equal, 4f, 3f, 4f)]
    [InlineData(ParameterKind.Float, ConditionMode.Less, 0.5f, 0.5f, 0.25f)]
    [InlineData(ParameterKind.Float, ConditionMode.NotEqual, 1f, 1f, 1.5f)]
    public void ConditionsCompareParameters(ParameterKind type, ConditionMode mode, float threshold,
        float holds, float moves)
    {
        var c = new AnimatorController();
        c.AddParameter("P", type);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).When("P", mode, threshold);
        var (_, animator) = Rig(c);

        Set(animator, type, holds);
        _t.Step(3);
        Assert.True(animator.CurrentState.Is("A"));

        Set(animator, type, moves);
        _t.Step();
        Assert.True(animator.CurrentState.Is("B"));

        // Turns the row's float into the parameter's own type: nonzero becomes true, and integers
        // are cast.
        static void Set(Animator animator, ParameterKind type, float v)
        {
            switch (type)
            {
                case ParameterKind.Bool: animator.SetBool("P", v != 0f); break;
                case ParameterKind.Int: animator.SetInteger("P", (int)v); break;
                default: animator.SetFloat("P", v); break;
            }
        }
    }

    [Fact]
    public void PlayByNameSwitchesAtOnceAndReportsExitThenEntry()
    {
        var (go, animator) = Rig(Gun());
        var calls = new List<string>();
        animator.StateEntered += s => calls.Add("enter " + s);
        animator.StateExited += s => calls.Add("exit " + s);
        _t.Step();

        animator.Play("Reload", 0.5f);

        // Checked without a step after Play, so the switch and both events have to happen inside
        // the call, exit first. The pose follows on the next step.
        Assert.Equal(new[] { "exit Idle", "enter Reload" }, calls);
        Assert.True(animator.CurrentState.Is("Reload"));
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 4);
        _t.Step();
        Assert.Equal(2f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void ReactivationRestartsInTheDefaultStateWithDefaultParameters()
    {
        var (go, animator) = Rig(Gun());
        animator.SetBool("Ready", false);
        animator.Play("Shoot");
        _t.Step();
        Assert.True(animator.CurrentState.Is("Shoot"));

        go.SetActive(false);
        Assert.False(animator.IsInitialized);
        go.SetActive(true);

        Assert.True(animator.IsInitialized);
        Assert.True(animator.CurrentState.Is("Idle"));
        // Ready was set to false before deactivation, so true here shows that parameters return to
        // their defaults along with the state.
        Assert.True(animator.GetBool("Ready"));
    }

    [Fact]
    public void ExitTimeWaitsForTheClipAndTheTransitionBlends()
    {
        var c = new AnimatorController();
        var intro = c.AddState("Intro", Clips.MoveX("IntroClip", 0f, 1f));
        var hover = c.AddState("Hover", Clips.HoldX("HoverClip", 3f));
        // Exit time counts passes of the clip, so 1 means the end of the first pass; the blend
        // into Hover then takes 0.2 seconds.
        intro.AddTransition(hover).AfterExitTime(1f).Over(0.2f);
        var (go, animator) = Rig(c);

        _t.Step(45);
        Assert.True(animator.CurrentState.Is("Intro"));
        Assert.False(animator.IsInTransition);

        // At 50 steps to the second, as the last test counts them, 45 steps is 0.9 s and 55 is 1.1
        // s, halfway through the blend. The position must then lie between Intro's final 1 and
        // Hover's 3. After ten more steps, at 1.3 s, the blend is over.
        _t.Step(10); // past 1.0 s: blending towards Hover
        Assert.True(animator.IsInTransition);
        Assert.True(animator.NextState.Is("Hover"));
        Assert.InRange(go.Transform.LocalPosition.X, 1.1f, 2.9f);

        _t.Step(10);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentState.Is("Hover"));
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void StateClipsFireEventsOncePerLoop()
    {
        var c = new AnimatorController();
        var clip = Clips.MoveX("Spin", 0f, 1f, 0.5f, WrapMode.Loop);
        // With a pass of 0.5 s, the event at 0.25 falls due at 0.25 s and 0.75 s, giving two calls
        // in the second that is played. A count of one would mean that looping loses events, and
        // three or more that some fire twice.
        clip.AddEvent(0.25f, "Hit");
        c.AddState("Spin", clip);
        var (go, _) = Rig(c);

        _t.Step(50); // 1 s = two passes

        Assert.Equal(2, go.GetComponent<EventLog>()!.Calls.Count);
    }
}
