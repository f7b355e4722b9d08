using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// One scrolling channel of a <see cref="KVT_UniversalShifter"/>: either a texture offset of one of the
/// object's materials, or one texture-coordinate set of the object's mesh, moving at a constant speed.
/// </summary>
[Serializable]
public sealed class ShiftData
{
    [Setting] public KVT_Enums.EShiftChannels _Shift = KVT_Enums.EShiftChannels.TEXTURE;

    /// <summary>The texture whose offset moves (TEXTURE channels).</summary>
    [Setting] public string _TextureChannel = Material.MainTextureProperty;

    /// <summary>Texture units per second.</summary>
    [Setting] public Vector2 _ShiftSpeed;

    /// <summary>Which of the renderer's materials (TEXTURE channels).</summary>
    [Setting] public int _MaterialIndex;

    [Setting] public KVT_Enums.EMaterialInstance _MaterialType = KVT_Enums.EMaterialInstance.INSTANCE;

    /// <summary>Which coordinate set moves (UV channels).</summary>
    [Setting] public KVT_Enums.EUVChannel _UVChannel = KVT_Enums.EUVChannel.UV;

    /// <summary>Other renderers that get the same material copy and so scroll in step (instance types).</summary>
    [Setting] public Renderer[] _CopyToRenderers = Array.Empty<Renderer>();

    /// <summary>The material being moved, found when the shifter first runs.</summary>
    public Material? m_Material;
}
