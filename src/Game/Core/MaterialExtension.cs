using Noctaris.Engine.Rendering;

namespace Noctaris.Core;

/// <summary>
/// Colour operations on a material by one rule: its colour is the "_Color" property when the shader declares
/// it, else the "_TintColor" property. A material with neither reads as white and ignores writes.
/// </summary>
public static class MaterialExtension
{
    public const string TintColorProperty = "_TintColor";

    public static Color GetColor(this Material material) =>
        TryGetColorProperty(material, out string name) ? material.GetColor(name) : Color.White;

    public static void SetColor(this Material material, Color color)
    {
        if (TryGetColorProperty(material, out string name)) material.SetColor(name, color);
    }

    public static void SetColor(this Material material, SOColor color)
    {
        ArgumentNullException.ThrowIfNull(color);
        material.SetColor(color._Color);
    }

    /// <summary>Takes red, green and blue from <paramref name="color"/> and keeps the material's alpha.</summary>
    public static void SetColorKeepAlpha(this Material material, Color color)
    {
        if (!TryGetColorProperty(material, out string name)) return;
        material.SetColor(name, color.WithAlpha(material.GetColor(name).A));
    }

    public static void SetColorKeepAlpha(this Material material, SOColor color)
    {
        ArgumentNullException.ThrowIfNull(color);
        material.SetColorKeepAlpha(color._Color);
    }

    /// <summary>Takes the alpha and keeps the material's red, green and blue.</summary>
    public static void SetAlphaKeepColor(this Material material, float alpha)
    {
        if (!TryGetColorProperty(material, out string name)) return;
        material.SetColor(name, material.GetColor(name).WithAlpha(alpha));
    }

    /// <summary>The property that holds the material's colour: "_Color" when declared, else "_TintColor" when declared.</summary>
    public static bool TryGetColorProperty(Material material, out string name)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.HasProperty(Material.ColorProperty)) name = Material.ColorProperty;
        else if (material.HasProperty(TintColorProperty)) name = TintColorProperty;
        else
        {
            name = string.Empty;
            return false;
        }
        return true;
    }
}
