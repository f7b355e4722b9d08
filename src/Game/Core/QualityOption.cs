namespace Noctaris.Core;

/// <summary>
/// One row of the quality options table (editor data): what the engine is switched to at a level, and the
/// feature flags that effects, enemies and scene behaviours read when they are created. The defaults are
/// those of a new row: everything on, full texture resolution.
/// </summary>
[Serializable]
public sealed class QualityOption
{
    /// <summary>The level this row serves. Falling debris also reads it: at Low and below it spawns its
    /// ground or water hit effect only half of the time.</summary>
    public CustomQualityLevel _QualityLevel = CustomQualityLevel.VeryLow;

    /// <summary>Index of the engine's own quality preset to switch to.</summary>
    public int engQualityLevel;

    /// <summary>Cloud animation.</summary>
    public bool _RenderClouds = true;

    /// <summary>Stage lights' shadows, shadow casters and projectors.</summary>
    public bool _RenderShadows = true;

    /// <summary>Texture size of projected shadows.</summary>
    public int _ShadowsResolution = 256;

    /// <summary>Vignette overlay and the in-stage damage overlay.</summary>
    public bool _RenderVignette = true;

    /// <summary>Hit effects.</summary>
    public bool _EnableHitFx = true;

    /// <summary>Trail renderers.</summary>
    public bool _RenderTrails = true;

    /// <summary>Wind-animated vegetation.</summary>
    public bool _AnimatedVegetation = true;

    /// <summary>Enemies' lucky-shot rule.</summary>
    public bool _EnableLuckyShot = true;

    /// <summary>Particle score pop-ups (false: the plain text score).</summary>
    public bool _ParticlePixelScore = true;

    /// <summary>Global shader level of detail.</summary>
    public int _ShaderMaximumLOD = 1000;

    /// <summary>Texture mip levels skipped globally (0 full resolution, 1 half, 2 quarter).</summary>
    public int _MasterTextureLimit;

    /// <summary>Mip-map bias that some viewers set on their textures.</summary>
    public float _GlobalMipmapBias;

    /// <summary>Replaces enemies' destruction effect when set.</summary>
    public GameObject? _ExplosionFxOverride;

    /// <summary>Cheaper explosion effects.</summary>
    public bool _LowQualityExplosions;

    /// <summary>The same as <see cref="_ParticlePixelScore"/>, under the name some readers use.</summary>
    public bool ParticlePixelScore => _ParticlePixelScore;

    /// <summary>The same as <see cref="_GlobalMipmapBias"/>, under the name some readers use.</summary>
    public float GlobalMipmapBias => _GlobalMipmapBias;
}
