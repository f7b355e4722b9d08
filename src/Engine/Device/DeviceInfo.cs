using System.Runtime.InteropServices;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Device;

/// <summary>
/// What the game may know about the machine and the application. Values come from the operating system
/// where it has them and from settings otherwise; every value the game or a test may need to fix is a plain
/// settable property. <see cref="Current"/> is the instance of the running program; the engine or a test
/// replaces it. Nothing here identifies the user: the device name is "Desktop" unless set (never the host
/// name), and the device id is a random GUID kept in the data folder, never derived from the hardware.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The data-folder file that keeps the device id.</summary>
    public const string DeviceIdFileName = "device-id";

    /// <summary>Graphics name and version while no backend has set them.</summary>
    public const string Headless = "Headless";

    private string? _model;
    private int? _memoryMB;
    private string? _deviceId;

    /// <summary>
    /// Device information whose id is kept in <paramref name="dataFolder"/>; language and region come from the system
    /// locale.
    /// </summary>
    public DeviceInfo(DataFolder dataFolder)
    {
        DataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        var (language, region) = SystemLocale.Detect();
        Language = language.Length > 0 ? SystemLocale.LanguageName(language) : SystemLocale.UnknownLanguage;
        Locale = region.Length > 0 ? language + "_" + region : language;
        CountryCode = region;
        EngineVersion = typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>The device information of the current world (a test describes its own device), made over the
    /// world's <see cref="Storage.DataFolder.Current"/> at first use. Reading or setting it without a world
    /// throws, like <see cref="World.Current"/>.</summary>
    public static DeviceInfo Current
    {
        get
        {
            var world = World.Current;
            return world.DeviceInfo ??= new DeviceInfo(Storage.DataFolder.Current);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            World.Current.DeviceInfo = value;
        }
    }

    /// <summary>The folder the device id is kept in; the program's data folder.</summary>
    public DataFolder DataFolder { get; }

    /// <summary>The machine's maker and model as the operating system reports them, or "Desktop".</summary>
    public string Model
    {
        get => _model ??= SystemProbe.ReadDeviceModel();
        set => _model = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"Desktop" unless a setting names the device; never taken from the host name, because the
    /// game builds identifiers from it.</summary>
    public string Name { get; set; } = "Desktop";

    /// <summary>Set by the backend from its graphics driver; <see cref="Headless"/> without one.</summary>
    public string GraphicsName { get; set; } = Headless;

    /// <summary>Set by the backend (API and driver version text); <see cref="Headless"/> without one.</summary>
    public string GraphicsVersion { get; set; } = Headless;

    /// <summary>Shader capability as a number (30 for a 3.0-class API and so on); set by the backend, 0 headless.</summary>
    public int ShaderLevel { get; set; }

    /// <summary>Logical processors; the runtime's count unless set.</summary>
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>Physical memory in MB.</summary>
    public int MemoryMB
    {
        get => _memoryMB ??= SystemProbe.ReadSystemMemoryMB();
        set => _memoryMB = value;
    }

    /// <summary>The operating system's description text.</summary>
    public string OperatingSystemText { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>True on a phone; false on the desktop the engine runs on (tests set it to stand for a phone).</summary>
    public bool IsAndroid { get; set; }

    /// <summary>Always false: there is no editor.</summary>
    public bool IsEditor => false;

    /// <summary>A development build: developer tools and reports to development servers are allowed.
    /// True in Debug builds of the engine unless a setting says otherwise.</summary>
    public bool IsDevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The engine's version text ("major.minor.patch").</summary>
    public string EngineVersion { get; set; }

    /// <summary>
    /// A GUID (32 hexadecimal digits) made at first start and kept in <see cref="DeviceIdFileName"/> in the data
    /// folder, so it stays the same from run to run. A missing or damaged file gets a new id (logged). When the
    /// file cannot be read at all, or the new id cannot be written, the id lasts for this run only.
    /// </summary>
    public string DeviceId
    {
        get => _deviceId ??= LoadOrCreateDeviceId();
        set => _deviceId = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The user's language as an English name ("English", "Polish"), or "Unknown".</summary>
    public string Language { get; set; }

    /// <summary>Language and region joined by "_" ("en_US"); only the language when the region is not known,
    /// "" when neither is.</summary>
    public string Locale { get; set; }

    /// <summary>Two-letter region code ("US"), or "" when not known.</summary>
    public string CountryCode { get; set; }

    /// <summary>The application's package id, the stem of notification channel ids.</summary>
    public string ApplicationId { get; set; } = "com.noctaris.game";

    /// <summary>The application's version text.</summary>
    public string Version { get; set; } = "1.0";

    /// <summary>The application's version number, which goes up with every release.</summary>
    public int VersionCode { get; set; } = 1;

    private string LoadOrCreateDeviceId()
    {
        string? text;
        try
        {
            text = DataFolder.ReadAllText(DeviceIdFileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device id: could not read {DeviceIdFileName} ({ex.Message}); using an id for this run only.");
            return NewId();
        }

        if (text is not null)
        {
            if (Guid.TryParse(text.AsSpan().Trim(), out Guid stored) && stored != Guid.Empty) return stored.ToString("N");
            Log.Warning($"Device id: {DeviceIdFileName} does not hold an id; a new one replaces it.");
        }

        string id = NewId();
        try
        {
            DataFolder.WriteAllText(DeviceIdFileName, id + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device id: could not write {DeviceIdFileName} ({ex.Message}); the id lasts for this run only.");
        }
        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");
}
