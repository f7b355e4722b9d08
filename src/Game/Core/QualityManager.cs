using System.Globalization;
using Noctaris.Engine.Device;
using Noctaris.Engine.Rendering;

namespace Noctaris.Core;

/// <summary>
/// Decides once per run how much the device can draw: recognises the graphics chip family and generation
/// from the graphics device's name, picks a quality level, chooses a render-resolution multiplier for
/// large screens, and applies the chosen level's row of the options table. The row in force
/// (<see cref="_Selected"/>) stays readable by every effect, enemy and scene behaviour, which switch
/// features on or off by it when they are created; an empty value means a scene started without the manager.
/// <para>The device rule is kept for phones, an unknown chip included (Low, VeryLow with three cores or
/// fewer). Two overrides sit on top of it. <see cref="ForcedQualityLevel"/> (the executable sets it from its
/// command line) forces a level on any device. Otherwise a desktop (a device that is not a phone, whose
/// graphics names match none of the phone chip families) gets <see cref="_DesktopQualityLevel"/> (High by
/// default) while <see cref="_ForceDesktopLevel"/> is on (the default): a desktop graphics card outdraws
/// every phone chip the table rates High, and High is the table's default row.</para>
/// The manager is a singleton that comes with editor data and survives scene loads. Main thread only.
/// </summary>
public partial class QualityManager : TSingleton<QualityManager>
{
    /// <summary>Chip families told apart by the graphics device's name.</summary>
    public enum GraphicsDeviceFamily
    {
        Unknown = 0,
        Mali = 1,
        Tegra = 2,
        PowerVR = 3,
        Adreno = 4,
    }

    /// <summary>Plain key of the operating system's description text at the last start.</summary>
    public const string OSVersionKey = "OSVersion";

    /// <summary>Plain key of the engine's version text at the last start.</summary>
    public const string EngineVersionKey = "EngineVersion";

    /// <summary>The options table: one row per level the manager may select (VeryLow to High at least).</summary>
    [Setting] public QualityOption[] _QualityOptions = Array.Empty<QualityOption>();

    /// <summary>The level applied first, and the row used when a requested level has none.</summary>
    [Setting] public CustomQualityLevel _DefaultQualityLevel = CustomQualityLevel.High;

    /// <summary>Whether a desktop (not a phone) gets <see cref="_DesktopQualityLevel"/> instead of the device rule's answer.</summary>
    [Setting] public bool _ForceDesktopLevel = true;

    /// <summary>The level of a desktop, when <see cref="_ForceDesktopLevel"/> is on.</summary>
    [Setting] public CustomQualityLevel _DesktopQualityLevel = CustomQualityLevel.High;

    [WorldLocal(Initializer = "new()")] private static partial Dictionary<CustomQualityLevel, QualityOption> m_QualityOptionsDict { get; set; }
    [WorldLocal] private static partial QualityOption? m_DefaultQualityOption { get; set; }
    [WorldLocal] private static partial string? m_GraphicsDeviceName { get; set; }
    [WorldLocal] private static partial GraphicsDeviceFamily m_GraphicsDeviceFamily { get; set; }
    [WorldLocal] private static partial int m_GraphicsDeviceGeneration { get; set; }
    [WorldLocal] private static partial CustomQualityLevel m_DetectedQuality { get; set; }

    /// <summary>The row in force; empty until the manager has chosen one.</summary>
    [WorldLocal] public static partial QualityOption? _Selected { get; set; }

    /// <summary>Level of the row in force.</summary>
    [WorldLocal(Initializer = "CustomQualityLevel.VeryHigh")] public static partial CustomQualityLevel _CurrentQualityLevel { get; set; }

    /// <summary>Copy of the row's shader level of detail once applied.</summary>
    [WorldLocal] public static partial int _ShaderMaximumLOD { get; set; }

    /// <summary>Render-resolution multiplier chosen for the device.</summary>
    [WorldLocal(1f)] public static partial float _ResolutionMult { get; set; }

