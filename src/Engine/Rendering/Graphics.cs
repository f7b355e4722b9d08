namespace Noctaris.Engine.Rendering;

/// <summary>
/// Drawing that is asked for rather than held by a renderer, for the current world, carried out in this
/// frame's draw phase: meshes queued for one camera or for every camera, and image passes from one
/// texture into another. Image passes and manual camera renders (<see cref="Camera.Render"/>) run in
/// the order they were asked for, before the enabled cameras draw. Headless nothing is drawn.
/// </summary>
public static class Graphics
{
    /// <summary>
    /// Draws sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> with <paramref name="material"/> and
    /// the object-to-world <paramref name="matrix"/> in this frame's draw phase, as if it stood on
    /// <paramref name="layer"/>: for <paramref name="camera"/> only, or for every camera that draws that layer
    /// when null. Culled and sorted with the renderers; a missing mesh or material draws nothing.
    /// </summary>
    public static void DrawMesh(Mesh? mesh, in Matrix4 matrix, Material? material, int layer, Camera? camera = null, int subMesh = 0)
    {
        if (mesh is null || material is null) return;
        RenderSystem.Current.QueueDraw(mesh, matrix, material, layer, camera, subMesh);
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null)
    /// through pass <paramref name="pass"/> of <paramref name="material"/>'s shader, with the source as its
    /// "_MainTex".
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        RenderSystem.Current.RequestBlit(source, destination, material, pass);
    }

    /// <summary>
    /// As <see cref="Blit(Texture?, RenderTexture?, Material, int)"/>, drawing only inside <paramref name="region"/>'s
    /// rectangle of <paramref name="destination"/> and filling the rest with its colour, both read when the pass runs:
    /// for a pass whose result is that colour wherever the rectangle does not reach, the same picture at the
    /// rectangle's cost.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture destination, Material material, int pass, BlitRegion region)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(region);
        RenderSystem.Current.RequestBlit(source, destination, material, pass, region);
    }

    /// <summary>
    /// Draws what the screen holds so far this frame (every camera drawn before into the screen) over the whole of
    /// <paramref name="destination"/> through pass <paramref name="pass"/> of <paramref name="material"/>'s shader,
    /// with that picture as its "_MainTex": a glow or a blur can start from the picture already drawn instead of
    /// drawing the world again. It runs at once and only inside the draw phase (a camera's hook, such as
    /// <see cref="RenderSystem.CameraPostRender"/>); elsewhere it does nothing.
    /// </summary>
    public static void BlitScreen(RenderTexture destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(material);
        RenderSystem.Current.RunScreenBlit(destination, material, pass);
    }

    /// <summary>
    /// Inside the draw phase (a camera's hook), makes the image passes asked for until the result is disposed run
    /// at once, in order, so a chain that starts from <see cref="BlitScreen"/> is finished before the next camera
    /// draws; temporary textures released in it are free again at once. Outside the draw phase it changes nothing.
    /// </summary>
    public static ImmediateBlits BeginImmediate() => RenderSystem.Current.BeginImmediate();

    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null).</summary>
    public static void Blit(Texture? source, RenderTexture? destination) =>
        RenderSystem.Current.RequestBlit(source, destination, null, 0);

    /// <summary>
    /// Reads the pixels of <paramref name="source"/> into <paramref name="destination"/> (resized to the source's
    /// size) in this frame's draw phase, after the drawing asked for before it; the pixels are there at the end
    /// of the frame. Headless (nothing is drawn) the destination reads transparent black, unless the render
    /// system's <see cref="RenderSystem.HeadlessPixelSource"/> gives pixels.
    /// </summary>
    public static void ReadPixels(RenderTexture source, Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        RenderSystem.Current.RequestReadPixels(source, destination);
    }
}
