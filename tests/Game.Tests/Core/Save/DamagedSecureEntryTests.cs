/*
 * Drives the secure preference entries through real files in a temporary folder and, in one
 * randomised test, through a scripted store in memory. The file tests save an encrypted balance,
 * edit the live file on disk with Damage, and then put a new store over the same folder, which
 * stands for the next start of the game. Reads go through PlayerPrefsWrapper or SaveGame, which
 * use the store set in the current test world, so the store has to be assigned before them. The
 * assertions then compare the live file, the last good file, the numbered backups and the log.
 */
using System.Text.Json.Nodes;
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Save;

/// <summary>
/// A secure entry that no longer decodes is never erased: it stays in the store as it was and in a numbered
/// backup, and the game goes on with the value of the last good copy when that one decodes.
/// </summary>
public class DamagedSecureEntryTests : IDisposable
{
    /// <summary>
    /// The plain key of the star count. The file holds it only in the encrypted form given by
    /// StoreKey, while log messages show it plainly, so the tests search the log for this text.
    /// </summary>
    private const string Stars = "PlayerXP";
    private readonly TestWorld _t = new();
    /// <summary>
    /// The random part gives each test case its own folder, because xUnit creates a new instance of
    /// the class for every case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "noctaris-secure-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _t.Dispose();
        // The randomised test opens no file store, so the folder may not exist, and deleting a
        // missing folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Finding the entry this way relies on Encrypt giving the same output for the same text each
    /// time.
    /// </summary>
    private string StoreKey => PlayerPrefsWrapper.Encrypt(Stars);

    private string LivePath => Path.Combine(_dir, FilePreferencesStore.FileName);

    /// <summary>
    /// Each call plays a restart: the new store sees only what is on the disk, and whatever the
    /// former store had not saved is gone. The test world and its log sink stay the same across
    /// calls.
    /// </summary>
    private FilePreferencesStore Open()
    {
        var store = new FilePreferencesStore(new DataFolder(_dir));
        _t.World.PreferencesStore = store;
        return store;
    }

    /// <summary>A data folder whose last good copy holds a balance of 532 and whose live file holds 532 too.</summary>
    private void SaveBalanceTwice()
    {
        // The first save creates the live file. The second one, which has the Music change to
        // write, turns that file into the last good copy, so both then hold 532.
        var store = Open();
        PlayerPrefsWrapper.SetIntSecure(Stars, 532);
        store.Save();
        store.SetInt("Music", 1);
        store.Save();
    }

    /// <summary>
    /// The callback may change the entry in place and return an empty string, and then the edited
    /// tree is written. If it returns text, that text becomes the whole file, which allows content
    /// a JsonNode tree cannot hold. The entry must already be in the file.
    /// </summary>
    private static void Damage(string path, string storeKey, Func<JsonNode, string> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        string text = edit(root["values"]![storeKey]!);
        File.WriteAllText(path, text.Length > 0 ? text : root.ToJsonString());
    }

