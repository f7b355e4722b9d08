namespace Noctaris.Core;

/// <summary>Editor decoration: marks a class as an asset type of the editor data.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class CustomAssetAttribute : Attribute
{
}
