/*
 * Tests the preference wrapper, which stores entries either plainly or in a secure form where both
 * key and value are scrambled text. The first group covers the scrambling itself: UTF-16 bytes
 * XORed with a repeating key and written as hex pairs. The next groups cover secure reads and
 * writes, moving entries between the two forms, and the plain helpers. Tests write through the
 * wrapper and then look at the raw store in _t.Prefs, or put damaged text there and read it back.
 * The scramble key is static, so it must be the same when an entry is written and when it is read.
 */
using System.Text;
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using SecurePrefs = Noctaris.Core.PlayerPrefsWrapper.SecurePrefs;

namespace Noctaris.Game.Tests.Core.Save;

public class PlayerPrefsWrapperTests : IDisposable
{
    /// <summary>
    /// Small counting bytes let the expected hex be worked out by hand, and six of them are short
    /// enough for a four-letter text to wrap.
    /// </summary>
    private static readonly byte[] CountingKey = { 0x01, 0x02, 0x03, 0x04, 0x05, 0x06 };
    private readonly TestWorld _t = new();

    public void Dispose()
    {
        _t.Dispose();
    }

    // ---- The scrambled text ----

    [Theory]
    [InlineData("5", "34-02")]
    [InlineData("-1", "2C-02-32-04")]
    [InlineData("ABCD", "40-02-41-04-46-06-45-02")] // the key wraps after its sixth byte
    [InlineData("\u20AC", "AD-22")] // the high byte of a unit is scrambled too
    [InlineData("", "")]
    public void EncryptWritesTheXoredLittleEndianBytesAsUpperCaseHexPairs(string plain, string scrambled)
    {
        // The digit 5 is U+0035, stored as bytes 35 00; XOR with 01 02 gives 34-02. ABCD takes
        // eight bytes, so its last letter, 44 00, meets 01 02 again and becomes 45-02.
        PlayerPrefsWrapper.ScrambleKey = CountingKey;
        Assert.Equal(scrambled, PlayerPrefsWrapper.Encrypt(plain));
        Assert.Equal(plain, PlayerPrefsWrapper.Decrypt(scrambled));
    }

    /// <summary>
    /// Checks Encrypt against the same result built step by step from library calls, so it holds
    /// whatever bytes the built-in key has.
    /// </summary>
    [Theory]
    [InlineData("PlayerXP")]
    [InlineData("2500")]
    [InlineData("Zażółć gęślą jaźń")]
    [InlineData("\uD83D\uDE80 rocket")] // a surrogate pair
    [InlineData("x")]
    public void EncryptMatchesTheByteFormWithTheBuiltInKey(string plain)
    {
        byte[] bytes = Encoding.Unicode.GetBytes(plain);
        // The XOR works in place, so from here on the array holds the scrambled bytes.
        PlayerPrefsWrapper.EncryptDecrypt(bytes, PlayerPrefsWrapper.ScrambleKey);
        string expected = BitConverter.ToString(bytes);

        string scrambled = PlayerPrefsWrapper.Encrypt(plain);
        Assert.Equal(expected, scrambled);
        // A UTF-16 unit is two bytes and each byte takes two digits and a dash, except that the
        // last dash is missing. One letter gives 6 - 1 = 5 characters. The formula does not fit
        // empty text, which gives empty text.
        Assert.Equal(6 * plain.Length - 1, scrambled.Length);
        Assert.Equal(plain, PlayerPrefsWrapper.Decrypt(scrambled));
    }

