using Noctaris.Engine;

namespace Noctaris.Core;

/// <summary>
/// The engine-wide graphics quality values the quality manager sets: preset index, texture mip limit,
/// shader level of detail, anisotropic filtering, and shader-cache clears. The desktop renderer draws
/// without them (it honours only vertical sync and the frame-rate target, which live on the engine's
/// time), so they are kept here for the parts that read them back and for tests. They belong to the
/// current world. Main thread only.
/// </summary>
public static class GraphicsQualityState
{
    private sealed class Statics
    {
        public int PresetIndex;
        public int MasterTextureLimit;
        public int GlobalShaderMaximumLOD = int.MaxValue;
        public bool AnisotropicFiltering = true;
        public int ShaderCacheClears;
        public int ShadowCascades = 4;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Index of the engine quality preset in force.</summary>
    public static int PresetIndex { get => S.PresetIndex; set => S.PresetIndex = value; }

    /// <summary>Texture mip levels skipped globally.</summary>
    public static int MasterTextureLimit { get => S.MasterTextureLimit; set => S.MasterTextureLimit = value; }

    /// <summary>Global shader level of detail.</summary>
    public static int GlobalShaderMaximumLOD { get => S.GlobalShaderMaximumLOD; set => S.GlobalShaderMaximumLOD = value; }

    /// <summary>Whether textures filter anisotropically.</summary>
    public static bool AnisotropicFiltering { get => S.AnisotropicFiltering; set => S.AnisotropicFiltering = value; }

    /// <summary>Cascades of the engine's directional-light shadows (stage lights set 0: the stages draw their own shadows).</summary>
    public static int ShadowCascades { get => S.ShadowCascades; set => S.ShadowCascades = value; }

    /// <summary>How often the shader cache was cleared in this run (clearing itself has nothing to do here).</summary>
    public static int ShaderCacheClears => S.ShaderCacheClears;

    public static void ClearShaderCache() => S.ShaderCacheClears++;
}
