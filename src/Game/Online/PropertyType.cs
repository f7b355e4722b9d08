namespace Noctaris.Online;

/// <summary>The declared type of a remote configuration property.</summary>
public enum PropertyType
{
    Float = 0,
    String = 1,
    Int = 2,
    Bool = 3,
    TypeCount = 4,
}
