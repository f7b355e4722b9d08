/*
 * Drives the game server over HTTP and checks the exact status, text and JSON of its answers. The
 * test bodies live once in an abstract class; two sealed subclasses at the end run them against a
 * SQLite-backed and a Redis-backed fixture. A test first skips if its server is unavailable, then
 * registers fresh players, sends requests through the shared client and asserts on what comes
 * back, sometimes placing data straight in the store or reading its log. The server clock and the
 * client's clock skew are state shared by the tests of one subclass, so a test that changes either
 * must put it back in a finally block.
 */
using System.Net;
using System.Text.Json;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>Every request over real HTTP, against one engine. Each test registers players of its own.</summary>
public abstract class RoundTripTests(ServerFixture f)
{
    private NctClient C => f.Client;

    /// <summary>
    /// Must come before anything that uses the client. A non-null reason makes Skip.If throw, which
    /// SkippableFact reports as a skipped test instead of a failed one; null lets the test go on.
    /// </summary>
    private void SkipIfUnavailable() => Skip.If(f.Unavailable != null, f.Unavailable);

    /// <summary>
    /// Keeps tests that share one store from meeting each other's records. It takes the first 12 of
    /// a GUID's 32 hex digits, so "gs" becomes something like "gs-3f9a0c1b2d4e", 15 characters
    /// long.
    /// </summary>
    private static string Unique(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>The friendship handshake the game runs: a request one way, the confirmation back.</summary>
    private async Task MakeFriends(Credentials a, Credentials b)
    {
        // Each half is written into the other player's FRIEND cache and signed by the player whose
        // id ends the message. The expiry is in seconds: 8640000 is 100 days, far beyond any clock
        // change made in these tests.
        await C.Ok("push_to_cache", Data(("fields", ListText(b.PlayerId + ":FRIEND")), ("values", ListText("Friend." + a.PlayerId)), ("expire", 8640000)), a);
        await C.Ok("push_to_cache", Data(("fields", ListText(a.PlayerId + ":FRIEND")), ("values", ListText("FriendConfirm." + b.PlayerId)), ("expire", 8640000)), b);
    }

    /// <summary>
    /// Text that is not valid JSON throws here and so fails the calling test. Several answers hold
    /// JSON inside a JSON string, which is why callers often apply this twice.
    /// </summary>
    private static JsonElement Json(string text)
    {
        using var doc = JsonDocument.Parse(text);
        // The document is disposed on return and its elements become unusable with it; Clone gives
        // an element that outlives it.
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public async Task Registration_issues_seven_digit_ids_and_secrets_only_to_their_owner()
    {
        SkipIfUnavailable();
        string gs = Unique("gs");
        var a = await C.Register(gs, "Ala", 3);
        var b = await C.Register(Unique("gs"), "Bolek");
        // The pattern allows 1000000 to 9999999, with no leading zero. The next check compares the
        // ids as numbers and expects a later registration to get a higher one.
        Assert.Matches("^[1-9][0-9]{6}$", a.PlayerId);
        Assert.True(long.Parse(b.PlayerId) > long.Parse(a.PlayerId));
        Assert.Matches("^[0-9a-f]{64}$", a.Secret);

        // The tables the game reads at log-in.
        Assert.Equal($"[\"{a.PlayerId}\",null]", await C.Ok("hashtable_mget", Data(("key", "kvcenter:auths"), ("array", ListText(gs, "nobody")))));
        // The outer parse yields an array of strings, and its first string is itself the JSON text
        // of the player record, so it is parsed again.
        var record = Json(Json(await C.Ok("hashtable_mget", Data(("key", "kvcenter:kvid2userdata"), ("array", ListText(a.PlayerId)))))[0].GetString()!);
        Assert.Equal((a.PlayerId, "Ala", "3"), (record.GetProperty("id").GetString(), record.GetProperty("al").GetString(), record.GetProperty("av").GetString()));
        // GetRawText keeps the stored spelling, so both requests must give the same text down to
        // field order and spacing.
        Assert.Equal(record.GetRawText(), await C.Ok("find_user_by_kvid", a.PlayerId));
        // Holds only while this id is unissued; ids grow with each registration.
        Assert.Equal("not found", await C.Ok("find_user_by_kvid", "9999998"));
        // Two ids asked, two slots answered: the unknown one keeps its place instead of being
        // dropped, so callers can match answers by position.
        Assert.Equal(2, Json(await C.Ok("kvid_platform2userdata", ListText(gs, "nobody"))).GetArrayLength());

        // Unsigned, a second registration names the player but hands out no secret.
        string userData = Data(("id", ""), ("al", "Ala"), ("av", "3"));
        var again = Json(await C.Ok("create_kvid", Data(("user_guid", gs), ("user_data", userData))));
        Assert.Equal(a.PlayerId, again.GetProperty("kvid").GetString());
        Assert.False(again.TryGetProperty("secret", out _));

        // Signed by the owner, it renews the secret, and the old one stops working.
        var renewed = Json(await C.Ok("create_kvid", Data(("user_guid", gs), ("user_data", userData)), a));
        // Same id, new secret. The two requests below differ only in which secret signs them: the
        // old one gets 401, the new one gets the normal answer for a player without news.
        var a2 = new Credentials(a.PlayerId, renewed.GetProperty("secret").GetString()!);
        Assert.NotEqual(a.Secret, a2.Secret);
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_news", Data(("uid", a.PlayerId)), a)).Status);
        Assert.Equal("empty", await C.Ok("get_news", Data(("uid", a.PlayerId)), a2));

        // An overlong alias, here 25 characters, is refused in the answer text and read through Ok
        // like any accepted request, whereas text that is not JSON gets a 400 status.
        Assert.Equal("alias error", await C.Ok("create_kvid", Data(("user_guid", Unique("gs")), ("user_data", Data(("id", ""), ("al", new string('x', 25)), ("av", "1"))))));
        Assert.Equal((HttpStatusCode.BadRequest, "error"), await C.Post("create_kvid", "{not json"));
    }

    [SkippableFact]
    public async Task Player_records_are_edited_and_linked_only_by_their_owner()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        await C.Ok("kvid_edituserdata", Data(("id", a.PlayerId), ("alias", "Ala Nowa"), ("avatar", "7")), a);
        Assert.Contains("\"al\":\"Ala Nowa\",\"av\":\"7\"", await C.Ok("find_user_by_kvid", a.PlayerId));
        // The request is correctly signed, but by another player, so the answer is 403 and not the
        // 401 given for a missing or wrong signature.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("kvid_edituserdata", Data(("id", a.PlayerId), ("alias", "x"), ("avatar", "1")), b)).Status);
        // Signed by the owner, so the refusal is down to the alias: a tab is a control character
        // and is not accepted in a name.
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("kvid_edituserdata", Data(("id", a.PlayerId), ("alias", "tab\there"), ("avatar", "1")), a)).Status);

