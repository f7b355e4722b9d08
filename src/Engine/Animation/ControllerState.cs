namespace Noctaris.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip (or none), its speed, whether it loops,
/// and the transitions out of it, tried in order.</summary>
public sealed class ControllerState
{
    private readonly List<StateTransition> _transitions = new();

    internal ControllerState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Loop = clip?.WrapMode is WrapMode.Loop or WrapMode.PingPong;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Looping states start over at the end; others hold their last pose while time runs on.</summary>
    public bool Loop { get; set; }

    /// <summary>Index in the controller's state list.</summary>
    internal int Index { get; set; }

    public IReadOnlyList<StateTransition> Transitions => _transitions;

    internal List<StateTransition> TransitionList => _transitions;

    public StateTransition AddTransition(ControllerState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Controller, Controller))
            throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new StateTransition(this, destination);
        _transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public override string ToString() => Name;
}
