using System.Collections;

namespace Noctaris.Engine.Routines;

/// <summary>
/// Handle of a running routine. Yield it from another routine to wait until this one is done.
/// </summary>
public sealed class Routine
{
    /// <summary>A handle that is already done (a routine refused at start).</summary>
    public static readonly Routine Finished = new(null, null, null) { IsDone = true };

    internal readonly Stack<IEnumerator> _stack = new(2);
    internal object? _wait;
    internal float _waitElapsed;
    internal int _waitBeganFrame;
    internal long _startOrder;
    internal bool _atEndOfFrame;

    internal Routine(Behaviour? host, IEnumerator? body, string? name)
    {
        Host = host;
        Name = name;
        Body = body;
        if (body is not null) _stack.Push(body);
    }

    /// <summary>The behaviour that runs the routine; null for <see cref="Finished"/>.</summary>
    public Behaviour? Host { get; }

    /// <summary>The name it was started by, if any.</summary>
    public string? Name { get; }

    internal IEnumerator? Body { get; }

    /// <summary>True once the routine ended, was stopped or its host went away.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine now; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }
}
