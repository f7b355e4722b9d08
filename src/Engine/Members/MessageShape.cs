namespace Noctaris.Engine.Members;

/// <summary>The argument shape of a named operation.</summary>
public enum MessageShape
{
    None = 0,
    Float = 1,
    FloatList = 2,
    Int = 3,
    Bool = 4,
    String = 5,
    Object = 6,
}
