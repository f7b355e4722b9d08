namespace Noctaris.Core;

/// <summary>
/// The engine-wide graphics quality values the quality manager sets: preset index, texture mip limit,
/// shader level of detail, anisotropic filtering, and shader-cache clears. The desktop renderer draws
/// without them (it honours only vertical sync and the frame-rate target, which live on the engine's
/// time), so they are kept here for the parts that read them back and for tests. They belong to the
/// current world. Main thread only.
/// </summary>
public static partial class GraphicsQualityState
{

    /// <summary>Index of the engine quality preset in force.</summary>
    [WorldLocal] public static partial int PresetIndex { get; set; }

    /// <summary>Texture mip levels skipped globally.</summary>
    [WorldLocal] public static partial int MasterTextureLimit { get; set; }

    /// <summary>Global shader level of detail.</summary>
    [WorldLocal(Initializer = "int.MaxValue")] public static partial int GlobalShaderMaximumLOD { get; set; }

    /// <summary>Whether textures filter anisotropically.</summary>
    [WorldLocal(true)] public static partial bool AnisotropicFiltering { get; set; }

    /// <summary>Cascades of the engine's directional-light shadows (stage lights set 0: the stages draw their own shadows).</summary>
    [WorldLocal(4)] public static partial int ShadowCascades { get; set; }

    /// <summary>How often the shader cache was cleared in this run (clearing itself has nothing to do here).</summary>
    [WorldLocal] public static partial int ShaderCacheClears { get; }

    public static void ClearShaderCache() => S.ShaderCacheClears++;
}
