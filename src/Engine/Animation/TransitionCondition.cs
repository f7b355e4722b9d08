namespace Noctaris.Engine.Animation;

/// <summary>One test of a transition; a transition is taken when all of its conditions hold.</summary>
/// <param name="parameter">The name of the parameter tested (not empty).</param>
/// <param name="mode">How the parameter is tested.</param>
/// <param name="threshold">The value int and float modes compare with.</param>
public readonly struct TransitionCondition(string parameter, ConditionMode mode, float threshold = 0f)
{
    /// <summary>The name of the parameter tested.</summary>
    public string Parameter { get; } = Checked.NotEmpty(parameter);

    /// <summary>How the parameter is tested.</summary>
    public ConditionMode Mode { get; } = mode;

    /// <summary>The value int and float parameters are compared with.</summary>
    public float Threshold { get; } = threshold;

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
