namespace Noctaris.Engine.Animation;

public enum ParameterKind
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>; stays set until a transition that tests it is taken.</summary>
    Trigger = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
}
