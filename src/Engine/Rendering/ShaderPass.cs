namespace Noctaris.Engine.Rendering;

/// <summary>
/// One pass of a <see cref="Shader"/>: the defines its program variant adds, how its output is blended,
/// and whether it writes and tests depth. Materials draw with a shader's first pass; image passes
/// (<see cref="Graphics.Blit(Texture?, RenderTexture?, Material, int)"/>) name the pass they use.
/// </summary>
public sealed class ShaderPass
{
    private readonly string[] _defines;
    private readonly bool? _depthWrite;

    /// <param name="defines">Defines the pass's program variant adds to the shader's own.</param>
    /// <param name="blend">How the pass's output is blended.</param>
    /// <param name="depthWrite">Whether depth is written; null: only by opaque blends.</param>
    /// <param name="depthTest">Whether fragments behind what is drawn are dropped.</param>
    /// <param name="inheritsBlend">True when the blend is the shader's rather than the pass's own.</param>
    public ShaderPass(IEnumerable<string> defines, ShaderBlend blend, bool? depthWrite = null, bool depthTest = true, bool inheritsBlend = false)
    {
        ArgumentNullException.ThrowIfNull(defines);
        _defines = defines.ToArray();
        Blend = blend;
        _depthWrite = depthWrite;
        DepthTest = depthTest;
        InheritsBlend = inheritsBlend;
    }

    /// <summary>Defines the pass's program variant adds.</summary>
    public IReadOnlyList<string> Defines => _defines;

    /// <summary>How the pass's output is blended with what is drawn.</summary>
    public ShaderBlend Blend { get; }

    /// <summary>Whether the pass writes depth: as set, else only for <see cref="ShaderBlend.Opaque"/>.</summary>
    public bool DepthWrite => _depthWrite ?? Blend == ShaderBlend.Opaque;

    /// <summary>Whether fragments behind what is already drawn are dropped.</summary>
    public bool DepthTest { get; }

    /// <summary>True when the blend came from the shader rather than the pass.</summary>
    internal bool InheritsBlend { get; }

    internal ShaderPass WithBlend(ShaderBlend blend) => new(_defines, blend, _depthWrite, DepthTest);
}
