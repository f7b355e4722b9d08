/*
 * Runs animator state behaviours and activation components in a TestWorld at 0.05 s a frame and
 * checks the state or active flag they leave behind. The animator tests build a small controller
 * in code, attach behaviours through factories or by type, and let stepping enter and leave the
 * states. The last test needs no animator: it switches a host object by hand and lets a blinking
 * object run on the clock.
 */
using Noctaris.Effects.StateBehaviours;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.StateBehaviours;

public sealed class StateAndActivationBehaviourTests : IDisposable
{
    private readonly TestWorld _t = new(0.05f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ExitTimeRangeLeavesOncePerEntryInsideItsWindowOfTheCurrentLoop()
    {
        var c = new AnimatorController("Idle");
        c.AddBool("Armed");
        c.AddTrigger("Leave");
        var loop = c.AddState("Loop", new AnimationClip("Two") { Length = 2f });
        loop.Loop = true;
        var done = c.AddState("Done");
        c.DefaultState = loop;
        loop.AddTransition(done).WhenTriggered("Leave");
        // The 1 to 1.5 s window is measured within the current 2 s loop, not from entry into the
        // state. At 2.9 s the loop is 0.9 s old and nothing happens; at 3.2 s it is 1.2 s old and
        // the trigger fires.
        loop.AddBehaviour(() => new ExitTimeRange { _EntryBool = "Armed", _ExitTrigger = "Leave", _MinStateTime = 1f, _MaxStateTime = 1.5f });
        var a = new GameObject("Enemy").AddComponent<Animator>();
        a.Controller = c;

        _t.StepSeconds(1.2f);
        Assert.True(a.CurrentState.Is("Loop")); // not armed: nothing in the window
        // Arming at 1.7 s falls after the first window, so the state has to wait for the window of
        // the next loop.
        _t.StepSeconds(0.5f); // 1.7 s
        a.SetBool("Armed", true);
        _t.StepSeconds(1.2f); // 2.9 s: 0.9 s into the next loop
        Assert.True(a.CurrentState.Is("Loop"));
        _t.StepSeconds(0.3f); // 3.2 s: 1.2 s into it
        Assert.True(a.CurrentState.Is("Done"));
        // Leaving also clears the entry bool, so another exit needs it to be set again.
        Assert.False(a.GetBool("Armed"));
    }

    [Fact]
    public void RandomTriggersStopForGoodOnceDisabledAndOtherStateHelpersDoTheirOneThing()
    {
        var c = new AnimatorController("Pick");
        c.AddTrigger("Only");
        c.AddTrigger("Again");
        var idle = c.AddState("Idle");
        var picked = c.AddState("Picked");
        c.DefaultState = idle;
        idle.AddTransition(picked).WhenTriggered("Only");
        picked.AddTransition(idle).WhenTriggered("Again");
        // With a single trigger in the list the random choice has only one outcome, which keeps
        // the test repeatable.
        idle.AddBehaviour(() => new RandomTrigger { Triggers = { "Only" } });
        idle.AddBehaviour(() => new ActivateObjectOnSMB { _EnableOnExit = { "Eye" } });
        picked.AddBehaviour<DisableAnimatorOnStateExit>();
        var go = new GameObject("Unit");
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(go.Transform, keepWorldPose: false);
        eye.SetActive(false);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        _t.Step(2);
        Assert.True(a.CurrentState.Is("Picked")); // the one trigger was set on entry
        Assert.True(eye.ActiveSelf); // Idle was left

        // Disables the instances this animator holds, and does so before Idle is entered again;
        // otherwise entry would set "Only" and move on to Picked.
        foreach (var t in a.GetBehaviours<RandomTrigger>()) t.Disable();
        a.SetTrigger("Again");
        _t.Step(3);
        Assert.False(a.Enabled); // Picked was left

        a.Enabled = true; // starts over in Idle, whose trigger is now disabled
        _t.Step(3);
        Assert.True(a.CurrentState.Is("Idle"));
    }

    [Fact]
    public void ActivateOthersFollowsItsObjectAndRandomSwitcherTogglesOnGameTime()
    {
        var other = new GameObject("Lamp");
        var host = new GameObject("Host");
        host.SetActive(false);
        // The host is inactive while its list is filled, so Lamp is already in the list when
        // activation is first reported.
        host.AddComponent<ActivateOthers>()._Objects.Add(other);
        host.SetActive(true);
        Assert.True(other.ActiveSelf);
        host.SetActive(false);
        Assert.False(other.ActiveSelf);
        host.SetActive(true);
        Assert.True(other.ActiveSelf);

        var blinker = new GameObject("Sign");
        blinker.AddComponent<RandomSwitcher>();
        _t.Step();
        _t.StepSeconds(1f);
        Assert.False(blinker.ActiveSelf);
        _t.StepSeconds(1f);
        Assert.True(blinker.ActiveSelf); // switched back on while it was off
        // At zero time scale 3 s of steps cause no switch, although 1 s was enough before, so the
        // switcher counts scaled time.
        EngineTime.TimeScale = 0f;
        _t.StepSeconds(3f);
        Assert.True(blinker.ActiveSelf);
    }
}
