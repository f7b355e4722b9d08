using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// One property a shader declares: its name (case-sensitive), kind and default. Colours and vectors
/// keep their default in <see cref="Default"/>; floats in its X. Textures default to none (drawn white).
/// </summary>
/// <param name="name">The property's name (not empty).</param>
/// <param name="type">The property's kind.</param>
/// <param name="defaultValue">The default value (floats in X).</param>
public sealed class ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default)
{
    /// <summary>The property's name, case-sensitive.</summary>
    public string Name { get; } = Checked.NotEmpty(name);

    /// <summary>The property's kind.</summary>
    public ShaderPropertyType Type { get; } = type;

    /// <summary>The default value (floats in X; zero for textures).</summary>
    public Vector4 Default { get; } = defaultValue;

    /// <summary>A colour property with <paramref name="defaultValue"/>.</summary>
    public static ShaderProperty Color(string name, Color defaultValue) => new(name, ShaderPropertyType.Color, defaultValue.ToVector4());

    /// <summary>A float property with <paramref name="defaultValue"/>.</summary>
    public static ShaderProperty Float(string name, float defaultValue) => new(name, ShaderPropertyType.Float, new Vector4(defaultValue, 0f, 0f, 0f));

    /// <summary>A vector property with <paramref name="defaultValue"/>.</summary>
    public static ShaderProperty Vector(string name, Vector4 defaultValue) => new(name, ShaderPropertyType.Vector, defaultValue);

    /// <summary>A texture property (defaults to none).</summary>
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);

    /// <summary>"Name (Type)", for logs.</summary>
    public override string ToString() => $"{Name} ({Type})";
}
