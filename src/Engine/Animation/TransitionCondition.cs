namespace Noctaris.Engine.Animation;

/// <summary>One test of a transition; a transition is taken when all of its conditions hold.</summary>
public readonly struct TransitionCondition
{
    /// <summary>
    /// A test of <paramref name="parameter"/> (not empty) by <paramref name="mode"/>, against
    /// <paramref name="threshold"/> for int and float modes.
    /// </summary>
    public TransitionCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>The name of the parameter tested.</summary>
    public string Parameter { get; }

    /// <summary>How the parameter is tested.</summary>
    public ConditionMode Mode { get; }

    /// <summary>The value int and float parameters are compared with.</summary>
    public float Threshold { get; }

    /// <summary>The condition as an expression, e.g. "Speed > 0.5", for logs.</summary>
    public override string ToString() => Mode switch
    {
        ConditionMode.Triggered => Parameter,
        ConditionMode.IsTrue => Parameter,
        ConditionMode.IsFalse => "!" + Parameter,
        ConditionMode.Greater => $"{Parameter} > {Threshold}",
        ConditionMode.Less => $"{Parameter} < {Threshold}",
        ConditionMode.Equal => $"{Parameter} == {Threshold}",
        _ => $"{Parameter} != {Threshold}",
    };
}
