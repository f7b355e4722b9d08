namespace Noctaris.Engine.Rendering;

/// <summary>
/// An image the backend samples: size, filter and wrap. <see cref="Version"/> changes whenever the
/// pixels change, so the backend knows to upload them again.
/// </summary>
public abstract class Texture
{
    // Loading by the base kind finds the derived kinds' loaders, which they register themselves.
    static Texture() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Texture2D).TypeHandle);

    /// <summary>A texture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The texture's name (a loaded texture: its file name without extension).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Width in pixels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; protected set; }

    /// <summary>How the texture is sampled between texels; bilinear by default.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>What coordinates outside 0..1 read; repeat by default.</summary>
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Repeat;

    /// <summary>The level-of-detail bias the backend gives the graphics API with the texture (in mip levels).</summary>
    public float MipMapBias { get; set; }

    /// <summary>Bumped whenever the pixel data changes.</summary>
    public int Version { get; protected set; }

    /// <summary>True after <see cref="Destroy"/>; the backend frees its copy.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the texture: renderers using it draw untextured.</summary>
    public virtual void Destroy() => IsDestroyed = true;

    /// <summary>"Kind(name, WxH)", for logs.</summary>
    public override string ToString() => $"{GetType().Name}({Name}, {Width}x{Height})";
}
