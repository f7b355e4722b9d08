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
    void BeginFrame(RenderSystem system);

    void DrawCamera(CameraDrawList drawList);

    void EndFrame(RenderSystem system);
}
