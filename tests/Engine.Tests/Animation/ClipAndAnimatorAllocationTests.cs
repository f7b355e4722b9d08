/*
 * Checks that the animation phase allocates no managed memory once it is warmed up. One object
 * plays a clip through a ClipPlayer, and a second plays the same clip through an Animator that is
 * made to switch states, so curves, events and transitions are all in the measured work. The phase
 * is run directly through AnimationSystem.Animate, which keeps the rest of a world step out of the
 * count. HitCounter receives the clip's event and proves that the phase did something.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Animation;

public sealed class HitCounter : Behaviour
{
    public int Hits;

    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        members.For<HitCounter>().Action("Hit", c => c.Hits++);
    }
}

public sealed class ClipAndAnimatorAllocationTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheAnimationPhaseAllocatesNothingInTheSteadyState()
    {
        var clip = Clips.MoveX("Sway", 0f, 1f, 0.1f, WrapMode.Loop);
        clip.SetCurve("", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 0.1f, 90f));
        clip.AddEvent(0.05f, "Hit");

        var a = new GameObject("Player");
        var counter = a.AddComponent<HitCounter>();
        a.AddComponent<ClipPlayer>().AddClip(clip);
        a.GetComponent<ClipPlayer>()!.Play("Sway");

        var c = new AnimatorController();
        c.AddBool("Go");
        var idle = c.AddState("Idle", clip);
        var run = c.AddState("Run", Clips.HoldX("Hold", 2f));
        idle.AddTransition(run).WhenBool("Go", true).Over(0.1f);
        run.AddTransition(idle).WhenBool("Go", false).Over(0.1f);
        var b = new GameObject("Animated");
        // The Idle state plays the same clip, so its "Hit" event needs a receiver on this object
        // too.
        b.AddComponent<HitCounter>();
        var animator = b.AddComponent<Animator>();
        animator.Controller = c;

        var system = _t.World.GetSystem<AnimationSystem>()!;
        void Run()
        {
            for (int i = 0; i < 200; i++)
            {
                // Flips at i = 0, 20, ... 180, ten times a run, so each window starts from the
                // same value of "Go" and asks for both transitions.
                if (i % 20 == 0) animator.SetBool("Go", !animator.GetBool("Go"));
                system.Animate();
            }
        }
        _t.Step();
        Run(); // first use of each state resolves its clip's bindings
        // The fewest bytes of three windows: the runtime itself now and then allocates on a test's thread
        // when the machine is busy, while an allocation of the phase's own shows in every window.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if nothing had played; a hit shows that the event path ran.
        Assert.True(counter.Hits > 0);
    }
}
