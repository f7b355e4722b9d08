namespace Noctaris.Engine.Members;

/// <summary>The value kind of an animatable or tweenable property.</summary>
public enum PropertyKind
{
    Float = 0,
    Color = 1,
    Vector3 = 2,
    Bool = 3,
}
