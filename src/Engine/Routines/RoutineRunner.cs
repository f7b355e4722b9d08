using System.Collections;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Routines;

/// <summary>
/// Runs every routine of a world. A routine runs to its first wait inside the start call; a wait
/// begun in frame N ends in frame N+1 at the earliest (an end-of-frame wait ends in frame N's
/// end-of-frame phase). Due routines resume in start order. A host's routines end when it is
/// destroyed or its object stops being active in the hierarchy; disabling the host alone does not
/// stop them. The running step always finishes, so a routine may deactivate its own object.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>Summed float frame times fall a hair short of round durations (5 x 0.02 &lt; 0.1):
    /// a wait ends when it is within this much of its duration.</summary>
    internal const float TimeTolerance = 1e-5f;

    private readonly World _world;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    private long _nextStartOrder;
    private bool _warnedUnknownWait;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Routines not yet done.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _active) if (!r.IsDone) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts <paramref name="body"/> for <paramref name="host"/> and runs it to its first wait. A host that is not
    /// active (or is being destroyed) gets a warning and <see cref="Routine.Finished"/>.
    /// </summary>
    public Routine Start(Behaviour host, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!EngineObject.Exists(host) || !host.GameObject._activeInHierarchy || host.GameObject._destroyPending)
        {
            Log.Warning($"Routine {name ?? body.GetType().Name} not started: \"{host.Name}\" is not active.");
            return Routine.Finished;
        }
        var r = new Routine(host, body, name ?? IteratorMethodName(body)) { _startOrder = _nextStartOrder++ };
        (host._routines ??= new List<Routine>()).Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Stops every routine of <paramref name="host"/>.</summary>
    public void StopAll(Behaviour host)
    {
        var list = host._routines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Finish();
        list.Clear();
    }

    /// <summary>Stops the routines of <paramref name="host"/> started under <paramref name="name"/>.</summary>
    public void StopByName(Behaviour host, string name)
    {
        var list = host._routines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name) list[i].Finish();
    }

    /// <summary>
    /// Stops the routines of <paramref name="host"/> started with the enumerator <paramref name="body"/>.
    /// </summary>
    public void StopByEnumerator(Behaviour host, IEnumerator body)
    {
        var list = host._routines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Body, body)) list[i].Finish();
    }

    /// <summary>Routine phase: resume every routine whose wait is over.</summary>
    internal void RunDue()
    {
        int count = _active.Count; // routines started during this phase wait for the next frame anyway
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone || r._atEndOfFrame) continue;
            if (IsDue(r)) Advance(r);
        }
        Compact(_active);
    }

    /// <summary>End-of-frame phase: resume routines that waited for it.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (r.IsDone) continue;
            r._atEndOfFrame = false;
            Advance(r);
        }
        Compact(_active);
    }

    private bool IsDue(Routine r)
    {
        int frame = _world.Time.FrameCount;
        if (frame <= r._waitBeganFrame) return false;
        switch (r._wait)
        {
            case null:
                return true;
            case WaitSeconds ws:
                r._waitElapsed += _world.Time.DeltaTime;
                return r._waitElapsed >= ws.Seconds - TimeTolerance;
            case WaitRealSeconds wr:
                r._waitElapsed += _world.Time.UnscaledDeltaTime;
                return r._waitElapsed >= wr.Seconds - TimeTolerance;
            case WaitUntil wu:
                return Poll(r, wu.Condition, true);
            case WaitWhile ww:
                return Poll(r, ww.Condition, false);
            case Routine other:
                return other.IsDone;
            case IAsyncOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    private static bool Poll(Routine r, Func<bool> condition, bool wanted)
    {
        try
        {
            return condition() == wanted;
        }
        catch (Exception ex)
        {
            Fault(r, ex, "wait condition");
            r.Finish();
            return false;
        }
    }

    /// <summary>Steps the routine until it reaches a wait, finishes or is stopped.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Host is not null && (!EngineObject.Exists(r.Host) || !r.Host.GameObject._activeInHierarchy))
            {
                r.Finish();
                return;
            }
            var top = r._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fault(r, ex, "routine");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped itself during the step
            if (!moved)
            {
                r._stack.Pop();
                if (r._stack.Count == 0)
                {
                    r.Finish();
                    return;
                }
                continue; // the outer routine resumes at once after a nested one ends
            }
            object? wait = top.Current;
            if (wait is IEnumerator nested && wait is not Routine)
            {
                r._stack.Push(nested);
                continue;
            }
            SetWait(r, wait);
            return;
        }
    }

    private void SetWait(Routine r, object? wait)
    {
        r._wait = wait;
        r._waitElapsed = 0f;
        r._waitBeganFrame = _world.Time.FrameCount;
        switch (wait)
        {
            case null or WaitSeconds or WaitRealSeconds or WaitUntil or WaitWhile or Routine or IAsyncOperation:
                break;
            case WaitEndOfFrame:
                r._atEndOfFrame = true;
                _endOfFrame.Add(r);
                break;
            default:
                if (!_warnedUnknownWait)
                {
                    _warnedUnknownWait = true;
                    Log.Warning($"A routine yielded {wait.GetType().Name}, which is not a wait; it counts as one frame.");
                }
                r._wait = null;
                break;
        }
    }

    /// <summary>
    /// The method an iterator object came from ("Blink" for the compiler's "&lt;Blink&gt;d__4"), so a
    /// routine started from an enumerator can still be stopped by its method's name.
    /// </summary>
    internal static string? IteratorMethodName(IEnumerator body)
    {
        var type = body.GetType();
        lock (IteratorNames)
        {
            if (IteratorNames.TryGetValue(type, out var cached)) return cached;
            string n = type.Name;
            string? name = null;
            int local = n.IndexOf(">g__", StringComparison.Ordinal);
            if (local >= 0)
            {
                // A local function: "<<Outer>g__Inner|4_0>d".
                int start = local + 4;
                int bar = n.IndexOf('|', start);
                if (bar > start) name = n.Substring(start, bar - start);
            }
            else
            {
                int end = n.IndexOf('>', StringComparison.Ordinal);
                if (n.Length > 3 && n[0] == '<' && end > 1) name = n.Substring(1, end - 1);
            }
            IteratorNames[type] = name;
            return name;
        }
    }

    private static readonly Dictionary<Type, string?> IteratorNames = new();

    internal void OnHostGone(Behaviour host) => StopAll(host);

    private static void Compact(List<Routine> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDone)
            {
                r.Host?._routines?.Remove(r);
                continue;
            }
            list[w++] = r;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private static void Fault(Routine r, Exception ex, string what)
    {
        string where = r.Host is not null && EngineObject.Exists(r.Host) ? r.Host.Transform.Path : "(no host)";
        Log.Exception(ex, $"{what} {r.Name ?? r.Body?.GetType().Name} on {where}");
        if (Log.RethrowContainedFaults) throw new ContainedFaultException(what, ex);
    }
}
