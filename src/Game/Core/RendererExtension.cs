namespace Noctaris.Core;

/// <summary>Swapping a renderer's material without changing how transparent it looks.</summary>
public static class RendererExtension
{
    /// <summary>
    /// Gives the renderer <paramref name="material"/> and sets the colour of its new material instance to that
    /// material's own red, green and blue with the alpha the old material had ("_Color", else "_TintColor").
    /// Does nothing unless both are given. The shared <paramref name="material"/> itself is not changed.
    /// </summary>
    public static void SetMaterialKeepAlpha(this Renderer? renderer, Material? material)
    {
        if (renderer is null || material is null) return;
        float alpha = renderer.Material.GetColor().A;
        renderer.Material = material;
        renderer.Material.SetAlphaKeepColor(alpha);
    }
}
