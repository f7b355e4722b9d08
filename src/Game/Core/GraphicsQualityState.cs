namespace Noctaris.Core;

/// <summary>
/// The engine-wide graphics quality values the quality manager sets: preset index, texture mip limit,
/// shader level of detail, anisotropic filtering, and shader-cache clears. The desktop renderer draws
/// without them (it honours only vertical sync and the frame-rate target, which live on the engine's
/// time), so they are kept here for the parts that read them back and for tests. Main thread only.
/// </summary>
public static class GraphicsQualityState
{
    /// <summary>Index of the engine quality preset in force.</summary>
    public static int PresetIndex { get; set; }

    /// <summary>Texture mip levels skipped globally.</summary>
    public static int MasterTextureLimit { get; set; }

    /// <summary>Global shader level of detail.</summary>
    public static int GlobalShaderMaximumLOD { get; set; } = int.MaxValue;

    /// <summary>Whether textures filter anisotropically.</summary>
    public static bool AnisotropicFiltering { get; set; } = true;

    /// <summary>How often the shader cache was cleared in this run (clearing itself has nothing to do here).</summary>
    public static int ShaderCacheClears { get; private set; }

    public static void ClearShaderCache() => ShaderCacheClears++;

    /// <summary>Back to the values of a fresh run (tests).</summary>
    internal static void Reset()
    {
        PresetIndex = 0;
        MasterTextureLimit = 0;
        GlobalShaderMaximumLOD = int.MaxValue;
        AnisotropicFiltering = true;
        ShaderCacheClears = 0;
    }
}
