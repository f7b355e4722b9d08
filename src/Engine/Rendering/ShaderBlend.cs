namespace Noctaris.Engine.Rendering;

/// <summary>How a shader's output combines with what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces the colour and writes depth.</summary>
    Opaque = 0,

    /// <summary>Source alpha over the destination; no depth write.</summary>
    Alpha = 1,

    /// <summary>Adds the (alpha-weighted) colour; no depth write.</summary>
    Additive = 2,

    /// <summary>Multiplies the destination by the colour (shadows, darkening overlays); no depth write.</summary>
    Multiply = 3,

    /// <summary>Colour already weighted by its alpha over the destination; no depth write.</summary>
    Premultiplied = 4,

    /// <summary>
    /// The material decides: the blend factors "_SrcBlend" and "_DstBlend" (standard factor numbers: 0 zero,
    /// 1 one, 5 source alpha, 10 one minus source alpha ...) and depth writes "_ZWrite" (0 or 1).
    /// </summary>
    Material = 5,
}
