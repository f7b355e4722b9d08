namespace Noctaris.Engine.Animation;

/// <summary>What a transition condition asks of its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set (taking the transition resets it).</summary>
    Triggered = 0,

    /// <summary>A bool is true.</summary>
    IsTrue = 1,

    /// <summary>A bool is false.</summary>
    IsFalse = 2,

    /// <summary>An int or float is greater than the threshold.</summary>
    Greater = 3,

    /// <summary>An int or float is less than the threshold.</summary>
    Less = 4,

    /// <summary>An int or float equals the threshold.</summary>
    Equal = 5,

    /// <summary>An int or float differs from the threshold.</summary>
    NotEqual = 6,
}
