using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Core.KVUtils;

namespace Noctaris.Online;

/// <summary>
/// The game-server requests the rest of the game uses: the per-player message caches, the server's hash
/// tables, the player accounts, keys with a lifetime, the server clock, the veteran check and the cloud
/// file. Each builds one request for the game server's default address, reads its answer and calls the
/// completion once (an absent completion is skipped). Answers that cannot be read are logged and reported
/// as nothing; nothing is thrown at the caller.
/// </summary>
public partial class HerokuStatistics
{
    /// <summary>The server table of game-service id to player id.</summary>
    public const string AuthsTable = "kvcenter:auths";

    /// <summary>The server table of player id to packed player data.</summary>
    public const string UserDataTable = "kvcenter:kvid2userdata";

    private const string LogPrefix = "HerokuStatistics -> ";

    /// <summary>Writes a line with this client's prefix to the log.</summary>
    public static void LogLine(string text) => EngineLog.Info(LogPrefix + text);

    /// <summary>How many texts wait in each cache ("peek_cache"); the table is empty when the answer is unusable.</summary>
    public static void PeekServerCache(IReadOnlyList<string> cache_id, Action<Dictionary<string, string>>? onDone)
    {
        string data = Json(w => w.WriteString("cache_ids", JsonTextOf(cache_id)));
        NetTransporter.SendData("peek_cache", data, (ok, text) =>
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!UtilJson.TryParse(text, out var doc))
            {
                EngineLog.Warning(LogPrefix + "peek_cache answer unreadable: " + text);
            }
            else using (doc)
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject())
                        table[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            onDone?.Invoke(table);
        });
    }

    /// <summary>Adds each text to each cache for <paramref name="expire"/> seconds ("push_to_cache"); the completion comes whatever the result.</summary>
    public static void PushServerCache(IReadOnlyList<string> fields, IReadOnlyList<string> values, int expire, Action? onDone)
    {
        string data = Json(w =>
        {
            w.WriteString("fields", JsonTextOf(fields));
            w.WriteString("values", JsonTextOf(values));
            w.WriteNumber("expire", expire);
        });
        NetTransporter.SendData("push_to_cache", data, onDone is null ? null : (_, _) => onDone());
    }

    /// <summary>Takes the waiting texts of the caches ("pull_from_cache"); null on failure or "empty".</summary>
    public static void PullServerCache(IReadOnlyList<string> cache_id, Action<List<string>?>? onDone)
    {
        string data = Json(w => w.WriteString("cache_ids", JsonTextOf(cache_id)));
        NetTransporter.SendData("pull_from_cache", data, (ok, text) =>
        {
            List<string>? list = null;
            if (ok && text != "empty")
            {
                list = ReadTextList(text, out bool readable)?.Select(t => t ?? string.Empty).ToList();
                if (!readable) EngineLog.Warning(LogPrefix + "pull_from_cache answer unreadable: " + text);
            }
            onDone?.Invoke(list);
        });
    }

    /// <summary>
    /// <see cref="PullServerCache"/> with the sender of each text as the server recorded it (the player who
    /// pushed it, never what the text itself claims); null on failure, "empty" or an answer that cannot be read.
    /// </summary>
    public static void PullServerCacheWithSenders(IReadOnlyList<string> cache_id, Action<List<(string Text, string Sender)>?>? onDone)
    {
        string data = Json(w => { w.WriteString("cache_ids", JsonTextOf(cache_id)); w.WriteBoolean("with_sender", true); });
        NetTransporter.SendData("pull_from_cache", data, (ok, text) =>
        {
            List<(string, string)>? list = null;
            if (ok && text != "empty")
            {
                list = ReadWithSenders(text);
                if (list is null) EngineLog.Warning(LogPrefix + "pull_from_cache answer unreadable: " + text);
            }
            onDone?.Invoke(list);
        });
    }

    // {"values": [texts], "senders": [player ids]}, one sender per text.
    private static List<(string, string)>? ReadWithSenders(string text)
    {
        if (!UtilJson.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var v) || !root.TryGetProperty("senders", out var s)
                || v.ValueKind != JsonValueKind.Array || s.ValueKind != JsonValueKind.Array || v.GetArrayLength() != s.GetArrayLength()) return null;
            return v.EnumerateArray().Zip(s.EnumerateArray(), (a, b) => (ElementText(a) ?? string.Empty, ElementText(b) ?? string.Empty)).ToList();
        }
    }

    /// <summary>Sets fields of a server table ("hashtable_mset"); the transport's result is passed on.</summary>
    public static void SetServerHashtable(string key, IReadOnlyDictionary<string, string> fields, Action<bool, string>? onDone)
    {
        string array = Json(w => { foreach (var p in fields) w.WriteString(p.Key, p.Value); });
        NetTransporter.SendData("hashtable_mset", Json(w => { w.WriteString("key", key); w.WriteString("array", array); }), onDone);
    }

    /// <summary>
    /// Reads fields of a server table ("hashtable_mget"): (true, field → text or null) when the answer holds
    /// one entry per field, (true, empty table) when it does not, (false, null) on failure or with no fields.
    /// </summary>
    public static void GetServerHashtable(string key, IReadOnlyList<string>? fields, Action<bool, Dictionary<string, string?>?>? onDone)
    {
        if (fields is null || fields.Count == 0)
        {
            onDone?.Invoke(false, null);
            return;
        }
        var asked = fields.ToList();
        string data = Json(w => { w.WriteString("key", key); w.WriteString("array", JsonTextOf(asked)); });
        NetTransporter.SendData("hashtable_mget", data, (ok, text) =>
        {
            if (!ok)
            {
                onDone?.Invoke(false, null);
                return;
            }
            var table = new Dictionary<string, string?>(StringComparer.Ordinal);
            var list = ReadTextList(text, out bool readable);
            if (!readable) EngineLog.Warning(LogPrefix + "hashtable_mget answer unreadable: " + text);
            if (list is not null && list.Count == asked.Count)
                for (int i = 0; i < asked.Count; i++) table[asked[i]] = list[i];
            onDone?.Invoke(true, table);
        });
    }

    /// <summary>The player ids of game-service ids.</summary>
    public static void CheckServerKVID(IReadOnlyList<string> service_id, Action<bool, Dictionary<string, string?>?>? onDone) =>
        GetServerHashtable(AuthsTable, service_id, onDone);

    /// <summary>The packed data of player ids.</summary>
    public static void GetServerUserData(IReadOnlyList<string> kvid, Action<bool, Dictionary<string, string?>?>? onDone) =>
        GetServerHashtable(UserDataTable, kvid, onDone);

    /// <summary>Registers a player for a game-service id ("create_kvid"); the answer is passed on.</summary>
    public static void CreateServerKVID(string key, string user_data, Action<bool, string>? onDone) =>
        NetTransporter.SendData("create_kvid", Json(w => { w.WriteString("user_guid", key); w.WriteString("user_data", user_data); }), onDone);

    /// <summary>Links a social id to a player id ("registerfb_kvid").</summary>
    public static void KVID_RegisterFB(string fb_id, string kvid_data, Action<bool, string>? onDone) =>
        NetTransporter.SendData("registerfb_kvid", Json(w => { w.WriteString("user_fb", fb_id); w.WriteString("user_kvid", kvid_data); }), onDone);

    /// <summary>The player data of game-service ids ("kvid_platform2userdata"); the list is null when unreadable.</summary>
    public static void KVID_Platform2Userdata(IReadOnlyList<string> service_id, Action<bool, List<string?>?>? onDone) =>
        NetTransporter.SendData("kvid_platform2userdata", JsonTextOf(service_id), (ok, text) =>
        {
            var list = ReadTextList(text, out bool readable);
            if (!readable) EngineLog.Warning(LogPrefix + "kvid_platform2userdata answer unreadable: " + text);
            onDone?.Invoke(ok, list);
        });

    /// <summary>The player data of social ids ("kvid_fb2userdata"); the table is null when unreadable.</summary>
    public static void KVID_FB2Userdata(IReadOnlyList<string> service_id, Action<bool, Dictionary<string, string?>?>? onDone) =>
        NetTransporter.SendData("kvid_fb2userdata", JsonTextOf(service_id), (ok, text) =>
        {
            Dictionary<string, string?>? table = null;
            if (UtilJson.TryParse(text, out var doc))
            {
                using (doc)
                {
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        table = new Dictionary<string, string?>(StringComparer.Ordinal);
                        foreach (var p in doc.RootElement.EnumerateObject()) table[p.Name] = ElementText(p.Value);
                    }
                }
            }
            if (table is null) EngineLog.Warning(LogPrefix + "kvid_fb2userdata answer unreadable: " + text);
            onDone?.Invoke(ok, table);
        });

    /// <summary>Changes the player's alias and avatar ("kvid_edituserdata").</summary>
    public static void KVID_EditUserdata(string kvid, string new_alias, int new_avatar, Action<bool, string>? onDone) =>
        NetTransporter.SendData("kvid_edituserdata", Json(w =>
        {
            w.WriteString("id", kvid);
            w.WriteString("alias", new_alias);
            w.WriteString("avatar", new_avatar.ToString(CultureInfo.InvariantCulture));
        }), onDone);

    /// <summary>The packed data of a player id, sent as the bare id ("find_user_by_kvid"); "not found" gives null.</summary>
    public static void FindServerKVID(string kvid, Action<bool, string?>? onDone) =>
        NetTransporter.SendData("find_user_by_kvid", kvid, (ok, text) => onDone?.Invoke(ok, ok && (text.Length == 0 || text == "not found") ? null : text));

    /// <summary>Reads a key of the game server ("get_key"); passed on.</summary>
    public static void GetKey(string key, Action<bool, string>? onDone) =>
        NetTransporter.SendData("get_key", Json(w => w.WriteString("uid", key)), onDone);

    /// <summary>Sets a key with a lifetime in seconds ("set_key"); the completion gets the result alone.</summary>
    public static void SetKey(string key, string value, int ttl, Action<bool>? onDone) =>
        NetTransporter.SendData("set_key", Json(w => { w.WriteString("uid", key); w.WriteNumber("ttl", ttl); w.WriteString("value", value); }),
            onDone is null ? null : (ok, _) => onDone(ok));

    /// <summary>
    /// The server's clock ("get_nowUTC") as a UTC time: (true, time) when the answer reads as a date and time,
    /// (false, <see cref="DateTime.MinValue"/>) otherwise.
    /// </summary>
    public static void getServerNow(Action<bool, DateTime>? onDone) =>
        NetTransporter.SendData("get_nowUTC", "{}", (ok, text) =>
        {
            bool parsed = TryParseServerTime(ok ? text : string.Empty, out DateTime utc);
            onDone?.Invoke(parsed, utc);
        });

    /// <summary>
    /// Reads the server's clock text in the invariant culture. A text with an offset is converted by it; one
    /// without is taken as UTC, never as the device's local time. The result is UTC.
    /// </summary>
    public static bool TryParseServerTime(string text, out DateTime utc)
    {
        if (DateTimeOffset.TryParse(text.Trim(), CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out var moment))
        {
            utc = moment.UtcDateTime;
            return true;
        }
        utc = DateTime.MinValue;
        return false;
    }

    /// <summary>Whether any of the ids played the family's earlier edition ("is_vaelro_veteran"): exactly "true" counts.</summary>
    public static void isVeteran(IReadOnlyList<string> user_id, Action<bool>? onDone) =>
        NetTransporter.SendData("is_vaelro_veteran", Json(w => w.WriteString("id", JsonTextOf(user_id))), (ok, text) => onDone?.Invoke(ok && text == "true"));

    /// <summary>
    /// Uploads the cloud file ("send_cloud_file"). The completion gets the server's status text ("file
    /// created" or "file updated" on success), "client communication error" when the request failed, or
    /// "Empty File Name", "Empty Data", "Exception: ..." when nothing was sent.
    /// </summary>
    public static void sendCloudFile(string? file_name, string? file, Action<string>? onDone)
    {
        if (string.IsNullOrEmpty(file_name))
        {
            onDone?.Invoke("Empty File Name");
            return;
        }
        if (string.IsNullOrEmpty(file))
        {
            onDone?.Invoke("Empty Data");
            return;
        }
        string data;
        try
        {
            data = Json(w =>
            {
                w.WriteString("crc", UtilSHA1.Hash(file_name + file));
                w.WriteString("filename", file_name);
                w.WriteString("filedata", file);
            });
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            EngineLog.Exception(ex, LogPrefix + "send_cloud_file");
            onDone?.Invoke("Exception: " + ex.Message);
            return;
        }
        NetTransporter.SendData("send_cloud_file", data, (ok, text) => onDone?.Invoke(ok ? text : "client communication error"));
    }

    /// <summary>
    /// Downloads the cloud file ("get_cloud_file"): (true, content) when its check value matches, else
    /// (false, "Empty File Name" / "client communication error" / "file not found" / "Exception ..." /
    /// "Read error" / "Bad CRC").
    /// </summary>
    public static void getCloudFile(string? file_name, Action<bool, string>? onDone)
    {
        if (string.IsNullOrEmpty(file_name))
        {
            onDone?.Invoke(false, "Empty File Name");
            return;
        }
        NetTransporter.SendData("get_cloud_file", Json(w => w.WriteString("filename", file_name)), (ok, text) =>
        {
            var (good, result) = ReadCloudFile(file_name, ok, text);
            onDone?.Invoke(good, result);
        });
    }

    internal static (bool, string) ReadCloudFile(string file_name, bool ok, string text)
    {
        if (!ok) return (false, "client communication error");
        if (text == "file not found") return (false, "file not found");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return (false, "Exception " + ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("file", out var f) || !root.TryGetProperty("crc", out var c))
                return (false, "Read error");
            string file = ElementText(f) ?? string.Empty, crc = ElementText(c) ?? string.Empty;
            if (!string.Equals(crc, UtilSHA1.Hash(file_name + file), StringComparison.Ordinal)) return (false, "Bad CRC");
            return (true, file);
        }
    }

    // ---- JSON helpers ----

    /// <summary>A list of texts as a JSON array text.</summary>
    internal static string JsonTextOf(IEnumerable<string> items) => JsonSerializer.Serialize(items.ToArray());

    /// <summary>A JSON object written by <paramref name="body"/>.</summary>
    internal static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }


    /// <summary>A JSON array of texts (an entry may be null); null with <paramref name="readable"/> false when it is not one.</summary>
    internal static List<string?>? ReadTextList(string text, out bool readable)
    {
        readable = false;
        if (!UtilJson.TryParse(text, out var doc)) return null;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            readable = true;
            return doc.RootElement.EnumerateArray().Select(ElementText).ToList();
        }
    }

    private static string? ElementText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => e.GetRawText(),
    };
}
