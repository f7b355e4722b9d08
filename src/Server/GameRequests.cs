using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>What a request handler sees: the data text, the acting player (when signed) and the services.</summary>
public sealed record RequestContext(string Name, string Data, string? Caller, GameServer Server)
{
    /// <summary>The storage.</summary>
    public IGameStore Store => Server.Store;

    /// <summary>The game clock's time.</summary>
    public DateTimeOffset Now => Server.Clock.Now;

    /// <summary>The acting player; only requests that need one reach a handler that calls this.</summary>
    public string Player => Caller ?? throw new RequestRefused(401, "Unauthorized", "no player");

    /// <summary>Refuses unless <paramref name="playerId"/> is the acting player.</summary>
    public void RequireOwn(string playerId, string what)
    {
        if (playerId != Player)
            throw RequestRefused.Forbidden($"{what} {playerId} is not the caller's");
    }
}

/// <summary>The game server's requests: name, whether a signed player is required, and the handler.</summary>
public static class GameRequests
{
    /// <summary>One request kind.</summary>
    public sealed record Kind(bool NeedsPlayer, Func<RequestContext, Task<string>> Handle);

    private const long MaxExpireSeconds = 8_640_000;
    private const int MaxValueLength = 8192;
    private static readonly HashSet<string> PublicTables = ["kvcenter:auths", "kvcenter:kvid2userdata", "alias:ggs", "all_leaderboards"];
    private static readonly HashSet<string> IncrementStats = ["SC", "HR", "UD", "GT"];
    private static readonly HashSet<string> MaximumStats = ["SM", "FP"];

    /// <summary>Every request of the game server, by name.</summary>
    public static readonly IReadOnlyDictionary<string, Kind> All = new Dictionary<string, Kind>
    {
        ["create_kvid"] = new(false, CreateKvid),
        ["registerfb_kvid"] = new(true, RegisterFb),
        ["kvid_platform2userdata"] = new(false, Platform2UserData),
        ["kvid_fb2userdata"] = new(false, Fb2UserData),
        ["kvid_edituserdata"] = new(true, EditUserData),
        ["find_user_by_kvid"] = new(false, FindUser),
        ["peek_cache"] = new(false, PeekCache),
        ["push_to_cache"] = new(true, PushCache),
        ["pull_from_cache"] = new(true, PullCache),
        ["hashtable_mset"] = new(true, HashtableSet),
        ["hashtable_mget"] = new(false, HashtableGet),
        ["get_key"] = new(false, GetKey),
        ["set_key"] = new(true, SetKey),
        ["get_nowUTC"] = new(false, c => Task.FromResult(c.Now.ToString("o", CultureInfo.InvariantCulture))),
        ["is_vaelro_veteran"] = new(false, IsVeteran),
        ["send_cloud_file"] = new(true, SendCloudFile),
        ["get_cloud_file"] = new(true, GetCloudFile),
        ["get_refund"] = new(true, GetRefund),
        ["send_stats"] = new(true, SendStats),
        ["get_stats"] = new(false, GetStats),
        ["get_news"] = new(true, GetNews),
        ["get_version_data"] = new(false, c => Task.FromResult(c.Server.Data.VersionData)),
        ["set_highscore"] = new(true, SetHighscore),
        ["get_highscoresKVID"] = new(false, GetHighscores),
        ["get_highallscoresKVID"] = new(false, GetHighAllScores),
        ["get_tournament_timers"] = new(false, c => Task.FromResult(c.Server.Data.Timetable.Answer(c.Now))),
        ["get_wrecks_android"] = new(false, GetWrecks),
        ["send_wreck"] = new(true, SendWreck),
    };

    // Players -----------------------------------------------------------------------------------

    /// <summary>The packed player record {"id", "al", "av"}, split around the id.</summary>
    private static (string Before, string After) PackUserData(string alias, string avatar) =>
        ("{\"id\":\"", "\",\"al\":" + Quote(alias) + ",\"av\":" + Quote(avatar) + "}");

    private static string ParseAvatar(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int av) && av is >= 0 and <= 999
            ? av.ToString(CultureInfo.InvariantCulture)
            : throw RequestRefused.Bad("Bad avatar");

