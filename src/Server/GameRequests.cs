using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>What the request handlers use: the storage, the settings, the data files, the game clock, the secrets, the social network.</summary>
public sealed record RequestServices(IGameStore Store, ServerSettings Settings, ServerData Data, GameClock Clock, PlayerSecrets Secrets, ISocialProof Social);

/// <summary>
/// Checks a social network's proof that a player holds a social-network id (its sign-in token for that
/// id). The desktop build has no social network, so it vouches for nobody.
/// </summary>
public interface ISocialProof
{
    /// <summary>Whether <paramref name="proof"/> shows that the player holds <paramref name="socialId"/>.</summary>
    Task<bool> VerifyAsync(string socialId, string playerId, string proof);
}

/// <summary>No social network is reachable: no link is proven.</summary>
public sealed class NoSocialNetwork : ISocialProof
{
    /// <inheritdoc/>
    public Task<bool> VerifyAsync(string socialId, string playerId, string proof) => Task.FromResult(false);
}

/// <summary>Friendships as the server has seen them: both players asked (a request one way, a confirmation the other).</summary>
public static class Friends
{
    /// <summary>Whether two players are friends on the server.</summary>
    public static async Task<bool> AreFriendsAsync(IGameStore store, string a, string b)
    {
        if (a == b)
            return false;
        var asked = await Task.WhenAll(store.HasAskedAsync(a, b), store.HasAskedAsync(b, a));
        return asked[0] && asked[1];
    }

    /// <summary>The alias of a player's record on the server (what other players are shown as the sender).</summary>
    public static async Task<string> VerifiedAliasAsync(IGameStore store, string player)
    {
        string? record = (await store.HashGetAsync("kvcenter:kvid2userdata", [player]))[0];
        if (record != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(record);
                if (doc.RootElement.TryGetProperty("al", out var al) && al.ValueKind == JsonValueKind.String && ValidAlias(al.GetString()!))
                    return al.GetString()!;
            }
            catch (JsonException)
            {
            }
        }
        return player;
    }
}

/// <summary>What a request handler sees: the data text, the acting player (when signed) and the services.</summary>
public sealed record RequestContext(string Name, string Data, string? Caller, RequestServices Services)
{
    /// <summary>The storage.</summary>
    public IGameStore Store => Services.Store;

    /// <summary>The settings.</summary>
    public ServerSettings Settings => Services.Settings;

    /// <summary>The served data files.</summary>
    public ServerData ServerData => Services.Data;

    /// <summary>The game clock's time.</summary>
    public DateTimeOffset Now => Services.Clock.Now;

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
    private const int MaxMessageLength = 256;

    /// <summary>
    /// How far one player may fill others' message caches: a cache holds up to 200 waiting texts, 20 of them
    /// from one sender, and one sender's waiting texts hold up to 64 KiB in all caches together.
    /// </summary>
    public static readonly CacheQuota Quota = new(200, 20, 64 * 1024);

    /// <summary>Refuses a push that would break the quota, naming which.</summary>
    public static void RequireStored(PushOutcome outcome, string target)
    {
        if (outcome == PushOutcome.CacheFull)
            throw new RequestRefused(403, "Cache full", "message cache of " + target + " is full");
        if (outcome == PushOutcome.SenderFull)
            throw new RequestRefused(403, "Quota exceeded", "the sender's waiting messages hold as many bytes as one player may keep");
    }
    private static readonly HashSet<string> PublicTables = ["kvcenter:auths", "kvcenter:kvid2userdata", "alias:ggs", "all_leaderboards"];
    private static readonly HashSet<string> IncrementStats = ["SC", "HR", "UD", "GT"];
    private static readonly HashSet<string> MaximumStats = ["SM", "FP"];

