/*
 * Checks the queue's order, its handling of throwing actions and enqueueing from several threads.
 * Drain runs what was waiting when it began and returns how many actions that was. What a throwing
 * action does depends on the world's RethrowContainedFaults switch, so the two fault tests open a
 * LogCapture before they build their queue.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;

namespace Noctaris.Engine.Tests.Platform;

public class MainThreadQueueTests
{
    [Fact]
    public void Actions_run_in_order_and_one_queued_while_draining_waits_for_the_next_drain()
    {
        var q = new MainThreadQueue();
        var ran = new List<string>();
        q.Enqueue(() => ran.Add("a"));
        q.Enqueue(() => { ran.Add("b"); q.Enqueue(() => ran.Add("late")); });
        q.Enqueue(() => ran.Add("c"));

        // "late" is added during the first drain and is not counted in it, so three drains return
        // 3, 1 and 0.
        Assert.Equal(3, q.Drain());
        Assert.Equal(new[] { "a", "b", "c" }, ran);
        Assert.Equal(1, q.Drain());
        Assert.Equal("late", ran[^1]);
        Assert.Equal(0, q.Drain());
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        {
            var q = new MainThreadQueue();
            int after = 0;
            q.Enqueue(() => throw new InvalidOperationException("boom"));
            q.Enqueue(() => after++);
            q.Drain();
            Assert.Equal(1, after);
            Assert.True(log.Sink.Contains(LogLevel.Exception, "boom"));
        }
    }

    [Fact]
    public void Under_rethrow_a_fault_fails_the_drain_and_keeps_what_was_behind_it()
    {
        using var log = new LogCapture();
        // Must come after the LogCapture constructor, which sets the switch to false.
        log.World.RethrowContainedFaults = true;
        {
            var q = new MainThreadQueue();
            var ran = new List<int>();
            q.Enqueue(() => ran.Add(1));
            q.Enqueue(() => throw new InvalidOperationException("boom"));
            q.Enqueue(() => ran.Add(3));
            Assert.Throws<ContainedFaultException>(() => q.Drain());
            // The faulty action is gone but 3 is still queued, so 4 lines up behind it and the
            // next drain completes 1, 3, 4.
            q.Enqueue(() => ran.Add(4));
            q.Drain();
            Assert.Equal(new[] { 1, 3, 4 }, ran);
        }
    }

    [Fact]
    public void Actions_queued_from_other_threads_all_arrive()
    {
        var q = new MainThreadQueue();
        int count = 0;
        // The parallel part only enqueues; the increments run one after another inside Drain, so a
        // plain int is enough.
        Parallel.For(0, 2000, _ => q.Enqueue(() => count++));
        Assert.Equal(2000, q.Drain());
        Assert.Equal(2000, count);
    }
}
