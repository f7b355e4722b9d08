using System.Reflection;

namespace Noctaris.Engine;

/// <summary>One declared setting of a component type.</summary>
public sealed class SettingField
{
    private readonly FieldInfo _field;

    internal SettingField(FieldInfo field) => _field = field;

    /// <summary>The field's name, as data files write it.</summary>
    public string Name => _field.Name;

    /// <summary>The field's declared type.</summary>
    public Type FieldType => _field.FieldType;

    /// <summary>The class that declares the field.</summary>
    public Type DeclaringType => _field.DeclaringType!;

    /// <summary>The field's value on <paramref name="owner"/>.</summary>
    public object? GetValue(object owner) => _field.GetValue(owner);

    /// <summary>
    /// Writes <paramref name="value"/> into the field of <paramref name="owner"/> (no conversion: the value must fit
    /// the field's type).
    /// </summary>
    public void SetValue(object owner, object? value) => _field.SetValue(owner, value);
}
