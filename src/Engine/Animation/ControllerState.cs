namespace Noctaris.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip (or none), its speed, whether it loops,
/// and the transitions out of it, tried in order.</summary>
public sealed class ControllerState
{
    private readonly List<StateTransition> _transitions = new();
    private readonly List<Func<StateBehaviour>> _behaviours = new();

    internal ControllerState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Loop = clip?.WrapMode is WrapMode.Loop or WrapMode.PingPong;
    }

    /// <summary>The controller the state belongs to.</summary>
    public AnimatorController Controller { get; }

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>The clip played in this state; null for a state that only waits.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the clip's playback rate; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Looping states start over at the end; others hold their last pose while time runs on.</summary>
    public bool Loop { get; set; }

    /// <summary>Index in the controller's state list.</summary>
    internal int Index { get; set; }

    /// <summary>The transitions out of this state, tried in order after the any-state ones.</summary>
    public IReadOnlyList<StateTransition> Transitions => _transitions;

    internal List<StateTransition> TransitionList => _transitions;

    /// <summary>
    /// Adds a transition from this state to <paramref name="destination"/> (of the same controller, else throws).
    /// </summary>
    public StateTransition AddTransition(ControllerState destination)
    {
        Controller.CheckDestination(destination);
        var t = new StateTransition(this, destination);
        _transitions.Add(t);
        Controller.Touch();
        return t;
    }

    /// <summary>The factories of the state's behaviours, in the order they are called.</summary>
    public IReadOnlyList<Func<StateBehaviour>> Behaviours => _behaviours;

    /// <summary>
    /// Attaches a behaviour: every animator running the controller makes its own instance with
    /// <paramref name="factory"/> when it first lays the controller out.
    /// </summary>
    public void AddBehaviour(Func<StateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _behaviours.Add(factory);
        Controller.Touch();
    }

    /// <summary>Attaches a behaviour of type <typeparamref name="T"/>, made with its parameterless constructor.</summary>
    public void AddBehaviour<T>() where T : StateBehaviour, new() => AddBehaviour(static () => new T());

    /// <summary>The state's name.</summary>
    public override string ToString() => Name;
}
