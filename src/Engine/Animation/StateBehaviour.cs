namespace Noctaris.Engine.Animation;

/// <summary>
/// Logic attached to a state of an <see cref="AnimatorController"/>. Each <see cref="Animator"/> running the
/// controller makes its own instances (from the factories added with
/// <see cref="ControllerState.AddBehaviour(Func{StateBehaviour})"/>), so a behaviour may keep per-animator
/// state. The animator calls the hooks during its animation update: enter when the state starts, update
/// once a frame while it is the current or the next state, exit when it is left.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The animator that owns this instance.</summary>
    public Animator? Animator { get; internal set; }

    /// <summary>The state entered: a transition to it began, the default state started, or it was played.</summary>
    public virtual void OnStateEnter(Animator animator, StateSnapshot state)
    {
    }

    /// <summary>Once a frame while the state is the current one or the one a transition blends to.</summary>
    public virtual void OnStateUpdate(Animator animator, StateSnapshot state)
    {
    }

    /// <summary>The state was left.</summary>
    public virtual void OnStateExit(Animator animator, StateSnapshot state)
    {
    }
}