    /// <summary>
    /// These names must match the case labels in the test below exactly. The switch has no default,
    /// so a name without a case would leave the value undamaged.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "the last digit is not hexadecimal",
        "the last digit is another hexadecimal digit",
        "the value is an int",
        "the value is 100k hexadecimal digits",
        "the value is cut short",
        "a second entry of the key is damaged",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedBalanceIsKeptAndTheLastGoodValueIsUsed(string damage)
    {
        SaveBalanceTwice();
        string good = PlayerPrefsWrapper.Encrypt("532");
        string key = StoreKey;
        Damage(LivePath, key, entry =>
        {
            switch (damage)
            {
                case "the last digit is not hexadecimal": entry["string"] = good[..^1] + "G"; break;
                // Picks whichever of A and B differs from the present digit, so the value changes
                // in every case: a final A becomes B, anything else becomes A.
                case "the last digit is another hexadecimal digit": entry["string"] = good[..^1] + (good[^1] == 'A' ? "B" : "A"); break;
                // The number is the right one but of the wrong kind: a secure value must be a
                // string, so this counts as damage too.
                case "the value is an int": entry.AsObject().Remove("string"); entry["int"] = 532; break;
                // 33,333 times three characters plus the last two make 100,001 characters, that is
                // 33,334 pairs joined by hyphens.
                case "the value is 100k hexadecimal digits": entry["string"] = string.Concat(Enumerable.Repeat("AB-", 33_333)) + "AB"; break;
                case "the value is cut short": entry["string"] = good[..^3]; break;
                case "a second entry of the key is damaged":
                    // A JsonNode object cannot hold one key twice, so this case edits the text.
                    // The last brace closes the root and the one before it closes "values"; the
                    // text is cut there, a second entry with the same key is added, and both
                    // braces are written again. This needs "values" to be the last member of the
                    // root.
                    string raw = File.ReadAllText(LivePath);
                    int end = raw.LastIndexOf('}', raw.LastIndexOf('}') - 1);
                    return raw[..end].TrimEnd() + $",\n    \"{key}\": {{ \"string\": \"QQ\" }}\n  }}\n}}\n";
            }
            return "";
        });
        // Taken before the store is opened, since the saves further down replace the live file.
        string damaged = File.ReadAllText(LivePath);

        var store = Open();
        SaveGame.Load();

        Assert.Equal(532, SaveGame.CurrentNumCollectedStars);
        var lines = _t.LogSink.Lines.Select(l => l.Message).Where(l => l.Contains(Stars)).ToList();
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Message.Contains("nie udalo", StringComparison.Ordinal));
        if (damage == "a second entry of the key is damaged")
        {
            // The last value wins, as in any JSON reader: the file as it was, with both, is kept first.
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.BadFileName + ".1")));
            return;
        }
        // Single both proves that there is exactly one backup and returns its path.
        string backup = Assert.Single(Directory.GetFiles(_dir, FilePreferencesStore.BadFileName + ".*"));
        Assert.Contains(lines, l => l.Contains("cannot be read") && l.Contains("kept in the store as it was") && l.Contains(FilePreferencesStore.LastGoodFileName));
        // Only the JSON of this entry is compared, so the rest of the backup may be laid out
        // differently from the damaged file.
        string damagedValue = JsonNode.Parse(damaged)!["values"]![key]!.ToJsonString();
        Assert.Equal(damagedValue, JsonNode.Parse(File.ReadAllText(backup))!["values"]![key]!.ToJsonString());

        // Loading does not write over the damaged value; earning stars does, and the last good copy stays.
        store.Save();
        Assert.Equal(damagedValue, JsonNode.Parse(File.ReadAllText(LivePath))!["values"]![key]!.ToJsonString());
        // The setter writes the new balance to the store, which is what finally replaces the
        // damaged value.
        SaveGame.CurrentNumCollectedStars = 536;
        store.Save();
        Assert.Contains(PlayerPrefsWrapper.Encrypt("536"), File.ReadAllText(LivePath));
        // A save normally turns the file it replaces into the last good one. Here that file held
        // the damage, so the former copy with 532 must still be in place.
        Assert.Contains(good, File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.LastGoodFileName)));
        Assert.Single(Directory.GetFiles(_dir, FilePreferencesStore.BadFileName + ".*"));
    }

    [Fact]
    public void ADamageFoundAfterTheRunsFirstWriteIsStillRecoveredFromTheLastGoodFileOfTheStart()
    {
        SaveBalanceTwice();
        string good = PlayerPrefsWrapper.Encrypt("532");
        Damage(LivePath, StoreKey, entry => { entry["string"] = good[..^1] + "G"; return ""; });

        // CheckStoredEntries is not called in this run, so nothing has noticed the damage when the
        // first save happens. The tests that do call it expect the last good file to keep its
        // value through such a save.
        var store = Open();
        // Something else is written first: the loaded file, damage and all, becomes the last good file.
        store.SetInt("Music", 0);
        store.Save();
        Assert.Contains(good[..^1] + "G", File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.LastGoodFileName)));

        // Both files on the disk hold the damaged value by now, so 532 can only come from what the
        // store kept of the last good file it started with.
        Assert.Equal(532, PlayerPrefsWrapper.GetIntSecure(Stars, 0));
        Assert.Contains(_t.LogSink.Lines, l => l.Message.Contains("goes on with its value in prefs.json.last"));
        // The last good file the run began with is back, so the value is on the disk however the run ends.
        Assert.Contains(good, File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.LastGoodFileName)));
        // A further save must not push the damaged live file over the restored copy again.
        store.SetInt("Music", 1);
        store.Save();
        Assert.Contains(good, File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.LastGoodFileName)));
    }

    [Theory]
    [InlineData("the last digit is not hexadecimal")]
    [InlineData("a digit is another hexadecimal digit")]
    [InlineData("the value is an int")]
    public void ADamagedBalanceNotReadForThreeRunsIsStillRecoveredFromTheLastGoodFile(string damage)
    {
        SaveBalanceTwice();
        string good = PlayerPrefsWrapper.Encrypt("532");
        Damage(LivePath, StoreKey, entry =>
        {
            switch (damage)
            {
                case "the last digit is not hexadecimal": entry["string"] = good[..^1] + "G"; break;
                // "532" becomes "5:2", which unscrambles but is no number.
                case "a digit is another hexadecimal digit": entry["string"] = PlayerPrefsWrapper.Encrypt("5:2"); break;
                default: entry.AsObject().Remove("string"); entry["int"] = 532; break;
            }
            return "";
        });

        // Three runs that boot as the game does and write other things, twice each, without reading the balance.
        for (int run = 0; run < 3; run++)
        {
            // The order matters: the check needs the store in the world and has to run before the
            // first save. Without its protection that save would already replace the last good
            // file with the damaged one, and the second save would do so again.
            var store = Open();
            PlayerPrefsWrapper.CheckStoredEntries();
            store.SetInt("Music", run);
            store.Save();
            store.SetInt("Sfx", run);
            store.Save();
            Assert.Contains(good, File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.LastGoodFileName)));
        }

        // The fourth start is the first one that reads the balance. The log sink is shared by all
        // four, so the message asserted below may come from any of them.
        Open();
        PlayerPrefsWrapper.CheckStoredEntries();
        SaveGame.Load();
        Assert.Equal(532, SaveGame.CurrentNumCollectedStars);
        Assert.Contains(_t.LogSink.Lines, l => l.Message.Contains("goes on with its value in prefs.json.last"));
    }

    [Fact]
    public void OverTenRunsOneDamageIsKeptOnceAndDistinctDamagesKeepTheBackupsBounded()
    {
        SaveBalanceTwice();
        string good = PlayerPrefsWrapper.Encrypt("532");
        // Lists the backup names in text order, where ".10" comes before ".2"; that is enough
        // here, as the list is only compared or searched.
        string Backups() => string.Join(" ", Directory.GetFiles(_dir, FilePreferencesStore.BadFileName + ".*").Select(Path.GetFileName).Order());

        // The same damage read by ten runs that each write something else: the store differs every run.
        Damage(LivePath, StoreKey, entry => { entry["string"] = good[..^1] + "G"; return ""; });
        for (int run = 0; run < 10; run++)
        {
            // Each run is a new start of the game.
            using var w = new TestWorld();
            var store = new FilePreferencesStore(new DataFolder(_dir));
            w.World.PreferencesStore = store;
            PlayerPrefsWrapper.CheckStoredEntries();
            // The live file still holds the damage in each run, so every read has to recover the
            // value anew.
            Assert.Equal(532, PlayerPrefsWrapper.GetIntSecure(Stars, 0));
            store.SetInt("Music", run);
            store.Save();
        }
        // The stores differed in Music, yet one name is left: a damaged value that already has a
        // backup is not copied again.
        Assert.Equal(FilePreferencesStore.BadFileName + ".1", Backups());

        // A new damage each run: each is kept, the oldest backups go past the bound.
        for (int run = 0; run < 10; run++)
        {
            // Gives "Z0" to "Z9". Z is no hexadecimal digit, so none of them decodes, and no two
            // are alike.
            string damage = "Z" + run;
            Damage(LivePath, StoreKey, entry => { entry["string"] = damage; return ""; });
            using var w = new TestWorld();
            var store = new FilePreferencesStore(new DataFolder(_dir));
            w.World.PreferencesStore = store;
            PlayerPrefsWrapper.CheckStoredEntries();
            // The number is dropped, because this half of the test looks only at the backups.
            _ = PlayerPrefsWrapper.GetIntSecure(Stars, 0);
            store.Save();
            // The newest backup has the highest number. The extension is compared as a number
            // without its point, since in text order ".9" would come after ".10".
            Assert.Contains("\"" + damage + "\"", File.ReadAllText(Directory.GetFiles(_dir, FilePreferencesStore.BadFileName + ".*")
                .OrderBy(f => int.Parse(Path.GetExtension(f)[1..], System.Globalization.CultureInfo.InvariantCulture)).Last()));
        }
        Assert.Equal(FilePreferencesStore.MaxBackups, Directory.GetFiles(_dir, FilePreferencesStore.BadFileName + ".*").Length);
        // The space added to both sides marks the end of a name, so that ".1" is not found inside
        // ".10". The first backup is the oldest and must be gone.
        Assert.DoesNotContain(FilePreferencesStore.BadFileName + ".1 ", Backups() + " ");
    }

    [Fact]
    public void WithNoReadableLastGoodValueTheDefaultIsUsedAndTheEntryStaysAsItWas()
    {
        // One save only, unlike SaveBalanceTwice, so no earlier file exists that could serve as a
        // last good copy with the balance.
        Open();
        PlayerPrefsWrapper.SetIntSecure(Stars, 532);
        Preferences.Store.Save();
        Damage(LivePath, StoreKey, entry => { entry["string"] = "ZZ"; return ""; });

        var store = Open();
        SaveGame.Load();
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(Stars, 0));
        // The entry was read twice, by Load and by GetIntSecure, but the damage is reported once.
        Assert.Equal(1, _t.LogSink.Lines.Count(l => l.Message.Contains("secure entry \"PlayerXP\"")));
        Assert.Equal("ZZ", store.GetString(StoreKey, ""));
        store.Save();
        Assert.Contains("\"ZZ\"", File.ReadAllText(Path.Combine(_dir, FilePreferencesStore.BadFileName + ".1")));
        Assert.Contains("\"ZZ\"", File.ReadAllText(LivePath));

        // A damaged entry is not moved to the plain form, where it would become 0.
        Assert.Null(PlayerPrefsWrapper.SecurePrefs.FromEncryptedToUnencrypted(Stars, PlayerPrefsWrapper.SecurePrefs.KeyType.Int));
        // The refused conversion, shown by the null result, must also leave the secure entry where
        // it was.
        Assert.Equal("ZZ", store.GetString(StoreKey, ""));
    }

    /// <summary>A store in memory with a scripted last good copy, that records the backups asked of it.</summary>
    private sealed class ScriptedStore : IPreferencesStore, IPreferencesRecovery
    {
        private readonly MemoryPreferencesStore _inner = new();
        /// <summary>
        /// Keyed by the encrypted key. Its keys also decide which entries KeepDamagedCopy records.
        /// </summary>
        public readonly Dictionary<string, string> LastGood = new(StringComparer.Ordinal);
        public readonly List<string> Copies = new();

        public string LastGoodName => "last";
        public bool IsDirty => _inner.IsDirty;
        public bool TryGetLastGoodString(string key, out string value) => LastGood.TryGetValue(key, out value!);
        /// <summary>
        /// Records the raw text the store holds at the moment of the call, so a test can prove that
        /// the damaged value was still there when the backup was requested. An entry that is not a
        /// string shows as "(other kind)". The returned names count up: copy1, copy2.
        /// </summary>
        public string? KeepDamagedCopy()
        {
            Copies.Add(string.Join("|", LastGood.Keys.Select(k => k + "=" + _inner.GetString(k, "(other kind)"))));
            return "copy" + Copies.Count;
        }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetString(string key, string? value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => _inner.Save();
        public void FlushIfDirty() => _inner.FlushIfDirty();
    }

    [Fact]
    public void EverySecureValueEitherDecodesOrIsKept()
    {
        // The fixed seed repeats the same edits on each run, so a round named in a failure can be
        // run again.
        var random = new Random(39);
        // Hexadecimal digits in both cases and the hyphen, which may leave a value that decodes,
        // mixed with characters that cannot belong to one, among them a control character.
        const string alphabet = "0123456789ABCDEFabcdef-GZ \u0000é";
        // Includes the largest int, and texts that decode well but are no integer, such as "1.5",
        // so that the two kinds of read can disagree.
        string[] seeds = { "532", "-7", "0", "2147483647", "1.5", "Zoë \uD83D\uDE80" };
        for (int round = 0; round < 2000; round++)
        {
            var store = new ScriptedStore();
            _t.World.PreferencesStore = store;
            string seed = seeds[round % seeds.Length];
            string good = PlayerPrefsWrapper.Encrypt(seed);
            var chars = good.ToList();
            for (int edits = 1 + random.Next(3); edits > 0; edits--)
            {
                // The position may be one past the end, which suits only an insertion. The guards
                // send a replacement or removal there to the default branch, which takes the last
                // character instead, or does nothing when the list is empty.
                int at = random.Next(chars.Count + 1);
                switch (random.Next(4))
                {
                    case 0 when at < chars.Count: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                    case 1 when at < chars.Count: chars.RemoveAt(at); break;
                    case 2: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    default: if (chars.Count > 0) chars.RemoveRange(at == chars.Count ? at - 1 : at, 1); break;
                }
            }
            string mutated = new(chars.ToArray());
            string key = PlayerPrefsWrapper.Encrypt("k");
            store.SetString(key, mutated);
            // 41 is none of the seeds and differs from both defaults passed below, so it points to
            // a recovered value.
            store.LastGood[key] = PlayerPrefsWrapper.Encrypt("41");
            _t.LogSink.Clear();

            int n = PlayerPrefsWrapper.GetIntSecure("k", -1);
            string s = PlayerPrefsWrapper.GetStringSecure("k", "default");

            bool decodes = PlayerPrefsWrapper.TryDecrypt(mutated, out string text);
            string why = $"round {round}: \"{mutated}\"";
            // Three outcomes are possible. Text that parses as an integer is returned as it is and
            // no copy is made. Text such as "1.5" decodes but is no integer, so the int read gives
            // 41 while the string read gives "1.5". A value that does not decode gives 41 for
            // both.
            if (decodes && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int parsed))
            {
                Assert.True(parsed == n, why);
                Assert.Empty(store.Copies);
            }
            else
            {
                // Kept: the store still holds it, a copy was asked for with it, and the last good value is used.
                Assert.True(n == 41, why);
                Assert.Equal(mutated, store.GetString(key, ""));
                Assert.Contains(mutated, store.Copies[0]);
                Assert.True(_t.LogSink.Count(LogLevel.Error) >= 1, why);
                // The mutated text can hold a null character, which must not reach the log in raw
                // form.
                Assert.All(_t.LogSink.Lines, l => Assert.DoesNotContain(l.Message, c => char.IsControl(c)));
            }
            Assert.Equal(decodes ? text : "41", s);
            Assert.Equal(mutated, store.GetString(key, ""));
        }
    }
}
