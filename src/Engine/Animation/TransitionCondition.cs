namespace Noctaris.Engine.Animation;

/// <summary>One test of a transition; a transition is taken when all of its conditions hold.</summary>
public readonly struct TransitionCondition
{
    public TransitionCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }

    public ConditionMode Mode { get; }

    /// <summary>The value int and float parameters are compared with.</summary>
    public float Threshold { get; }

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
