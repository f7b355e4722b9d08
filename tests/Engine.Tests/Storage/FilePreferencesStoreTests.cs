using System.Text;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private readonly TempDataFolder _temp = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private string PrefsPath => _temp.File(FilePreferencesStore.FileName);
    private string BadPath => _temp.File(FilePreferencesStore.BadFileName);

    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1e-45f, float.MaxValue, float.MinValue, float.PositiveInfinity,
        float.NegativeInfinity, 0.1f, 1f / 3f, 16777217f, BitConverter.Int32BitsToSingle(0x007FFFFF),
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_read_back_bit_exact_after_a_reload(float value)
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetFloat("f", value);
        store.Save();
        float back = new FilePreferencesStore(_temp.Folder).GetFloat("f", 42f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void NaN_reads_back_as_NaN()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("other nan", BitConverter.Int32BitsToSingle(0x7FC00001));
        store.Save();
        var back = new FilePreferencesStore(_temp.Folder);
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.True(float.IsNaN(back.GetFloat("other nan")));
    }

    [Fact]
    public void Every_kind_and_any_text_survives_a_reload_in_insertion_order()
    {
        string[] texts = ["", "Zażółć 日本語 😀", "quote \" backslash \\ slash /", "line\nbreak\ttab\u0001", "</script>", "\uFFFD"];
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        for (int i = 0; i < texts.Length; i++) store.SetString("text" + i, texts[i]);
        store.SetString("", "empty key");
        store.SetString("Klucz ✈ 🚀 \n", "unicode key");
        store.SetInt("max", 5); // replacing keeps the place
        store.FlushIfDirty();

        var back = new FilePreferencesStore(_temp.Folder);
        Assert.False(back.IsDirty);
        Assert.Equal(5, back.GetInt("max"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], back.GetString("text" + i, "missing"));
        Assert.Equal("empty key", back.GetString(""));
        Assert.Equal("unicode key", back.GetString("Klucz ✈ 🚀 \n"));

        string json = File.ReadAllText(PrefsPath);
        Assert.Contains("Zażółć 日本語", json); // readable, not escaped
        int max = json.IndexOf("\"max\"", StringComparison.Ordinal);
        int min = json.IndexOf("\"min\"", StringComparison.Ordinal);
        int text0 = json.IndexOf("\"text0\"", StringComparison.Ordinal);
        Assert.True(max < min && min < text0);
    }

    [Fact]
    public void The_file_format_is_stable()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("Difficulty", 2);
        store.SetFloat("SfxVolume", 0.8f);
        store.SetString("Alias", "Zoë");
        store.Save();
        const string Expected = "{\n  \"format\": 1,\n  \"values\": {\n"
            + "    \"Difficulty\": {\n      \"int\": 2\n    },\n"
            + "    \"SfxVolume\": {\n      \"float\": \"0.8\"\n    },\n"
            + "    \"Alias\": {\n      \"string\": \"Zoë\"\n    }\n  }\n}\n";
        Assert.Equal(Expected, File.ReadAllText(PrefsPath, Encoding.UTF8));
        Assert.NotEqual(0xEF, File.ReadAllBytes(PrefsPath)[0]);
    }

    [Fact]
    public void Many_changes_in_a_frame_are_one_write_at_the_flush()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        for (int i = 0; i < 60; i++) store.SetInt("Stage_" + i, i);
        Assert.False(File.Exists(PrefsPath));

        store.FlushIfDirty();
        Assert.Equal(59, new FilePreferencesStore(_temp.Folder).GetInt("Stage_59"));

        // Nothing changed: a flush does not write (the deleted file stays deleted).
        File.Delete(PrefsPath);
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));
        store.Save();
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_are_ignored_and_removed()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("Progress", 1);
        store.Save();

        // A crash after the new file was whole but before the rename, and one in the middle of writing.
        File.WriteAllText(PrefsPath + ".1a2b3c4d.tmp", "{\"format\":1,\"values\":{\"Progress\":{\"int\":2}}}");
        File.WriteAllText(PrefsPath + ".5e6f7a8b.tmp", "{\"format\":1,\"values\":{\"Progr");

        var reloaded = new FilePreferencesStore(_temp.Folder);
        Assert.Equal(1, reloaded.GetInt("Progress"));
        Assert.Equal([FilePreferencesStore.FileName], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
        Assert.False(File.Exists(BadPath));
        Assert.Equal(0, _log.Sink.Count(LogLevel.Error));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "cut short", "{\"format\":1,\"values\":{\"a\":{\"int\":1}"u8.ToArray() },
        { "not json", "Stars=12"u8.ToArray() },
        { "array", "[]"u8.ToArray() },
        { "no format", "{\"values\":{}}"u8.ToArray() },
        { "unknown format", "{\"format\":2,\"values\":{}}"u8.ToArray() },
        { "int as text", "{\"format\":1,\"values\":{\"a\":{\"int\":\"1\"}}}"u8.ToArray() },
        { "int too big", "{\"format\":1,\"values\":{\"a\":{\"int\":2147483648}}}"u8.ToArray() },
        { "fractional int", "{\"format\":1,\"values\":{\"a\":{\"int\":1.5}}}"u8.ToArray() },
        { "bad float", "{\"format\":1,\"values\":{\"a\":{\"float\":\"fast\"}}}"u8.ToArray() },
        { "two kinds", "{\"format\":1,\"values\":{\"a\":{\"int\":1,\"string\":\"x\"}}}"u8.ToArray() },
        { "unknown kind", "{\"format\":1,\"values\":{\"a\":{\"bool\":true}}}"u8.ToArray() },
        { "bare value", "{\"format\":1,\"values\":{\"a\":1}}"u8.ToArray() },
        { "lone surrogate", "{\"format\":1,\"values\":{\"a\":{\"string\":\"\\uD800\"}}}"u8.ToArray() },
        { "invalid UTF-8", [.. "{\"format\":1,\"values\":{\"a\":{\"string\":\""u8, 0xC3, 0x28, .. "\"}}}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_the_store_starts_empty_and_the_error_is_logged(string label, byte[] content)
    {
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(BadPath, "an older bad file");
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.False(store.HasKey("a"), label);
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(BadPath));
        Assert.True(_log.Sink.Contains(LogLevel.Error, FilePreferencesStore.BadFileName), label);

        // The store works on, and its next write leaves the kept file alone.
        store.SetInt("fresh", 1);
        store.FlushIfDirty();
        Assert.Equal(1, new FilePreferencesStore(_temp.Folder).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(BadPath));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_float_numbers_is_read()
    {
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(PrefsPath, "{ \"values\": { \"v\": { \"float\": \"-1.25e2\" }, \"v\": { \"int\": 3 } }, \"format\": 1 }",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = new FilePreferencesStore(_temp.Folder);
        Assert.Equal(3, store.GetInt("v")); // a repeated key: the last one wins
        Assert.Equal(0, _log.Sink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_changes_and_is_retried_at_the_next_change()
    {
        // A file where the data folder should be makes every write fail.
        File.WriteAllText(_temp.Path, "in the way");
        try
        {
            var store = new FilePreferencesStore(_temp.Folder);
            store.SetInt("a", 1);
            store.FlushIfDirty();
            store.FlushIfDirty();
            store.SetInt("b", 2);
            store.FlushIfDirty();
            Assert.True(store.IsDirty);
            Assert.Equal(1, _log.Sink.Count(LogLevel.Error));

            File.Delete(_temp.Path);
            store.FlushIfDirty(); // no change since the last failure: waits
            Assert.True(store.IsDirty);
            store.SetInt("c", 3);
            store.FlushIfDirty();
            Assert.False(store.IsDirty);
            var back = new FilePreferencesStore(_temp.Folder);
            Assert.Equal(1 + 2 + 3, back.GetInt("a") + back.GetInt("b") + back.GetInt("c"));
        }
        finally
        {
            if (File.Exists(_temp.Path)) File.Delete(_temp.Path);
        }
    }

    [Fact]
    public void The_static_facade_forwards_to_the_installed_store()
    {
        using var world = new Noctaris.Engine.Testing.TestWorld();
        {
            var store = new MemoryPreferencesStore();
            Preferences.Store = store;
            Preferences.SetInt("i", 1);
            Preferences.SetFloat("f", 2f);
            Preferences.SetString("s", "3");
            Assert.Equal((1, 2f, "3"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));
            Assert.Equal((1, 2f, "3"), (Preferences.GetInt("i"), Preferences.GetFloat("f"), Preferences.GetString("s")));
            Assert.True(Preferences.HasKey("i") && Preferences.IsDirty);
            Preferences.FlushIfDirty();
            Assert.Equal(1, store.SaveCount);
            Preferences.DeleteKey("i");
            Assert.False(store.HasKey("i"));
            Preferences.DeleteAll();
            Assert.Equal(0, store.Count);
            Preferences.Save();
            Assert.Equal(2, store.SaveCount);
            Assert.Throws<ArgumentNullException>(() => Preferences.Store = null!);
        }
    }
}
