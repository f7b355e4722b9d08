using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Routines;

/// <summary>
/// Delayed and repeating calls by name. The name resolves in the behaviour's member table when the
/// call is scheduled (an unknown name is logged and nothing is scheduled). Delays are scaled seconds;
/// a zero delay means the next frame, never the same one. A repeating call fires after its delay,
/// then each time its interval has passed since it last fired (overshoot dropped). Pending calls
/// survive deactivation and disabling; destruction drops them.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Host = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public float Remaining;
        public float Interval;
        public bool Repeat;
        public int ScheduledFrame;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    internal Scheduler(World world) => _world = world;

    /// <summary>Calls not cancelled and still to fire.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    /// <summary>
    /// Calls the operation <paramref name="name"/> of <paramref name="host"/>'s member table after
    /// <paramref name="delay"/> scaled seconds, then every <paramref name="interval"/> seconds when
    /// <paramref name="repeat"/>. Unknown names, and repeats with an interval not above 0, are logged and refused.
    /// </summary>
    public void Schedule(Behaviour host, string name, float delay, float interval, bool repeat)
    {
        if (!EngineObject.Exists(host)) return;
        var call = host.Members.FindAction(name);
        if (call is null)
        {
            Log.Warning($"{host.GetType().Name} lists no operation \"{name}\"; nothing scheduled.");
            return;
        }
        if (repeat && !(interval > 0f))
        {
            Log.Warning($"Repeating call \"{name}\" on {host.Name} refused: interval {interval} must be above 0.");
            return;
        }
        if (float.IsNaN(delay)) delay = 0f;
        _entries.Add(new Entry
        {
            Host = host,
            Name = name,
            Call = call,
            Remaining = delay,
            Interval = interval,
            Repeat = repeat,
            ScheduledFrame = _world.Time.FrameCount,
        });
    }

    /// <summary>
    /// Cancels the pending calls of <paramref name="host"/> named <paramref name="name"/>, or all of its calls when
    /// null.
    /// </summary>
    public void Cancel(Behaviour host, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Host, host) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    /// <summary>
    /// True while a call of <paramref name="host"/> named <paramref name="name"/> (any name when null) is pending.
    /// </summary>
    public bool IsPending(Behaviour host, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Host, host) && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void OnHostDestroyed(Behaviour host) => Cancel(host, null);

    /// <summary>Routine phase: advance by scaled time and run what fell due, in due order.</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        float dt = _world.Time.DeltaTime;
        int frame = _world.Time.FrameCount;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.ScheduledFrame >= frame) continue;
            e.Remaining -= dt;
        }
        // Fire in due order: the most overdue first, then scheduling order.
        while (true)
        {
            Entry? next = null;
            for (int i = 0; i < count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || e.ScheduledFrame >= frame || e.Remaining > RoutineRunner.TimeTolerance) continue;
                if (next is null || e.Remaining < next.Remaining) next = e;
            }
            if (next is null) break;
            if (next.Repeat) next.Remaining = next.Interval;
            else next.Cancelled = true;
            if (!EngineObject.Exists(next.Host)) { next.Cancelled = true; continue; }
            try
            {
                next.Call(next.Host);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"scheduled call \"{next.Name}\" on {next.Host.Transform.Path}");
                if (Log.RethrowContainedFaults) throw new ContainedFaultException("scheduled call", ex);
            }
            if (next.Repeat && !next.Cancelled) next.ScheduledFrame = frame; // fires again at the earliest next frame
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