    /// <summary>Read by map streaming: when true it re-parents terrain objects.</summary>
    [WorldLocal] public static partial bool _ForceReparentObjects { get; set; }

    /// <summary>Read by enemy destruction: when false no destruction effect is spawned.</summary>
    [WorldLocal(true)] public static partial bool _EnableExplosions { get; set; }

    /// <summary>Raised after a level is applied.</summary>
    [WorldLocal] public static partial event Action? EventQualityChanged;

    /// <summary>
    /// A level that wins over the device detection on every device, or null to detect. The executable
    /// sets it from its command line once its world exists and before the manager is created;
    /// <see cref="TryParseLevel"/> reads the option's text.
    /// </summary>
    [WorldLocal] public static partial CustomQualityLevel? ForcedQualityLevel { get; set; }

    /// <summary>The row in force, under the name some readers use.</summary>
    public static QualityOption? Selected => _Selected;

    public static GraphicsDeviceFamily GPUFamily => S.m_GraphicsDeviceFamily;

    public static int GPUGeneration => S.m_GraphicsDeviceGeneration;

    /// <summary>The level chosen for the device.</summary>
    public static CustomQualityLevel DetectedQuality => S.m_DetectedQuality;

    /// <summary>The refresh rate of the current screen mode.</summary>
    public static int TargetFramerate => Screen.RefreshRate;

    /// <summary>The fixed physics step: always 0.02 s. Slow motion scales the engine's step from it and the
    /// end of a stage restores it.</summary>
    public static float FixedDeltaTime => 0.02f;

    /// <summary>Shader warm-up hook the stage calls when it is created; shaders need no warm-up here.</summary>
    public void CacheShaders()
    {
    }

