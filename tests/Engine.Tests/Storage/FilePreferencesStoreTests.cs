/*
 * Checks that preferences survive saving, damage, interrupted writes and files from a newer
 * version. A store reads its files when it is constructed, so a test typically saves or plants
 * files, makes another FilePreferencesStore over the same folder and compares values, files and
 * log lines. Three kinds of file matter: the live one, the last good one that holds the contents
 * before the latest replace, and numbered backups of what could not be read. The final test covers
 * the static Preferences class over a store in memory.
 */
using System.Text;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Shared by the stores a test makes, so a second store reads what the first one wrote.
    /// </summary>
    private readonly TempDataFolder _temp = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private string PrefsPath => _temp.File(FilePreferencesStore.FileName);
    private string BadPath => _temp.File(FilePreferencesStore.BadFileName);

    /// <summary>
    /// Edge cases of the text form: negative zero, the smallest and largest subnormals (1e-45 and
    /// the bits 0x007FFFFF), both infinities and values without an exact decimal form. The literal
    /// 16777217 is one above 2^24 and is rounded to 16777216 by the compiler.
    /// </summary>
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
        // The fallback 42 is not among the tested values, so a lost key cannot pass for a match.
        float back = new FilePreferencesStore(_temp.Folder).GetFloat("f", 42f);
        // Compares bits because 0 and -0 are equal as floats.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void NaN_reads_back_as_NaN()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetFloat("nan", float.NaN);
        // A NaN with other payload bits. Only its being NaN has to survive, so this test stands
        // apart from the bit-exact one.
        store.SetFloat("other nan", BitConverter.Int32BitsToSingle(0x7FC00001));
        store.Save();
        var back = new FilePreferencesStore(_temp.Folder);
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.True(float.IsNaN(back.GetFloat("other nan")));
    }

    [Fact]
    public void Every_kind_and_any_text_survives_a_reload_in_insertion_order()
    {
        // The last text is a genuine U+FFFD, which must come back as a value and not be taken for
        // a sign of damaged text.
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
        // Loading is not a change, so a freshly read store has nothing to write.
        Assert.False(back.IsDirty);
        Assert.Equal(5, back.GetInt("max"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        // The fallback tells an empty stored text from a missing key.
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], back.GetString("text" + i, "missing"));
        Assert.Equal("empty key", back.GetString(""));
        Assert.Equal("unicode key", back.GetString("Klucz ✈ 🚀 \n"));

        string json = File.ReadAllText(PrefsPath);
        Assert.Contains("Zażółć 日本語", json); // readable, not escaped
        int max = json.IndexOf("\"max\"", StringComparison.Ordinal);
        int min = json.IndexOf("\"min\"", StringComparison.Ordinal);
        int text0 = json.IndexOf("\"text0\"", StringComparison.Ordinal);
        // "max" was set again after the others and still comes first.
        Assert.True(max < min && min < text0);
    }

    /// <summary>
    /// Pins the exact text, so a change of indentation, line ends, member order or number form
    /// fails here. Floats are stored as quoted text, which leaves room for the infinities that JSON
    /// numbers lack.
    /// </summary>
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
        // ReadAllText drops a byte-order mark, so its absence has to be checked on the raw bytes.
        Assert.NotEqual(0xEF, File.ReadAllBytes(PrefsPath)[0]);
    }

    [Fact]
    public void Many_changes_in_a_frame_are_one_write_at_the_flush()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        for (int i = 0; i < 60; i++) store.SetInt("Stage_" + i, i);
        // The setters change memory only; the file first appears at the flush.
        Assert.False(File.Exists(PrefsPath));

        store.FlushIfDirty();
        Assert.Equal(59, new FilePreferencesStore(_temp.Folder).GetInt("Stage_59"));

        // Nothing changed: a flush does not write (the deleted file stays deleted).
        File.Delete(PrefsPath);
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));
        // Save writes even when nothing has changed, unlike FlushIfDirty.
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
        File.WriteAllText(LastGoodPath + ".9c0d1e2f.tmp", "{\"format\":1,\"values\":{");

        var reloaded = new FilePreferencesStore(_temp.Folder);
        // The temporary file with Progress 2 was whole, yet it does not count, because only the
        // rename makes a write valid.
        Assert.Equal(1, reloaded.GetInt("Progress"));
        // Also shows that there is no last good file yet, since a single save had nothing to
        // replace.
        Assert.Equal([FilePreferencesStore.FileName], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
        Assert.False(File.Exists(BadPath));
        Assert.Equal(0, _log.Sink.Count(LogLevel.Error));
    }

    /// <summary>
    /// Numbered backups are separate from BadPath, the same name without a number, which the store
    /// must leave alone as well.
    /// </summary>
    private string Backup(int n) => _temp.File(FilePreferencesStore.BadFileName + "." + n);
    private string LastGoodPath => _temp.File(FilePreferencesStore.LastGoodFileName);

    /// <summary>
    /// Joins the entries as raw text without checking or escaping them, so a test can plant
    /// malformed ones in an otherwise valid file.
    /// </summary>
    private static byte[] FileWith(params string[] entries) =>
        Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{" + string.Join(",", entries) + "}}");

    /// <summary>
    /// Stars and Stage are sound entries that tests place around a bad one to see that they
    /// survive.
    /// </summary>
    private const string Stars = "\"Stars\":{\"int\":500}";
    private const string Stage = "\"Stage_1\":{\"string\":\"done\"}";

    /// <summary>
    /// Damage that leaves no usable set of entries, as opposed to BadEntries, where the rest can be
    /// kept. Format 0 belongs here, while a format above 1 is treated as a newer version and left
    /// in place.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "cut short", "{\"format\":1,\"values\":{\"a\":{\"int\":1}"u8.ToArray() },
        { "not json", "Stars=12"u8.ToArray() },
        { "array", "[]"u8.ToArray() },
        { "no format", "{\"values\":{}}"u8.ToArray() },
        { "unknown format", "{\"format\":0,\"values\":{}}"u8.ToArray() },
        { "values not an object", "{\"format\":1,\"values\":[]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_as_a_whole_goes_to_a_new_backup_and_the_store_starts_empty(string label, byte[] content)
    {
        // Backups made before, by this build and by an older one, are never replaced.
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(BadPath, "an older bad file");
        File.WriteAllText(Backup(1), "the first backup");
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath), label);
        // Numbers go up to the first free one: 1 is taken, so this file becomes prefs.bad.2, byte
        // for byte.
        Assert.Equal(content, File.ReadAllBytes(Backup(2)));
        Assert.Equal("an older bad file", File.ReadAllText(BadPath));
        Assert.Equal("the first backup", File.ReadAllText(Backup(1)));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "kept aside as prefs.bad.2, and the game starts with no preferences"), label);

        // The store works on, and its next write leaves the backups alone.
        store.SetInt("fresh", 1);
        store.FlushIfDirty();
        Assert.Equal(1, new FilePreferencesStore(_temp.Folder).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(Backup(2)));
    }

    /// <summary>
    /// The first two rows put the newer format in the live file, the second with a byte-order mark
    /// and the format after the values. The third puts it in the last good file beside a valid live
    /// file, and that alone must stop all writing.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":2,\"values\":{\"Stars\":{\"decimal\":\"12\"}},\"zones\":[]}", "format 2", false)]
    [InlineData("\uFEFF{ \"values\": { }, \"format\": 1e12 }", "a format", false)]
    [InlineData("{\"format\":3,\"values\":{}}", "format 3", true)]
    public void A_file_of_a_newer_format_is_left_byte_for_byte_and_nothing_is_written(string content, string says, bool inLastGood)
    {
        Directory.CreateDirectory(_temp.Path);
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        // The companion file must stay untouched too. For the first two rows it is not even JSON,
        // and it is still not set aside.
        byte[] other = Encoding.UTF8.GetBytes(inLastGood ? "{\"format\":1,\"values\":{}}" : "the newer version's last good file");
        File.WriteAllBytes(inLastGood ? LastGoodPath : PrefsPath, bytes);
        File.WriteAllBytes(inLastGood ? PrefsPath : LastGoodPath, other);
        // A leftover of this shape is normally removed at load, but here it belongs to the newer
        // version and stays.
        File.WriteAllText(PrefsPath + ".1a2b3c4d.tmp", "a write of the newer version, cut short");

        var store = new FilePreferencesStore(_temp.Folder);
        Assert.Contains("newer version", store.NewerFormat);
        Assert.Contains(says, store.NewerFormat);
        Assert.Contains("Nothing was changed", store.NewerFormat);
        Assert.True(store.WritingBlocked);
        Assert.Equal(0, store.Count);

        // The setter still works in memory, and Save then leaves the disk alone.
        store.SetInt("Stars", 1);
        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(inLastGood ? LastGoodPath : PrefsPath));
        Assert.Equal(other, File.ReadAllBytes(inLastGood ? PrefsPath : LastGoodPath));
        // The exact listing shows that no backup was made and no temporary file was added or
        // removed.
        Assert.Equal(
            [FilePreferencesStore.FileName, FilePreferencesStore.FileName + ".1a2b3c4d.tmp", FilePreferencesStore.LastGoodFileName],
            Directory.GetFileSystemEntries(_temp.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());
    }

    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "\"Lives\":{\"int\":\"3\"}", "Lives", "the int is \"3\", not a number" },
        { "\"Lives\":{\"int\":2147483648}", "Lives", "the int 2147483648 is not a whole number from -2147483648 to 2147483647" },
        { "\"Lives\":{\"int\":1.5}", "Lives", "the int 1.5 is not a whole number" },
        { "\"Volume\":{\"float\":\"loud\"}", "Volume", "the float \"loud\" is not a number" },
        { "\"Volume\":{\"float\":0.5}", "Volume", "the float is 0.5, not a number in quotes" },
        { "\"Name\":{\"string\":7}", "Name", "the string is 7, not a text in quotes" },
        { "\"Name\":{\"int\":1,\"string\":\"x\"}", "Name", "got an object of 2 members" },
        { "\"Name\":{}", "Name", "got an object of 0 members" },
        { "\"Flag\":{\"bool\":true}", "Flag", "\"bool\" is not a kind of value" },
        { "\"Flag\":1", "Flag", "expected { \"int\": n }, { \"float\": \"text\" } or { \"string\": \"text\" }, got 1" },
        { "\"Name\":{\"string\":\"\\uD800\"}", "Name", "its text is not valid UTF-8 or UTF-16" },
        { "\"\\uDC00\":{\"int\":1}", "(a key that is not valid text)", "the key cannot be read" },
        { "\"Deep\":{\"int\":[[[[[[[[[[1]]]]]]]]]]}", "Deep", "not a number" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_and_logged_and_the_others_are_kept(string badEntry, string key, string reason)
    {
        Directory.CreateDirectory(_temp.Path);
        // The bad entry stands between two good ones, so reading has to go on correctly after it.
        byte[] content = FileWith(Stars, badEntry, Stage);
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(500, store.GetInt("Stars"));
        Assert.Equal("done", store.GetString("Stage_1"));
        Assert.Equal(2, store.Count);
        var line = Assert.Single(_log.Sink.Lines, l => l.Message.Contains("dropped the entry"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"prefs.json: dropped the entry \"{key}\": ", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.True(_log.Sink.Contains(LogLevel.Error, "1 entries could not be read and were dropped; the other 2 were kept, and the file as it was is kept as prefs.bad.1"));
        // Dropping an entry does not count as a change, so a flush alone would not rewrite the
        // file.
        Assert.False(store.IsDirty);

        // The file as it was stays in the backup after the next write replaces it.
        store.SetInt("Stars", 501);
        store.FlushIfDirty();
        Assert.Equal(content, File.ReadAllBytes(Backup(1)));
        Assert.Equal(501, new FilePreferencesStore(_temp.Folder).GetInt("Stars"));
    }

    [Fact]
    public void A_dropped_entry_takes_its_last_good_value_and_later_writes_keep_that_value_in_the_last_good_file()
    {
        var first = new FilePreferencesStore(_temp.Folder);
        first.SetInt("Lives", 3);
        first.SetString("Name", "good");
        first.Save();
        first.SetInt("Music", 0);
        // The second save moves the first file to last good, with Lives 3 and Name "good" but
        // without Music. The live file is then overwritten with a bad Lives and a readable but
        // damaged Name.
        first.Save();
        File.WriteAllBytes(PrefsPath, FileWith("\"Lives\":{\"int\":\"3\"}", "\"Name\":{\"string\":\"damaged\"}"));

        var store = new FilePreferencesStore(_temp.Folder);
        Assert.Equal(3, store.GetInt("Lives", -1));
        // The damaged entry also contains a 3, in quotes, so this line is what shows that the
        // value came from the last good file.
        Assert.True(_log.Sink.Contains(LogLevel.Info, "1 of the dropped entries were taken from prefs.json.last"));

        // However many writes follow, the last good file keeps it; and an entry the game checks and finds
        // unreadable keeps its last good value the same way until it is written.
        store.CheckEntries((key, text, last) => text != "damaged");
        for (int i = 0; i < 3; i++)
        {
            // Each save normally turns the previous live file into the last good one, so without
            // the protection the good Lives and Name would soon be pushed out.
            store.SetInt("Music", i + 1);
            store.Save();
        }
        string lastGood = File.ReadAllText(LastGoodPath);
        Assert.Contains("\"Lives\": {\n      \"int\": 3", lastGood);
        Assert.Contains("\"Name\": {\n      \"string\": \"good\"", lastGood);
        Assert.Equal("damaged", store.GetString("Name"));

        store.SetString("Name", "new");
        store.Save();
        // A second save is needed: the first puts "new" into the live file, and only the next
        // replace carries it over to the last good file.
        store.SetInt("Music", 9);
        store.Save();
        Assert.Contains("\"Name\": {\n      \"string\": \"new\"", File.ReadAllText(LastGoodPath));
    }

    [Fact]
    public void A_file_with_a_byte_that_is_not_UTF8_loses_only_that_entry()
    {
        Directory.CreateDirectory(_temp.Path);
        // The two closing braces that FileWith adds fall inside the unfinished string, so the text
        // is "Zo}}" followed by the bad bytes, and the final piece closes everything. 0xC3 opens a
        // two-byte UTF-8 sequence that 0x28 cannot complete.
        File.WriteAllBytes(PrefsPath, [.. FileWith(Stars, "\"Name\":{\"string\":\"Zo"), 0xC3, 0x28, .. "\"}}}"u8]);

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(500, store.GetInt("Stars"));
        Assert.False(store.HasKey("Name"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "dropped the entry \"Name\": its text is not valid UTF-8 or UTF-16"));
    }

    [Fact]
    public void Many_bad_entries_are_logged_up_to_a_cap()
    {
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllBytes(PrefsPath, FileWith([Stars, .. Enumerable.Range(0, 500).Select(i => $"\"Bad{i}\":{{\"int\":\"x\"}}")]));

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(500, store.GetInt("Stars"));
        // The first 20 of the 500 bad entries get a line of their own, and one more line sums up
        // the other 480.
        Assert.Equal(20, _log.Sink.Lines.Count(l => l.Message.Contains("dropped the entry")));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "dropped 480 more entries that could not be read"));
    }

    [Fact]
    public void Every_replace_keeps_the_file_before_it_as_the_last_good_file_so_a_bad_write_can_be_undone()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("Stars", 500);
        store.Save();
        Assert.False(File.Exists(LastGoodPath)); // nothing before the first write
        byte[] good = File.ReadAllBytes(PrefsPath);

        store.SetInt("Stars", 0); // a write that should not have happened
        store.FlushIfDirty();
        Assert.Equal(good, File.ReadAllBytes(LastGoodPath));

        // Saving the same contents again keeps the older file.
        store.Save();
        Assert.Equal(good, File.ReadAllBytes(LastGoodPath));

        // Undoes the bad write by hand: the last good file has the live format and can simply be
        // copied over it.
        File.Copy(LastGoodPath, PrefsPath, overwrite: true);
        Assert.Equal(500, new FilePreferencesStore(_temp.Folder).GetInt("Stars"));
    }

    [Fact]
    public void A_live_file_that_cannot_be_read_gives_way_to_the_last_good_file()
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("Stars", 400);
        store.Save();
        // Leaves 400 in the last good file and 500 in the live one, so the value read later tells
        // which file was used.
        store.SetInt("Stars", 500);
        store.Save();
        File.WriteAllText(PrefsPath, "{\"format\":1,\"val");

        var back = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(400, back.GetInt("Stars"));
        Assert.Equal("{\"format\":1,\"val", File.ReadAllText(Backup(1)));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "kept aside as prefs.bad.1, and the game goes on from prefs.json.last (1 entries)"));
        // The live file is back at once, and the last good file is left as it was.
        Assert.False(back.IsDirty);
        // This store finds a readable live file again, because the one before wrote it back while
        // loading.
        Assert.Equal(400, new FilePreferencesStore(_temp.Folder).GetInt("Stars"));
        Assert.True(File.Exists(LastGoodPath));
    }

    public static TheoryData<string> NotFiles => new() { "a FIFO", "a link to /dev/zero", "a folder", "a file over the size bound" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_that_is_not_a_preferences_file_in_its_place_is_set_aside_and_the_last_good_file_used(string what)
    {
        var store = new FilePreferencesStore(_temp.Folder);
        store.SetInt("Stars", 532);
        store.Save();
        store.SetInt("Stars", 540);
        store.Save();
        // The path must be free before a FIFO, link or folder can be made there.
        File.Delete(PrefsPath);
        MakeInPlace(PrefsPath, what);

        // Neither blocks on a FIFO nor reads a device without end.
        var world = World.Current;
        // Runs as a task so that a load that hangs fails at the timeout instead of stopping the
        // test run. The world is handed over so that what the load logs reaches _log.
        var load = Task.Run(() =>
        {
            World.Current = world;
            return new FilePreferencesStore(_temp.Folder);
        });
        var back = await load.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(532, back.GetInt("Stars"));
        Assert.False(back.WritingBlocked);
        // Asks for the kind because the backup may be a folder, which File.Exists denies, or a
        // FIFO, which could block if it were read.
        Assert.True(FileKind.Of(Backup(1), out _) != FileKind.Kind.Missing, what);
        Assert.True(_log.Sink.Contains(LogLevel.Error, "kept aside as prefs.bad.1, and the game goes on from prefs.json.last"), string.Join("\n", _log.Sink.Lines));
        // Loads straight on the test's thread, since an ordinary live file must be back in place
        // by now.
        Assert.Equal(532, new FilePreferencesStore(_temp.Folder).GetInt("Stars"));
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public async Task A_last_good_file_that_is_not_a_file_is_set_aside_too(string what)
    {
        Directory.CreateDirectory(_temp.Path);
        // The damaged live file is what makes the store turn to the last good one, which is the
        // odd object here.
        File.WriteAllText(PrefsPath, "damaged");
        MakeInPlace(LastGoodPath, what);

        var world = World.Current;
        var load = Task.Run(() =>
        {
            World.Current = world;
            return new FilePreferencesStore(_temp.Folder);
        });
        // Neither file gave any entries, so the store starts empty instead of hanging or throwing.
        Assert.Equal(0, (await load.WaitAsync(TimeSpan.FromSeconds(30))).Count);
        Assert.Equal("damaged", File.ReadAllText(Backup(1)));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "prefs.json.last could not be read either (it is a"), string.Join("\n", _log.Sink.Lines));
    }

    private static void MakeInPlace(string path, string what)
    {
        switch (what)
        {
            case "a FIFO":
                // 0x1B6 is octal 666, read and write for all before the umask; C# has no octal
                // literals. A result of 0 means the FIFO was made.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                // The file inside keeps the folder from being removed as an empty one.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            default:
                // Setting the length is enough to pass the bound by one byte; no content has to be
                // written.
                using (var big = File.Create(path)) big.SetLength(FilePreferencesStore.MaxFileBytes + 1);
                break;
        }
    }

    /// <summary>
    /// System.IO offers no call that makes a FIFO, so this goes to the C library, which ties the
    /// FIFO cases to Unix-like systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    [Fact]
    public void When_the_last_good_file_cannot_be_read_either_both_are_kept_aside()
    {
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(PrefsPath, "live");
        File.WriteAllText(LastGoodPath, "last");

        var store = new FilePreferencesStore(_temp.Folder);

        Assert.Equal(0, store.Count);
        // The live file is set aside first and takes number 1; the last good file gets the next
        // one.
        Assert.Equal("live", File.ReadAllText(Backup(1)));
        Assert.Equal("last", File.ReadAllText(Backup(2)));
        Assert.False(File.Exists(LastGoodPath));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "prefs.json.last could not be read either"));
    }

    [Fact]
    public void A_second_corruption_makes_a_second_backup()
    {
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(PrefsPath, "first damage");
        // The constructor moves the damaged file away, and Save puts a fresh live file in its
        // place.
        new FilePreferencesStore(_temp.Folder).Save();
        File.WriteAllText(PrefsPath, "second damage");
        // Made only for what its constructor does to the damaged file.
        _ = new FilePreferencesStore(_temp.Folder);

        Assert.Equal("first damage", File.ReadAllText(Backup(1)));
        Assert.Equal("second damage", File.ReadAllText(Backup(2)));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_float_numbers_is_read()
    {
        Directory.CreateDirectory(_temp.Path);
        // Also puts the values before the format and repeats one key with two different kinds, a
        // float and then an int.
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
            // Nothing has changed since the failed write, so this flush does not try again.
            store.FlushIfDirty();
            store.SetInt("b", 2);
            store.FlushIfDirty();
            Assert.True(store.IsDirty);
            // The change of "b" caused a second failed attempt, which is not logged again.
            Assert.Equal(1, _log.Sink.Count(LogLevel.Error));

            File.Delete(_temp.Path);
            store.FlushIfDirty(); // no change since the last failure: waits
            Assert.True(store.IsDirty);
            store.SetInt("c", 3);
            store.FlushIfDirty();
            Assert.False(store.IsDirty);
            var back = new FilePreferencesStore(_temp.Folder);
            // 6 is reached only if the two changes made while writing failed were kept along with
            // the third.
            Assert.Equal(1 + 2 + 3, back.GetInt("a") + back.GetInt("b") + back.GetInt("c"));
        }
        finally
        {
            // Needed only when an assertion fails before the delete above.
            if (File.Exists(_temp.Path)) File.Delete(_temp.Path);
        }
    }

    [Fact]
    public void The_static_facade_forwards_to_the_installed_store()
    {
        // The store is installed in a world of its own, so other tests keep theirs.
        using var world = new Noctaris.Engine.Testing.TestWorld();
        {
            var store = new MemoryPreferencesStore();
            Preferences.Store = store;
            Preferences.SetInt("i", 1);
            Preferences.SetFloat("f", 2f);
            Preferences.SetString("s", "3");
            // Reads the store directly and then through Preferences, so both directions are shown
            // to reach the same object.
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
            // One save from the flush and one from Save; the two deletes in between wrote nothing
            // by themselves.
            Assert.Equal(2, store.SaveCount);
            Assert.Throws<ArgumentNullException>(() => Preferences.Store = null!);
        }
    }
}
