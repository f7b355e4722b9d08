namespace Noctaris.Engine.Rendering;

/// <summary>
/// What draws the frame. In the draw phase the <see cref="RenderSystem"/> calls
/// <see cref="BeginFrame"/>, then for each enabled camera in depth order raises
/// <see cref="RenderSystem.CameraPreRender"/>, calls <see cref="DrawCamera"/> with the camera's sorted
/// list, raises <see cref="RenderSystem.CameraPostRender"/>, and finally calls <see cref="EndFrame"/>.
/// Global shader values, fog and ambient light are to be read inside <see cref="DrawCamera"/>, since
/// camera hooks change them per camera. Lights are in <see cref="RenderSystem.Lights"/>. Manual camera
/// renders and image passes asked for before the draw phase come first, in the order they were asked
/// for: a camera with a <see cref="Camera.TargetTexture"/> draws into it (<see cref="CameraDrawList.Target"/>).
/// </summary>
public interface IRenderBackend
{
    /// <summary>The draw phase starts.</summary>
    void BeginFrame(RenderSystem system);

    /// <summary>Draws one camera's sorted list.</summary>
    void DrawCamera(CameraDrawList drawList);

    /// <summary>The draw phase ends: every camera was drawn.</summary>
    void EndFrame(RenderSystem system);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null)
    /// through pass <paramref name="pass"/> of <paramref name="material"/> (a plain copy when null).
    /// </summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
    }

    /// <summary>
    /// As <see cref="Blit(Texture?, RenderTexture?, Material?, int)"/> kept to <paramref name="region"/> of
    /// <paramref name="destination"/>: the rest of it is filled with the region's colour and only the region is drawn.
    /// A backend without its own form draws the whole destination (the picture is the same where the region holds).
    /// </summary>
    void Blit(Texture? source, RenderTexture destination, Material? material, int pass, BlitRegion region) =>
        Blit(source, destination, material, pass);

    /// <summary>
    /// Copies what was drawn into <paramref name="source"/> so far this frame into <paramref name="destination"/>
    /// (same size, bottom row first). False when the backend cannot read it back; the destination is then untouched.
    /// </summary>
    bool ReadPixels(RenderTexture source, Texture2D destination) => false;

    /// <summary>
    /// Copies the finished frame (the render surface) into <paramref name="destination"/>, resized to the
    /// surface's size, bottom row first. Called after <see cref="EndFrame"/>; false when nothing can be read.
    /// </summary>
    bool ReadScreen(Texture2D destination) => false;

    /// <summary>
    /// Draws what the screen (the render surface) holds so far this frame over the whole of
    /// <paramref name="destination"/> through pass <paramref name="pass"/> of <paramref name="material"/>, with the
    /// screen's picture as its "_MainTex". Called only inside the draw phase; a backend without one draws nothing.
    /// </summary>
    void BlitScreen(RenderTexture destination, Material? material, int pass)
    {
    }
}
