namespace Noctaris.Engine;

/// <summary>
/// Marks a field as a setting: data files (scenes, templates) may set it by name, and copies of an
/// object take its value. Fields without it start from their initialisers in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SettingAttribute : Attribute
{
}
