using System.Reflection;

namespace Noctaris.Engine;

/// <summary>One declared setting of a component type.</summary>
public sealed class SettingField
{
    private readonly FieldInfo _field;

    internal SettingField(FieldInfo field) => _field = field;

    public string Name => _field.Name;

    public Type FieldType => _field.FieldType;

    public Type DeclaringType => _field.DeclaringType!;

    public object? GetValue(object owner) => _field.GetValue(owner);

    public void SetValue(object owner, object? value) => _field.SetValue(owner, value);
}
