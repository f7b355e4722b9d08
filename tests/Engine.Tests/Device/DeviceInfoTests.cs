/*
 * Covers the device description: an id made on first read and kept in a data folder, the desktop
 * defaults, and the current instance owned by the world. It also covers the text handling around
 * it, which turns locale texts into language and region, codes into language names, and vendor and
 * product into a model. The id tests build a second DeviceInfo over the same folder, so a matching
 * id must have come from the file and not from memory. Tests that capture the log or use the
 * current instance open a TestWorld first.
 */
using Noctaris.Engine.Device;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Tests.Storage;

namespace Noctaris.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no id file carries over from
    /// one case to the next.
    /// </summary>
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        string id = new DeviceInfo(_temp.Folder).DeviceId;
        // The id is 32 lower-case hex digits without dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceInfo(_temp.Folder).DeviceId);
        // Trim lets the file end in a newline; apart from outer white space the stored text has to
        // be the id itself.
        Assert.Equal(id, _temp.Folder.ReadAllText(DeviceInfo.DeviceIdFileName)!.Trim());

        using var other = new TempDataFolder();
        Assert.NotEqual(id, new DeviceInfo(other.Folder).DeviceId);
    }

    /// <summary>
    /// The rows are an empty file, text that is no GUID, and a well-formed GUID of zeros. Parsing
    /// alone would accept the last one, so the zero value has to be refused separately.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void A_damaged_id_file_is_replaced_with_a_warning(string content)
    {
        using var world = new Noctaris.Engine.Testing.TestWorld(); // its own log, apart from parallel tests
        _temp.Folder.WriteAllText(DeviceInfo.DeviceIdFileName, content);
        var capture = new CapturingLogSink();
        Log.AddSink(capture);
        try
        {
            string id = new DeviceInfo(_temp.Folder).DeviceId;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.NotEqual(new string('0', 32), id);
            Assert.Equal(id, new DeviceInfo(_temp.Folder).DeviceId);
            // Two reads, one warning: the first instance replaces the file, so the second finds a
            // good id and stays quiet.
            Assert.Equal(1, capture.Count(LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public void An_id_written_in_another_guid_form_is_read_and_the_id_can_be_overridden()
    {
        _temp.Folder.WriteAllText(DeviceInfo.DeviceIdFileName, "{6F9619FF-8B86-D011-B42D-00C04FC964FF}\r\n");
        var info = new DeviceInfo(_temp.Folder);
        // Braces, dashes, upper case and the line ending are all removed, so the same GUID gives
        // the same id whatever form it was stored in.
        Assert.Equal("6f9619ff8b86d011b42d00c04fc964ff", info.DeviceId);
        // An assigned id is taken as it is; it does not have to look like a GUID.
        info.DeviceId = "test-device";
        Assert.Equal("test-device", info.DeviceId);
    }

    [Fact]
    public void Desktop_defaults_name_no_host_and_report_no_graphics_until_a_backend_sets_them()
    {
        // DeviceId is not read in this test: that would store an id and create the folder, which
        // the last assert expects to be absent.
        var info = new DeviceInfo(_temp.Folder);
        Assert.Equal("Desktop", info.Name);
        Assert.NotEqual(Environment.MachineName, info.Name);
        Assert.Equal("Headless", info.GraphicsName);
        Assert.Equal("Headless", info.GraphicsVersion);
        Assert.False(info.IsAndroid);
        Assert.False(info.IsEditor);
        // Values that depend on the machine are compared with the runtime's own answer or only
        // checked for being present.
        Assert.Equal(Environment.ProcessorCount, info.ProcessorCount);
        Assert.True(info.MemoryMB > 0);
        Assert.False(string.IsNullOrWhiteSpace(info.Model));
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystemText));
        Assert.Matches(@"^\d+\.\d+\.\d+$", info.EngineVersion);
        Assert.Equal("com.noctaris.game", info.ApplicationId);
        // Reading them wrote nothing but what was asked for.
        Assert.False(Directory.Exists(_temp.Path));
    }

    /// <summary>
    /// Both '_' and '-' separate the parts, and anything from '.' or '@' on is dropped. A script
    /// part is skipped, so "zh-Hans-CN" gives zh and CN, and a region may be digits, as in
    /// "es-419". C, POSIX and texts without a language give two empty strings, not an error.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en", "US")]
    [InlineData("pl_PL@euro", "pl", "PL")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("zh-Hans-CN", "zh", "CN")]
    [InlineData("es-419", "es", "419")]
    [InlineData("de", "de", "")]
    [InlineData("C.UTF-8", "", "")]
    [InlineData("POSIX", "", "")]
    [InlineData("", "", "")]
    [InlineData("1234", "", "")]
    public void Locale_texts_give_language_and_region(string text, string language, string region)
    {
        Assert.Equal((language, region), SystemLocale.Parse(text));
    }

    [Fact]
    public void Locale_variables_are_read_in_posix_order_when_the_culture_says_nothing()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "ko_KR.UTF-8" };
        // LC_MESSAGES wins over LANG here, and LC_ALL wins over both once it is set. A culture
        // name comes before all of them, while an empty or null one falls through to the
        // variables.
        Assert.Equal(("ko", "KR"), SystemLocale.Detect("", n => env.GetValueOrDefault(n)));
        env["LC_ALL"] = "tr_TR";
        Assert.Equal(("tr", "TR"), SystemLocale.Detect(null, n => env.GetValueOrDefault(n)));
        Assert.Equal(("it", "IT"), SystemLocale.Detect("it-IT", n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Case does not matter, the older code "in" still means Indonesian, and a code that is not
    /// known gives "Unknown" instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("PL", "Polish")]
    [InlineData("in", "Indonesian")]
    [InlineData("zh", "Chinese")]
    [InlineData("xx", "Unknown")]
    public void Language_codes_become_english_names(string code, string name)
    {
        Assert.Equal(name, SystemLocale.LanguageName(code));
    }

    /// <summary>
    /// The maker goes in front of the product unless the product already carries it, as in the Dell
    /// row. Firmware filler, null and blanks are dropped; one remaining part stands alone, and with
    /// none left the model is "Desktop".
    /// </summary>
    [Theory]
    [InlineData("LENOVO", "20XW0055GE", "LENOVO 20XW0055GE")]
    [InlineData("Dell Inc.", "Dell Inc. XPS 13", "Dell Inc. XPS 13")]
    [InlineData("To Be Filled By O.E.M.", "To Be Filled By O.E.M.", "Desktop")]
    [InlineData("System manufacturer", "System Product Name", "Desktop")]
    [InlineData(null, "  ", "Desktop")]
    [InlineData("ASUS", null, "ASUS")]
    public void The_model_is_maker_and_product_without_firmware_placeholders(string? vendor, string? product, string model)
    {
        Assert.Equal(model, SystemProbe.ComposeModel(vendor, product));
    }

    [Fact]
    public void Current_belongs_to_the_world_and_keeps_its_id_in_the_worlds_data_folder()
    {
        DeviceInfo first;
        using (var t = new TestWorld())
        {
            first = DeviceInfo.Current;
            Assert.Same(first, DeviceInfo.Current);
            // The same folder object as the world's, so an id made through this instance is stored
            // with that world.
            Assert.Same(t.World.DataFolder, first.DataFolder);
            var mine = new DeviceInfo(_temp.Folder) { ProcessorCount = 2, GraphicsName = "Mali-400 MP" };
            // Replaces the world's instance even though one has already been handed out.
            DeviceInfo.Current = mine;
            Assert.Same(mine, DeviceInfo.Current);
        }
        // The new world builds its own instance and takes over nothing from the world before it.
        using (new TestWorld())
            Assert.NotSame(first, DeviceInfo.Current);
    }
}
