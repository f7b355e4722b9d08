using System.Globalization;
using System.Text;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Core;

/// <summary>
/// The game's one way into the preferences store, in two forms. The plain form stores the caller's key
/// and value as given. The secure form scrambles both the key and the value's text (see
/// <see cref="Encrypt"/>), so values that matter for rewards cannot be read or edited in the stored file
/// by eye; it is obfuscation, not protection. A secure entry and a plain entry with the same caller key
/// are two distinct store entries. No failure leaves the wrapper: absent keys give the caller's default.
/// A secure entry that does not decode to a value of the kind asked for (a changed or cut digit, a value of
/// another kind, a foreign key) is damaged: it is kept in the store as it was and in a numbered backup of the
/// store, the value of the same entry in the store's last good copy is used when that one decodes (else the
/// caller's default), and one error says so. The entry stays until the caller writes it again.
/// Nothing is cached: every secure call scrambles the key again, so callers that change a value often
/// keep it in memory and write it at chosen moments. Main thread only.
/// </summary>
public static partial class PlayerPrefsWrapper
{
    /// <summary>The key every store and cloud copy so far was scrambled with; changing it makes them unreadable.</summary>
    private static readonly byte[] DefaultScrambleKey = { 0x4B, 0x76, 0x2D, 0x91, 0x3E, 0xC7 };

    [WorldLocal(Initializer = "(byte[])DefaultScrambleKey.Clone()")] private static partial byte[] m_tByteKey { get; set; }
    // Damaged secure entries met in this run, by store key: reported once while they stay as they were.
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, DamagedEntry> Damaged { get; set; }

    private sealed record DamagedEntry(string Raw, string? Recovered);

    private delegate bool Parser<T>(string text, out T value);

    private static readonly Parser<int> IntParser = static (string t, out int v) =>
        int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static readonly Parser<long> LongParser = static (string t, out long v) =>
        long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static readonly Parser<float> FloatParser = static (string t, out float v) =>
        float.TryParse(t, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out v);

    private static readonly Parser<string> TextParser = static (string t, out string v) =>
    {
        v = t;
        return true;
    };

