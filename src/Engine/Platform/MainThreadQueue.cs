using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Platform;

/// <summary>
/// Hands work to the main thread. Any thread may <see cref="Enqueue"/>; the engine calls <see cref="Drain"/>
/// once a frame on the main thread. Platform answers always come through here, so a caller never sees
/// its answer inside the call that asked (as on a device, where the answer comes from another thread).
/// Actions run in the order they were queued; one queued while draining runs at the next drain. An
/// action that throws is logged and the others still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private bool _draining;

    /// <summary>Actions waiting for the next drain.</summary>
    public int Count
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>Queues <paramref name="action"/> for the next drain; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _pending.Add(action);
    }

    /// <summary>Runs every action queued before this call; returns how many ran.</summary>
    public int Drain()
    {
        if (_draining)
        {
            Log.Warning("MainThreadQueue.Drain called from inside a queued action; ignored.");
            return 0;
        }
        lock (_gate)
        {
            if (_pending.Count == 0) return 0;
            (_pending, _running) = (_running, _pending);
        }

        _draining = true;
        int ran = 0;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                Action action = _running[i];
                ran++;
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "main-thread callback");
                    if (Log.RethrowContainedFaults)
                    {
                        // The test fails, but what was queued behind the fault is kept for the next drain.
                        var rest = _running.GetRange(i + 1, _running.Count - i - 1);
                        lock (_gate) _pending.InsertRange(0, rest);
                        throw new ContainedFaultException("main-thread callback", ex);
                    }
                }
            }
        }
        finally
        {
            _running.Clear();
            _draining = false;
        }
        return ran;
    }
}
