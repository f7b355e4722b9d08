using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>
/// A timed sequence of actions on an object (effects, sounds, messages such as "Fire" to a gun). So far only
/// what the guns use of it: restarting it, stopping it for good and the event at its end. The actions and
/// their timing come with the sequencer's own issue; until then a sequence has no actions, so a restart
/// leaves it idle and it never reports an end.
/// </summary>
public class KVT_FxSequencer : Behaviour
{
    private bool m_bStopped;

    /// <summary>The sequence ran to its end.</summary>
    public event Action? EventSequenceFinished;

    /// <summary>True once <see cref="Stop"/> was called; a stopped sequence ignores restarts.</summary>
    public bool IsStopped => m_bStopped;

    /// <summary>Restarts the sequence from its first action (ignored once stopped).</summary>
    public virtual void ResetSequence()
    {
    }

    /// <summary>Stops the sequence for good.</summary>
    public virtual void Stop() => m_bStopped = true;

    /// <summary>Raises <see cref="EventSequenceFinished"/>; the action runner calls it after the last action.</summary>
    protected void FireSequenceFinished() => EventSequenceFinished?.Invoke();
}
