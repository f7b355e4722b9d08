using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Gets shaders compiled before play needs them: its camera draws once, and its image is drawn into a
/// small temporary texture through one material per listed shader. Where render textures or image passes
/// do not work the camera is switched off at once; once done, the camera and its object switch off.
/// </summary>
public class PreloadShaders : Behaviour
{
    /// <summary>Side of the temporary texture the shaders draw into.</summary>
    public const int CacheTextureSize = 16;

    [Setting] public Shader[] _Shaders = Array.Empty<Shader>();

    public Material?[] m_ShaderCacheMaterials = Array.Empty<Material?>();
    public bool m_bCached;

    private Camera? m_Camera;

    protected override void OnStart()
    {
        m_Camera = GetComponent<Camera>();
        var system = RenderSystem.Current;
        if (!system.SupportsRenderTextures || !system.SupportsImageEffects)
        {
            if (m_Camera is not null) m_Camera.Enabled = false;
            GameObject.SetActive(false);
            return;
        }
        if (m_Camera is not null) m_Camera.Enabled = true;
        system.OnCameraPostRender(this, EvCameraRendered);
    }

    /// <summary>After its camera drew (once): the listed shaders each draw the image into a temporary texture.</summary>
    public void EvCameraRendered(Camera camera)
    {
        if (!ReferenceEquals(camera, m_Camera) || m_bCached) return;
        if (m_ShaderCacheMaterials.Length == 0 && _Shaders.Length > 0)
        {
            var target = RenderTexture.GetTemporary(CacheTextureSize, CacheTextureSize);
            m_ShaderCacheMaterials = new Material?[_Shaders.Length];
            for (int i = 0; i < _Shaders.Length; i++)
            {
                if (_Shaders[i] is not { } shader) continue;
                var material = new Material(shader);
                m_ShaderCacheMaterials[i] = material;
                Graphics.Blit(camera.TargetTexture, target, material);
            }
            RenderTexture.ReleaseTemporary(target);
        }
        m_bCached = true;
    }

    protected override void OnUpdate()
    {
        if (!m_bCached) return;
        if (m_Camera is not null) m_Camera.Enabled = false;
        GameObject.SetActive(false);
    }
}
