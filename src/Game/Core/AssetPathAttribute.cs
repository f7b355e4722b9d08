namespace Noctaris.Core;

/// <summary>Editor decoration: a text field that holds the path of an asset of a type, optionally only among loadable resources.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class AssetPathAttribute : Attribute
{
    public Type m_SelectedType;
    public bool m_bOnlyResources;

    public AssetPathAttribute(Type cType, bool onlyResources)
    {
        m_SelectedType = cType;
        m_bOnlyResources = onlyResources;
    }
}
