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
}
