namespace Noctaris.Engine.Rendering;

/// <summary>
/// A behaviour on a camera's object that works on the camera's finished picture. While at least one enabled
/// image pass sits on an enabled camera's object, the camera draws into a temporary texture of its target's
/// size (the screen's when it has none); the passes then run in component order, each drawing its
/// <c>source</c> into its <c>destination</c>: a new temporary texture for the next pass, and for the last one
/// the camera's target texture, or null for the screen. Image passes (<see cref="Graphics.Blit(Texture?, RenderTexture?, Material, int)"/>)
/// asked for inside <see cref="OnRenderImage"/> run at once, in order, and temporary textures released there are
/// free again at once. Headless the passes run alike, with textures that have sizes but no pixels.
/// </summary>
public interface IImagePass
{
    /// <summary>
    /// Draws <paramref name="source"/> (the camera's picture, or the previous pass's output) into
    /// <paramref name="destination"/> (null: the screen). A pass that draws nothing into the destination
    /// leaves it as it was.
    /// </summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>
    /// True while the pass would only copy its source as it is: it is then left out, and with no other pass the
    /// camera draws straight into its target (a copy costs a software rasteriser a wait for the picture).
    /// </summary>
    bool CopiesOnly => false;
}
