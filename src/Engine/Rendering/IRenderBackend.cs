namespace Noctaris.Engine.Rendering;

/// <summary>
/// What draws the frame. In the draw phase the <see cref="RenderSystem"/> calls
/// <see cref="BeginFrame"/>, then for each enabled camera in depth order raises
/// <see cref="RenderSystem.CameraPreRender"/>, calls <see cref="DrawCamera"/> with the camera's sorted
/// list, raises <see cref="RenderSystem.CameraPostRender"/>, and finally calls <see cref="EndFrame"/>.
/// Global shader values, fog and ambient light are to be read inside <see cref="DrawCamera"/>, since
/// camera hooks change them per camera. Lights are in <see cref="RenderSystem.Lights"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The draw phase starts.</summary>
    void BeginFrame(RenderSystem system);

    /// <summary>Draws one camera's sorted list.</summary>
    void DrawCamera(CameraDrawList drawList);

    /// <summary>The draw phase ends: every camera was drawn.</summary>
    void EndFrame(RenderSystem system);
}
