using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>Records which materials a shared colour belongs to; nothing reads it at run time.</summary>
public class SOColorToMaterials
{
    [Setting] public SOColor? _Color;
    [Setting] public Material[] _ConnectedMaterials = Array.Empty<Material>();
}
