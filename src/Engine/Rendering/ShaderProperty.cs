using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// One property a shader declares: its name (case-sensitive), kind and default. Colours and vectors
/// keep their default in <see cref="Default"/>; floats in its X. Textures default to none (drawn white).
/// </summary>
public sealed class ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        Default = defaultValue;
    }

    public string Name { get; }

    public ShaderPropertyType Type { get; }

    public Vector4 Default { get; }

    public static ShaderProperty Color(string name, Color defaultValue) => new(name, ShaderPropertyType.Color, defaultValue.ToVector4());

    public static ShaderProperty Float(string name, float defaultValue) => new(name, ShaderPropertyType.Float, new Vector4(defaultValue, 0f, 0f, 0f));

    public static ShaderProperty Vector(string name, Vector4 defaultValue) => new(name, ShaderPropertyType.Vector, defaultValue);

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);

    public override string ToString() => $"{Name} ({Type})";
}
