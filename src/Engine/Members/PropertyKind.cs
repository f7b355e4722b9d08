namespace Noctaris.Engine.Members;

/// <summary>The value kind of an animatable or tweenable property.</summary>
public enum PropertyKind
{
    /// <summary>A float, packed in x.</summary>
    Float = 0,
    /// <summary>A colour, packed as (r, g, b, a).</summary>
    Color = 1,
    /// <summary>A vector, packed in (x, y, z).</summary>
    Vector3 = 2,
    /// <summary>A bool, packed in x as 0 or 1.</summary>
    Bool = 3,
}