    /// <summary>
    /// Reads a level from command-line text: a name ("High", any case) or its number 0..4.
    /// </summary>
    public static bool TryParseLevel(string? text, out CustomQualityLevel level)
    {
        level = default;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return false;
        if (char.IsAsciiDigit(text[0]))
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n > (int)CustomQualityLevel.VeryHigh) return false;
            level = (CustomQualityLevel)n;
            return true;
        }
        foreach (char c in text)
            if (!char.IsAsciiLetter(c)) return false;
        return Enum.TryParse(text, ignoreCase: true, out level);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        var s = S;

        var device = DeviceInfo.Current;
        s.m_GraphicsDeviceName = (device.GraphicsName ?? "").ToLowerInvariant();
        s.m_GraphicsDeviceFamily = FamilyOf(s.m_GraphicsDeviceName);

        bool versionChanged = StoreIfChanged(OSVersionKey, device.OperatingSystemText);
        versionChanged |= StoreIfChanged(EngineVersionKey, device.EngineVersion);

        s.m_GraphicsDeviceGeneration = GenerationOf(s.m_GraphicsDeviceName, s.m_GraphicsDeviceFamily, device.ProcessorCount, device.MemoryMB);

        if (s.m_GraphicsDeviceName.Contains("immersion", StringComparison.Ordinal) || versionChanged
            || (s.m_GraphicsDeviceFamily == GraphicsDeviceFamily.PowerVR && s.m_GraphicsDeviceGeneration == 544))
            GraphicsQualityState.ClearShaderCache();

        s.m_QualityOptionsDict.Clear();
        foreach (var option in _QualityOptions ?? Array.Empty<QualityOption>())
        {
            if (option is null) continue;
            if (!s.m_QualityOptionsDict.TryAdd(option._QualityLevel, option))
                EngineLog.Info("Already Contain option._QualityLevel -> " + option._QualityLevel);
        }

        ShaderGlobals.EnableKeyword("WATER_VERTEX_PRECISION_HIGH");
        ShaderGlobals.DisableKeyword("WATER_VERTEX_PRECISION_STD");

        // The default row is the only fallback; without one a fresh row (everything on) stands in for it.
        s.m_DefaultQualityOption = null;
        if (!s.m_QualityOptionsDict.ContainsKey(_DefaultQualityLevel))
        {
            EngineLog.Warning($"QualityManager: the options table has no row for the default level {_DefaultQualityLevel}; a row with every feature on stands in.");
            s.m_DefaultQualityOption = new QualityOption { _QualityLevel = _DefaultQualityLevel };
        }
        s.m_DetectedQuality = _DefaultQualityLevel;
        SelectQuality(_DefaultQualityLevel, true, 0);
        s.m_DefaultQualityOption = s._Selected;
        SetScreenScaleLow(1f);

        SelectQualityAndroid(device);
    }

    /// <summary>The device selection: the level from chip family and generation, and the resolution multiplier.</summary>
    private void SelectQualityAndroid(DeviceInfo device)
    {
        var s = S;
        var level = DeviceQuality(s.m_GraphicsDeviceFamily, s.m_GraphicsDeviceGeneration, device.ProcessorCount, device.MemoryMB);
        if (ForcedQualityLevel is CustomQualityLevel forced) level = forced;
        else if (!device.IsAndroid && _ForceDesktopLevel) level = _DesktopQualityLevel;

        int shorterSide = Math.Min(Screen.DeviceWidth, Screen.DeviceHeight);
        s._ResolutionMult = ResolutionMultiplier(s.m_GraphicsDeviceFamily, s.m_GraphicsDeviceGeneration, level, device.ProcessorCount, shorterSide);
        SetScreenScaleLow(s._ResolutionMult);

        s.m_DetectedQuality = level;
        SelectQuality(level, true, 1);
    }

    /// <summary>Applies a level without force and without a texture limit.</summary>
    public static void SelectQuality(CustomQualityLevel quality_level) => SelectQuality(quality_level, false, 0);

    /// <summary>
    /// Applies a level: its row (or the default row when it has none) becomes <see cref="_Selected"/>; unless
    /// the level is the current one and <paramref name="force"/> is false, the engine is switched to the row
    /// and <see cref="EventQualityChanged"/> is raised. Only a forced selection sets the texture limit: the
    /// larger of <paramref name="nMasterTextureLimit"/> and the row's limit (2 on devices below 700 MB).
    /// </summary>
    public static void SelectQuality(CustomQualityLevel quality_level, bool force, int nMasterTextureLimit)
    {
        var s = S;
        s._Selected = s.m_QualityOptionsDict.TryGetValue(quality_level, out var row) ? row : s.m_DefaultQualityOption;
        if (quality_level == s._CurrentQualityLevel && !force) return;
        var selected = s._Selected;
        if (selected is null) return; // no table yet: nothing to switch to

        s._CurrentQualityLevel = selected._QualityLevel;
        EngineTime.TargetFrameRate = Screen.RefreshRate;
        EngineTime.VSyncCount = 0;
        GraphicsQualityState.PresetIndex = selected.engQualityLevel;
        EngineTime.FixedDeltaTime = FixedDeltaTime;
        GraphicsQualityState.AnisotropicFiltering = false;
        if (force)
        {
            int rowLimit = DeviceInfo.Current.MemoryMB < 700 ? 2 : selected._MasterTextureLimit;
            GraphicsQualityState.MasterTextureLimit = Math.Max(nMasterTextureLimit, rowLimit);
        }
        s._ShaderMaximumLOD = selected._ShaderMaximumLOD;
        GraphicsQualityState.GlobalShaderMaximumLOD = selected._ShaderMaximumLOD;
        s.EventQualityChanged?.Invoke();
    }

    /// <summary>Stores the text under the plain key when it differs from what is stored (or nothing is); true when it did.</summary>
    private static bool StoreIfChanged(string key, string? text)
    {
        text ??= "";
        if (PlayerPrefsWrapper.HasKey(key) && PlayerPrefsWrapper.GetString(key, "") == text) return false;
        PlayerPrefsWrapper.SetString(key, text);
        return true;
    }

    /// <summary>Hands the low-resolution scale to the screen manager, which renders its reduced resolution at the native size times it.</summary>
    private static void SetScreenScaleLow(float scale) => ScreenManager.m_fScreenScaleLow = scale;
}