        string fb = Unique("fb");
        // The proof is made for this pair of social id and player id. The next request repeats the
        // same proof under the other player's signature and is refused, so a valid proof does not
        // stand in for being the owner.
        await C.Ok("registerfb_kvid", Data(("user_fb", fb), ("user_kvid", a.PlayerId), ("proof", ScriptedSocialNetwork.ProofFor(fb, a.PlayerId))), a);
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("registerfb_kvid", Data(("user_fb", fb), ("user_kvid", a.PlayerId), ("proof", ScriptedSocialNetwork.ProofFor(fb, a.PlayerId))), b)).Status);
        var linked = Json(await C.Ok("kvid_fb2userdata", ListText(fb, "unknown-fb")));
        Assert.Contains("Ala Nowa", linked.GetProperty(fb).GetString());
        // An unknown social id is left out of the object altogether, unlike
        // kvid_platform2userdata, which keeps a slot for it.
        Assert.False(linked.TryGetProperty("unknown-fb", out _));
    }

    [SkippableFact]
    public async Task Caches_hand_out_each_message_once_stamped_with_its_sender()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        string friendCache = b.PlayerId + ":FRIEND";
        await C.Ok("push_to_cache", Data(("fields", ListText(friendCache)), ("values", ListText("Friend." + a.PlayerId)), ("expire", 8640000)), a);
        await C.Ok("push_to_cache", Data(("fields", ListText(a.PlayerId + ":FRIEND")), ("values", ListText("FriendConfirm." + b.PlayerId)), ("expire", 8640000)), b);
        await C.Ok("push_to_cache", Data(("fields", ListText(b.PlayerId)), ("values", ListText("NewCard.CCard7." + a.PlayerId + ".Ala", "NewSkin.Skin3.2." + a.PlayerId + ".Ala")), ("expire", 2592000)), a);
        // Peeking gives the number of waiting messages per cache, as strings and in the order
        // asked: two in the player's own cache, one in the friend cache. It removes nothing, since
        // the pulls below still find them all.
        Assert.Equal($"{{\"{b.PlayerId}\":\"2\",\"{friendCache}\":\"1\"}}", await C.Ok("peek_cache", Data(("cache_ids", ListText(b.PlayerId, friendCache))), b));

        // Only the owner pulls; the pull empties the cache.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("pull_from_cache", Data(("cache_ids", ListText(b.PlayerId))), a)).Status);
        // Coming after the refused pull, this also shows that the refusal took nothing out.
        // Messages return in the order they were pushed.
        Assert.Equal($"[\"NewCard.CCard7.{a.PlayerId}.Ala\",\"NewSkin.Skin3.2.{a.PlayerId}.Ala\"]", await C.Ok("pull_from_cache", Data(("cache_ids", ListText(b.PlayerId))), b));
        // The added with_sender field makes this request's text differ from the pull before it. A
        // repeat identical in body and headers would be refused as a replay and never reach the
        // empty cache.
        Assert.Equal("empty", await C.Ok("pull_from_cache", Data(("cache_ids", ListText(b.PlayerId)), ("with_sender", false)), b));

        // Asked for, the senders come in a parallel list.
        var withSender = Json(await C.Ok("pull_from_cache", Data(("cache_ids", ListText(friendCache)), ("with_sender", true)), b));
        Assert.Equal(1, withSender.GetProperty("values").GetArrayLength());
        Assert.All(withSender.GetProperty("senders").EnumerateArray(), s => Assert.Equal(a.PlayerId, s.GetString()));

        // A reset token may not be planted in someone else's cache.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("push_to_cache", Data(("fields", ListText(b.PlayerId + ":RESET")), ("values", ListText("Reset." + b.PlayerId)), ("expire", 60)), a)).Status);
        // An id that does not have the form of a cache name is a bad request (400), as opposed to
        // a well-formed one the signer may not write to (403).
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("push_to_cache", Data(("fields", ListText("../etc")), ("values", ListText("x")), ("expire", 60)), a)).Status);
    }

    [SkippableFact]
    public async Task Cache_messages_expire_by_the_game_clock()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        await MakeFriends(a, b);
        string wreckCache = a.PlayerId + ":WRECK";
        var start = DateTimeOffset.UtcNow;
        // Both messages are pushed with the clock held at start, so they expire at start + 60 and
        // start + 3600. Moving it to start + 120 puts the first past its end and leaves the second
        // alive, without any waiting.
        f.Server.Clock.Set(start);
        try
        {
            await C.Ok("push_to_cache", Data(("fields", ListText(wreckCache)), ("values", ListText("Wreck." + b.PlayerId + ".short")), ("expire", 60)), b);
            await C.Ok("push_to_cache", Data(("fields", ListText(wreckCache)), ("values", ListText("Wreck." + b.PlayerId + ".long")), ("expire", 3600)), b);
            f.Server.Clock.Set(start.AddSeconds(120));
            Assert.Equal($"[\"Wreck.{b.PlayerId}.long\"]", await C.Ok("pull_from_cache", Data(("cache_ids", ListText(wreckCache))), a));
        }
        finally
        {
            // The clock belongs to the server shared by the whole class. Without this, a failed
            // assertion would leave later tests running on a shifted time.
            f.Server.Clock.Set(null);
        }
    }

    [SkippableFact]
    public async Task Tables_accept_only_the_callers_own_field_in_writable_tables()
    {
        SkipIfUnavailable();
        string gs = Unique("gs");
        var a = await C.Register(gs, "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        string scores = "{\"NCT_HS_1\":1200,\"NCT_HS_2\":-1}";
        // The array field carries a JSON object, written as a string, that maps a field name to
        // its value. The value is kept as opaque text, so the scores must come back character for
        // character.
        await C.Ok("hashtable_mset", Data(("key", "all_leaderboards"), ("array", JsonSerializer.Serialize(new Dictionary<string, string> { [a.PlayerId] = scores }))), a);
        // In this table the caller's own field is the platform id used at registration, not the
        // player id.
        await C.Ok("hashtable_mset", Data(("key", "alias:ggs"), ("array", JsonSerializer.Serialize(new Dictionary<string, string> { [gs] = "Ala GS" }))), a);
        Assert.Equal(scores, Json(await C.Ok("hashtable_mget", Data(("key", "all_leaderboards"), ("array", ListText(a.PlayerId)))))[0].GetString());

        // The first two cases name a writable table but somebody else's field; the last two name
        // the caller's own field in tables that players may not write. Either condition alone must
        // lead to 403.
        foreach (var (table, field) in new[] { ("all_leaderboards", b.PlayerId), ("alias:ggs", "someone-else"), ("kvcenter:auths", gs), ("kvcenter:kvid2userdata", a.PlayerId) })
        {
            var (status, _) = await C.Post("hashtable_mset", Data(("key", table), ("array", JsonSerializer.Serialize(new Dictionary<string, string> { [field] = "x" }))), a);
            Assert.True(status == HttpStatusCode.Forbidden, table + " " + field);
        }
        // Reading is limited as well: this table is refused, while kvcenter:auths and
        // all_leaderboards answer unsigned reads.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("hashtable_mget", Data(("key", "kvcenter:fb2kvid"), ("array", ListText("x"))))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("set_key", Data(("uid", "tournament_debug_config"), ("ttl", 60), ("value", "x")), a)).Status);
        Assert.Equal("", await C.Ok("get_key", Data(("uid", "tournament_debug_config")), a));
    }

    [SkippableFact]
    public async Task Statistics_add_increments_and_keep_maxima()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        await C.Ok("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"12345\",\"UD\":\"10\"}"), ("stats_max", "{\"SM\":\"5\",\"FP\":\"30\"}")), a);
        // The second batch shows both rules. SC adds up, 12345 + 5 = 12350; SM keeps its maximum,
        // 5 over 3, and FP rises from 30 to 40. UD and GT appear in one batch each and keep that
        // batch's value, 10 and 61.
        await C.Ok("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"5\",\"GT\":\"61\"}"), ("stats_max", "{\"SM\":\"3\",\"FP\":\"40\"}")), a);
        var answer = Json(await C.Ok("get_stats", ListText(a.PlayerId, b.PlayerId)));
        // Two ids were asked, but a player without statistics is left out of the answer, so each
        // entry has to name its user.
        Assert.Equal(1, answer.GetArrayLength());
        Assert.Equal(a.PlayerId, answer[0].GetProperty("user").GetString());
        var stats = Json(answer[0].GetProperty("value").GetString()!);
        Assert.Equal(("12350", "10", "61", "5", "40"),
            (stats.GetProperty("SC").GetString(), stats.GetProperty("UD").GetString(), stats.GetProperty("GT").GetString(), stats.GetProperty("SM").GetString(), stats.GetProperty("FP").GetString()));

        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"1\"}")), b)).Status);
        // Signed by the owner, so the content is what is refused: first a negative increment,
        // which would lower a total, then a statistic name the server does not know.
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"-1\"}")), a)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"XX\":\"1\"}")), a)).Status);
    }

    [SkippableFact]
    public async Task Cloud_files_belong_to_the_signed_player_whatever_their_name()
    {
        SkipIfUnavailable();
        string gs = Unique("gs");
        var a = await C.Register(gs, "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        string name = gs + "_CloudData", file = "QlpoOTFBWSZTWQ==";
        // Only builds the request data. The checksum covers salt, name and content in that order,
        // and a change to the order on one side alone would make each upload fail with "Bad CRC".
        string Send(string n, string d) => Data(("crc", Sha1(TestEnv.Salt + n + d)), ("filename", n), ("filedata", d));
        Assert.Equal("file created", await C.Ok("send_cloud_file", Send(name, file), a));
        Assert.Equal("file updated", await C.Ok("send_cloud_file", Send(name, file + "AA"), a));
        var got = Json(await C.Ok("get_cloud_file", Data(("filename", name)), a));
        Assert.Equal(file + "AA", got.GetProperty("file").GetString());
        // The answer's checksum follows the upload's formula, so a client can verify the file from
        // the name it asked for and the content it received.
        Assert.Equal(Sha1(TestEnv.Salt + name + file + "AA"), got.GetProperty("crc").GetString());

        // Another player naming the same file gets nothing; a path as the name is only a text.
        Assert.Equal("file not found", await C.Ok("get_cloud_file", Data(("filename", name)), b));
        Assert.Equal("file created", await C.Ok("send_cloud_file", Send("../../etc/passwd", "eA=="), b));
        Assert.Equal((HttpStatusCode.BadRequest, "Bad CRC"), await C.Post("send_cloud_file", Data(("crc", "0"), ("filename", name), ("filedata", file)), a));
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_cloud_file", Data(("filename", name)))).Status);
    }

    [SkippableFact]
    public async Task Boards_keep_the_best_score_and_answer_friends_country_and_surroundings()
    {
        SkipIfUnavailable();
        // The scores below go to this board with a region suffix, GLOB or PL. The entry counts
        // further down hold only while no other test writes to board 3.
        const string Board = "tournament:leaderboard:kvid:3";
        var players = new List<Credentials>();
        for (int i = 0; i < 8; i++)
            players.Add(await C.Register(Unique("gs"), "P" + i, i));
        // Player i scores 100 * (i + 1), so the world board runs from 100 to 800. Only the first
        // six also enter the PL board, whose best is therefore player 5 with 600.
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            await C.Ok("set_highscore", Data(("score", 100 * (i + 1)), ("uid", p.PlayerId), ("lid", Board + ":GLOB")), p);
            if (i < 6)
                await C.Ok("set_highscore", Data(("score", 100 * (i + 1)), ("uid", p.PlayerId), ("lid", Board + ":PL")), p);
        }
        // A lower score does not replace the best one.
        await C.Ok("set_highscore", Data(("score", 1), ("uid", players[7].PlayerId), ("lid", Board + ":GLOB")), players[7]);

        // The third id has no score and is left out, giving two entries. They are sorted best
        // first, not in the order asked, so player 7 leads with 800, which also shows that the
        // later score of 1 was ignored.
        var friends = Json(await C.Ok("get_highscoresKVID", Data(("uids", ListText(players[0].PlayerId, players[7].PlayerId, "9999999")), ("lid", Board + ":GLOB"), ("ver", "v2"))));
        Assert.Equal(Board + ":GLOB", friends[0].GetString());
        var entries = friends[1];
        Assert.Equal(2, entries.GetArrayLength());
        Assert.Equal((players[7].PlayerId, "P7", 800L, "7"),
            (entries[0].GetProperty("id").GetString(), entries[0].GetProperty("alias").GetString(), entries[0].GetProperty("score").GetInt64(), entries[0].GetProperty("avatar").GetString()));

        // One request answers several boards: lid comes without its suffix and reg names the
        // region. Each list in the answer is flat, an id followed by its score.
        var all = Json(await C.Ok("get_highallscoresKVID", Data(("uids", ListText(players[1].PlayerId)), ("lid", Board), ("reg", "PL"), ("playerid", players[0].PlayerId))));
        Assert.Equal(new object[] { players[1].PlayerId, 200L }, Pairs(all.GetProperty("friends")));
        var regional = Pairs(all.GetProperty("regional"));
        // Six players on the PL board, two items each, make 12.
        Assert.Equal(12, regional.Count);
        Assert.Equal(new object[] { players[5].PlayerId, 600L }, regional.Take(2));
        // The player is last in the country: the five above and the player.
        var around = Pairs(all.GetProperty("local_surrounding"));
        Assert.Equal(new object[] { players[0].PlayerId, 100L }, around.TakeLast(2));
        Assert.Equal(12, around.Count);
        Assert.Equal(new object[] { players[7].PlayerId, 800L }, Pairs(all.GetProperty("global")).Take(2));
        Assert.Contains(all.GetProperty("kvid").EnumerateArray(), k => k.GetProperty("id").GetString() == players[0].PlayerId && k.GetProperty("al").GetString() == "P0");

        // A board name with characters outside the accepted form is a bad request. The next
        // request is refused for another reason: its uid is not the signer's.
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("set_highscore", Data(("score", 5), ("uid", players[0].PlayerId), ("lid", "Board'; DROP TABLE scores;--")), players[0])).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("set_highscore", Data(("score", 5), ("uid", players[1].PlayerId), ("lid", "GlobalHS")), players[0])).Status);
    }

    [SkippableFact]
    public async Task Scores_past_32_bits_come_back_exact_up_to_twelve_digits()
    {
        SkipIfUnavailable();
        const string board = "tournament:leaderboard:kvid:7:GLOB";
        var a = await C.Register(Unique("gs"), "Big");
        var b = await C.Register(Unique("gs"), "Max");
        // The value is beyond both 32-bit ranges. Cut to 32 bits it would come back as
        // 6,000,000,007 - 4,294,967,296 = 1,705,032,711, so the exact comparison below would catch
        // a narrow type anywhere on the way.
        await C.Ok("set_highscore", Data(("score", 6_000_000_007L), ("uid", a.PlayerId), ("lid", board)), a);
        // Twelve nines, the highest score accepted; adding one gives thirteen digits and a 400.
        const long Largest = 999_999_999_999;
        await C.Ok("set_highscore", Data(("score", Largest), ("uid", b.PlayerId), ("lid", board)), b);
        // Past it a score is no run's: refused, and the kept score stays.
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("set_highscore", Data(("score", Largest + 1), ("uid", a.PlayerId), ("lid", board)), a)).Status);

        var friends = Json(await C.Ok("get_highscoresKVID", Data(("uids", ListText(a.PlayerId, b.PlayerId)), ("lid", board), ("ver", "v2"))))[1];
        Assert.Equal([(b.PlayerId, Largest), (a.PlayerId, 6_000_000_007L)],
            friends.EnumerateArray().Select(e => (e.GetProperty("id").GetString(), e.GetProperty("score").GetInt64())));
    }

    /// <summary>
    /// Turns a flat answer such as ["1000001",200] into a list of a string and a long. One entry
    /// takes two items, so Take(2) is the first entry and TakeLast(2) the last. Expected scores
    /// need the L suffix, because a boxed int does not equal a boxed long.
    /// </summary>
    private static List<object> Pairs(JsonElement array) =>
        array.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? (object)e.GetInt64() : e.GetString()!).ToList();

    [SkippableFact]
    public async Task Wrecks_are_kept_per_player_and_stage_postfix()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        string guid = Guid.NewGuid().ToString("D");
        await C.Ok("send_wreck", Data(("guid", guid), ("gc_id", a.PlayerId), ("s", 4), ("ss", 2), ("postfix", "tt4"), ("d", "317.25")), a);
        // Reading takes no signature. The second player has sent no wreck and is left out, hence
        // one item, which is again JSON text inside a string.
        var wrecks = Json(await C.Ok("get_wrecks_android", Data(("postfix", "tt4"), ("list", ListText(a.PlayerId, b.PlayerId)))));
        Assert.Equal(1, wrecks.GetArrayLength());
        var w = Json(wrecks[0].GetString()!);
        Assert.Equal((4, 2, "317.25", guid, a.PlayerId), (w.GetProperty("s").GetInt32(), w.GetProperty("ss").GetInt32(), w.GetProperty("d").GetString(), w.GetProperty("guid").GetString(), w.GetProperty("id").GetString()));
        // The same player asked under another postfix gets an empty list: a wreck is found only
        // under the postfix it was sent with.
        Assert.Equal("[]", await C.Ok("get_wrecks_android", Data(("postfix", "n"), ("list", ListText(a.PlayerId)))));

        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("get_wrecks_android", Data(("postfix", "n:../x"), ("list", ListText(a.PlayerId))))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("send_wreck", Data(("guid", guid), ("gc_id", a.PlayerId), ("s", 1), ("ss", 0), ("postfix", "n"), ("d", "0.00")), b)).Status);
    }

    [SkippableFact]
    public async Task Compensation_records_and_news_are_handed_out_once()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        // Compensation is placed straight in the store, and so is the news item below; the HTTP
        // requests here only collect them.
        await f.Server.Store.OfferRefundAsync("AB12C", a.PlayerId, """{"ExtraStars": "500", "Stage3Status": "2"}""");
        var record = Json(await C.Ok("get_refund", Data(("uid", "AB12C")), a));
        Assert.Equal("500", record.GetProperty("ExtraStars").GetString());
        // Written by hand with a space after the colon so that the text differs from the first
        // request. An identical repeat could be refused as a replay, and the test would no longer
        // show that the record is handed out once. The second get_news below does the same.
        Assert.Equal("", await C.Ok("get_refund", "{\"uid\": \"AB12C\"}", a));
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("get_refund", Data(("uid", "x'--")), a)).Status);

        string item = "{\"uid\":\"1000001\",\"typ\":1,\"s\":2,\"d\":0,\"n\":7}";
        await f.Server.Store.AddNewsAsync(a.PlayerId, item);
        Assert.Equal(item, Json(await C.Ok("get_news", Data(("uid", a.PlayerId)), a))[0].GetString());
        Assert.Equal("empty", await C.Ok("get_news", "{\"uid\": \"" + a.PlayerId + "\"}", a));
    }

    [SkippableFact]
    public async Task Clock_timetable_version_veterans_and_configuration_come_from_the_servers_data()
    {
        SkipIfUnavailable();
        // A held clock makes the time strings below predictable to the last digit, and lets the
        // timetable be compared with the very instant the server used.
        f.Server.Clock.Set(new DateTimeOffset(2026, 12, 29, 1, 0, 0, TimeSpan.Zero));
        try
        {
            Assert.Equal("2026-12-29T01:00:00.0000000+00:00", await C.Ok("get_nowUTC", "{}"));
            var timers = Json(await C.Ok("get_tournament_timers", "ANDROIDv3"));
            Assert.Equal(2, timers.GetArrayLength());
            var normal = timers[0];
            Assert.Equal("2026-12-29T01:00:00.0000000+00:00", normal.GetProperty("now").GetString());
            var start = DateTimeOffset.Parse(normal.GetProperty("start").GetString()!);
            var end = DateTimeOffset.Parse(normal.GetProperty("end").GetString()!);
            // The current period includes its start and excludes its end. The two checks after it
            // allow a gap between neighbouring periods but no overlap.
            Assert.True(start <= f.Server.Clock.Now && f.Server.Clock.Now < end);
            Assert.True(DateTimeOffset.Parse(normal.GetProperty("endprev").GetString()!) <= start);
            Assert.True(DateTimeOffset.Parse(normal.GetProperty("startnext").GetString()!) >= end);
            Assert.Matches("^[0-9]+$", normal.GetProperty("config").GetString());
            Assert.Equal("true", timers[1].GetProperty("visible").GetString());
        }
        finally
        {
            f.Server.Clock.Set(null);
        }

        var version = Json(await C.Ok("get_version_data", Data(("Type", "Game"), ("Platform", "Android"))));
        Assert.NotEmpty(version.GetProperty("data_news").GetString()!);
        // One known id anywhere in the list is enough for "true"; the unknown "x" alone gives
        // "false".
        Assert.Equal("true", await C.Ok("is_vaelro_veteran", Data(("id", ListText("x", "vet-1")))));
        Assert.Equal("false", await C.Ok("is_vaelro_veteran", Data(("id", ListText("x")))));

        var game = Json(await NctConfig("game:NCTQ:defaults"));
        Assert.Equal("NCTQ", game.GetProperty("gameID").GetString());
        Assert.Equal("", await NctConfig("game:NCTQ:config:missing"));
        var (status, file) = await Send(new HttpRequestMessage(HttpMethod.Get, new Uri(C.Root, "news/noctaris_conf_v2.json?p20261229010000")));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(Json(file).GetProperty("_TimeToGetGift").GetDouble() > 0);
    }

    /// <summary>
    /// Asks for a configuration key unsigned, under the config/ path, with the name in a key field
    /// where the signed get_key uses uid. The status is checked here, so callers need to look only
    /// at the text.
    /// </summary>
    private async Task<string> NctConfig(string key)
    {
        var (status, body) = await Send(C.Build("get_key", Data(("key", key), ("value", "")), path: "config/"));
        Assert.Equal(HttpStatusCode.OK, status);
        return body;
    }

    [SkippableFact]
    public async Task Push_server_takes_only_signed_requests_and_delivers_pushes_to_the_receivers_own_cache()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        var b = await C.Register(Unique("gs"), "Bolek");
        await MakeFriends(a, b);
        string token = Unique("token");
        string hexToken = Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(token));
        string message = "ID_PUSH_SCORE", hash2 = Sha1(message);

        // Sends a push-server form, with signature headers only when a signer is given. The body
        // is read as encoded text first because the signature covers exactly that text, and the
        // content is buffered, so it can still be sent afterwards. The time in the header must be
        // the one that was signed.
        async Task<(HttpStatusCode, string)> Push(string kind, KeyValuePair<string, string>[] fields, Credentials? signer)
        {
            var form = new FormUrlEncodedContent(fields);
            string body = await form.ReadAsStringAsync(), time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString();
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(C.Root, "push/" + kind)) { Content = form };
            if (signer is { } p)
            {
                request.Headers.Add("X-Nct-Player", p.PlayerId);
                request.Headers.Add("X-Nct-Time", time);
                request.Headers.Add("X-Nct-Sig", Sign(p, kind, time, body));
            }
            return await Send(request);
        }
        KeyValuePair<string, string>[] Registration(string gc) => [new("token", token), new("gc", gc), new("alias", "Ala"), new("lang", "Polish"),
            new("loc", "pl"), new("game", "noctaris10"), new("hash", Sha1(TestEnv.Salt + token))];
        // Both digests are parameters so that a test can forge one while the rest of the form
        // stays valid.
        KeyValuePair<string, string>[] PushTo(string gc, string msg, string h2, string h) => [new("GC", gc), new("alias", "Bolek"), new("message", msg),
            new("hash2", h2), new("hash", h), new("game", "noctaris10")];

        // Registrations: signed, and only for the signer's own id.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Push("registertokenandroid", Registration(a.PlayerId), null)).Item1);
        Assert.Equal(HttpStatusCode.Forbidden, (await Push("registertokenandroid", Registration(a.PlayerId), b)).Item1);
        Assert.Equal((HttpStatusCode.OK, "ok"), await Push("registertokenandroid", Registration(a.PlayerId), a));
        // The other registration request carries the token as hex digits, and its hash covers that
        // hex text, not the token behind it.
        Assert.Equal((HttpStatusCode.OK, "ok"), await Push("registertoken", [new("token", hexToken), new("gc", a.PlayerId), new("alias", "Ala"),
            new("lang", "English"), new("game", "noctaris10"), new("hash", Sha1(TestEnv.Salt + hexToken))], a));
        var log = await f.Server.Store.ReadPushLogAsync();
        // The log names the sender but must not contain the raw token in its fields.
        Assert.Contains(log, e => e.Kind == "registertokenandroid" && e.Sender == a.PlayerId && !e.Fields.Contains(token));

        // Pushes: unsigned, forged digests and unknown messages are refused; a signed one waits in the receiver's push cache.
        string good = Sha1(TestEnv.Salt + hash2);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Push("push2google", PushTo(a.PlayerId, message, hash2, good), null)).Item1);
        Assert.Equal(HttpStatusCode.BadRequest, (await Push("push2google", PushTo(a.PlayerId, message, hash2, "0000"), b)).Item1);
        string other = "Hello", otherHash = Sha1(other);
        // Both digests are correct for "Hello" and the signature is valid, so only the unknown
        // message can cause this refusal.
        Assert.Equal(HttpStatusCode.BadRequest, (await Push("push2google", PushTo(a.PlayerId, other, otherHash, Sha1(TestEnv.Salt + otherHash)), b)).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Push("push2google", PushTo(a.PlayerId, message, hash2, good), b)).Item1);
        Assert.Contains(await f.Server.Store.ReadPushLogAsync(), e => e.Kind == "push2google" && e.Sender == b.PlayerId && e.Fields.Contains(message));

        // Nobody writes a push cache directly, and only its owner pulls it.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("push_to_cache", Data(("fields", ListText(a.PlayerId + ":PUSH")), ("values", ListText("x")), ("expire", 60)), b)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("pull_from_cache", Data(("cache_ids", ListText(a.PlayerId + ":PUSH"))), b)).Status);
        var (status, pulled) = await C.Post("pull_from_cache", Data(("cache_ids", ListText(a.PlayerId + ":PUSH")), ("with_sender", true)), a);
        Assert.Equal(HttpStatusCode.OK, status);
        // The delivered text is the message name, a dot and the alias from the form; the sender's
        // id comes along because with_sender was set.
        Assert.Contains("ID_PUSH_SCORE.Bolek", pulled);
        Assert.Contains(b.PlayerId, pulled);
    }

    [SkippableFact]
    public async Task Refusals_answer_a_status_and_one_line()
    {
        SkipIfUnavailable();
        var a = await C.Register(Unique("gs"), "Ala");
        string data = Data(("uid", a.PlayerId));

        // The signature is the player's own, but the hash is computed with a wrong prefix, so the
        // request fails on its checksum with 400 and not on its signature.
        Assert.Equal((HttpStatusCode.BadRequest, "Bad CRC"), await Send(C.Build("get_news", data, a, hash: Sha1("wrong" + data))));
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(new HttpRequestMessage(HttpMethod.Post, new Uri(C.Root, "nct/get_news")) { Content = new StringContent("data=only") })).Status);
        Assert.Equal((HttpStatusCode.NotFound, "Unknown request"), await C.Post("drop_tables", data, a));
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_news", data)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_news", data, a with { Secret = new string('0', 64) })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_news", data, a with { PlayerId = "9999990" })).Status);

        // The signature covers the request name: one for get_news does not pass as send_stats.
        var moved = C.Build("get_news", data, a);
        // Only the address changes; the headers still carry the signature made for get_news.
        moved.RequestUri = new Uri(C.Root, "nct/send_stats");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(moved)).Status);

        C.ClockSkew = -301;
        try
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_news", data, a)).Status);
        }
        finally
        {
            // The client is shared by the class, so a skew left behind would make the signed
            // requests of later tests fail.
            C.ClockSkew = 0;
        }

        // A replay of an accepted request, byte for byte.
        var first = C.Build("get_news", data, a);
        // An HttpRequestMessage can be sent only once, so the replay needs a second object. It is
        // built unsigned from the same data and then given the first one's headers unchanged. The
        // first must be accepted before the copy goes out, or there would be nothing to replay.
        var copy = C.Build("get_news", data);
        foreach (var h in first.Headers)
            copy.Headers.TryAddWithoutValidation(h.Key, h.Value);
        Assert.Equal(HttpStatusCode.OK, (await Send(first)).Status);
        Assert.Equal((HttpStatusCode.Unauthorized, "Replayed request"), await Send(copy));

        // 300 * 1024 is 307,200 characters, enough to pass the size limit on a request; even this
        // refusal must answer in a single line.
        string big = new('x', 300 * 1024);
        var (status, body) = await C.Post("push_to_cache", Data(("fields", ListText(a.PlayerId)), ("values", ListText(big)), ("expire", 60)), a);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.DoesNotContain("\n", body);
    }
}

/// <summary>
/// xUnit runs inherited tests only through a concrete class, so each store needs one like this.
/// IClassFixture creates one server for the class and hands it to each test's new instance, which
/// is why data, clock and client carry over between tests here but not to the other subclass.
/// </summary>
public sealed class SqliteRoundTrip(SqliteServer f) : RoundTripTests(f), IClassFixture<SqliteServer>;

public sealed class RedisRoundTrip(RedisServer f) : RoundTripTests(f), IClassFixture<RedisServer>;
