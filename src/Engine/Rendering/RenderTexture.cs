namespace Noctaris.Engine.Rendering;

/// <summary>
/// A texture cameras and image passes draw into: a colour image of its size, with a depth buffer when
/// <see cref="DepthBits"/> is above 0. Headless it has only its size (nothing is drawn); the backend
/// makes its GPU copy when it is first drawn into and frees it on <see cref="Release"/> or
/// <see cref="Texture.Destroy"/>. It samples like any texture, clamped at its edges by default.
/// <para>Temporary textures (<see cref="GetTemporary"/>) come from a per-world pool; one released with
/// <see cref="ReleaseTemporary"/> returns to the pool after this frame's drawing, since the draws that
/// use it run in the draw phase.</para>
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxSize = Texture2D.MaxSize;

    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> target (each side 1..<see cref="MaxSize"/>, else
    /// throws) with a depth buffer of <paramref name="depthBits"/> bits (0: none; 16 or 24).
    /// </summary>
    public RenderTexture(int width, int height, int depthBits = 16) : base(width, height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1..{MaxSize} pixels a side; {width}x{height} was asked.");
        if (depthBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBits), "A depth buffer has 0, 16 or 24 bits.");
        DepthBits = depthBits;
        Wrap = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int DepthBits { get; }

    /// <summary>True while the texture exists for drawing (after <see cref="Create"/> or a first draw into it).</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True while the texture is in the temporary pool's hands.</summary>
    internal bool IsTemporary { get; set; }

    /// <summary>Makes the texture ready to draw into; false once destroyed.</summary>
    public bool Create()
    {
        if (IsDestroyed) return false;
        if (!IsCreated)
        {
            IsCreated = true;
            Version++;
        }
        return true;
    }

    /// <summary>Frees the image (the backend's copy goes); drawing into it again creates it anew, cleared.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Version++;
    }

    /// <summary>Tells the backend the current contents need not be kept (they will be drawn over).</summary>
    public void DiscardContents()
    {
    }

    /// <summary>Releases and destroys the texture.</summary>
    public override void Destroy()
    {
        Release();
        base.Destroy();
    }

    /// <summary>
    /// A free texture of that size and depth from the current world's pool, or a new one. Give it back with
    /// <see cref="ReleaseTemporary"/> within the frame.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0) =>
        RenderSystem.Current.GetTemporary(width, height, depthBits);

    /// <summary>Returns a temporary texture to the pool (after this frame's drawing); others are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null) RenderSystem.Current.ReleaseTemporary(texture);
    }
}