    [Fact]
    public void DecryptIsLenientAboutCaseAndSeparatorsButNotAboutDigits()
    {
        PlayerPrefsWrapper.ScrambleKey = CountingKey;
        Assert.Equal("-1", PlayerPrefsWrapper.Decrypt("2c-02-32-04"));
        // Whatever stands between two pairs is skipped without being checked; only the digits
        // matter.
        Assert.Equal("-1", PlayerPrefsWrapper.Decrypt("2C+02#32?04"));
        Assert.Equal("", PlayerPrefsWrapper.Decrypt("A")); // (1 + 1) / 3 = no byte
        Assert.Equal("", PlayerPrefsWrapper.Decrypt(""));
        Assert.Empty(_t.LogSink.Lines);

        // One bad pair discards the whole text, including the valid 34 before it, and the failure
        // is logged as an exception instead of being thrown.
        Assert.Equal("", PlayerPrefsWrapper.Decrypt("34-ZZ"));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void EncryptDecryptXorsInPlaceAndNamesWhatIsMissing()
    {
        byte[] data = { 0x10, 0x20, 0x30 };
        // The two-byte key repeats for the third byte: 10 ^ FF = EF, 20 ^ 01 = 21, 30 ^ FF = CF.
        PlayerPrefsWrapper.EncryptDecrypt(data, new byte[] { 0xFF, 0x01 });
        Assert.Equal(new byte[] { 0xEF, 0x21, 0xCF }, data);

        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => PlayerPrefsWrapper.EncryptDecrypt(null!, CountingKey)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => PlayerPrefsWrapper.EncryptDecrypt(data, null!)).ParamName);
        var empty = Assert.Throws<ArgumentException>(() => PlayerPrefsWrapper.EncryptDecrypt(data, Array.Empty<byte>()));
        Assert.Contains("key cannot be empty", empty.Message);
        // The setter refuses an empty key at once, so the mistake shows up where the key is set
        // and not at a later read.
        Assert.Throws<ArgumentException>(() => PlayerPrefsWrapper.ScrambleKey = Array.Empty<byte>());
    }

    // ---- Secure entries ----

    [Fact]
    public void SecureValuesAreStoredAsScrambledTextUnderAScrambledKey()
    {
        PlayerPrefsWrapper.SetIntSecure("PlayerXP", 2500);
        string storeKey = PlayerPrefsWrapper.Encrypt("PlayerXP");

        Assert.Equal(1, _t.Prefs.Count);
        Assert.False(_t.Prefs.HasKey("PlayerXP"));
        // The entry is read from the raw store under its scrambled name. The fallback text could
        // never match, so a missing entry fails the test as well.
        Assert.Equal(PlayerPrefsWrapper.Encrypt("2500"), _t.Prefs.GetString(storeKey, "missing"));
        Assert.Equal(2500, PlayerPrefsWrapper.GetIntSecure("PlayerXP", 0));
    }

    [Fact]
    public void SecureValuesRoundTrip()
    {
        PlayerPrefsWrapper.SetIntSecure("neg", -1);
        PlayerPrefsWrapper.SetIntSecure("min", int.MinValue);
        // Floats are compared without a tolerance, so the stored text must keep enough digits to
        // give back the same float.
        PlayerPrefsWrapper.SetFloatSecure("f", 0.1f);
        PlayerPrefsWrapper.SetFloatSecure("tiny", -3.5e-7f);
        PlayerPrefsWrapper.SetStringSecure("s", "Ünïcödé \uD83D\uDE80");
        PlayerPrefsWrapper.SetStringSecure("empty", "");

        Assert.Equal(-1, PlayerPrefsWrapper.GetIntSecure("neg", 0));
        Assert.Equal(int.MinValue, PlayerPrefsWrapper.GetIntSecure("min", 0));
        Assert.Equal(0.1f, PlayerPrefsWrapper.GetFloatSecure("f", 0f));
        Assert.Equal(-3.5e-7f, PlayerPrefsWrapper.GetFloatSecure("tiny", 0f));
        Assert.Equal("Ünïcödé \uD83D\uDE80", PlayerPrefsWrapper.GetStringSecure("s", "d"));
        // A stored empty string is a value and must not be taken for an absent entry, which would
        // give the default.
        Assert.Equal("", PlayerPrefsWrapper.GetStringSecure("empty", "d"));
        Assert.Empty(_t.LogSink.Lines);
    }

    [Fact]
    public void AbsentSecureKeysGiveTheDefaultWithoutALog()
    {
        Assert.Equal(-7, PlayerPrefsWrapper.GetIntSecure("nothing", -7));
        Assert.Equal(2.5f, PlayerPrefsWrapper.GetFloatSecure("nothing", 2.5f));
        Assert.Equal("d", PlayerPrefsWrapper.GetStringSecure("nothing", "d"));
        // A plain entry of the same key is another entry.
        PlayerPrefsWrapper.SetInt("plain", 9);
        // The plain 9 must not show through: a secure read looks only under the scrambled name.
        Assert.Equal(-7, PlayerPrefsWrapper.GetIntSecure("plain", -7));
        Assert.Empty(_t.LogSink.Lines);
    }

    [Fact]
    public void UnreadableSecureNumbersFallBackToTheDefaultAndAreLoggedInEnglish()
    {
        // The scrambled name lets the test place damaged text straight into the store, past the
        // wrapper.
        string storeKey = PlayerPrefsWrapper.Encrypt("UShield");

        // Text that is not a number.
        PlayerPrefsWrapper.SetStringSecure("UShield", "lots");
        // This text unscrambles correctly and fails only when parsed as a number, so the message
        // can quote it.
        Assert.Equal(-1, PlayerPrefsWrapper.GetIntSecure("UShield", -1));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "the secure entry \"UShield\" cannot be read (it reads \"lots\", which is not a whole number)"));

        // Pairs that are not hexadecimal: one error, and nothing is rewritten on a failed read.
        _t.LogSink.Clear();
        _t.Prefs.SetString(storeKey, "QQ-QQ");
        Assert.Equal(3f, PlayerPrefsWrapper.GetFloatSecure("UShield", 3f));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Error));
        // The secure getter reports bad hex as an error of its own, whereas a direct call to
        // Decrypt logs an exception.
        Assert.Equal(0, _t.LogSink.Count(LogLevel.Exception));
        Assert.Equal("QQ-QQ", _t.Prefs.GetString(storeKey, ""));
        // The same damage is reported once.
        Assert.Equal(3f, PlayerPrefsWrapper.GetFloatSecure("UShield", 3f));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Error));

        // A value scrambled with another key under this key's name reads as garbage.
        _t.LogSink.Clear();
        // The built-in key is put back before the read, because it also scrambles the entry's
        // name. Only the value is then foreign.
        var builtIn = PlayerPrefsWrapper.ScrambleKey;
        PlayerPrefsWrapper.ScrambleKey = CountingKey;
        string foreign = PlayerPrefsWrapper.Encrypt("42");
        PlayerPrefsWrapper.ScrambleKey = builtIn;
        _t.Prefs.SetString(storeKey, foreign);
        Assert.Equal(5, PlayerPrefsWrapper.GetIntSecure("UShield", 5));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void AStoreWrittenWithAnotherKeyHasNoneOfItsSecureKeys()
    {
        var builtIn = PlayerPrefsWrapper.ScrambleKey;
        PlayerPrefsWrapper.ScrambleKey = CountingKey;
        PlayerPrefsWrapper.SetIntSecure("PlayerXP", 10);
        PlayerPrefsWrapper.ScrambleKey = builtIn;
        // The entry's name was scrambled with the other key, so the built-in key looks under a
        // different name. The entry counts as absent, not as damaged.
        Assert.False(PlayerPrefsWrapper.HasKeySecure("PlayerXP"));
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("PlayerXP", 0));
    }

    [Fact]
    public void SecureDeleteRemovesBothFormsWhileTheSecureTestSeesOnlyTheSecureOne()
    {
        PlayerPrefsWrapper.SetInt("k", 1);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("k"));
        // With true as its second argument the test also accepts a plain entry; without it only
        // the secure form counts.
        Assert.True(SecurePrefs.HasKey("k", true));
        Assert.False(SecurePrefs.HasKey("k"));

        PlayerPrefsWrapper.SetIntSecure("k", 2);
        Assert.True(PlayerPrefsWrapper.HasKeySecure("k"));
        // Passing false removes the secure form alone, and the plain entry survives.
        SecurePrefs.DeleteKey("k", false);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("k"));
        Assert.True(PlayerPrefsWrapper.HasKey("k"));

        // The secure form is written again so that both exist, and the empty store afterwards
        // proves that DeleteKeySecure removes the two together.
        PlayerPrefsWrapper.SetIntSecure("k", 2);
        PlayerPrefsWrapper.DeleteKeySecure("k");
        Assert.Equal(0, _t.Prefs.Count);
    }

    // ---- Migration between the forms ----

    [Theory]
    [InlineData(SecurePrefs.KeyType.Int, "7", 7)]
    [InlineData(SecurePrefs.KeyType.Float, "0.25", 0.25f)]
    [InlineData(SecurePrefs.KeyType.String, "seven", "seven")]
    public void EntriesMoveBetweenTheFormsKeepingTheirType(SecurePrefs.KeyType type, string text, object value)
    {
        // With nothing to move, both directions return null and not a default value.
        Assert.Null(SecurePrefs.FromUnencrypredToEncrypted("m", type));
        Assert.Null(SecurePrefs.FromEncryptedToUnencrypted("m", type));

        // The reader and writer tables are indexed by the numeric value of KeyType, so their order
        // must follow the enum.
        SecurePrefs.s_SetPrefs[(int)type]("m", text);
        // The move returns the typed value, removes the plain entry and stores the value as text.
        // That text must equal what was first written, so 0.25 stays "0.25".
        Assert.Equal(value, SecurePrefs.FromUnencrypredToEncrypted("m", type));
        Assert.False(PlayerPrefsWrapper.HasKey("m"));
        Assert.Equal(text, PlayerPrefsWrapper.GetStringSecure("m", ""));

        Assert.Equal(value, SecurePrefs.FromEncryptedToUnencrypted("m", type));
        Assert.False(PlayerPrefsWrapper.HasKeySecure("m"));
        Assert.Equal(value, SecurePrefs.s_GetPrefs[(int)type]("m", ""));
        // One entry is left after the round trip, so values are moved and not copied.
        Assert.Equal(1, _t.Prefs.Count);
    }

    [Fact]
    public void PlainReadersParseTheirDefaultText()
    {
        // The default arrives as text and is parsed like a stored value; empty text gives 0.
        Assert.Equal(0, SecurePrefs.s_GetPrefs[(int)SecurePrefs.KeyType.Int]("none", ""));
        Assert.Equal(12, SecurePrefs.s_GetPrefs[(int)SecurePrefs.KeyType.Int]("none", "12"));
        Assert.Equal(1.5f, SecurePrefs.s_GetPrefs[(int)SecurePrefs.KeyType.Float]("none", "1.5"));
        Assert.Equal("d", SecurePrefs.s_GetPrefs[(int)SecurePrefs.KeyType.String]("none", "d"));
        Assert.Equal(0, SecurePrefs.s_SetPrefs[(int)SecurePrefs.KeyType.Int]("bad", "x"));
        // Text that is not a number is written as 0. Reading 0 and not the default -1 shows that
        // the entry really exists.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("bad", -1));
    }

    // ---- Plain form ----

    [Fact]
    public void BooleansAreIntsAndAnyNonZeroIsTrue()
    {
        Assert.False(PlayerPrefsWrapper.GetBoolean("b"));
        PlayerPrefsWrapper.SetInt("b", -3);
        Assert.True(PlayerPrefsWrapper.GetBoolean("b"));
        PlayerPrefsWrapper.SetBoolean("b", false);
        // The default 9 tells a stored false from an absent entry.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("b", 9));
        PlayerPrefsWrapper.SetBoolean("b", true);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("b", 9));
    }

    [Fact]
    public void VectorsAreThreeFloatEntries()
    {
        Assert.Equal(System.Numerics.Vector3.Zero, PlayerPrefsWrapper.GetVector("v"));
        PlayerPrefsWrapper.SetVector("v", new System.Numerics.Vector3(1f, -2f, 3.5f));
        Assert.Equal(-2f, PlayerPrefsWrapper.GetFloat("v_Y", 0f));
        Assert.Equal(3, _t.Prefs.Count);
        // Each component is its own entry, so losing one resets only that component to 0.
        PlayerPrefsWrapper.DeleteKey("v_X");
        Assert.Equal(new System.Numerics.Vector3(0f, -2f, 3.5f), PlayerPrefsWrapper.GetVector("v"));
    }

    /// <summary>
    /// The whole-number parser accepts neither a point nor a comma, so "1.5" and "1,5" give its
    /// default while the float parser reads both. Null and empty text give the default without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("1.5", -1, 1.5f)]
    [InlineData("1,5", -1, 15f)] // a comma groups thousands in the invariant culture
    [InlineData("abc", -1, -1f)]
    [InlineData("", -1, -1f)]
    [InlineData(null, -1, -1f)]
    public void ParsingUsesTheInvariantCultureAndFallsBackToTheDefault(string? text, int n, float f)
    {
        Assert.Equal(n, PlayerPrefsWrapper.ParseInt(text, -1));
        Assert.Equal(f, PlayerPrefsWrapper.ParseFloat(text, -1f));
    }

    [Fact]
    public void OnlyDeleteRepositoryTouchesTheStore()
    {
        PlayerPrefsWrapper.SetString("repo", "x");
        // The load and save calls must leave the stored entry as it is.
        PlayerPrefsWrapper.LoadRepository("repo");
        PlayerPrefsWrapper.SaveRepository("repo");
        PlayerPrefsWrapper.SaveRepositoryCloud("repo");
        Assert.Equal("x", PlayerPrefsWrapper.GetString("repo", ""));
        PlayerPrefsWrapper.DeleteRepository("repo");
        // Deleting a second time checks that an absent entry is accepted.
        PlayerPrefsWrapper.DeleteRepository("repo");
        Assert.Equal(0, _t.Prefs.Count);
    }
}