    /// <summary>Every request of the game server, by name.</summary>
    public static readonly IReadOnlyDictionary<string, Kind> All = new Dictionary<string, Kind>
    {
        ["create_kvid"] = new(false, CreateKvid),
        ["registerfb_kvid"] = new(true, RegisterFb),
        ["new_recovery_code"] = new(true, NewRecoveryCode),
        ["redeem_recovery_code"] = new(false, RedeemRecoveryCode),
        ["kvid_platform2userdata"] = new(false, Platform2UserData),
        ["kvid_fb2userdata"] = new(false, Fb2UserData),
        ["kvid_edituserdata"] = new(true, EditUserData),
        ["find_user_by_kvid"] = new(false, FindUser),
        ["peek_cache"] = new(true, PeekCache),
        ["push_to_cache"] = new(true, PushCache),
        ["pull_from_cache"] = new(true, PullCache),
        ["hashtable_mset"] = new(true, HashtableSet),
        ["hashtable_mget"] = new(false, HashtableGet),
        ["get_key"] = new(true, GetKey),
        ["set_key"] = new(true, SetKey),
        ["get_nowUTC"] = new(false, c => Task.FromResult(c.Now.ToString("o", CultureInfo.InvariantCulture))),
        ["is_vaelro_veteran"] = new(false, IsVeteran),
        ["send_cloud_file"] = new(true, SendCloudFile),
        ["get_cloud_file"] = new(true, GetCloudFile),
        ["get_refund"] = new(true, GetRefund),
        ["send_stats"] = new(true, SendStats),
        ["get_stats"] = new(false, GetStats),
        ["get_news"] = new(true, GetNews),
        ["get_version_data"] = new(false, c => Task.FromResult(c.ServerData.VersionData)),
        ["set_highscore"] = new(true, SetHighscore),
        ["get_highscoresKVID"] = new(false, GetHighscores),
        ["get_highallscoresKVID"] = new(false, GetHighAllScores),
        ["get_tournament_timers"] = new(false, c => Task.FromResult(c.ServerData.Timetable.Answer(c.Now))),
        ["get_wrecks_android"] = new(false, GetWrecks),
        ["send_wreck"] = new(true, SendWreck),
        [ProgressReset.RequestName] = ProgressReset.Kind,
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
        if (!ValidAlias(alias) || PlayerNames.Refusal(alias) is not null)
            return "alias error";
        var (before, after) = PackUserData(alias, avatar);
        var reg = await c.Store.RegisterAsync(guid, before, after);
        if (reg.Created)
            return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId, ["secret"] = c.Services.Secrets.For(reg.PlayerId, reg.SecretGeneration) });
        if (c.Caller == reg.PlayerId)
        {
            int generation = await c.Store.RenewSecretAsync(reg.PlayerId);
            return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId, ["secret"] = c.Services.Secrets.For(reg.PlayerId, generation) });
        }
        return Write(new Dictionary<string, string> { ["kvid"] = reg.PlayerId });
    }

    /// <summary>
    /// Issues the signed player a new recovery code, which replaces any earlier one. Only its digest is
    /// kept: the code is in this answer and nowhere else on the server.
    /// </summary>
    private static async Task<string> NewRecoveryCode(RequestContext c)
    {
        string code = RecoveryCode.New();
        await c.Store.SetRecoveryCodeAsync(c.Player, RecoveryCode.Digest(code));
        return Write(new Dictionary<string, string> { ["code"] = code });
    }

    /// <summary>
    /// Links the asking installation's game-service id to the player whose recovery code it sends, and
    /// answers that player's credentials: the current ones, so the player's other installations keep
    /// signing with theirs. Unsigned (the installation may hold no credentials at all); the gate limits
    /// how often an address may ask.
    /// </summary>
    private static async Task<string> RedeemRecoveryCode(RequestContext c)
    {
        var data = Object(c.Data);
        string guid = Text(data, "user_guid");
        if (!ValidExternalId(guid))
            throw RequestRefused.Bad("Bad game-service id");
        // The reason names no part of the code: the log must not hold what would open an account.
        string code = RecoveryCode.Normalize(Text(data, "code")) ?? throw new RequestRefused(403, "Unknown code", "malformed recovery code");
        var player = await c.Store.RedeemRecoveryCodeAsync(RecoveryCode.Digest(code), guid);
        if (player is not { } p)
            throw new RequestRefused(403, "Unknown code", "unknown recovery code");
        return Write(new Dictionary<string, string> { ["kvid"] = p.PlayerId, ["secret"] = c.Services.Secrets.For(p.PlayerId, p.SecretGeneration) });
    }

    /// <summary>
    /// Links a social-network id to the signed player, only on the social network's proof that the player
    /// holds it, and never away from another player who linked it first.
    /// </summary>
    private static async Task<string> RegisterFb(RequestContext c)
    {
        var data = Object(c.Data);
        string fb = Text(data, "user_fb");
        c.RequireOwn(Text(data, "user_kvid"), "player");
        if (!ValidExternalId(fb))
            throw RequestRefused.Bad("Bad social id");
        string proof = Text(data, "proof", required: false);
        if (proof.Length is 0 or > 4096 || !await c.Services.Social.VerifyAsync(fb, c.Player, proof))
            throw RequestRefused.Forbidden($"social id {fb} without the social network's proof");
        if (!await c.Store.LinkSocialIdAsync(fb, c.Player))
            throw RequestRefused.Forbidden($"social id {fb} is linked to another player");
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
        if (!ValidAlias(alias) || PlayerNames.Refusal(alias) is not null)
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

    /// <summary>
    /// How many texts wait in caches: in any of the caller's own, and in the main cache of a friend (the
    /// game asks before a gift, to send a push to a friend who has nothing waiting). Another player's other
    /// caches (pushes, reset marks, friend requests) are not the caller's to count: refused.
    /// </summary>
    private static async Task<string> PeekCache(RequestContext c)
    {
        var ids = TextList(Object(c.Data), "cache_ids", FriendNews.MaxFriends);
        var others = new HashSet<string>(StringComparer.Ordinal);
        foreach (string id in ids)
        {
            var m = CacheId().Match(id);
            if (!m.Success)
                throw RequestRefused.Bad("Bad cache id");
            if (m.Groups[1].Value == c.Player)
                continue;
            if (m.Groups[2].Success)
                throw RequestRefused.Forbidden($"cache {id} is not the caller's");
            others.Add(id);
        }
        if (others.Count > 0)
        {
            // A player the caller's game still lists but who is no friend on the server is left out of the
            // answer, as the game reads a cache it hears nothing about: no gift goes there.
            var friends = (await c.Store.GetFriendsAsync(c.Player, FriendNews.MaxFriends)).ToHashSet(StringComparer.Ordinal);
            ids = ids.Where(id => !others.Contains(id) || friends.Contains(id)).ToList();
        }
        var counts = ids.Count == 0 ? new Dictionary<string, long>() : await c.Store.PeekCacheAsync(ids, c.Now);
        return Write(counts.ToDictionary(p => p.Key, p => p.Value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Texts for other players' caches: friend requests, confirmations and removals to any existing player
    /// (each naming its sender), gifts and wreck notes to friends only, reset tokens to the own cache only.
    /// The push cache is written only by the push server. Every push counts against the quota.
    /// </summary>
    private static async Task<string> PushCache(RequestContext c)
    {
        var data = Object(c.Data);
        var ids = TextList(data, "fields", 200);
        var values = TextList(data, "values", 10);
        long expire = Integer(data, "expire", 1, MaxExpireSeconds);
        if (values.Count == 0 || values.Any(v => v.Length > MaxMessageLength))
            throw RequestRefused.Bad("Value too long");
        var asks = new List<(string Target, string Kind)>();
        foreach (string id in ids.Distinct())
        {
            var m = CacheId().Match(id);
            if (!m.Success)
                throw RequestRefused.Bad("Bad cache id");
            string target = m.Groups[1].Value, suffix = m.Groups[3].Value;
            if (suffix == "PUSH")
                throw RequestRefused.Forbidden($"push cache of {target}");
            if (suffix == "RESET")
            {
                // Reset tokens wipe a player's progress: only the player's own cache may receive one.
                c.RequireOwn(target, "reset cache of");
                continue;
            }
            if (target == c.Player)
                throw RequestRefused.Bad("Message to oneself");
            var kinds = values.Select(v => MessageKind(v, suffix, c.Player)).ToList();
            // The target's existence and the two sides of the friendship, asked at once (each may be a
            // round trip to the store).
            bool needsAsks = kinds.Any(k => k != "Friend");
            var exists = c.Store.GetSecretGenerationAsync(target);
            var theyAsked = needsAsks ? c.Store.HasAskedAsync(target, c.Player) : Task.FromResult(false);
            var iAsked = needsAsks ? c.Store.HasAskedAsync(c.Player, target) : Task.FromResult(false);
            await Task.WhenAll(exists, theyAsked, iAsked);
            if (exists.Result == null)
                throw new RequestRefused(404, "Unknown player", $"message to {target}, who does not exist");
            foreach (string kind in kinds)
            {
                bool allowed = kind switch
                {
                    "Friend" => true,
                    // A confirmation answers the target's own request.
                    "FriendConfirm" => theyAsked.Result,
                    "RemFriend" => theyAsked.Result || iAsked.Result,
                    _ => theyAsked.Result && iAsked.Result,
                };
                if (!allowed)
                    throw RequestRefused.Forbidden($"{kind} message to {target}, not a friend or not asked");
                asks.Add((target, kind));
            }
        }
        RequireStored(await c.Store.PushCacheAsync(ids, values, expire, c.Player, c.Now, Quota), string.Join(",", ids.Take(3)));
        foreach (var (target, kind) in asks)
            if (kind is "Friend" or "FriendConfirm")
                await c.Store.AddFriendAskAsync(c.Player, target);
            else if (kind == "RemFriend")
                await c.Store.RemoveFriendAsync(c.Player, target);
            else if (kind == "Wreck")
                await c.Store.AddNewsAsync(target, FriendNews.Item(c.Player, FriendNews.WreckSent, 0, 0));
        return "ok";
    }

    /// <summary>
    /// The kind of a text for a cache of another player, after checking that the text is one the game sends
    /// there and that the sender it names is the caller (and its alias a valid one).
    /// </summary>
    private static string MessageKind(string value, string suffix, string caller)
    {
        var m = CacheMessage().Match(value);
        if (!m.Success || !WellFormed(value))
            throw RequestRefused.Bad("Bad message");
        string kind = m.Groups[1].Value;
        string[] parts = m.Groups[2].Value.Split('.');
        // Where the sender's id and alias stand in the fields after the kind.
        (int Sender, bool Alias)? layout = (suffix, kind) switch
        {
            ("FRIEND", "Friend" or "FriendConfirm" or "RemFriend") => (0, false),
            ("WRECK", "Wreck") => (0, true),
            ("", "NewCard") => (1, true),
            ("", "NewSkin") => (2, true),
            _ => null,
        };
        if (layout is not { } l)
            throw RequestRefused.Bad("Unknown message");
        if (parts.Length < l.Sender + 1 || parts[l.Sender] != caller)
            throw RequestRefused.Forbidden("a message naming another sender");
        if (l.Alias ? parts.Length < l.Sender + 2 || !ValidAlias(string.Join('.', parts[(l.Sender + 1)..])) : parts.Length != 1)
            throw RequestRefused.Bad("Bad message");
        return kind;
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

    /// <summary>
    /// The stored key of a signed player: keys live under their player's name, so a player reads and writes
    /// only its own, and the server's own marks (kept under names no player's key reaches) stay unread.
    /// </summary>
    private static string OwnKey(RequestContext c, string key) =>
        key.Length is 0 or > 128 ? throw RequestRefused.Bad("Bad key") : "player:" + c.Player + ":" + key;

    private static async Task<string> GetKey(RequestContext c) =>
        await c.Store.GetKeyAsync(OwnKey(c, Text(Object(c.Data), "uid")), c.Now) ?? "";

    private static async Task<string> SetKey(RequestContext c)
    {
        if (!c.Settings.AllowSetKey)
            throw RequestRefused.Forbidden("set_key is for local debugging only");
        var data = Object(c.Data);
        string key = OwnKey(c, Text(data, "uid"));
        await c.Store.SetKeyAsync(key, Text(data, "value"), Integer(data, "ttl", 0, MaxExpireSeconds), c.Now);
        return "ok";
    }

    private static Task<string> IsVeteran(RequestContext c)
    {
        var ids = TextList(Object(c.Data), "id");
        return Task.FromResult(ids.Any(c.ServerData.Veterans.Contains) ? "true" : "false");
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
        if (!SameHex(Text(data, "crc").ToLowerInvariant(), Sha1(c.Settings.Salt + name + file)))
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
        return Write(new Dictionary<string, string> { ["file"] = file, ["crc"] = Sha1(c.Settings.Salt + name + file) });
    }

    private static async Task<string> GetRefund(RequestContext c)
    {
        string code = Text(Object(c.Data), "uid");
        if (!DeviceCode().IsMatch(code))
            throw RequestRefused.Bad("Bad device code");
        // A record is made for one player: the device code alone (five hex digits) would be guessed.
        return await c.Store.TakeRefundAsync(code, c.Player) ?? "";
    }

    // Statistics and news -----------------------------------------------------------------------

    /// <summary>The largest value one "send_stats" may carry for a statistic: more than any run gives.</summary>
    public const long MaxStatPerRequest = 1_000_000;

    private static Dictionary<string, long> StatTable(JsonElement data, string name, HashSet<string> allowed)
    {
        if (!data.TryGetProperty(name, out _))
            return [];
        var result = new Dictionary<string, long>();
        foreach (var (key, text) in TextMap(data, name))
        {
            if (!allowed.Contains(key))
                throw RequestRefused.Bad("Unknown statistic " + key);
            if (text.Length is 0 or > 7 || text.AsSpan().ContainsAnyExceptInRange('0', '9')
                || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v > MaxStatPerRequest)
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

    /// <summary>
    /// The largest score a board takes: twelve digits, more than any run can make, so an absurd figure is
    /// refused rather than put at the top of a board (and well inside what a Redis sorted set's doubles keep
    /// exactly).
    /// </summary>
    public const long MaxScore = 999_999_999_999;

    private static async Task<string> SetHighscore(RequestContext c)
    {
        var data = Object(c.Data);
        c.RequireOwn(Text(data, "uid"), "score of");
        string board = Text(data, "lid");
        if (!Board().IsMatch(board))
            throw RequestRefused.Bad("Unknown board");
        long score = Integer(data, "score", 0, MaxScore);
        // The earlier best decides whom this score passes.
        long? before = await c.Store.SetScoreAsync(board, c.Player, score);
        await FriendNews.ScoreReportedAsync(c.Store, board, c.Player, before, score);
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
