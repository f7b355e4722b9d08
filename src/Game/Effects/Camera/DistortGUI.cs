/*
 * Draws in two blits: OnRenderImage renders the source through the distortion material into a
 * buffer of the source's size, then copies that buffer to the destination. Buffer and material are
 * made on demand and released in OnDisabled, so enabling again builds them anew. The line scroll
 * is timed by the real-time clock from the latest OnEnabled, which restarts it.
 */
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// An interference look for screens: an image pass that scrolls a line texture over the picture and
/// distorts the picture by a second texture. It switches itself off where there is no shader or no
/// image-effect support.
/// </summary>
public class DistortGUI : Behaviour, IImagePass
{
    [Setting] public Shader? _Shader;
    [Setting] public Texture? _LineTexture;
    [Setting] public Color _LineTintColor = Color.White;
    [Setting] public float _LineScale = 4f;
    [Setting] public float _LineSpeed = 0.5f;
    [Setting] public Texture? _LineDistortTexture;
    [Setting] public float _LineDistortMultiplier = 0.01f;

    private RenderTexture? m_RenderTexture;
    private Material? m_Material;
    private double m_fDistorStartTime;

    /// <summary>The line texture's vertical offset <paramref name="seconds"/> after the effect was enabled.</summary>
    public float LineOffset(double seconds)
    {
        // The scroll wraps every _LineScale + 1 units: with scale 4 and speed 0.5, 12 seconds give
        // 6 % 5 = 1, so the offset is 0.
        float period = _LineScale + 1f;
        float r = period > 0f ? (float)((seconds * _LineSpeed) % period) : 0f;
        // The remainder keeps the sign of a negative speed; adding one period brings it back into
        // range, so -1 becomes 4 and the offset -3.
        if (r < 0f) r += period;
        return 1f - r;
    }

    protected override void OnStart()
    {
        if (_Shader is null || !RenderSystem.Current.SupportsImageEffects) Enabled = false;
    }

    protected override void OnEnabled() => m_fDistorStartTime = EngineTime.RealSinceStart;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // The picture must still reach the destination when there is no shader to build a material
        // from.
        if (_Shader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        if (m_RenderTexture is null || m_RenderTexture.Width != source.Width || m_RenderTexture.Height != source.Height)
        {
            m_RenderTexture?.Destroy();
            m_RenderTexture = new RenderTexture(source.Width, source.Height, 0) { Name = "Distort" };
            Graphics.Blit(source, m_RenderTexture);
        }
        var material = m_Material ??= new Material(_Shader) { Name = "DistortGUI" };
        material.MainTexture = m_RenderTexture;
        material.SetTexture("_LineTex", _LineTexture);
        material.SetTexture("_DistortTex", _LineDistortTexture);
        material.SetFloat("_DistortMult", _LineDistortMultiplier);
        material.SetTextureScale("_LineTex", new Vector2(1f, _LineScale));
        material.SetTextureOffset("_LineTex", new Vector2(0f, LineOffset(EngineTime.RealSinceStart - m_fDistorStartTime)));
        material.SetColor(Material.ColorProperty, _LineTintColor);
        Graphics.Blit(source, m_RenderTexture, material, 0);
        Graphics.Blit(m_RenderTexture, destination);
    }

    protected override void OnDisabled()
    {
        m_RenderTexture?.Destroy();
        // Clearing the field makes the next OnRenderImage create a new buffer instead of using the
        // destroyed one.
        m_RenderTexture = null;
        m_Material?.Destroy();
        m_Material = null;
    }
}
