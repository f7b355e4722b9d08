using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.SocialPlatform;

namespace Noctaris.Online;

/// <summary>
/// The cloud store as the rest of the game reaches it: every operation forwards to
/// <see cref="KVCloudWrapperAndroidGoogle"/>, the one working store.
/// </summary>
public static class KVCloudWrapper
{
    /// <summary>The plain key of the player's choice (1 on, 0 off).</summary>
    public const string KeyCloudEnabled = KVCloudWrapperAndroidGoogle.KeyCloudEnabled;

    public static void Init() => KVCloudWrapperAndroidGoogle.Init();

    /// <inheritdoc cref="KVCloudWrapperAndroidGoogle.CloudEnabled"/>
    public static bool CloudEnabled { get => KVCloudWrapperAndroidGoogle.CloudEnabled; set => KVCloudWrapperAndroidGoogle.CloudEnabled = value; }

    /// <inheritdoc cref="KVCloudWrapperAndroidGoogle.CloudAvailable"/>
    public static bool CloudAvailable { get => KVCloudWrapperAndroidGoogle.CloudAvailable; set => KVCloudWrapperAndroidGoogle.CloudAvailable = value; }

    public static bool HasDataForCloud => KVCloudWrapperAndroidGoogle.HasDataForCloud;
    public static bool HasDataFromCloud => KVCloudWrapperAndroidGoogle.HasDataFromCloud;
    public static bool IsSendingData => KVCloudWrapperAndroidGoogle.IsSendingData;
    public static bool IsLoadingData => KVCloudWrapperAndroidGoogle.IsLoadingData;
    public static void Save() => KVCloudWrapperAndroidGoogle.Save();
    public static void Load() => KVCloudWrapperAndroidGoogle.Load();
    public static void ConsumeCloudData(out Dictionary<string, string>? table) => KVCloudWrapperAndroidGoogle.ConsumeCloudData(out table);
    public static void SetIntForCloud(string key, int value) => KVCloudWrapperAndroidGoogle.SetIntForCloud(key, value);
    public static void SetFloatForCloud(string key, float value) => KVCloudWrapperAndroidGoogle.SetFloatForCloud(key, value);
    public static void SetStringForCloud(string key, string value) => KVCloudWrapperAndroidGoogle.SetStringForCloud(key, value);
    public static int GetIntForCloud(string key, int defaultValue) => KVCloudWrapperAndroidGoogle.GetIntForCloud(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => KVCloudWrapperAndroidGoogle.GetFloatForCloud(key, defaultValue);
    public static string GetStringForCloud(string key, string defaultValue) => KVCloudWrapperAndroidGoogle.GetStringForCloud(key, defaultValue);
    public static bool HasKeyForCloud(string key) => KVCloudWrapperAndroidGoogle.HasKeyForCloud(key);
    public static void RemoveKeyForCloud(string key) => KVCloudWrapperAndroidGoogle.RemoveKeyForCloud(key);
    public static void ClearDownloadedCloudData() => KVCloudWrapperAndroidGoogle.ClearDownloadedCloudData();
    public static void ClearCloud() => KVCloudWrapperAndroidGoogle.ClearCloud();
    public static void PrintKeysForCloud() => KVCloudWrapperAndroidGoogle.PrintKeysForCloud();
}

/// <summary>
/// The cloud store: a table of text values by text key (in the order keys were first added), exchanged
/// with the game server as one file, Base64 of the BZip2-compressed UTF-8 JSON text of the table. An
/// upload is made only when the table text differs from the one the server is known to hold (an MD5
/// digest of its UTF-16LE bytes). The file is the signed player's own on the server, so nothing travels
/// before the game server has registered the player. One transfer at a time; a refused one is not queued.
/// The state belongs to the current world.
/// </summary>
public static partial class KVCloudWrapperAndroidGoogle
{
    /// <summary>The plain key of the player's choice (1 on, 0 off).</summary>
    public const string KeyCloudEnabled = "iCloudEnabled";

