using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// Sharpens the listed scene textures while pixel mode is on (mip-map bias -2) and gives them the quality
/// option's bias otherwise; a listed texture is filtered across mip levels, which the bias moves between. It
/// removes its object at stage cleanup.
/// </summary>
public class MipMapBiasControl : Behaviour
{
    /// <summary>The bias of the listed textures while pixel mode is on.</summary>
    public const float PixelBias = -2f;

    [Setting] public Texture[] _SceneTextures = Array.Empty<Texture>();
    [Setting] public Texture[] _SceneTexturesNoMipMap = Array.Empty<Texture>();
    [Setting] public Texture[] _Textures = Array.Empty<Texture>();

    private float m_fBias;

    /// <summary>Gives every listed texture (the no-mip-map list aside) mip-map bias <paramref name="fBias"/>.</summary>
    public void SetBias(float fBias)
    {
        foreach (var t in _SceneTextures.Concat(_Textures))
        {
            if (t is null) continue;
            t.MipMapBias = fBias;
            // A bias moves between mip levels: the texture is filtered across them (and so goes up with them).
            if (t.Filter == FilterMode.Bilinear) t.Filter = FilterMode.Trilinear;
        }
    }

    public void EvPixelizeEnabled(bool bPixelize) => SetBias(bPixelize ? PixelBias : m_fBias);

    public void EvCleanupStage()
    {
        Unsubscribe((Action)EvCleanupStage);
        Destroy(GameObject);
    }

    protected override void OnCreate()
    {
        PixelFX.OnEventPixelizeEnabled(this, EvPixelizeEnabled);
        Stage.OnEventCleanupStage(this, EvCleanupStage);
    }

    protected override void OnStart()
    {
        m_fBias = QualityManager._Selected?._GlobalMipmapBias ?? 0f;
        EvPixelizeEnabled(PixelFX.PixelizeEnabled);
    }
}
