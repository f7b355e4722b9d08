namespace Noctaris.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel: hard pixels.</summary>
    Point = 0,
    /// <summary>A blend of the four nearest texels.</summary>
    Bilinear = 1,
}
