using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Sets the blend mode of its renderer's materials when it first runs: every own material instance, then
/// the first one. A mode sets the "RenderType" tag, the blend factors "_SrcBlend" and "_DstBlend", the depth
/// write "_ZWrite", one of the alpha keywords and the render queue, as a "Standard" material reads them.
/// </summary>
public class RenderingMode : Behaviour
{
    /// <summary>How a material blends.</summary>
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    public const string AlphaTestKeyword = "_ALPHATEST_ON";
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";
    public const string AlphaPremultiplyKeyword = "_ALPHAPREMULTIPLY_ON";

    [Setting] public BlendMode _BlendMode = BlendMode.Opaque;

    protected override void OnStart()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        foreach (var material in renderer.Materials) SetupMaterialWithBlendMode(material, _BlendMode);
        SetupMaterialWithBlendMode(renderer.Material, _BlendMode);
    }

    /// <summary>Configures <paramref name="material"/> for <paramref name="blendMode"/>; another value changes nothing.</summary>
    public static void SetupMaterialWithBlendMode(Material material, BlendMode blendMode)
    {
        ArgumentNullException.ThrowIfNull(material);
        (string tag, int src, int dst, int zwrite, string? keyword, int queue) = blendMode switch
        {
            BlendMode.Opaque => ("", 1, 0, 1, null, -1),
            BlendMode.Cutout => ("TransparentCutout", 1, 0, 1, AlphaTestKeyword, Engine.Rendering.RenderQueue.AlphaTest),
            BlendMode.Fade => ("Transparent", 5, 10, 0, AlphaBlendKeyword, Engine.Rendering.RenderQueue.Transparent),
            BlendMode.Transparent => ("Transparent", 1, 10, 0, AlphaPremultiplyKeyword, Engine.Rendering.RenderQueue.Transparent),
            _ => ("?", 0, 0, 0, null, 0),
        };
        if (tag == "?") return;
        material.SetOverrideTag(Material.RenderTypeTag, tag);
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zwrite);
        foreach (var k in new[] { AlphaTestKeyword, AlphaBlendKeyword, AlphaPremultiplyKeyword })
        {
            if (k == keyword) material.EnableKeyword(k);
            else material.DisableKeyword(k);
        }
        material.RenderQueue = queue;
    }
}
