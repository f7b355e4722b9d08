namespace Noctaris.Core;

/// <summary>An empty asset type of the editor data.</summary>
[CustomAsset]
public class CustomAsset
{
}
