namespace Noctaris.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>. It is taken in the animation
/// phase when all of its conditions hold and, with <see cref="UsesExitTime"/>, once the source state's
/// normalised time reached <see cref="ExitTime"/> (for a looping source below 1: on each pass, when the
/// fraction crosses it). A transition with neither conditions nor an exit time is never taken.
/// </summary>
public sealed class StateTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    internal StateTransition(ControllerState? source, ControllerState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public ControllerState? Source { get; }

    public ControllerState Destination { get; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    internal List<TransitionCondition> ConditionList => _conditions;

    public bool UsesExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one full length).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds over which the two states blend; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>
    /// Whether, while this transition runs, another transition (from any state or from the destination)
    /// may cut in; the running one then completes at once.
    /// </summary>
    public bool Interruptible { get; set; }

    /// <summary>For transitions from any state: may it restart the state already playing?</summary>
    public bool CanRestartSelf { get; set; } = true;

    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        Destination.Controller.Touch();
        return this;
    }

    /// <summary>Adds a condition that the trigger <paramref name="parameter"/> is set.</summary>
    public StateTransition WhenTriggered(string parameter) => When(parameter, ConditionMode.Triggered);

    public StateTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse);

    public StateTransition AfterExitTime(float normalizedTime)
    {
        UsesExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public StateTransition Over(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Destination.Name}";
}
