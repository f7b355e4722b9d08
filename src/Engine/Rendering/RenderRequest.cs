namespace Noctaris.Engine.Rendering;

/// <summary>One piece of drawing asked for before the draw phase: a manual camera render or an image pass.</summary>
internal readonly struct RenderRequest
{
    // Each kind sets only what it uses; the rest stays at its default (null, face +X, pass 0).
    public RenderRequest(Camera camera, Cubemap? cubemap = null, CubemapFace face = CubemapFace.PositiveX, bool unobserved = false)
    {
        Camera = camera;
        Cubemap = cubemap;
        Face = face;
        Unobserved = unobserved;
    }

    public RenderRequest(RenderTexture source, Texture2D readInto)
    {
        Source = source;
        ReadInto = readInto;
    }

    public RenderRequest(Texture? source, RenderTexture? destination, Material? material, int pass, BlitRegion? region = null)
    {
        Source = source;
        Destination = destination;
        Material = material;
        Pass = pass;
        Region = region;
    }

    /// <summary>For a cube map render: the cube map whose side <see cref="Face"/> the camera draws.</summary>
    public Cubemap? Cubemap { get; }

    public CubemapFace Face { get; }

    /// <summary>The camera to render, or null for an image pass.</summary>
    public Camera? Camera { get; }

    /// <summary>For a camera render: drawn with no camera hooks and without marking what it sees (<see cref="Camera.RenderUnobserved"/>).</summary>
    public bool Unobserved { get; }

    public Texture? Source { get; }

    public RenderTexture? Destination { get; }

    public Material? Material { get; }

    public int Pass { get; }

    /// <summary>For an image pass kept to part of its destination: that part and the fill of the rest.</summary>
    public BlitRegion? Region { get; }

    /// <summary>For a read-back: the texture that receives the source's pixels.</summary>
    public Texture2D? ReadInto { get; }
}

/// <summary>A mesh queued for this frame's draw phase (<see cref="Graphics.DrawMesh"/>).</summary>
internal readonly record struct QueuedDraw(Mesh Mesh, in Matrix4 Matrix, Material Material, int Layer, Camera? Camera, int SubMesh);
