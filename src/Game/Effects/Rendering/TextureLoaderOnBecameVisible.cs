using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Holds an on-demand texture only while its mesh renderer is seen: when some camera starts to see it, the
/// texture goes into the renderer's own material; when no camera sees it any more, it is unloaded.
/// </summary>
public class TextureLoaderOnBecameVisible : Behaviour
{
    [Setting] public TextureLoaderOnDemand _Texture = new();
    [Setting] public string _TexturePropertyName = string.Empty;

    private MeshRenderer? m_coRenderer;

    protected override void OnCreate() => m_coRenderer = GetComponent<MeshRenderer>();

    protected override void OnBecameVisible()
    {
        if (m_coRenderer is not null) _Texture.AssignTextureTo(m_coRenderer.Material, _TexturePropertyName);
    }

    protected override void OnBecameInvisible() => _Texture.UnloadTexture();
}