    /// <summary>The suffix of the cloud file's name after the game-service id.</summary>
    public const string FileSuffix = "_CloudData";

    /// <summary>The member of the table that holds its format number; a table of a later format is not merged.</summary>
    public const string FormatKey = "_format";

    /// <summary>The format this build writes and reads.</summary>
    public const int Format = 1;

    private const string LogPrefix = "KVCloudWrapperAndroid -> ";

    [WorldLocal] private static partial bool m_bCloudAvailable { get; set; }
    [WorldLocal(Initializer = "new()")] private static partial List<string> m_vOrder { get; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, string> m_vDataForCloud { get; }
    [WorldLocal("")] private static partial string m_strDataFromHerokuCloud { get; set; }
    [WorldLocal] private static partial byte[]? m_tCurrentHerokuCRC { get; set; }
    [WorldLocal] private static partial byte[]? m_tSendingDataCRC { get; set; }
    [WorldLocal] private static partial bool LoadWaitsForPlayer { get; set; }

    /// <summary>A downloaded table has been accepted and waits to be merged.</summary>
    [WorldLocal] public static partial event Action? EventNewDataFromCloud;

    /// <summary>An upload was answered; "file created" and "file updated" mean it is stored.</summary>
    [WorldLocal] public static partial event Action<string>? EventSendingDataToHerokuCompleted;

    /// <summary>Makes sure the state exists.</summary>
    public static void Init() => _ = S;

    /// <summary>
    /// The cloud switch: the stored choice ("iCloudEnabled", on until the player switches it off), so
    /// switching off really stops the transfers and the choice survives a restart. Switching on starts a
    /// download.
    /// </summary>
    public static bool CloudEnabled
    {
        get => PlayerPrefsWrapper.GetInt(KeyCloudEnabled, 1) == 1;
        set
        {
            PlayerPrefsWrapper.SetInt(KeyCloudEnabled, value ? 1 : 0);
            if (value) Load();
        }
    }

    /// <summary>The cloud may be used: the cloud manager allowed it and the player is signed in to the game service.</summary>
    public static bool CloudAvailable
    {
        get => S.m_bCloudAvailable && KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;
        set => S.m_bCloudAvailable = value;
    }

    public static bool HasDataForCloud => S.m_vDataForCloud.Count > 0;

    /// <summary>False during a download; otherwise whether a downloaded table waits.</summary>
    public static bool HasDataFromCloud => !S.IsLoadingData && S.m_strDataFromHerokuCloud.Length > 0;

    [WorldLocal] public static partial bool IsSendingData { get; }
    [WorldLocal] public static partial bool IsLoadingData { get; }

    /// <summary>The cloud file's name: the game-service id and "_CloudData".</summary>
    public static string FileName => KVGameCenterWrapper.singleton.PlayerIdentifier + FileSuffix;

    // ---- The table ----

    public static void SetIntForCloud(string key, int value) => SetStringForCloud(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloatForCloud(string key, float value) => SetStringForCloud(key, value.ToString("G", CultureInfo.InvariantCulture));

    /// <summary>Sets or adds an entry; an existing key keeps its place in the table text.</summary>
    public static void SetStringForCloud(string key, string value)
    {
        var s = S;
        if (!s.m_vDataForCloud.ContainsKey(key)) s.m_vOrder.Add(key);
        s.m_vDataForCloud[key] = value ?? "";
    }

    /// <summary>
    /// Puts the entries in the order of <paramref name="rank"/> (keys it does not rank keep their order after
    /// the ranked ones), so the same progress always gives the same table text, whenever its keys first appeared.
    /// </summary>
    public static void SortForCloud(IReadOnlyDictionary<string, int> rank)
    {
        var s = S;
        var sorted = s.m_vOrder.Select((k, i) => (k, i)).OrderBy(p => rank.TryGetValue(p.k, out int r) ? r : int.MaxValue).ThenBy(p => p.i).Select(p => p.k).ToList();
        s.m_vOrder.Clear();
        s.m_vOrder.AddRange(sorted);
    }

    public static int GetIntForCloud(string key, int defaultValue) =>
        S.m_vDataForCloud.TryGetValue(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloatForCloud(string key, float defaultValue) =>
        S.m_vDataForCloud.TryGetValue(key, out var t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public static string GetStringForCloud(string key, string defaultValue) => S.m_vDataForCloud.TryGetValue(key, out var t) ? t : defaultValue;

    public static bool HasKeyForCloud(string key) => S.m_vDataForCloud.ContainsKey(key);

    public static void RemoveKeyForCloud(string key)
    {
        var s = S;
        if (s.m_vDataForCloud.Remove(key)) s.m_vOrder.Remove(key);
    }

    /// <summary>Empties the table and drops a waiting download.</summary>
    public static void ClearDownloadedCloudData()
    {
        var s = S;
        s.m_vDataForCloud.Clear();
        s.m_vOrder.Clear();
        s.m_strDataFromHerokuCloud = "";
    }

    /// <summary>
    /// Clears the server's copy: the file is overwritten with a table that holds only its format, which a
    /// merge takes nothing from. (Leaving the server's file alone would let the next sign-in download and
    /// merge back the progress the player asked to clear.) Needs the cloud to be usable, like any upload.
    /// </summary>
    public static void ClearCloud()
    {
        var s = S;
        if (!CloudEnabled || !CloudAvailable || !OnlineCredentials.IsHeld || s.IsSendingData || s.IsLoadingData) return;
        Upload(TableText(new List<KeyValuePair<string, string>> { new(FormatKey, Format.ToString(CultureInfo.InvariantCulture)) }), s);
    }

    public static void PrintKeysForCloud()
    {
    }

    /// <summary>
    /// The table as one JSON object in insertion order, its format first; every value a string, and every
    /// character outside printable ASCII escaped, so the text is plain ASCII.
    /// </summary>
    public static string TableText()
    {
        var s = S;
        var pairs = new List<KeyValuePair<string, string>>(s.m_vOrder.Count + 1) { new(FormatKey, Format.ToString(CultureInfo.InvariantCulture)) };
        foreach (string key in s.m_vOrder)
            if (key != FormatKey) pairs.Add(new(key, s.m_vDataForCloud[key]));
        return TableText(pairs);
    }

    private static string TableText(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var sb = new StringBuilder();
        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in pairs)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            AppendString(sb, value);
        }
        return sb.Append('}').ToString();
    }

    private static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c is >= ' ' and <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>The change digest of a table text: MD5 of its UTF-16LE bytes; null when it cannot be made.</summary>
    public static byte[]? Digest(string text) => UtilText.GetBytes(text) is { } bytes ? UtilFile.GetCRC(bytes) : null;

    // ---- Upload ----

    /// <summary>
    /// Uploads the table when the cloud is on and usable, nothing is under way, the table is not empty and
    /// its text differs from the one the server is known to hold.
    /// </summary>
    public static void Save()
    {
        var s = S;
        if (!CloudEnabled || !CloudAvailable || !OnlineCredentials.IsHeld) return;
        if (s.IsSendingData || s.IsLoadingData || s.m_vDataForCloud.Count == 0) return;
        string text = TableText();
        var digest = Digest(text);
        if (UtilFile.CompareCRC(digest, s.m_tCurrentHerokuCRC)) return;
        s.m_tSendingDataCRC = digest;
        Upload(text, s);
    }

    private static void Upload(string text, Statics s)
    {
        s.m_tSendingDataCRC = Digest(text);
        s.IsSendingData = true;
        HerokuStatistics.sendCloudFile(FileName, UtilText.CompressString(text), EvSendingDataToHerokuCompleted);
    }

    /// <summary>The upload's answer: only "file created" and "file updated" make the sent text the server's.</summary>
    public static void EvSendingDataToHerokuCompleted(string status)
    {
        var s = S;
        s.IsSendingData = false;
        if (status is "file created" or "file updated")
        {
            s.m_tCurrentHerokuCRC = s.m_tSendingDataCRC;
            s.m_tSendingDataCRC = null;
        }
        else
        {
            EngineLog.Warning(LogPrefix + "upload failed: " + status);
        }
        s.EventSendingDataToHerokuCompleted?.Invoke(status);
    }

    // ---- Download ----

    /// <summary>Downloads the cloud file when the cloud is on and usable and nothing is under way.</summary>
    public static void Load()
    {
        var s = S;
        if (!CloudEnabled || !CloudAvailable || s.IsSendingData || s.IsLoadingData) return;
        s.LoadWaitsForPlayer = !OnlineCredentials.IsHeld;
        if (s.LoadWaitsForPlayer) return;
        s.IsLoadingData = true;
        LoadHeroku();
    }

    private static void LoadHeroku()
    {
        try
        {
            HerokuStatistics.getCloudFile(FileName, EvLoadingDataFromHerokuCompleted);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            EvLoadingDataFromHerokuFailed("Exception " + ex.Message);
        }
    }

    /// <summary>The game server has signed the player in: a download refused for want of that is made now.</summary>
    public static void EvPlayerKnownToServer()
    {
        if (S.LoadWaitsForPlayer) Load();
    }

    public static void EvLoadingDataFromHerokuCompleted(bool ok, string text)
    {
        if (ok) EvLoadingDataFromHerokuSuccess(text);
        else EvLoadingDataFromHerokuFailed(text);
    }

    private static void EvLoadingDataFromHerokuFailed(string text)
    {
        S.IsLoadingData = false;
        if (text != "file not found")
        {
            EngineLog.Warning(LogPrefix + "download failed: " + text);
            return;
        }
        // A player the server has just registered has no cloud file yet: the progress made so far goes up now,
        // not only at the next hub or quit question (another installation may enter the code before either).
        KVCloudManager.SendDataToCloud();
    }

    private static void EvLoadingDataFromHerokuSuccess(string text)
    {
        var s = S;
        try
        {
            if (!s.IsLoadingData || string.IsNullOrEmpty(text)) return;
            string table = UtilText.DecompressString(text);
            if (table.Length == 0)
            {
                EngineLog.Warning(LogPrefix + "the downloaded cloud file does not decompress; local progress is kept as it is");
                return;
            }
            s.m_tCurrentHerokuCRC ??= Digest(table);
            s.m_strDataFromHerokuCloud = table;
            s.EventNewDataFromCloud?.Invoke();
        }
        finally
        {
            s.IsLoadingData = false;
        }
    }

    /// <summary>
    /// Hands out the waiting downloaded table once: null when none waits, when it is not a JSON object of
    /// texts, or when it is of a later format than this build reads (each logged). The waiting text is
    /// dropped in every case.
    /// </summary>
    public static void ConsumeCloudData(out Dictionary<string, string>? table)
    {
        var s = S;
        table = null;
        if (s.m_strDataFromHerokuCloud.Length == 0) return;
        string text = s.m_strDataFromHerokuCloud;
        s.m_strDataFromHerokuCloud = "";
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (parsed is null) throw new JsonException("not an object");
            if (parsed.TryGetValue(FormatKey, out var f) && (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format > Format))
            {
                EngineLog.Warning(LogPrefix + "ConsumeHerokuCloudData: the cloud file is of format " + f + ", newer than this game reads; local progress is kept as it is");
                return;
            }
            parsed.Remove(FormatKey);
            table = parsed;
        }
        catch (JsonException ex)
        {
            EngineLog.Warning(LogPrefix + "ConsumeHerokuCloudData FAILED -> " + ex.Message);
        }
    }
}
