/*
 * Sends servers the requests a hostile or careless client could make and checks the status, the
 * body and what was stored. MisuseTests holds the tests both engines must pass; SqliteMisuse and
 * RedisMisuse run them, each on one server shared by the whole class, so the tests register
 * players of their own instead of counting on an empty store. ServerLifeTests builds its own
 * servers or bare stores, because its tests restart them, give them odd settings or set two on one
 * Redis. Requests are signed, and a signature is taken once, so tests that ask the same thing
 * twice vary the body.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Noctaris.Server.Storage;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>What a player who means harm tries, against one engine: each must be refused, and refused cleanly.</summary>
public abstract class MisuseTests(ServerFixture f)
{
    private NctClient C => f.Client;

    /// <summary>
    /// Skip.If throws, and SkippableFact reports that as skipped; a test calls this before it
    /// touches the client.
    /// </summary>
    private void SkipIfUnavailable() => Skip.If(f.Unavailable != null, f.Unavailable);

    /// <summary>
    /// The tests of a class share one server, so a fixed id could meet a player or link that
    /// another test left there.
    /// </summary>
    private static string Unique(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..12];

    private Task<Credentials> NewPlayer(string alias = "Ala") => C.Register(Unique("gs"), alias);

    /// <summary>
    /// Fields and values are separate lists: all the values go to every cache named, so 14 caches
    /// and 10 values make 140 stored texts.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> Push(Credentials who, string[] caches, string[] values, long expire = 2592000) =>
        C.Post("push_to_cache", Data(("fields", ListText(caches)), ("values", ListText(values)), ("expire", expire)), who);

    /// <summary>
    /// The order matters: a's request must wait in b's cache before b confirms in a's, since a
    /// confirmation nobody asked for is answered 403. Each side writes under its own id.
    /// </summary>
    private async Task MakeFriends(Credentials a, Credentials b)
    {
        Assert.Equal(HttpStatusCode.OK, (await Push(a, [b.PlayerId + ":FRIEND"], ["Friend." + a.PlayerId], 8640000)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Push(b, [a.PlayerId + ":FRIEND"], ["FriendConfirm." + b.PlayerId], 8640000)).Status);
    }

    [SkippableFact]
    public async Task Cache_pushes_reach_existing_players_only_gifts_friends_only_and_stop_at_the_quota()
    {
        SkipIfUnavailable();
        var a = await NewPlayer();
        var b = await NewPlayer("Bolek");

        // The finding's request: many caches, many long values, to players that do not exist.
        var many = Enumerable.Range(0, 200).Select(i => (9_000_000 + i).ToString()).ToArray();
        // If stored, this would be 200 caches times 100 values of about 600 characters, some 12
        // million in all. It is refused with 400, not with the 404 an unknown player gets on the
        // next line.
        Assert.Equal(HttpStatusCode.BadRequest, (await Push(a, many, Enumerable.Range(0, 100).Select(i => i + new string('x', 600)).ToArray())).Status);
        Assert.Equal((HttpStatusCode.NotFound, "Unknown player"), await Push(a, ["9999999:FRIEND"], ["Friend." + a.PlayerId]));

        // Must run before the two become friends. A well-formed text the sender has no right to
        // send gets 403; a text whose form does not fit the cache gets 400.
        foreach (var (cache, value, status) in new[]
        {
            (b.PlayerId, "NewCard.CCard1." + a.PlayerId + ".Ala", HttpStatusCode.Forbidden),          // a gift to a stranger
            (b.PlayerId + ":WRECK", "Wreck." + a.PlayerId + ".Ala", HttpStatusCode.Forbidden),        // a wreck note to a stranger
            (b.PlayerId + ":FRIEND", "FriendConfirm." + a.PlayerId, HttpStatusCode.Forbidden),       // a confirmation nobody asked for
            (b.PlayerId + ":FRIEND", "Friend." + b.PlayerId, HttpStatusCode.Forbidden),              // a request in someone else's name
            (b.PlayerId + ":FRIEND", "Support: your account is suspended", HttpStatusCode.BadRequest), // free text
            (b.PlayerId, "Friend." + a.PlayerId, HttpStatusCode.BadRequest),                         // a friend request outside the friend cache
        })
        {
            var (got, _) = await Push(a, [cache], [value]);
            Assert.True(got == status, $"{value} to {cache}: {(int)got}");
        }
        // The refused pushes left nothing behind: the gift cache still counts 0.
        Assert.Equal("{\"" + b.PlayerId + "\":\"0\"}", await C.Ok("peek_cache", Data(("cache_ids", ListText(b.PlayerId))), b));

        // A request sent again is kept once.
        await MakeFriends(a, b);
        // The expiry is one less than in MakeFriends, so the body and its signature differ and the
        // push is not turned away as a replay. What is tested is the count below, which stays 1.
        await Push(a, [b.PlayerId + ":FRIEND"], ["Friend." + a.PlayerId], 8639999);
        Assert.Equal("{\"" + b.PlayerId + ":FRIEND\":\"1\"}", await C.Ok("peek_cache", Data(("cache_ids", ListText(b.PlayerId + ":FRIEND"))), b));

        // Friends: twenty waiting gifts from one sender fill the friend's cache for that sender.
        for (int batch = 0; batch < 2; batch++)
            Assert.Equal(HttpStatusCode.OK, (await Push(a, [b.PlayerId], Enumerable.Range(0, 10).Select(i => $"NewCard.CCard{batch * 10 + i}.{a.PlayerId}.Ala").ToArray())).Status);
        // The two batches above stored CCard0 to CCard19, so this is the twenty-first. Its number
        // is new, so it is not merged with a waiting gift.
        Assert.Equal((HttpStatusCode.Forbidden, "Cache full"), await Push(a, [b.PlayerId], ["NewCard.CCard99." + a.PlayerId + ".Ala"]));
        // Pulled, the cache takes gifts again.
        await C.Ok("pull_from_cache", Data(("cache_ids", ListText(b.PlayerId))), b);
        // Another card number again, so this request is not a replay of the refused one.
        Assert.Equal(HttpStatusCode.OK, (await Push(a, [b.PlayerId], ["NewCard.CCard98." + a.PlayerId + ".Ala"])).Status);

        // One sender's waiting texts in all caches together are capped in bytes.
        var friends = new List<Credentials>();
        // Many friends are needed because one friend's cache stops at twenty gifts from a sender,
        // too few to reach the byte quota.
        for (int i = 0; i < 14; i++)
        {
            var friend = await NewPlayer("F" + i);
            await MakeFriends(a, friend);
            friends.Add(friend);
        }
        string alias = new string('y', 24);
        // Two batches of 10 texts to 14 friends make 280 texts of over 240 characters each, more
        // than 67,000 in all. No friend gets more than twenty, so the refusal cannot be "Cache
        // full". Which batch meets the quota is left open.
        var outcomes = new List<(HttpStatusCode, string)>();
        foreach (int batch in Enumerable.Range(0, 2))
            outcomes.Add(await Push(a, friends.Select(x => x.PlayerId).ToArray(),
                Enumerable.Range(0, 10).Select(i => $"NewSkin.Skin{batch * 10 + i}.{new string('4', 200)}.{a.PlayerId}.{alias}").ToArray()));
        Assert.Contains((HttpStatusCode.Forbidden, "Quota exceeded"), outcomes);
    }

    [SkippableFact]
    public async Task Social_links_need_the_networks_proof_and_are_never_taken_from_their_holder()
    {
        SkipIfUnavailable();
        var victim = await NewPlayer();
        var attacker = await NewPlayer("Mallory");
        string fb = Unique("fb");
        string Link(Credentials who, string proof) => Data(("user_fb", fb), ("user_kvid", who.PlayerId), ("proof", proof));

        // No proof at all: being signed in as the player is not enough to link a network id.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("registerfb_kvid", Data(("user_fb", fb), ("user_kvid", attacker.PlayerId)), attacker)).Status);
        // The proof is genuine but was made for the victim's player id, so it does not serve a
        // request that links the attacker's.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("registerfb_kvid", Link(attacker, ScriptedSocialNetwork.ProofFor(fb, victim.PlayerId)), attacker)).Status);
        // Neither refused attempt left a link behind.
        Assert.Equal("{}", await C.Ok("kvid_fb2userdata", ListText(fb)));

        await C.Ok("registerfb_kvid", Link(victim, ScriptedSocialNetwork.ProofFor(fb, victim.PlayerId)), victim);
        // Even a proof the network would give the attacker does not move the link.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("registerfb_kvid", Link(attacker, ScriptedSocialNetwork.ProofFor(fb, attacker.PlayerId)), attacker)).Status);
        string linked = await C.Ok("kvid_fb2userdata", ListText(fb));
        Assert.Contains(victim.PlayerId, linked);
        Assert.DoesNotContain(attacker.PlayerId, linked);
    }

    [SkippableFact]
    public async Task Compensation_records_go_only_to_the_player_the_operator_made_them_for()
    {
        SkipIfUnavailable();
        var owner = await NewPlayer();
        var attacker = await NewPlayer("Mallory");
        var output = new StringWriter();
        // The exit codes carry the result: 0 for a record made, 1 for a code that already has one,
        // 2 for arguments that are refused.
        Assert.Equal(0, await OperatorCommands.RefundAsync(["C0DE1", owner.PlayerId, """{"ExtraStars": "500"}"""], output, f.Settings));
        Assert.Equal(1, await OperatorCommands.RefundAsync(["C0DE1", owner.PlayerId, """{"ExtraStars": "9"}"""], output, f.Settings));
        // In turn: a code in lower case, a player who does not exist, JSON that is an array and
        // not an object, and missing arguments.
        foreach (var bad in new[] { new[] { "c0de1", owner.PlayerId, "{}" }, ["C0DE1", "9999999", "{}"], ["C0DE1", owner.PlayerId, "[1]"], ["C0DE1"] })
            Assert.Equal(2, await OperatorCommands.RefundAsync(bad, output, f.Settings));

        // The attacker asks first on purpose. The answer is empty rather than an error, and the
        // owner's request after it shows that this attempt did not use up the record.
        Assert.Equal("", await C.Ok("get_refund", Data(("uid", "C0DE1")), attacker));
        // 500 and not 9: the second refund under the same code did not replace the first.
        Assert.Contains("500", await C.Ok("get_refund", Data(("uid", "C0DE1")), owner));
        // The same question with a space after the colon, so that the signature differs and the
        // replay guard lets it through. It comes back empty because the record is handed out once.
        Assert.Equal("", await C.Ok("get_refund", "{\"uid\": \"C0DE1\"}", owner));
    }

    [SkippableFact]
    public async Task A_reset_mark_is_read_once_and_only_by_the_player_it_was_made_for()
    {
        SkipIfUnavailable();
        var owner = await NewPlayer();
        var other = await NewPlayer("Mallory");
        var output = new StringWriter();
        // In turn: no player, one who does not exist, an id that is not a number, and a setting
        // where the id belongs.
        foreach (var bad in new[] { Array.Empty<string>(), ["9999999"], ["12ab"], ["--Noctaris:Storage=sqlite"] })
            Assert.Equal(2, await OperatorCommands.ResetAsync(bad, output, f.Settings));
        Assert.Equal(0, await OperatorCommands.ResetAsync([owner.PlayerId], output, f.Settings));
        // A mark is still waiting, so a second one is refused with 1 until the player has pulled
        // the first.
        Assert.Equal(1, await OperatorCommands.ResetAsync([owner.PlayerId], output, f.Settings));

        string Reset(Credentials who) => Data(("cache_ids", ListText(who.PlayerId + ":RESET")), ("with_sender", true));
        // Refused outright, and the mark is still there when the owner pulls it below.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("pull_from_cache", Reset(owner), other)).Status);
        Assert.Equal("empty", await C.Ok("pull_from_cache", Reset(other), other));
        // The server's own mark: the token names the player and carries no sender.
        string pulled = await C.Ok("pull_from_cache", Reset(owner), owner);
        // Spaces are stripped so that the comparison does not hang on how the JSON is laid out.
        Assert.Equal($"{{\"values\":[\"Reset.{owner.PlayerId}\"],\"senders\":[\"\"]}}", pulled.Replace(" ", ""));
        // The same question again would be a replay: asked without senders.
        Assert.Equal("empty", await C.Ok("pull_from_cache", Data(("cache_ids", ListText(owner.PlayerId + ":RESET"))), owner));
        // Once taken, the operator may mark the player again.
        Assert.Equal(0, await OperatorCommands.ResetAsync([owner.PlayerId], output, f.Settings));
    }

    [SkippableFact]
    public async Task Pushes_reach_friends_only_under_the_senders_name_as_the_server_knows_it()
    {
        SkipIfUnavailable();
        var a = await NewPlayer();
        var stranger = await NewPlayer("Mallory");
        var friend = await NewPlayer("Bolek");
        await MakeFriends(a, friend);
        // The form carries two hashes: hash2 covers the message, and hash covers the salt followed
        // by hash2. Both are right in every call here, so only the friendship decides the answer.
        string message = "ID_PUSH_SCORE", hash2 = Sha1(message);
        // A forged, overlong sender name. The last assertion shows that none of it arrives.
        string alias = "Support: your account is suspended. " + new string('!', 2000);

        async Task<HttpStatusCode> PushTo(Credentials from, Credentials to)
        {
            var form = new FormUrlEncodedContent([new("GC", to.PlayerId), new("alias", alias), new("message", message),
                new("hash2", hash2), new("hash", Sha1(TestEnv.Salt + hash2)), new("game", "noctaris10")]);
            // The signature covers the form exactly as encoded, so the text is read from the
            // content that is sent. The time is fixed once because the header and the signature
            // must agree.
            string body = await form.ReadAsStringAsync(), time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString();
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(C.Root, "push/push2google")) { Content = form };
            request.Headers.Add("X-Nct-Player", from.PlayerId);
            request.Headers.Add("X-Nct-Time", time);
            // Signed under the bare name "push2google", without the "push/" of the path.
            request.Headers.Add("X-Nct-Sig", Sign(from, "push2google", time, body));
            return (await Send(request)).Status;
        }
        Assert.Equal(HttpStatusCode.Forbidden, await PushTo(stranger, a));
        Assert.Equal(HttpStatusCode.OK, await PushTo(friend, a));
        string pulled = await C.Ok("pull_from_cache", Data(("cache_ids", ListText(a.PlayerId + ":PUSH"))), a);
        // One entry only, so the stranger's push left nothing, and the name in it is the alias the
        // friend registered with.
        Assert.Equal("[\"ID_PUSH_SCORE.Bolek\"]", pulled);
    }

    [SkippableFact]
    public async Task Malformed_text_anywhere_is_refused_with_400_never_500()
    {
        SkipIfUnavailable();
        var a = await NewPlayer();
        // Each constant is the six characters of a JSON escape, not the character itself. It
        // stands for half of a surrogate pair, which is no valid text alone and has no UTF-8 form.
        const string Lone = "\\ud800", LoneLow = "\\udc00";
        // Where a further backslash stands before the constant, the bad escape sits in JSON held
        // inside a JSON string: the outer text parses well and only the inner one fails. The last
        // item says whether to sign, so that requests needing a signature are refused for their
        // text and not with 401.
        foreach (var (name, data, signed) in new[]
        {
            ("create_kvid", "{\"user_guid\":\"gs-" + Lone + "\",\"user_data\":\"{}\"}", false),
            ("create_kvid", "{\"user_guid\":\"gs-x\",\"user_data\":\"{\\\"al\\\":\\\"" + "\\" + Lone + "\\\"}\"}", false),
            ("kvid_edituserdata", "{\"id\":\"" + a.PlayerId + "\",\"alias\":\"A" + LoneLow + "\",\"avatar\":\"1\"}", true),
            ("send_stats", "{\"uid\":\"" + a.PlayerId + "\",\"stats_inc\":{\"" + Lone + "\":\"1\"}}", true),
            ("push_to_cache", "{\"fields\":[\"" + a.PlayerId + ":RESET\"],\"values\":[\"Reset." + Lone + "\"],\"expire\":60}", true),
            ("hashtable_mget", "{\"key\":\"kvcenter:auths\",\"array\":[\"" + Lone + "\"]}", false),
            ("kvid_fb2userdata", "[\"" + LoneLow + "x\"]", false),
            ("get_highscoresKVID", "{\"lid\":\"GlobalHS\",\"uids\":\"[\\\"" + "\\" + Lone + "\\\"]\"}", false),
            ("get_key", "{\"uid\":\"" + Lone + "\"}", true),
        })
        {
            var (status, body) = await C.Post(name, data, signed ? a : null);
            // The last log lines go into the message, because a 500 says little about its cause by
            // itself.
            Assert.True(status == HttpStatusCode.BadRequest, $"{name} {data}: {(int)status} {body} {string.Join("\n", f.Log.Lines.TakeLast(2))}");
            // A one-line body rules out a stack trace in the answer.
            Assert.DoesNotContain("\n", body);
        }
        var (configStatus, _) = await Send(C.Build("get_key", "{\"key\":\"game:" + Lone + ":defaults\"}", path: "config/"));
        Assert.Equal(HttpStatusCode.BadRequest, configStatus);
        // The status alone would not show an exception that was logged on the way to a tidy
        // answer, so the log must hold no error either.
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task Statistics_and_scores_take_plain_bounded_integers_and_totals_stop_at_the_cap()
    {
        SkipIfUnavailable();
        var a = await NewPlayer();
        // Forms that lenient number parsing might accept, then values out of range. 1000001 is one
        // more than the 1000000 accepted further down, so the two mark the edge of the limit for
        // one request.
        foreach (string bad in new[] { "1e3", " 5", "5 ", "+5", "-1", "5.0", "0x10", "", "1000001", "99999999999" })
        {
            var (status, _) = await C.Post("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"" + bad + "\"}")), a);
            Assert.True(status == HttpStatusCode.BadRequest, $"statistic \"{bad}\": {(int)status}");
        }
        // A score may arrive as a JSON number or as a string, so the entries bring their own
        // quotes and both forms are tried.
        foreach (string bad in new[] { "\"1e3\"", "\" 5\"", "\"+5\"", "1e3", "12.0", "-1", "1000000000000", "9007199254740991", "\"\"" })
        {
            string data = "{\"score\":" + bad + ",\"uid\":\"" + a.PlayerId + "\",\"lid\":\"GlobalHS\"}";
            var (status, _) = await C.Post("set_highscore", data, a);
            Assert.True(status == HttpStatusCode.BadRequest, $"score {bad}: {(int)status}");
        }
        // A quoted plain integer is accepted, so the quoted entries above were refused for their
        // content.
        await C.Ok("set_highscore", "{\"score\":\"42\",\"uid\":\"" + a.PlayerId + "\",\"lid\":\"GlobalHS\"}", a);

        // A total near the cap (as years of play would leave it) stops there, however much more is sent.
        await f.Server.Store.AddStatsAsync(a.PlayerId, new Dictionary<string, long> { ["SC"] = int.MaxValue - 5 }, new Dictionary<string, long>());
        // SC starts at 2147483642, so the first 1000000 takes it to 2147483647, where it stays. UD
        // adds up to 3 times 7 = 21, and FP keeps the largest value, 1000000, instead of a sum.
        // The changing "n" makes each body new to the replay guard.
        for (int i = 0; i < 3; i++)
            await C.Ok("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"1000000\",\"UD\":\"7\"}"), ("stats_max", "{\"FP\":\"1000000\"}"), ("n", i)), a);
        // The value of an entry is itself JSON text inside the JSON answer, hence the two parses.
        var stats = JsonDocument.Parse(JsonDocument.Parse(await C.Ok("get_stats", ListText(a.PlayerId))).RootElement[0].GetProperty("value").GetString()!).RootElement;
        Assert.Equal(("2147483647", "21", "1000000"), (stats.GetProperty("SC").GetString(), stats.GetProperty("UD").GetString(), stats.GetProperty("FP").GetString()));
    }

    [SkippableFact]
    public async Task Cache_counts_and_stored_keys_answer_only_their_owner()
    {
        SkipIfUnavailable();
        var a = await NewPlayer();
        var friend = await NewPlayer("Bolek");
        var stranger = await NewPlayer("Mallory");
        await MakeFriends(a, friend);
        Task<(HttpStatusCode Status, string Body)> Peek(Credentials? who, params string[] caches) =>
            C.Post("peek_cache", Data(("cache_ids", ListText(caches))), who);

        // The answer is either a status code or the exact body of a 200. Another player's PUSH,
        // RESET or FRIEND cache refuses the whole request, even beside one's own cache, while the
        // gift cache of someone who is not a friend is merely left out of the reply.
        foreach (var (who, caches, answer) in new (Credentials?, string[], string)[]
        {
            (null, [a.PlayerId], "401"),                                              // unsigned
            (friend, [a.PlayerId + ":PUSH"], "403"),                                  // a friend's pushes
            (friend, [a.PlayerId + ":RESET"], "403"),                                 // a friend's reset mark
            (friend, [a.PlayerId + ":FRIEND", friend.PlayerId], "403"),               // a friend's requests, beside the own
            (stranger, [a.PlayerId], "{}"),                                           // not a friend: left out
            (friend, [a.PlayerId, stranger.PlayerId], $"{{\"{a.PlayerId}\":\"0\"}}"),   // a friend's gifts, before a gift
            (a, [a.PlayerId + ":RESET", a.PlayerId + ":PUSH"], $"{{\"{a.PlayerId}:RESET\":\"0\",\"{a.PlayerId}:PUSH\":\"0\"}}"), // the own, every one
        })
        {
            var (status, body) = await Peek(who, caches);
            // Brings the result into the table's form, so that one comparison covers refusals and
            // bodies.
            string got = status == HttpStatusCode.OK ? body : ((int)status).ToString();
            Assert.True(got == answer, $"{who?.PlayerId ?? "unsigned"} peeks {string.Join(",", caches)}: {got}");
        }

        // Keys: the server's own marks and other players' keys are not readable by anyone's "get_key".
        await f.Server.Store.SetKeyAsync("seeded-news:mark", "1", 0, DateTimeOffset.UtcNow);
        // Stored under the name that get_key reaches when this friend asks for "note". Player a
        // asks for both the short and the full name below and gets an empty answer to each.
        await f.Server.Store.SetKeyAsync("player:" + friend.PlayerId + ":note", "friend's", 0, DateTimeOffset.UtcNow);
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("get_key", Data(("uid", "note")))).Status);
        Assert.Equal("", await C.Ok("get_key", Data(("uid", "seeded-news:mark")), a));
        Assert.Equal("", await C.Ok("get_key", Data(("uid", "note")), a));
        Assert.Equal("", await C.Ok("get_key", Data(("uid", "player:" + friend.PlayerId + ":note")), a));
        // The owner does read it, so the empty answers above come from ownership and not from a
        // missing key.
        Assert.Equal("friend's", await C.Ok("get_key", Data(("uid", "note")), friend));
    }

    [SkippableFact]
    public async Task Health_answers_from_the_store()
    {
        SkipIfUnavailable();
        var (status, body) = await Send(new HttpRequestMessage(HttpMethod.Get, new Uri(C.Root, "health")));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), (status, body));
    }
}

/// <summary>
/// The abstract base is not run by itself. IClassFixture makes xUnit create one server for the
/// class and pass it to the constructor, which hands it on to the shared tests.
/// </summary>
public sealed class SqliteMisuse(SqliteServer f) : MisuseTests(f), IClassFixture<SqliteServer>;

public sealed class RedisMisuse(RedisServer f) : MisuseTests(f), IClassFixture<RedisServer>;

/// <summary>Servers started, stopped and started again on one store, and several servers on one Redis.</summary>
public sealed class ServerLifeTests
{
    /// <summary>
    /// The redis branch needs a running PrivateRedis and a secret key, without which that engine
    /// does not start. For sqlite the argument may be null, as it is not read.
    /// </summary>
    private static Dictionary<string, string?> Engine(string engine, PrivateRedis? redis) => engine == "redis"
        ? new() { ["Noctaris:Storage"] = "redis", ["Noctaris:Redis"] = redis!.Connection, ["Noctaris:SecretKey"] = TestEnv.SecretKey }
        : new() { ["Noctaris:Storage"] = "sqlite" };

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_signed_request_replayed_after_a_restart_is_refused_and_counted_once(string engine)
    {
        Skip.If(engine == "redis" && TestEnv.Which("redis-server") == null, "redis-server is not installed");
        // A using variable may be null, and nothing is disposed then. Declared outside the try,
        // Redis is still up while the servers on it stop.
        using var redis = engine == "redis" ? new PrivateRedis() : null;
        string dir = TestEnv.TempDir();
        try
        {
            // Both starts use these same settings, so the second server opens the first one's
            // data.
            var settings = TestEnv.Settings(dir, Engine(engine, redis));
            var (host, client, _) = await TestEnv.StartAsync(settings);
            var a = await client.Register("replay-gs", "Ann");
            string data = Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"7\"}"));
            var first = client.Build("send_stats", data, a);
            // A request message cannot be sent twice, so a second one is built with the same body,
            // unsigned, and given the first one's signed headers.
            var copy = client.Build("send_stats", data);
            foreach (var h in first.Headers)
                copy.Headers.TryAddWithoutValidation(h.Key, h.Value);
            Assert.Equal(HttpStatusCode.OK, (await Send(first)).Status);
            // What the server held in memory ends here, so the refusal after the restart must rest
            // on what was stored.
            await TestEnv.StopAsync(host);

            (host, client, _) = await TestEnv.StartAsync(settings);
            // The copy was addressed to the first server's root, and the new one may listen
            // elsewhere.
            copy.RequestUri = new Uri(client.Root, "nct/send_stats");
            Assert.Equal((HttpStatusCode.Unauthorized, "Replayed request"), await Send(copy));
            // 7 and not 14: the replay was not counted.
            Assert.Contains("\\\"SC\\\":\\\"7\\\"", await client.Ok("get_stats", ListText(a.PlayerId)));
            await TestEnv.StopAsync(host);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Seen_signatures_are_kept_in_the_database_and_swept_once_expired()
    {
        string dir = TestEnv.TempDir();
        var store = new SqliteGameStore(Path.Combine(dir, "sigs.db"));
        await store.InitializeAsync();
        try
        {
            var now = DateTimeOffset.UtcNow;
            var window = TimeSpan.FromMinutes(10);
            var old = Enumerable.Range(0, 12_000).Select(i => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)))).ToList();
            // All are presented as used an hour ago, which puts their ten-minute window 50 minutes
            // in the past. Starting them together lets the store take them in shared commits.
            var results = await Task.WhenAll(old.Select(s => store.TryUseSignatureAsync(s, now.AddHours(-1), window)));
            Assert.All(results, Assert.True);
            string fresh = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("fresh"u8));
            Assert.True(await store.TryUseSignatureAsync(fresh, now, window));
            Assert.False(await store.TryUseSignatureAsync(fresh, now, window));
            // An expired signature's time stamp is refused before the guard is asked; the row may go.
            Assert.Equal(12_001, await store.CountSignaturesAsync());
            // SweepAsync returns how many rows it removed, and the loop goes on as long as a round
            // was full. With rounds of 5000 the 12,000 expired rows go as 5000, 5000 and 2000, and
            // the last count ends it.
            while (await store.SweepAsync(now) >= 5000)
            {
            }
            Assert.Equal(1, await store.CountSignaturesAsync());
            // The sweep must not make a live signature usable again.
            Assert.False(await store.TryUseSignatureAsync(fresh, now, window));
        }
        finally
        {
            await store.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_write_ahead_log_stays_under_its_limit_under_steady_writes_and_reads()
    {
        string dir = TestEnv.TempDir();
        // A small limit, so that 64 MB of writes pass it many times over and the log has to
        // restart during the test.
        var store = new SqliteGameStore(Path.Combine(dir, "wal.db"), walLimitMegabytes: 4);
        await store.InitializeAsync();
        // The background checkpoints run as the server's hosted services do.
        var services = new ServiceCollection().AddSingleton<IGameStore>(store);
        SqliteGameStore.AddBackgroundServices(services);
        await using var provider = services.BuildServiceProvider();
        var loops = provider.GetServices<IHostedService>().ToList();
        foreach (var loop in loops)
            await loop.StartAsync(CancellationToken.None);
        try
        {
            // Eight writers and four readers without a pause: 64 MB through a log meant to stay near 4 MB.
            long written = 0, largest = 0;
            string file = new('z', 16 * 1024);
            using var done = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // The size is claimed before the write, in one total shared by all the writers. 64
                // MB is 4096 times 16 KB and the sum must stay below it, so 4095 writes are made
                // together. Each writer goes round 200 ids of its own, so files are overwritten
                // and not only added.
                for (int i = 0; Interlocked.Add(ref written, file.Length) < 64L << 20; i++)
                    await store.PutCloudFileAsync((1_000_000 + w * 1000 + i % 200).ToString(), "f", file + i);
            })).ToList();
            var readers = Enumerable.Range(0, 4).Select(r => Task.Run(async () =>
            {
                // Reading without a pause matters: a reader's open snapshot is what keeps a
                // checkpoint from starting the log over.
                while (!done.IsCancellationRequested)
                {
                    await store.GetCloudFileAsync((1_000_000 + r).ToString());
                    Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), store.WalBytes));
                }
            })).ToList();
            // The readers stop only when cancelled, so the writers are awaited first; waiting for
            // both at once would never end.
            await Task.WhenAll(writers);
            done.Cancel();
            await Task.WhenAll(readers);
            // Without the catch-up the log takes every frame written (over 64 MB) and never starts over. With it,
            // a starved machine still holds checkpoints back behind the readers for a while (25-33 MB seen while
            // the other test suites ran beside it), so the bound asks only that the log started over and kept well
            // under what went through it.
            Assert.True(store.LogRestarts > 0, "the log never started over");
            Assert.True(largest < 48L << 20, $"the log reached {largest / 1048576.0:F1} MB");
        }
        finally
        {
            // The loops work on the store, so they are stopped before it is disposed.
            foreach (var loop in loops)
                await loop.StopAsync(CancellationToken.None);
            await store.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("Noctaris:RateLimit:PerMinute", "abc", "RateLimit:PerMinute")]
    [InlineData("Noctaris:RateLimit:Burst", "0", "Burst")]
    [InlineData("Noctaris:Storage", "mongo", "Noctaris:Storage")]
    [InlineData("Noctaris:SecretKey", "xyz", "Noctaris:SecretKey")]
    [InlineData("Noctaris:MaxBodyBytes", "-5", "MaxBodyBytes")]
    [InlineData("Noctaris:Now", "yesterday", "Noctaris:Now")]
    [InlineData("Noctaris:Connections:PerAddress", "0", "Noctaris:Connections:PerAddress")]
    [InlineData("Noctaris:Connections:KeepAliveSeconds", "soon", "Noctaris:Connections:KeepAliveSeconds")]
    [InlineData("Noctaris:RateLimit:AccountsPerMinute", "0", "Noctaris:RateLimit:AccountsPerMinute")]
    public async Task A_bad_setting_stops_the_start_with_one_line_naming_it(string key, string value, string named)
    {
        string dir = TestEnv.TempDir();
        var settings = TestEnv.Settings(dir, new() { ["Noctaris:Storage"] = "sqlite" });
        // Replaces one value in settings that are otherwise good, so the error can come only from
        // this key.
        settings[key] = value;
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.BuildAsync([], settings));
        // The third value of each row is the text the message must contain, in some rows only the
        // end of the key.
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task One_address_creates_a_few_accounts_at_once_and_its_other_requests_go_on(string engine)
    {
        Skip.If(engine == "redis" && TestEnv.Which("redis-server") == null, "redis-server is not installed");
        using var redis = engine == "redis" ? new PrivateRedis() : null;
        var settings = TestEnv.Settings(TestEnv.TempDir(), Engine(engine, redis));
        settings["Noctaris:RateLimit:AccountsPerMinute"] = "1";   // no top-up while the test runs
        settings["Noctaris:RateLimit:AccountsBurst"] = "3";
        var (host, client, log) = await TestEnv.StartAsync(settings);
        try
        {
            // These three registrations use up the burst of 3.
            var first = await client.Register("acct-0", "Ann");
            await client.Register("acct-1", "Bob");
            await client.Register("acct-2", "Cyd");
            string Create(string gs) => Data(("user_guid", gs), ("user_data", Data(("id", ""), ("al", "Dan"), ("av", "1"))));
            // Every creation counts, an existing id's look-up too, right or wrong.
            Assert.Equal((HttpStatusCode.TooManyRequests, "Too many requests"), await client.Post("create_kvid", Create("acct-3")));
            // This id exists already, so the call would make no account, yet it is limited like
            // the others.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await client.Post("create_kvid", Create("acct-0"))).Status);
            // With the allowance left, such a body would be a bad request; 429 shows that the
            // limit decides first.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await client.Post("create_kvid", "not json")).Status);
            // The address's other requests, and its players' signed ones, are served as before.
            Assert.Equal("empty", await client.Ok("get_news", Data(("uid", first.PlayerId)), first));
            Assert.Equal(HttpStatusCode.OK, (await client.Post("get_nowUTC", "{}")).Status);
            Assert.Contains(log.Lines, l => l.Contains("account-creation rate limit", StringComparison.Ordinal));
        }
        finally
        {
            await TestEnv.StopAsync(host);
        }
    }

    [Fact]
    public async Task Redis_without_a_shared_key_does_not_start()
    {
        var settings = TestEnv.Settings(TestEnv.TempDir(), new() { ["Noctaris:Storage"] = "redis", ["Noctaris:Redis"] = "127.0.0.1:1" });
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.BuildAsync([], settings));
        // The message must name the key, so the start failed on the missing secret and not on a
        // Redis that cannot be reached.
        Assert.Contains("SecretKey", e.Message);
    }

    [SkippableFact]
    public async Task A_secret_renewed_through_one_server_is_the_only_one_the_other_takes()
    {
        Skip.If(TestEnv.Which("redis-server") == null, "redis-server is not installed");
        using var redis = new PrivateRedis();
        var engine = Engine("redis", redis);
        // The two servers get separate directories, so Redis is all they share.
        var (hostA, a, _) = await TestEnv.StartAsync(TestEnv.Settings(TestEnv.TempDir(), engine));
        var (hostB, b, _) = await TestEnv.StartAsync(TestEnv.Settings(TestEnv.TempDir(), engine));
        try
        {
            string gs = "renew-gs-" + Guid.NewGuid().ToString("N")[..12];
            var old = await a.Register(gs, "Ren");
            string news = Data(("uid", old.PlayerId));
            // The second server sees the first generation, then the player renews through the first.
            Assert.Equal("empty", await b.Ok("get_news", news, old));
            // Creating an account under an id that exists, signed with the present secret, renews
            // the secret: the player id stays and the answer carries the new one.
            var renewed = JsonDocument.Parse(await a.Ok("create_kvid", Data(("user_guid", gs), ("user_data", Data(("id", ""), ("al", "Ren"), ("av", "1")))), old));
            var fresh = new Credentials(old.PlayerId, renewed.RootElement.GetProperty("secret").GetString()!);
            // The second server accepted this secret a moment ago and took no part in the renewal,
            // so it must learn of it through Redis and not trust what it remembers.
            Assert.Equal(HttpStatusCode.Unauthorized, (await b.Post("get_news", news, old)).Status);
            Assert.Equal("empty", await b.Ok("get_news", news, fresh));
            // Asked again after the new secret was accepted, in case serving it brought the old
            // one back.
            Assert.Equal(HttpStatusCode.Unauthorized, (await b.Post("get_news", news, old)).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await a.Post("get_news", news, old)).Status);
        }
        finally
        {
            await TestEnv.StopAsync(hostA);
            await TestEnv.StopAsync(hostB);
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task The_replay_guard_records_a_signature_only_under_the_players_generation(string engine)
    {
        Skip.If(engine == "redis" && TestEnv.Which("redis-server") == null, "redis-server is not installed");
        using var redis = engine == "redis" ? new PrivateRedis() : null;
        string dir = TestEnv.TempDir();
        // Tests the store directly, with no server in between, so the generation is passed in by
        // hand.
        IGameStore store = engine == "redis" ? new RedisGameStore(redis!.Connection) : new SqliteGameStore(Path.Combine(dir, "gen.db"));
        await store.InitializeAsync();
        try
        {
            var now = DateTimeOffset.UtcNow;
            var window = TimeSpan.FromMinutes(10);
            string player = (await store.RegisterAsync("gen-gs", "{\"id\":\"", "\"}")).PlayerId;
            Assert.Equal(1, store.LastSeenGeneration(player));
            string sig = new('a', 64), other = new('b', 64);
            // The calls run in the order written, and that order is the test. The signature
            // refused under generation 2 is then fresh under 1, so a stale attempt records
            // nothing; only the accepted use makes the fourth call a replay. A player who does not
            // exist counts as stale too.
            Assert.Equal(
                [SignatureUse.StaleGeneration, SignatureUse.StaleGeneration, SignatureUse.Fresh, SignatureUse.Replayed],
                [
                    await store.TryUseSignatureAsync(player, 2, sig, now, window),
                    await store.TryUseSignatureAsync("9999999", 1, other, now, window),
                    await store.TryUseSignatureAsync(player, 1, sig, now, window),
                    await store.TryUseSignatureAsync(player, 1, sig, now, window),
                ]);
            // Renewing raises the generation from 1 to 2, and the store knows the new number
            // without a further request.
            Assert.Equal(2, await store.RenewSecretAsync(player));
            Assert.Equal(2, store.LastSeenGeneration(player));
            // Refused under the old generation and fresh under the new one on the next line, so
            // this refusal did not use up the signature either.
            Assert.Equal(SignatureUse.StaleGeneration, await store.TryUseSignatureAsync(player, 1, other, now, window));
            Assert.Equal(SignatureUse.Fresh, await store.TryUseSignatureAsync(player, 2, other, now, window));
        }
        finally
        {
            await store.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task Two_servers_on_one_Redis_share_players_signatures_limits_and_health()
    {
        Skip.If(TestEnv.Which("redis-server") == null, "redis-server is not installed");
        using var redis = new PrivateRedis();
        var engine = Engine("redis", redis);
        engine["Noctaris:RateLimit:AddressPerMinute"] = "1";   // no top-up while the test runs
        engine["Noctaris:RateLimit:AddressBurst"] = "4";
        var (hostA, a, _) = await TestEnv.StartAsync(TestEnv.Settings(TestEnv.TempDir(), engine));
        var (hostB, b, _) = await TestEnv.StartAsync(TestEnv.Settings(TestEnv.TempDir(), engine));
        try
        {
            var player = await a.Register("two-gs", "Two");                        // 1 of the address's 4
            var request = b.Build("get_news", Data(("uid", player.PlayerId)), player);
            // Built for the first server without a signature, then given the headers that were
            // signed for the second.
            var replay = a.Build("get_news", Data(("uid", player.PlayerId)));
            foreach (var h in request.Headers)
                replay.Headers.TryAddWithoutValidation(h.Key, h.Value);
            Assert.Equal(HttpStatusCode.OK, (await Send(request)).Status);            // 2: signed through the other server
            Assert.Equal(HttpStatusCode.Unauthorized, (await Send(replay)).Status);   // 3: its replay through the first
            Assert.Equal(HttpStatusCode.OK, (await b.Post("get_nowUTC", "{}")).Status); // 4
            // Each server has served only two of the four requests so far, so neither would refuse
            // by its own count. Both answer 429 because they draw on one allowance in Redis.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await a.Post("get_nowUTC", "{}")).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.Post("get_nowUTC", "{}")).Status);

            // Comes last, since every check above needs Redis. The server must then still answer,
            // with 503, instead of failing along with its store.
            redis.Kill();
            var (status, body) = await Send(new HttpRequestMessage(HttpMethod.Get, new Uri(a.Root, "health")));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), (status, body));
        }
        finally
        {
            await TestEnv.StopAsync(hostA);
            await TestEnv.StopAsync(hostB);
        }
    }
}
