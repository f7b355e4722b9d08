using Noctaris.Engine.Rendering;

namespace Noctaris.Core;

/// <summary>
/// Colour operations on a sprite renderer: its own tint, and the "_Color" property of its own material
/// instance (made from the shared material at the first use, as every material write of a renderer is).
/// </summary>
public static class SpriteRendererExtension
{
    /// <summary>The tint takes red, green and blue from <paramref name="color"/> and keeps its own alpha.</summary>
    public static void SetColorKeepAlpha(this SpriteRenderer renderer, Color color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Color = color.WithAlpha(renderer.Color.A);
    }

    public static void SetColorKeepAlpha(this SpriteRenderer renderer, SOColor color)
    {
        ArgumentNullException.ThrowIfNull(color);
        renderer.SetColorKeepAlpha(color._Color);
    }

    /// <summary>The tint becomes the asset's colour, alpha included.</summary>
    public static void SetColor(this SpriteRenderer renderer, SOColor color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(color);
        renderer.Color = color._Color;
    }

    /// <summary>The material's "_Color" becomes the colour (the tint is left alone).</summary>
    public static void SetMaterialColor(this SpriteRenderer renderer, Color color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Material.SetColor(Material.ColorProperty, color);
    }

    public static void SetMaterialColor(this SpriteRenderer renderer, SOColor color)
    {
        ArgumentNullException.ThrowIfNull(color);
        renderer.SetMaterialColor(color._Color);
    }

    /// <summary>The material's "_Color", not the renderer's tint.</summary>
    public static Color GetColor(this SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Material.GetColor(Material.ColorProperty);
    }

    /// <summary>The material's "_Color" takes the alpha and keeps its red, green and blue.</summary>
    public static void SetMaterialAlphaKeepColor(this SpriteRenderer renderer, float alpha)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Material material = renderer.Material;
        material.SetColor(Material.ColorProperty, material.GetColor(Material.ColorProperty).WithAlpha(alpha));
    }
}
