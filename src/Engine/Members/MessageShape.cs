namespace Noctaris.Engine.Members;

/// <summary>The argument shape of a named operation.</summary>
public enum MessageShape
{
    /// <summary>No argument.</summary>
    None = 0,
    /// <summary>One float.</summary>
    Float = 1,
    /// <summary>A list of floats.</summary>
    FloatList = 2,
    /// <summary>One int.</summary>
    Int = 3,
    /// <summary>One bool.</summary>
    Bool = 4,
    /// <summary>One string.</summary>
    String = 5,
    /// <summary>One object reference.</summary>
    Object = 6,
}
