namespace Noctaris.Engine.Rendering;

/// <summary>What texture coordinates outside 0..1 read.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture tiles.</summary>
    Repeat = 0,
    /// <summary>The edge texels stretch outwards.</summary>
    Clamp = 1,
}
