namespace Noctaris.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel: hard pixels.</summary>
    Point = 0,
    /// <summary>A blend of the four nearest texels, of the nearest of the texture's mip levels (the backend makes them at upload).</summary>
    Bilinear = 1,
    /// <summary>
    /// Bilinear between the two nearest of the texture's mip levels (halved copies the backend makes): a large
    /// picture drawn small stays smooth instead of shimmering.
    /// </summary>
    Trilinear = 2,
}
