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

    /// <summary>The state the transition leads to.</summary>
    public ControllerState Destination { get; }

    /// <summary>The tests that must all hold, in the order they were added.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    internal List<TransitionCondition> ConditionList => _conditions;

    /// <summary>Whether the transition also waits for <see cref="ExitTime"/>.</summary>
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

    /// <summary>
    /// Adds a condition on <paramref name="parameter"/> (int and float modes compare with
    /// <paramref name="threshold"/>); returns this transition for chaining.
    /// </summary>
    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        Destination.Controller.Touch();
        return this;
    }

    /// <summary>Adds a condition that the trigger <paramref name="parameter"/> is set.</summary>
    public StateTransition WhenTriggered(string parameter) => When(parameter, ConditionMode.Triggered);

    /// <summary>Adds a condition that the bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public StateTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse);

    /// <summary>
    /// Makes the transition wait until the source state reaches <paramref name="normalizedTime"/> (in state lengths).
    /// </summary>
    public StateTransition AfterExitTime(float normalizedTime)
    {
        UsesExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the blend time in seconds (negative counts as 0).</summary>
    public StateTransition Over(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>"Source -> Destination", for logs.</summary>
    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Destination.Name}";
}
