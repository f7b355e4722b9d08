/*
 * Checks how the quality manager picks a level from the device, a setting or the command line, and
 * what applying that level changes in the graphics state. A test describes a machine with Device,
 * builds a manager with Create and reads the static results. Only one manager can live in a world,
 * so a test that needs another launch calls Restart, which keeps the preferences and the device
 * but replaces the world. Device and any forced level must be set before Create, because
 * activating the manager runs the detection.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Device;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Level = Noctaris.Core.CustomQualityLevel;

namespace Noctaris.Game.Tests.Core.Quality;

public sealed class QualityManagerTests : IDisposable
{
    /// <summary>
    /// Its data folder is handed on to each device that a test describes.
    /// </summary>
    private readonly DeviceInfo _savedDevice;
    private readonly MemoryPreferencesStore _prefs;
    /// <summary>
    /// Not readonly, because Restart swaps in a new world; Dispose then ends whichever one is
    /// current.
    /// </summary>
    private TestWorld _t;
    /// <summary>
    /// Counts quality change events. Creating a manager raises some too, so a test of later changes
    /// sets it back to zero first.
    /// </summary>
    private int _changes;

    public QualityManagerTests()
    {
        _t = new TestWorld();
        _savedDevice = DeviceInfo.Current;
        _prefs = _t.Prefs;
        QualityManager.EventQualityChanged += () => _changes++;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>One row per level from VeryLow to High, each told apart by its preset index and shader detail.</summary>
    private static QualityOption[] Rows() => new[] { Level.VeryLow, Level.Low, Level.Medium, Level.High }
        .Select(l => new QualityOption
        {
            _QualityLevel = l,
            engQualityLevel = 10 + (int)l,
            _ShaderMaximumLOD = 100 * ((int)l + 1),
            _MasterTextureLimit = l == Level.VeryLow ? 3 : 0,
        })
        .ToArray();

    /// <summary>
    /// Replaces the current world's device. The defaults describe a phone with enough cores and
    /// memory that the chip name alone decides, unless a test lowers them.
    /// </summary>
    private void Device(string gpu, int cores = 8, int memoryMB = 4096, string os = "Test OS 1", bool phone = true)
    {
        DeviceInfo.Current = new DeviceInfo(_savedDevice.DataFolder)
        {
            IsAndroid = phone,
            GraphicsName = gpu,
            ProcessorCount = cores,
            MemoryMB = memoryMB,
            OperatingSystemText = os,
            EngineVersion = "1.2.3",
        };
    }

    private QualityManager Create(Action<QualityManager>? setUp = null, QualityOption[]? rows = null)
    {
        var go = new GameObject("QualityManager");
        // Start-up waits for activation, so the rows and whatever setUp changes are already in
        // place when the manager first reads them.
        go.SetActive(false);
        var qm = go.AddComponent<QualityManager>();
        qm._QualityOptions = rows ?? Rows();
        setUp?.Invoke(qm);
        go.SetActive(true);
        return qm;
    }

    /// <summary>Ends the run: the next manager starts in a new world over the same preferences, as the next launch would.</summary>
    private void Restart()
    {
        // Read before the old world goes, so a device set ahead of Restart still applies after it.
        // The shader cache test relies on this.
        var device = _t.World.DeviceInfo; // the same machine starts again
        _t.Dispose();
        _t = new TestWorld();
        _t.World.PreferencesStore = _prefs;
        _t.World.DeviceInfo = device;
        // The new world needs its own subscription, while the count itself carries on.
        QualityManager.EventQualityChanged += () => _changes++;
    }

    /// <summary>
    /// Neighbouring rows mark the limits of the rule. A Mali-T678 gets Low with 4 cores but VeryLow
    /// with 3, an Adreno 504 gets Low and a 506 Medium, and 512 MB forces VeryLow where 513 MB
    /// leaves an Adreno 540 at High.
    /// </summary>
    [Theory]
    [InlineData("Mali-400 MP", 4, 2048, Level.VeryLow)]
    [InlineData("Mali-T628 MP6", 8, 2048, Level.Medium)]
    [InlineData("Mali-T678", 4, 2048, Level.Low)]
    [InlineData("Mali-T678", 3, 2048, Level.VeryLow)]
    [InlineData("Mali-T760", 8, 2048, Level.High)]
    [InlineData("Mali-T830", 8, 2048, Level.Medium)]
    [InlineData("Mali-G71", 8, 4096, Level.High)]
    [InlineData("Adreno (TM) 306", 4, 2048, Level.Low)]
    [InlineData("Adreno (TM) 306", 2, 2048, Level.VeryLow)]
    [InlineData("Adreno (TM) 330", 4, 2048, Level.Medium)]
    [InlineData("Adreno (TM) 418", 2, 2048, Level.Medium)]
    [InlineData("Adreno (TM) 430", 4, 2048, Level.High)]
    [InlineData("Adreno (TM) 504", 4, 2048, Level.Low)]
    [InlineData("Adreno (TM) 506", 4, 2048, Level.Medium)]
    [InlineData("Adreno (TM) 540", 8, 4096, Level.High)]
    [InlineData("PowerVR SGX 544MP", 4, 1024, Level.VeryLow)]
    [InlineData("PowerVR Rogue G6200", 4, 2048, Level.Medium)]
    [InlineData("PowerVR Rogue GE8320", 8, 2048, Level.High)]
    [InlineData("NVIDIA Tegra", 2, 1024, Level.High)]
    [InlineData("Adreno (TM) 540", 8, 512, Level.VeryLow)] // memory rule, whatever the chip
    [InlineData("Adreno (TM) 540", 8, 513, Level.High)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 8, 16384, Level.Low)] // no family: the core rule
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 3, 16384, Level.VeryLow)]
    public void TheDeviceRulePicksTheLevelOfItsTable(string gpu, int cores, int memoryMB, Level expected)
    {
        Device(gpu, cores, memoryMB);
        Create(qm => qm._ForceDesktopLevel = false);
        Assert.Equal(expected, QualityManager.DetectedQuality);
        Assert.Equal(expected, QualityManager._CurrentQualityLevel);
        Assert.Equal(expected, QualityManager._Selected!._QualityLevel);
        // Preset indexes in Rows are 10 plus the level, so Medium must give 12. This shows that
        // the row was really applied and not just selected.
        Assert.Equal(10 + (int)expected, GraphicsQualityState.PresetIndex);
    }

    [Fact]
    public void GenerationIsTheFirstRunOfDigitsAndTegraIsPlacedByTheDevice()
    {
        // Only the first run of digits counts, so the 8 of "mp8" is ignored. A name without digits
        // gives 0, and a number too large for an int is held at int.MaxValue instead of failing.
        Assert.Equal(71, QualityManager.GetGeneration("mali-g71 mp8"));
        Assert.Equal(0, QualityManager.GetGeneration("apple gpu"));
        Assert.Equal(int.MaxValue, QualityManager.GetGeneration("gpu 99999999999"));

        (string name, int cores, int memory, int generation)[] tegra =
        {
            ("NVIDIA Tegra 3", 2, 1024, 3), ("NVIDIA Tegra K1", 4, 2048, 4),
            ("NVIDIA Tegra", 2, 1500, 2), ("NVIDIA Tegra 4", 2, 1501, 5),
        };
        // The digits in the name don't settle the generation: K1 gives 4 rather than 1, and Tegra
        // 4 gives 5. With two cores, the rows at 1500 and 1501 MB land on 2 and 5.
        foreach (var (name, cores, memory, generation) in tegra)
        {
            Device(name, cores, memory);
            Create();
            Assert.Equal(QualityManager.GraphicsDeviceFamily.Tegra, QualityManager.GPUFamily);
            Assert.Equal(generation, QualityManager.GPUGeneration);
            // Without a new world the next manager would be removed as a duplicate, and the old
            // results would be read again.
            Restart();
        }
    }

    [Fact]
    public void ADesktopGetsHighUnlessTheSettingIsOffAndTheCommandLineForcesAnyDevice()
    {
        Device("NVIDIA GeForce RTX 3060/PCIe/SSE2", cores: 2, phone: false);
        Create();
        // With an unknown family and 2 cores the core rule would give VeryLow, so the High below
        // can only come from the desktop setting.
        Assert.Equal(QualityManager.GraphicsDeviceFamily.Unknown, QualityManager.GPUFamily);
        Assert.Equal(Level.High, QualityManager.DetectedQuality);
        Restart();

        // A phone whose chip matches no family follows the device rule: Low, VeryLow with 3 cores or fewer.
        Device("Unknown GPU 9000", cores: 4, phone: true);
        Create();
        Assert.Equal(Level.Low, QualityManager.DetectedQuality);
        Restart();
        Device("NVIDIA GeForce RTX 3060/PCIe/SSE2", cores: 2, phone: false);

        Create(qm => qm._DesktopQualityLevel = Level.Medium);
        Assert.Equal(Level.Medium, QualityManager._CurrentQualityLevel);
        Restart();

        // The command line wins over the setting, and over the chip rule of a phone.
        QualityManager.ForcedQualityLevel = Level.VeryLow;
        Create();
        Assert.Equal(Level.VeryLow, QualityManager._CurrentQualityLevel);
        Restart();
        QualityManager.ForcedQualityLevel = Level.Medium;
        // The chip rule would give this phone High, so Medium proves that the forced level wins.
        Device("Adreno (TM) 540");
        Create();
        Assert.Equal(Level.Medium, QualityManager.DetectedQuality);
    }

    /// <summary>
    /// The shorter side is the width in these rows. For example, 1080 brought to 720 gives
    /// 720/1080, and 1600 brought to 1080 gives 0.675. The T760 starts at 0.7, which makes 1440
    /// into 1008, and is then lowered to 720, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData("Adreno (TM) 540", 1080, 1920, 1f)]
    [InlineData("Adreno (TM) 330", 1080, 1920, 720f / 1080f)]
    [InlineData("Mali-T720", 1440, 2560, 0.5f)]
    [InlineData("PowerVR Rogue G6200", 1600, 2560, 1080f / 1600f)]
    [InlineData("Mali-450 MP", 1080, 1920, 0.5f)] // scaled side 540: the base stays
    [InlineData("Mali-T760", 1440, 2560, 0.5f)] // 4 cores or fewer: 0.7, brought to 720
    [InlineData("PowerVR Rogue G6200", 720, 1280, 1f)]
    public void TheResolutionMultiplierBringsTheShorterSideTo1080Or720(string gpu, int width, int height, float expected)
    {
        Device(gpu, cores: 4);
        // Must come before Create, which works out the multiplier from the screen size.
        Screen.SetDeviceSize(width, height);
        Create();
        Assert.Equal(expected, QualityManager._ResolutionMult, 5);
    }

    [Fact]
    public void VersionChangesAndKnownDriversClearTheShaderCache()
    {
        Device("Adreno (TM) 540", os: "Test OS 1");
        Create(); // first start: both keys written
        Assert.Equal(1, GraphicsQualityState.ShaderCacheClears);
        Assert.Equal("Test OS 1", _prefs.GetString(QualityManager.OSVersionKey, ""));
        Assert.Equal("1.2.3", _prefs.GetString(QualityManager.EngineVersionKey, ""));

        // The clear count starts from zero in the new world, so each check covers a single launch.
        // The preferences carry over, so nothing looks changed here and no clear happens.
        Restart();
        Create();
        Assert.Equal(0, GraphicsQualityState.ShaderCacheClears);

        Restart();
        // Only the system text differs from the stored one, which is enough for one clear and for
        // the new text to be stored.
        Device("Adreno (TM) 540", os: "Test OS 2");
        Create();
        Assert.Equal(1, GraphicsQualityState.ShaderCacheClears);
        Assert.Equal("Test OS 2", _prefs.GetString(QualityManager.OSVersionKey, ""));

        foreach (var gpu in new[] { "PowerVR SGX 544MP", "Immersion.16" })
        {
            Device(gpu, os: "Test OS 2");
            // The system text already matches the stored one, so these clears come from the GPU
            // name. The second start shows that they happen at each launch, not just when the chip
            // changes.
            for (int start = 0; start < 2; start++)
            {
                Restart();
                Create();
                Assert.Equal(1, GraphicsQualityState.ShaderCacheClears);
            }
        }
    }

    [Fact]
    public void SelectingAppliesTheRowAndTheCurrentLevelAgainWithoutForceDoesNothing()
    {
        Device("Adreno (TM) 330", memoryMB: 2048);
        Create(qm => qm._ForceDesktopLevel = false);
        Assert.Equal(Level.Medium, QualityManager._CurrentQualityLevel);
        Assert.True(ShaderGlobals.IsKeywordEnabled("WATER_VERTEX_PRECISION_HIGH"));
        Assert.Equal(1, GraphicsQualityState.MasterTextureLimit); // the device step forces a limit of at least 1
        Assert.Equal(0, Time.VSyncCount);
        Assert.Equal(Screen.RefreshRate, Time.TargetFrameRate);

        // Drops the events that creation raised, so that only the selections below are counted.
        _changes = 0;
        QualityManager.SelectQuality(Level.Medium);
        Assert.Equal(0, _changes);

        QualityManager.SelectQuality(Level.VeryLow);
        Assert.Equal(1, _changes);
        Assert.Equal(Level.VeryLow, QualityManager._CurrentQualityLevel);
        // The VeryLow row gives 100 * (0 + 1) = 100 for the shader detail and 10 + 0 for the
        // preset.
        Assert.Equal(100, QualityManager._ShaderMaximumLOD);
        Assert.Equal(100, GraphicsQualityState.GlobalShaderMaximumLOD);
        Assert.Equal(10, GraphicsQualityState.PresetIndex);
        // The VeryLow row asks for a limit of 3, so a forced selection would not have left 1 here.
        Assert.Equal(1, GraphicsQualityState.MasterTextureLimit); // unforced: the limit stays

        // A level without a row falls back to the default row (High).
        QualityManager.SelectQuality(Level.VeryHigh);
        Assert.Equal(Level.High, QualityManager._CurrentQualityLevel);
        Assert.Equal(Level.High, QualityManager._Selected!._QualityLevel);
    }

    [Fact]
    public void ForcedSelectionOnSmallMemoryQuartersTextures()
    {
        // One megabyte under 700. The High row itself has a limit of 0, so the 2 comes from the
        // memory rule; each step halves the texture size, and two steps leave a quarter of each
        // side.
        Device("Adreno (TM) 540", memoryMB: 699);
        Create();
        Assert.Equal(Level.High, QualityManager._CurrentQualityLevel);
        Assert.Equal(2, GraphicsQualityState.MasterTextureLimit);
    }

    [Fact]
    public void ADuplicateRowIsLoggedAndTheFirstOneKept()
    {
        // The extra High row comes last and carries preset 99, so reading 13 below shows that the
        // earlier row won.
        var rows = Rows().Append(new QualityOption { _QualityLevel = Level.High, engQualityLevel = 99 }).ToArray();
        Device("Adreno (TM) 540");
        Create(rows: rows);
        Assert.True(_t.LogSink.Contains(LogLevel.Info, "Already Contain option._QualityLevel -> High"));
        Assert.Equal(13, GraphicsQualityState.PresetIndex);
    }

    [Fact]
    public void WithoutADefaultRowAFullFeaturedRowStandsIn()
    {
        Device("Adreno (TM) 540");
        // The device still asks for High, so the manager has to supply a row for it, with shadows
        // on, instead of leaving the selection empty.
        Create(rows: Rows().Where(r => r._QualityLevel != Level.High).ToArray());
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "no row for the default level High"));
        Assert.Equal(Level.High, QualityManager._Selected!._QualityLevel);
        Assert.True(QualityManager._Selected._RenderShadows);
    }

    [Fact]
    public void ASecondManagerIsRemovedAndTheFirstSurvivesSceneLoads()
    {
        Device("Adreno (TM) 540");
        var first = Create();
        var second = Create();
        // Destruction takes effect during the step, so the second manager can't be checked before
        // it.
        _t.Step();
        Assert.False(EngineObject.Exists(second));
        Assert.Same(first, QualityManager.singleton);
        Assert.Equal(2, _changes); // the default level, then the device's: once, by the first manager

        _t.World.RegisterScene("Next", _ => { });
        _t.World.LoadSceneNow("Next");
        Assert.True(EngineObject.Exists(first));
    }

    /// <summary>
    /// Case and surrounding spaces don't matter. Enum parsing in .NET would by itself accept
    /// undefined numbers such as 5 and lists such as "High, Low", so these rows make sure that both
    /// are refused. Where ok is false, the expected level is only a filler.
    /// </summary>
    [Theory]
    [InlineData("High", true, Level.High)]
    [InlineData(" verylow ", true, Level.VeryLow)]
    [InlineData("2", true, Level.Medium)]
    [InlineData("5", false, Level.VeryLow)]
    [InlineData("-1", false, Level.VeryLow)]
    [InlineData("", false, Level.VeryLow)]
    [InlineData("Ultra", false, Level.VeryLow)]
    [InlineData("High, Low", false, Level.VeryLow)]
    public void CommandLineTextReadsAsALevelNameOrNumber(string text, bool ok, Level expected)
    {
        Assert.Equal(ok, QualityManager.TryParseLevel(text, out var level));
        if (ok) Assert.Equal(expected, level);
    }

    [Fact]
    public void AQualitySwitchRemovesItsObjectOutsideItsRange()
    {
        Device("Adreno (TM) 330"); // Medium
        Create(qm => qm._ForceDesktopLevel = false);
        var template = _t.World.CreateTemplateObject("Clouds");
        var sw = template.AddComponent<QualitySwitch>();
        sw._MinQualityLevel = Level.High;

        // The switch acts on the copy, while the template stays available for the second half of
        // the test.
        var removed = EngineObject.Instantiate(template);
        _t.Step();
        Assert.False(EngineObject.Exists(removed));

        sw._MinQualityLevel = Level.Low;
        // The upper bound equals the current level, Medium, so the range must include its ends for
        // the copy to stay.
        sw._MaxQualityLevel = Level.Medium;
        var kept = EngineObject.Instantiate(template);
        _t.Step();
        Assert.True(EngineObject.Exists(kept));
    }
}