    private static async Task<string> CreateKvid(RequestContext c)
    {
        string guid, alias, avatar;
        try
        {
            var data = Object(c.Data);
            guid = Text(data, "user_guid");
            var user = Object(Text(data, "user_data"));
            alias = Text(user, "al");
            avatar = ParseAvatar(Text(user, "av", required: false) is { Length: > 0 } av ? av : "0");
        }
        catch (RequestRefused e)
        {
            throw new RequestRefused(400, "error", e.Message);
        }
        if (!ValidExternalId(guid))
            throw new RequestRefused(400, "error", "bad game-service id");
        if (!ValidAlias(alias))
            return "alias error";
        var (before, after) = PackUserData(alias, avatar);
        var reg = await c.Store.RegisterAsync(guid, before, after);
        if (reg.Created)
            return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId, ["secret"] = c.Server.Secrets.For(reg.PlayerId, reg.SecretGeneration) });
        if (c.Caller == reg.PlayerId)
        {
            int generation = await c.Store.RenewSecretAsync(reg.PlayerId);
            return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId, ["secret"] = c.Server.Secrets.For(reg.PlayerId, generation) });
        }
        return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId });
    }

    private static async Task<string> RegisterFb(RequestContext c)
    {
        var data = Object(c.Data);
        string fb = Text(data, "user_fb");
        c.RequireOwn(Text(data, "user_kvid"), "player");
        if (!ValidExternalId(fb))
            throw RequestRefused.Bad("Bad social id");
        await c.Store.HashSetAsync("kvcenter:fb2kvid", new Dictionary<string, string> { [fb] = c.Player });
        return "ok";
    }

    private static async Task<string> Platform2UserData(RequestContext c)
    {
        var ids = BareList(c.Data);
        var kvids = await c.Store.HashGetAsync("kvcenter:auths", ids);
        var known = kvids.Where(k => k != null).Select(k => k!).ToList();
        var records = known.Count == 0 ? [] : await c.Store.HashGetAsync("kvcenter:kvid2userdata", known);
        var byId = known.Zip(records).ToDictionary(p => p.First, p => p.Second);
        return Write(kvids.Select(k => k != null && byId.TryGetValue(k, out var r) ? r : null).ToList());
    }

    private static async Task<string> Fb2UserData(RequestContext c)
    {
        var ids = BareList(c.Data);
        var kvids = await c.Store.HashGetAsync("kvcenter:fb2kvid", ids);
        var result = new Dictionary<string, string>();
        for (int i = 0; i < ids.Count; i++)
            if (kvids[i] is { } kvid && (await c.Store.HashGetAsync("kvcenter:kvid2userdata", [kvid]))[0] is { } record)
                result[ids[i]] = record;
        return Write(result);
    }

    private static async Task<string> EditUserData(RequestContext c)
    {
        var data = Object(c.Data);
        c.RequireOwn(Text(data, "id"), "player");
        string alias = Text(data, "alias");
        if (!ValidAlias(alias))
            throw RequestRefused.Bad("alias error");
        string avatar = ParseAvatar(Text(data, "avatar"));
        var (before, after) = PackUserData(alias, avatar);
        await c.Store.HashSetAsync("kvcenter:kvid2userdata", new Dictionary<string, string> { [c.Player] = before + c.Player + after });
        return "ok";
    }

    private static async Task<string> FindUser(RequestContext c)
    {
        string id = c.Data.Trim();
        if (!PlayerId().IsMatch(id))
            return "not found";
        return (await c.Store.HashGetAsync("kvcenter:kvid2userdata", [id]))[0] ?? "not found";
    }

    // Message caches ----------------------------------------------------------------------------

    private static async Task<string> PeekCache(RequestContext c)
    {
        var ids = TextList(Object(c.Data), "cache_ids");
        if (ids.Any(id => !CacheId().IsMatch(id)))
            throw RequestRefused.Bad("Bad cache id");
        var counts = await c.Store.PeekCacheAsync(ids, c.Now);
        return Write(counts.ToDictionary(p => p.Key, p => p.Value.ToString(CultureInfo.InvariantCulture)));
    }

    private static async Task<string> PushCache(RequestContext c)
    {
        var data = Object(c.Data);
        var ids = TextList(data, "fields", 200);
        var values = TextList(data, "values", 100);
        long expire = Integer(data, "expire", 1, MaxExpireSeconds);
        foreach (string id in ids)
        {
            var m = CacheId().Match(id);
            if (!m.Success)
                throw RequestRefused.Bad("Bad cache id");
            // Reset tokens wipe a player's progress: only the player's own cache may receive one from a player.
            if (m.Groups[3].Value == "RESET" && m.Groups[1].Value != c.Player)
                throw RequestRefused.Forbidden($"reset cache of {m.Groups[1].Value}");
            // Pushes reach a player's push cache only through the push server, which checks them.
            if (m.Groups[3].Value == "PUSH")
                throw RequestRefused.Forbidden($"push cache of {m.Groups[1].Value}");
        }
        if (values.Any(v => v.Length > MaxValueLength))
            throw RequestRefused.Bad("Value too long");
        await c.Store.PushCacheAsync(ids, values, expire, c.Player, c.Now);
        return "ok";
    }

    private static async Task<string> PullCache(RequestContext c)
    {
        var data = Object(c.Data);
        var ids = TextList(data, "cache_ids");
        foreach (string id in ids)
        {
            var m = CacheId().Match(id);
            if (!m.Success)
                throw RequestRefused.Bad("Bad cache id");
            c.RequireOwn(m.Groups[1].Value, "cache of");
        }
        bool withSender = data.TryGetProperty("with_sender", out var ws) && ws.ValueKind == JsonValueKind.True;
        var entries = await c.Store.PullCacheAsync(ids, c.Now);
        if (entries.Count == 0)
            return "empty";
        if (withSender)
            return Write(new Dictionary<string, List<string>>
            {
                ["values"] = entries.Select(e => e.Value).ToList(),
                ["senders"] = entries.Select(e => e.Sender).ToList(),
            });
        return Write(entries.Select(e => e.Value).ToList());
    }

    // Hash tables and keys ----------------------------------------------------------------------

    private static async Task<string> HashtableSet(RequestContext c)
    {
        var data = Object(c.Data);
        string table = Text(data, "key");
        var values = TextMap(data, "array");
        string? own = table switch
        {
            "all_leaderboards" => c.Player,
            "alias:ggs" => await c.Store.GetGameServiceIdAsync(c.Player),
            _ => throw RequestRefused.Forbidden($"table {table} is not writable"),
        };
        if (values.Count != 1 || own == null || !values.ContainsKey(own))
            throw RequestRefused.Forbidden($"fields of {table} other than the caller's own");
        if (values[own].Length > MaxValueLength)
            throw RequestRefused.Bad("Value too long");
        await c.Store.HashSetAsync(table, values);
        return "ok";
    }

    private static async Task<string> HashtableGet(RequestContext c)
    {
        var data = Object(c.Data);
        string table = Text(data, "key");
        if (!PublicTables.Contains(table))
            throw RequestRefused.Forbidden($"table {table} is not readable");
        var fields = TextList(data, "array");
        return Write(await c.Store.HashGetAsync(table, fields));
    }

    private static async Task<string> GetKey(RequestContext c)
    {
        string key = Text(Object(c.Data), "uid");
        if (key.Length is 0 or > 128)
            throw RequestRefused.Bad("Bad key");
        return await c.Store.GetKeyAsync(key, c.Now) ?? "";
    }

    private static async Task<string> SetKey(RequestContext c)
    {
        if (!c.Server.Settings.AllowSetKey)
            throw RequestRefused.Forbidden("set_key is for local debugging only");
        var data = Object(c.Data);
        string key = Text(data, "uid");
        if (key.Length is 0 or > 128)
            throw RequestRefused.Bad("Bad key");
        await c.Store.SetKeyAsync(key, Text(data, "value"), Integer(data, "ttl", 0, MaxExpireSeconds), c.Now);
        return "ok";
    }

    private static Task<string> IsVeteran(RequestContext c)
    {
        var ids = TextList(Object(c.Data), "id");
        return Task.FromResult(ids.Any(c.Server.Data.Veterans.Contains) ? "true" : "false");
    }

    // Cloud file and compensation ---------------------------------------------------------------

    private static async Task<string> SendCloudFile(RequestContext c)
    {
        var data = Object(c.Data);
        string name = Text(data, "filename", required: false), file = Text(data, "filedata", required: false);
        if (name.Length == 0)
            throw RequestRefused.Bad("Empty File Name");
        if (file.Length == 0)
            throw RequestRefused.Bad("Empty Data");
        if (!SameHex(Text(data, "crc").ToLowerInvariant(), Sha1(c.Server.Settings.Salt + name + file)))
            throw RequestRefused.Bad("Bad CRC");
        // The file belongs to the signed player; the name is kept only as the text the check value covers.
        bool replaced = await c.Store.PutCloudFileAsync(c.Player, name, file);
        return replaced ? "file updated" : "file created";
    }

    private static async Task<string> GetCloudFile(RequestContext c)
    {
        string name = Text(Object(c.Data), "filename", required: false);
        if (name.Length == 0)
            throw RequestRefused.Bad("Empty File Name");
        string? file = await c.Store.GetCloudFileAsync(c.Player);
        if (file == null)
            return "file not found";
        return Write(new Dictionary<string, string> { ["file"] = file, ["crc"] = Sha1(c.Server.Settings.Salt + name + file) });
    }

    private static async Task<string> GetRefund(RequestContext c)
    {
        string code = Text(Object(c.Data), "uid");
        if (!DeviceCode().IsMatch(code))
            throw RequestRefused.Bad("Bad device code");
        return await c.Store.TakeRefundAsync(code) ?? "";
    }

    // Statistics and news -----------------------------------------------------------------------

    private static Dictionary<string, long> StatTable(JsonElement data, string name, HashSet<string> allowed)
    {
        if (!data.TryGetProperty(name, out _))
            return [];
        var result = new Dictionary<string, long>();
        foreach (var (key, text) in TextMap(data, name))
        {
            if (!allowed.Contains(key))
                throw RequestRefused.Bad("Unknown statistic " + key);
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v > int.MaxValue)
                throw RequestRefused.Bad("Bad value of " + key);
            result[key] = v;
        }
        return result;
    }

    private static async Task<string> SendStats(RequestContext c)
    {
        var data = Object(c.Data);
        c.RequireOwn(Text(data, "uid"), "statistics of");
        await c.Store.AddStatsAsync(c.Player, StatTable(data, "stats_inc", IncrementStats), StatTable(data, "stats_max", MaximumStats));
        return "ok";
    }

    private static async Task<string> GetStats(RequestContext c)
    {
        var ids = BareList(c.Data);
        var stats = await c.Store.GetStatsAsync(ids);
        var result = ids.Distinct().Where(stats.ContainsKey).Select(id => new Dictionary<string, string>
        {
            ["user"] = id,
            ["value"] = Write(stats[id].ToDictionary(p => p.Key, p => p.Value.ToString(CultureInfo.InvariantCulture))),
        }).ToList();
        return Write(result);
    }

    private static async Task<string> GetNews(RequestContext c)
    {
        c.RequireOwn(Text(Object(c.Data), "uid"), "news of");
        var items = await c.Store.TakeNewsAsync(c.Player);
        return items.Count == 0 ? "empty" : Write(items);
    }

    // Boards ------------------------------------------------------------------------------------

    private static async Task<string> SetHighscore(RequestContext c)
    {
        var data = Object(c.Data);
        c.RequireOwn(Text(data, "uid"), "score of");
        string board = Text(data, "lid");
        if (!Board().IsMatch(board))
            throw RequestRefused.Bad("Unknown board");
        await c.Store.SetScoreAsync(board, c.Player, Integer(data, "score", 0, int.MaxValue));
        return "ok";
    }

    private static async Task<Dictionary<string, JsonElement>> UserRecords(RequestContext c, IEnumerable<string> ids)
    {
        var list = ids.Distinct().ToList();
        var records = list.Count == 0 ? [] : await c.Store.HashGetAsync("kvcenter:kvid2userdata", list);
        var result = new Dictionary<string, JsonElement>();
        for (int i = 0; i < list.Count; i++)
            if (records[i] is { } r)
            {
                try
                {
                    using var doc = JsonDocument.Parse(r);
                    result[list[i]] = doc.RootElement.Clone();
                }
                catch (JsonException)
                {
                    // A record the server did not write itself: the player shows without alias.
                }
            }
        return result;
    }

    private static string Field(Dictionary<string, JsonElement> records, string id, string name, string fallback) =>
        records.TryGetValue(id, out var r) && r.ValueKind == JsonValueKind.Object && r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : fallback;

    private static IEnumerable<ScoreEntry> Ranked(IEnumerable<ScoreEntry> scores) =>
        scores.OrderByDescending(s => s.Score).ThenBy(s => s.PlayerId, StringComparer.Ordinal);

    private static async Task<string> GetHighscores(RequestContext c)
    {
        var data = Object(c.Data);
        string board = Text(data, "lid");
        if (!Board().IsMatch(board))
            throw RequestRefused.Bad("Unknown board");
        var ids = TextList(data, "uids");
        var scores = Ranked(await c.Store.GetScoresAsync(board, ids)).ToList();
        var records = await UserRecords(c, scores.Select(s => s.PlayerId));
        var entries = scores.Select(s => new Dictionary<string, object>
        {
            ["id"] = s.PlayerId,
            ["alias"] = Field(records, s.PlayerId, "al", ""),
            ["score"] = s.Score,
            ["avatar"] = Field(records, s.PlayerId, "av", "0"),
        }).ToList();
        return Write(new object[] { board, entries });
    }

    private static async Task<string> GetHighAllScores(RequestContext c)
    {
        const int Top = 50, Around = 5;
        var data = Object(c.Data);
        string board = Text(data, "lid");
        if (!BoardBase().IsMatch(board))
            throw RequestRefused.Bad("Unknown board");
        var ids = TextList(data, "uids");
        string region = Text(data, "reg", required: false);
        string player = Text(data, "playerid", required: false);
        string world = board + ":GLOB";
        var friends = Ranked(await c.Store.GetScoresAsync(world, ids)).ToList();
        var global = await c.Store.TopScoresAsync(world, Top);
        IReadOnlyList<ScoreEntry> regional = [], surrounding = [];
        if (Country().IsMatch(region))
        {
            string local = board + ":" + region;
            regional = await c.Store.TopScoresAsync(local, Top);
            if (PlayerId().IsMatch(player))
                surrounding = await c.Store.ScoresAroundAsync(local, player, Around);
        }
        static List<object> Pairs(IEnumerable<ScoreEntry> s) => s.SelectMany(e => new object[] { e.PlayerId, e.Score }).ToList();
        var named = friends.Concat(global).Concat(regional).Concat(surrounding).Select(s => s.PlayerId).Distinct().ToList();
        var records = await UserRecords(c, named);
        var kvid = named.Select(id => new Dictionary<string, string>
        {
            ["id"] = id,
            ["av"] = Field(records, id, "av", "0"),
            ["al"] = Field(records, id, "al", ""),
        }).ToList();
        return Write(new Dictionary<string, object>
        {
            ["kvid"] = kvid,
            ["friends"] = Pairs(friends),
            ["regional"] = Pairs(regional),
            ["local_surrounding"] = Pairs(surrounding),
            ["global"] = Pairs(global),
        });
    }

    // Wrecks ------------------------------------------------------------------------------------

    private static async Task<string> GetWrecks(RequestContext c)
    {
        var data = Object(c.Data);
        string postfix = Text(data, "postfix");
        if (!WreckPostfix().IsMatch(postfix))
            throw RequestRefused.Bad("Bad postfix");
        return Write(await c.Store.GetWrecksAsync(postfix, TextList(data, "list")));
    }

    private static async Task<string> SendWreck(RequestContext c)
    {
        var data = Object(c.Data);
        c.RequireOwn(Text(data, "gc_id"), "wreck of");
        string postfix = Text(data, "postfix"), guid = Text(data, "guid"), distance = Text(data, "d");
        if (!WreckPostfix().IsMatch(postfix))
            throw RequestRefused.Bad("Bad postfix");
        if (!Guid().IsMatch(guid))
            throw RequestRefused.Bad("Bad guid");
        if (!double.TryParse(distance, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d < 0 || d > 1e7)
            throw RequestRefused.Bad("Bad distance");
        long stage = Integer(data, "s", 0, 999), sub = Integer(data, "ss", 0, 999);
        var record = new StringBuilder();
        record.Append("{\"s\":").Append(stage.ToString(CultureInfo.InvariantCulture))
            .Append(",\"ss\":").Append(sub.ToString(CultureInfo.InvariantCulture))
            .Append(",\"d\":").Append(Quote(distance))
            .Append(",\"guid\":").Append(Quote(guid))
            .Append(",\"id\":").Append(Quote(c.Player)).Append('}');
        await c.Store.PutWreckAsync(postfix, c.Player, record.ToString());
        return "ok";
    }
}