    /// <summary>
    /// The scramble key in use (a copy). Stored secure entries read back only with the key they were
    /// written with, so this stays at its built-in value unless a whole store is written anew.
    /// </summary>
    public static byte[] ScrambleKey
    {
        get => (byte[])S.m_tByteKey.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("key cannot be empty", nameof(value));
            S.m_tByteKey = (byte[])value.Clone();
        }
    }

    // ---- Plain form ----

    public static bool HasKey(string strKey) => Preferences.HasKey(strKey);

    public static void DeleteKey(string strKey) => Preferences.DeleteKey(strKey);

    public static int GetInt(string strKey, int nDefaultValue) => Preferences.GetInt(strKey, nDefaultValue);

    public static void SetInt(string strKey, int nValue) => Preferences.SetInt(strKey, nValue);

    public static float GetFloat(string strKey, float fDefaultValue) => Preferences.GetFloat(strKey, fDefaultValue);

    public static void SetFloat(string strKey, float fValue) => Preferences.SetFloat(strKey, fValue);

    public static string GetString(string strKey, string strDefaultValue) => Preferences.GetString(strKey, strDefaultValue);

    public static void SetString(string strKey, string strValue) => Preferences.SetString(strKey, strValue);

    /// <summary>An int entry read with default 0: true when not 0.</summary>
    public static bool GetBoolean(string strPrefName) => Preferences.GetInt(strPrefName, 0) != 0;

    /// <summary>Writes the flag as the int 1 or 0.</summary>
    public static void SetBoolean(string strPrefName, bool bValue) => Preferences.SetInt(strPrefName, bValue ? 1 : 0);

    /// <summary>Three float entries under the key followed by "_X", "_Y" and "_Z"; each reads 0 when absent.</summary>
    public static Vector3 GetVector(string strPrefName) => new(
        Preferences.GetFloat(strPrefName + "_X", 0f),
        Preferences.GetFloat(strPrefName + "_Y", 0f),
        Preferences.GetFloat(strPrefName + "_Z", 0f));

    public static void SetVector(string strPrefName, Vector3 vVec)
    {
        Preferences.SetFloat(strPrefName + "_X", vVec.X);
        Preferences.SetFloat(strPrefName + "_Y", vVec.Y);
        Preferences.SetFloat(strPrefName + "_Z", vVec.Z);
    }

    // ---- Reads with a known range ----

    /// <summary>
    /// A stored choice (an enumeration, a stage, a ship): the plain int of the key when it lies in
    /// <paramref name="nMin"/>..<paramref name="nMax"/>. A stored value outside is logged, replaced in the store
    /// by the default, and the default is given, so one bad entry cannot keep the game from starting. An absent
    /// key gives the default and writes nothing.
    /// </summary>
    public static int GetIntInRange(string strKey, int nDefaultValue, int nMin, int nMax)
    {
        if (!Preferences.HasKey(strKey)) return nDefaultValue;
        int value = Preferences.GetInt(strKey, nDefaultValue);
        if (value >= nMin && value <= nMax) return value;
        Log.Warning($"Stored \"{strKey}\" = {value} is outside {nMin}..{nMax}; using {nDefaultValue}.");
        Preferences.SetInt(strKey, nDefaultValue);
        return nDefaultValue;
    }

    /// <summary>
    /// A stored amount (a volume): the plain float of the key clamped to <paramref name="fMin"/>..<paramref name="fMax"/>,
    /// with a stored NaN giving the default. A value that had to change is logged and written back. An absent
    /// key gives the default and writes nothing.
    /// </summary>
    public static float GetFloatClamped(string strKey, float fDefaultValue, float fMin, float fMax)
    {
        if (!Preferences.HasKey(strKey)) return fDefaultValue;
        float value = Preferences.GetFloat(strKey, fDefaultValue);
        if (value >= fMin && value <= fMax) return value;
        float kept = Clamp(value, fDefaultValue, fMin, fMax);
        Log.Warning($"Stored \"{strKey}\" = {value.ToString(CultureInfo.InvariantCulture)} is outside " +
                    $"{fMin.ToString(CultureInfo.InvariantCulture)}..{fMax.ToString(CultureInfo.InvariantCulture)}; " +
                    $"using {kept.ToString(CultureInfo.InvariantCulture)}.");
        Preferences.SetFloat(strKey, kept);
        return kept;
    }

    /// <summary>
    /// A stored secure amount (a balance, a count): the secure int of the key (read as <see cref="GetIntSecure"/>)
    /// clamped to <paramref name="nMin"/>..<paramref name="nMax"/>. A value that had to change is logged and
    /// written back. An absent or unreadable key gives the default and writes nothing.
    /// </summary>
    public static int GetIntSecureClamped(string strKey, int nDefaultValue, int nMin, int nMax)
    {
        int value = GetIntSecure(strKey, nDefaultValue);
        if (value >= nMin && value <= nMax) return value;
        int kept = Math.Clamp(value, nMin, nMax);
        Log.Warning($"Stored \"{strKey}\" = {value} is outside {nMin}..{nMax}; using {kept}.");
        SetIntSecure(strKey, kept);
        return kept;
    }

    /// <summary><paramref name="value"/> clamped to the range, NaN giving <paramref name="fDefaultValue"/>.</summary>
    public static float Clamp(float value, float fDefaultValue, float fMin, float fMax) =>
        float.IsNaN(value) ? fDefaultValue : Math.Clamp(value, fMin, fMax);

    /// <summary>The integer in the text (invariant culture), or the default when it does not parse.</summary>
    public static int ParseInt(string? strValue, int nDefaultValue) =>
        int.TryParse(strValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : nDefaultValue;

    /// <summary>The number in the text (invariant culture), or the default when it does not parse.</summary>
    public static float ParseFloat(string? strValue, float fDefaultValue) =>
        float.TryParse(strValue, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f)
            ? f
            : fDefaultValue;

    /// <summary>Does nothing: the store loads itself.</summary>
    public static void LoadRepository(string repository_name)
    {
    }

    /// <summary>Does nothing: when the store writes to storage is the platform's matter.</summary>
    public static void SaveRepository(string repository_name)
    {
    }

    /// <summary>Does nothing: the cloud copy has its own manager.</summary>
    public static void SaveRepositoryCloud(string repository_name)
    {
    }

    /// <summary>Deletes the plain entry of that name when it exists.</summary>
    public static void DeleteRepository(string repository_name)
    {
        if (Preferences.HasKey(repository_name)) Preferences.DeleteKey(repository_name);
    }

    // ---- Secure form ----

    /// <summary>True when the scrambled key exists (a plain entry of the same key does not count).</summary>
    public static bool HasKeySecure(string strKey) => SecurePrefs.HasKey(strKey);

    /// <summary>Deletes the scrambled entry if present, then the plain entry of the same key if present.</summary>
    public static void DeleteKeySecure(string strKey) => SecurePrefs.DeleteKey(strKey);

    public static void SetIntSecure(string strKey, int nValue) =>
        SecurePrefs.SetString(strKey, nValue.ToString(CultureInfo.InvariantCulture), SecurePrefs.KeyType.Int);

    public static void SetFloatSecure(string strKey, float fValue) =>
        SecurePrefs.SetString(strKey, fValue.ToString(CultureInfo.InvariantCulture), SecurePrefs.KeyType.Float);

    public static void SetStringSecure(string strKey, string strValue) =>
        SecurePrefs.SetString(strKey, strValue, SecurePrefs.KeyType.String);

    /// <summary>
    /// The secure int of the key: the default when the key is absent; otherwise the decrypted text parsed in
    /// the invariant culture. A value that does not decode or parse is damaged (see the class): the last good
    /// copy's value, else the default.
    /// </summary>
    public static int GetIntSecure(string strKey, int nDefaultValue) =>
        TryReadSecure(strKey, IntParser, "a whole number", out int value) ? value : nDefaultValue;

    /// <summary>A 64-bit secure int, stored as an int entry is (so a value an int setter wrote reads back the same).</summary>
    public static void SetLongSecure(string strKey, long nValue) =>
        SecurePrefs.SetString(strKey, nValue.ToString(CultureInfo.InvariantCulture), SecurePrefs.KeyType.Int);

    /// <inheritdoc cref="GetIntSecure"/>
    public static long GetLongSecure(string strKey, long nDefaultValue) =>
        TryReadSecure(strKey, LongParser, "a whole number", out long value) ? value : nDefaultValue;

    /// <inheritdoc cref="GetIntSecure"/>
    public static float GetFloatSecure(string strKey, float fDefaultValue) =>
        TryReadSecure(strKey, FloatParser, "a number", out float value) ? value : fDefaultValue;

    /// <summary>
    /// The decrypted text of the key, or the default when absent. A value that does not decode is damaged
    /// (see the class): the last good copy's text, else the default.
    /// </summary>
    public static string GetStringSecure(string strKey, string strDefaultValue) =>
        TryReadSecure(strKey, TextParser, "a text", out string value) ? value : strDefaultValue;

    /// <summary>The secure text of the key read as a value of <paramref name="type"/>: false when absent, or damaged with nothing to recover.</summary>
    internal static bool TryGetSecureText(string strKey, SecurePrefs.KeyType type, out string text)
    {
        text = "";
        switch (type)
        {
            case SecurePrefs.KeyType.Int:
                if (!TryReadSecure(strKey, LongParser, "a whole number", out long n)) return false;
                text = n.ToString(CultureInfo.InvariantCulture);
                return true;
            case SecurePrefs.KeyType.Float:
                if (!TryReadSecure(strKey, FloatParser, "a number", out float f)) return false;
                text = f.ToString(CultureInfo.InvariantCulture);
                return true;
            default:
                return TryReadSecure(strKey, TextParser, "a text", out text);
        }
    }

    /// <summary>
    /// For a secure entry that decodes but whose text the caller cannot read (a damaged table of its own): the
    /// text of the same entry in the store's last good copy when <paramref name="reads"/> accepts it. Either
    /// way the store as it is goes to a numbered backup, so the damaged text is not lost when the caller
    /// writes the entry again. False when the last good copy has nothing the caller can read.
    /// </summary>
    public static bool TryRecoverSecureText(string strKey, Func<string, bool> reads, out string text)
    {
        ArgumentNullException.ThrowIfNull(reads);
        text = "";
        if (Preferences.Store is not IPreferencesRecovery recovery) return false;
        recovery.KeepDamagedCopy(Encrypt(strKey));
        if (!recovery.TryGetLastGoodString(Encrypt(strKey), out string raw) || !TryDecrypt(raw, out string last) || !reads(last)) return false;
        text = last;
        return true;
    }

    /// <summary>
    /// The text of a secure entry as the store's last good copy holds it (the file as it stood before the
    /// latest write); false when the store keeps no such copy or it has no readable entry for the key.
    /// </summary>
    public static bool TryGetLastGoodSecure(string strKey, out string text)
    {
        text = "";
        return Preferences.Store is IPreferencesRecovery recovery
            && recovery.TryGetLastGoodString(Encrypt(strKey), out string raw) && TryDecrypt(raw, out text);
    }

    /// <summary>
    /// Has the store check every entry as loaded, so a damaged secure entry the game does not read in this run
    /// still never replaces its readable value in the store's last good copy (a store without one does nothing).
    /// Called once the store is chosen, before the game writes.
    /// </summary>
    public static void CheckStoredEntries()
    {
        if (Preferences.Store is IPreferencesRecovery recovery) recovery.CheckEntries(IsReadableEntry);
    }

    /// <summary>
    /// Whether a stored entry reads: a plain one always does (the store's reader already dropped what did not);
    /// a secure one (its key unscrambles) must hold a scrambled text, and one whose last good value is a number
    /// must unscramble to a number too.
    /// </summary>
    private static bool IsReadableEntry(string storeKey, string? text, string? lastGood)
    {
        if (!TryDecrypt(storeKey, out string name) || name.Length == 0) return true;
        if (text is null || !TryDecrypt(text, out string value)) return false;
        return lastGood is null || !TryDecrypt(lastGood, out string last) || !IsNumber(last) || IsNumber(value);
    }

    private static bool IsNumber(string text) => LongParser(text, out _) || FloatParser(text, out _);

    /// <summary>
    /// True when the secure entry of the key was found damaged in this run and is still stored as it was:
    /// a loader that would only write back what it read leaves it alone, so it stays in the store.
    /// </summary>
    public static bool IsSecureEntryDamaged(string strKey)
    {
        string storeKey = Encrypt(strKey);
        return S.Damaged.TryGetValue(storeKey, out var seen) && RawOf(Preferences.Store, storeKey) == seen.Raw;
    }

    /// <summary>The stored entry as it is, whatever its kind, to tell whether it changed; null when absent.</summary>
    private static string? RawOf(IPreferencesStore store, string storeKey)
    {
        if (!store.HasKey(storeKey)) return null;
        return store.GetString(storeKey, null!) ?? "int " + store.GetInt(storeKey, 0).ToString(CultureInfo.InvariantCulture)
            + " float " + BitConverter.SingleToInt32Bits(store.GetFloat(storeKey, 0f)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Unscrambles a text made by <see cref="Encrypt"/>, strictly in what matters: the length is that of whole
    /// UTF-16 units (6n - 1 characters) and every pair is hexadecimal (either case; separators unchecked, as
    /// <see cref="Decrypt"/> reads them). False for anything else; nothing is logged.
    /// </summary>
    public static bool TryDecrypt(string? strEncrypted, out string strDecrypted)
    {
        strDecrypted = "";
        if (string.IsNullOrEmpty(strEncrypted)) return true;
        if ((strEncrypted.Length + 1) % 3 != 0) return false;
        int count = (strEncrypted.Length + 1) / 3;
        if (count % 2 != 0) return false;
        Span<byte> bytes = count <= 512 ? stackalloc byte[count] : new byte[count];
        for (int i = 0; i < count; i++)
        {
            if (!byte.TryParse(strEncrypted.AsSpan(3 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                return false;
        }
        Xor(bytes, S.m_tByteKey);
        strDecrypted = Encoding.Unicode.GetString(bytes);
        return true;
    }

    /// <summary>
    /// Scrambles a text: its UTF-16LE bytes (two per UTF-16 unit, no byte-order mark), each XORed with the
    /// next byte of the scramble key (wrapping), written as upper-case hexadecimal pairs joined by "-".
    /// n units give 2n pairs, 6n - 1 characters; the empty text stays empty. The same text always gives the
    /// same result (the cloud copy looks keys up by it).
    /// </summary>
    public static string Encrypt(string? strDecrypted)
    {
        if (string.IsNullOrEmpty(strDecrypted)) return "";
        return string.Create(strDecrypted.Length * 6 - 1, (strDecrypted, S.m_tByteKey), static (span, state) =>
        {
            var (text, key) = state;
            int k = 0;
            int o = 0;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                // Little-endian: the low byte of each unit comes first.
                o = WritePair(span, o, (byte)(c ^ key[k]));
                if (++k == key.Length) k = 0;
                span[o++] = '-';
                o = WritePair(span, o, (byte)((c >> 8) ^ key[k]));
                if (++k == key.Length) k = 0;
                if (o < span.Length) span[o++] = '-';
            }
        });
    }

    /// <summary>
    /// Unscrambles a text made by <see cref="Encrypt"/>. The byte count is (length + 1) / 3; byte i is the
    /// hexadecimal pair at position 3i (either case; the separator after it is skipped unchecked). The
    /// empty text gives the empty text, and so does a failure (a pair that is not hexadecimal), which is
    /// logged as an exception.
    /// </summary>
    public static string Decrypt(string? strEncrypted)
    {
        if (string.IsNullOrEmpty(strEncrypted)) return "";
        int count = (strEncrypted.Length + 1) / 3;
        Span<byte> bytes = count <= 512 ? stackalloc byte[count] : new byte[count];
        try
        {
            for (int i = 0; i < count; i++)
                bytes[i] = byte.Parse(strEncrypted.AsSpan(3 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        }
        catch (FormatException ex)
        {
            Log.Exception(ex, "PlayerPrefsWrapper -> Decrypt");
            return "";
        }
        Xor(bytes, S.m_tByteKey);
        return Encoding.Unicode.GetString(bytes);
    }

    /// <summary>XORs data byte i with key byte i modulo the key length, in place.</summary>
    public static void EncryptDecrypt(byte[] data, byte[] key)
    {
        if (data is null) throw new ArgumentNullException(nameof(data));
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (key.Length == 0) throw new ArgumentException("key cannot be empty", nameof(key));
        Xor(data, key);
    }

    private static void Xor(Span<byte> data, byte[] key)
    {
        int k = 0;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] ^= key[k];
            if (++k == key.Length) k = 0;
        }
    }

    private static int WritePair(Span<char> span, int at, byte b)
    {
        span[at] = HexDigit(b >> 4);
        span[at + 1] = HexDigit(b & 0xF);
        return at + 2;
    }

    private static char HexDigit(int d) => (char)(d < 10 ? '0' + d : 'A' + d - 10);

    /// <summary>
    /// The value of a secure key: true with the decoded value, or with the last good copy's value when the
    /// stored one is damaged; false (the caller's default) when the key is absent or nothing could be recovered.
    /// </summary>
    private static bool TryReadSecure<T>(string strKey, Parser<T> parse, string what, out T value)
    {
        string storeKey = Encrypt(strKey);
        var store = Preferences.Store;
        if (!store.HasKey(storeKey))
        {
            value = default!;
            return false;
        }
        string? stored = store.GetString(storeKey, null!);
        string why;
        if (stored is null) why = "it is stored as a number, not as a scrambled text";
        else if (!TryDecrypt(stored, out string text)) why = $"\"{Shorten(stored)}\" is not a scrambled text";
        else if (!parse(text, out value)) why = $"it reads \"{Shorten(text)}\", which is not {what}";
        else return true;
        return Recover(strKey, storeKey, RawOf(store, storeKey)!, why, parse, out value);
    }

    /// <summary>A damaged secure entry: kept as it is, backed up, and its value looked for in the last good copy (once while it stays so).</summary>
    private static bool Recover<T>(string strKey, string storeKey, string raw, string why, Parser<T> parse, out T value)
    {
        var s = S;
        if (s.Damaged.TryGetValue(storeKey, out var seen) && seen.Raw == raw)
        {
            if (seen.Recovered is not null && parse(seen.Recovered, out value)) return true;
            value = default!;
            return false;
        }

        string? recovered = null;
        string? backup = null;
        string lastName = "the last good copy of the store";
        value = default!;
        if (Preferences.Store is IPreferencesRecovery recovery)
        {
            lastName = recovery.LastGoodName;
            backup = recovery.KeepDamagedCopy(storeKey);
            if (recovery.TryGetLastGoodString(storeKey, out string lastRaw) && TryDecrypt(lastRaw, out string lastText)
                && parse(lastText, out value))
                recovered = lastText;
        }
        s.Damaged[storeKey] = new DamagedEntry(raw, recovered);
        string kept = backup is null ? "it is kept in the store as it was" : $"it is kept in the store as it was and in {backup}";
        Log.Error(recovered is not null
            ? $"Preferences: the secure entry \"{SafePath.Describe(strKey)}\" cannot be read ({why}); {kept}, and the game goes on with its value in {lastName}."
            : $"Preferences: the secure entry \"{SafePath.Describe(strKey)}\" cannot be read ({why}); {kept}, and as {lastName} has no readable value for it, the game goes on with the default until the entry is written again.");
        if (recovered is null) value = default!;
        return recovered is not null;
    }

    private static string Shorten(string text) => SafePath.Describe(text.Length > 40 ? text[..40] + "…" : text);

    /// <summary>The text a value is stored with in the secure form: numbers in the invariant culture.</summary>
    private static string ValueText(object value) => value switch
    {
        int n => n.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
