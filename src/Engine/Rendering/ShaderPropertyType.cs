namespace Noctaris.Engine.Rendering;

/// <summary>The kind of value a <see cref="ShaderProperty"/> holds.</summary>
public enum ShaderPropertyType
{
    /// <summary>A colour.</summary>
    Color = 0,
    /// <summary>A float.</summary>
    Float = 1,
    /// <summary>A four-component vector.</summary>
    Vector = 2,
    /// <summary>A texture (with a scale and offset in the material).</summary>
    Texture = 3,
    /// <summary>A 4x4 matrix.</summary>
    Matrix = 4,
}
