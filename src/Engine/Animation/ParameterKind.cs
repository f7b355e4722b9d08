namespace Noctaris.Engine.Animation;

/// <summary>What kind of value an <see cref="AnimatorController"/> parameter holds.</summary>
public enum ParameterKind
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>; stays set until a transition that tests it is taken.</summary>
    Trigger = 0,
    /// <summary>
    /// True or false, tested by <see cref="ConditionMode.IsTrue"/> and <see cref="ConditionMode.IsFalse"/>.
    /// </summary>
    Bool = 1,
    /// <summary>A whole number, compared with a condition's threshold.</summary>
    Int = 2,
    /// <summary>A float, compared with a condition's threshold.</summary>
    Float = 3,
}
