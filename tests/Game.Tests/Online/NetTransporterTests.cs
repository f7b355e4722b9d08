/*
 * Sends requests through NetTransporter's static calls to an in-process server and checks what
 * arrives, what callers hear and what stays in the preferences. xUnit builds a new instance, and
 * so a new fixture, for each test. Requests progress as the fixture steps frames, so a test sends,
 * calls Settle, then reads Server.Seen or the netcache slots. Writes sent without a callback take
 * a slot, which is freed once the server accepts them. Restart keeps preferences and data folder
 * but replaces world and server, so scripted answers and Seen start empty again.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Noctaris.Core;
using Noctaris.Online;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Online;

public sealed class NetTransporterTests : IDisposable
{
    /// <summary>
    /// 64 hex digits, the text form of 32 bytes. Signing uses the UTF-8 bytes of this text as the
    /// key, not the decoded bytes.
    /// </summary>
    private const string Secret = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";
    /// <summary>
    /// The literal hash and signature in the first test are computed over this exact text, so
    /// changing a character means recomputing both.
    /// </summary>
    private const string StatsData = "{\"uid\":\"1000001\"}";
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheEnvelopeCarriesDataSaltedHashAndThePlayersSignature()
    {
        // Credentials go in before the send: a request sent while none are held carries no
        // X-Nct-Sig header.
        OnlineCredentials.Set("1000001", Secret);
        NetTransporter.SendData("send_stats", StatsData);
        _f.Settle();

        var r = Assert.Single(_f.Server.Seen);
        Assert.Equal("/nct/send_stats", r.Path);
        Assert.Equal(StatsData, r.Data);
        // Taken independently of the game's own helpers.
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(OnlineFixture.Salt + StatsData)));
        // The literal pins the salt, the data and their order (salt first), so a change to either
        // constant shows here before the comparisons with the game's code.
        Assert.Equal("fe3a14f43ed5bb83c2f6e24debc2ee28bb21c9d8", hash);
        Assert.Equal(hash, r.Hash);
        Assert.Equal(hash, Noctaris.Online.SHA1.Hash(StatsData));
        Assert.Equal("1000001", r.Headers["X-Nct-Player"]);
        Assert.Equal("1768478400", r.Headers["X-Nct-Time"]); // the test clock: 2026-01-15 12:00 UTC
        // The overload without a nonce has only fixed inputs, so its result can be a literal. The
        // header's signature covers a fresh nonce and has to be computed below.
        Assert.Equal("9ceb584d3d13d521990106cf0064aa0579501611bf94190d77dd76a48d0a3094", RequestSignature.Compute(Secret, "send_stats", 1768478400, StatsData));
        // Each request carries a nonce of its own, signed between the time and the data.
        string nonce = r.Headers["X-Nct-Nonce"];
        Assert.Matches("^[0-9a-f]{16}$", nonce);
        // The signed text is four fields joined by newlines: request name, time in seconds, nonce,
        // data. Changing their order or the separator changes the signature.
        string sig = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret),
            Encoding.UTF8.GetBytes("send_stats\n1768478400\n" + nonce + "\n" + StatsData)));
        Assert.Equal(sig, r.Headers["X-Nct-Sig"]);
        Assert.Equal(sig, RequestSignature.Compute(Secret, "send_stats", 1768478400, nonce, StatsData));
    }

    [Fact]
    public void WithoutCredentialsRequestsGoUnsignedAndTwinRequestsAreSignedApart()
    {
        NetTransporter.SendData("get_stats", "[]", (_, _) => { });
        _f.Settle();
        // The unsigned request still reaches the server; only the signature header is missing.
        Assert.DoesNotContain("X-Nct-Sig", _f.Server.Seen[0].Headers.Keys);

        // The server refuses a signature it has already seen: the same request twice in one second differs in time.
        OnlineCredentials.Set("1000001", Secret);
        // No frame is stepped between the two sends, so the clock alone would give both the same
        // second.
        NetTransporter.SendData("get_stats", "[]", (_, _) => { });
        NetTransporter.SendData("get_stats", "[]", (_, _) => { });
        _f.Settle();
        // Skip(1) passes over the unsigned request from the first half of the test.
        var times = _f.Server.Seen.Skip(1).Select(r => r.Headers["X-Nct-Time"]).ToList();
        Assert.Equal(2, times.Distinct().Count());
    }

    [Fact]
    public void AMachineWhoseClockIsOffSignsWithTheServersTime()
    {
        OnlineCredentials.Set("1000001", Secret);
        // The fixture's server puts this in the Date header of its answers, refusals included,
        // which is how the client can learn the difference.
        _f.Server.Clock = new DateTimeOffset(2026, 1, 15, 13, 0, 0, TimeSpan.Zero); // an hour ahead of this machine
        _f.Server.Answer("send_stats", "Unauthorized", HttpStatusCode.Unauthorized);
        NetTransporter.SendData("send_stats", StatsData);
        _f.Settle();
        // Refused for its time: the write stays kept for a later try rather than being lost.
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        // 13:00 on the server minus 12:00 on the test clock is 3600 seconds.
        Assert.Equal(3600, NetTransporter.ServerClockOffset);

        // Replaces the scripted refusal under the same name; the server's clock stays an hour
        // ahead.
        _f.Server.Answer("send_stats", "");
        NetTransporter.ResendCachedData();
        _f.Settle();
        // 1768478400 + 3600 = 1768482000. The last request seen is the resend; the first was the
        // refused one.
        Assert.Equal("1768482000", _f.Server.Seen[^1].Headers["X-Nct-Time"]);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001"));
    }

    [Fact]
    public void CompletionsReadTheAnswer()
    {
        _f.Server.Answer("a", "body");
        _f.Server.Answer("b", "");
        _f.Server.Answer("c", "Bad CRC", HttpStatusCode.BadRequest);
        var results = new Dictionary<string, (bool, string)>();
        foreach (var name in new[] { "a", "b", "c" })
            NetTransporter.SendData(name, "{}", (ok, text) => results[name] = (ok, text));
        _f.Settle();

        // The flag follows the HTTP status, not the text: an empty 200 is still a success. A
        // failure's text joins the status code, its reason and the server's body.
        Assert.Equal((true, "body"), results["a"]);
        Assert.Equal((true, ""), results["b"]);
        Assert.Equal((false, "www.error = 400 Bad Request: Bad CRC"), results["c"]);
        // Once the answers are handled, no NetTransporter object may be left in the world.
        Assert.Empty(_f.T.World.FindAllOfType<NetTransporter>());
    }

    [Fact]
    public void APausedGameStillSends()
    {
        // With scaled time stopped, a send that waited on it would never finish.
        EngineTime.TimeScale = 0f;
        bool done = false;
        NetTransporter.SendData("get_nowUTC", "{}", (_, _) => done = true);
        _f.Settle();
        Assert.True(done);
    }

    [Fact]
    public void OfflineAWaitingCallerHearsOnTheNextFrameAndNothingIsKept()
    {
        _f.Restart(online: false);
        (bool, string)? heard = null;
        NetTransporter.SendData("get_stats", "[]", (ok, text) => heard = (ok, text));
        // The callback must not run inside SendData, so a caller can finish its own setup before
        // it hears of the failure.
        Assert.Null(heard);
        _f.T.Step();
        Assert.Equal((false, "InternetReachability = NotReachable"), heard);
        // A request with a waiting caller takes no slot, and even the index key stays unwritten.
        Assert.False(PlayerPrefsWrapper.HasKeySecure(NetTransporter.CacheIndexKey));
        Assert.Contains(_f.T.LogSink.Lines, l => l.Message.Contains("Playing offline", StringComparison.Ordinal));
    }

    [Fact]
    public void OfflineWritesWaitInTheCacheAndGoOutAfterARestart()
    {
        _f.Restart(online: false);
        NetTransporter.SendData("send_stats", "{\"n\":1}");
        NetTransporter.SendData("push_to_cache", "{\"n\":2}");
        NetTransporter.SendData("get_news", "{\"n\":3}"); // a read: its answer would have nobody to go to
        _f.T.Step();
        // The index moves on before a slot is used: 0 to 1 for the first write, 1 to 2 for the
        // second. The read leaves it alone, and slot 000 stays empty until the index wraps.
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure(NetTransporter.CacheIndexKey, 0));
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache000"));

        // The next run finds a server, but it does not answer: the slots stay.
        _f.Restart();
        // Set after Restart, because Restart creates a new server object.
        _f.Server.Down = true;
        NetTransporter.ResendCachedData();
        _f.Settle();
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache002"));

        // Once it answers, both go and their slots are freed.
        _f.Server.Down = false;
        NetTransporter.ResendCachedData();
        _f.Settle();
        // Requests run side by side, so their order is not fixed.
        Assert.Equal(new[] { "push_to_cache", "send_stats" }, _f.Server.Seen.Select(r => r.Name).Order());
        // A downed server throws before recording, so the failed resend left nothing in Seen and
        // Single finds just the later one.
        Assert.Equal("{\"n\":1}", _f.Server.Seen.Single(r => r.Name == "send_stats").Data);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache002"));
        // Freeing slots does not move the index back; the next write would take slot 003.
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure(NetTransporter.CacheIndexKey, 0));
    }

    [Fact]
    public void AFireAndForgetWriteThatMeetsADownServerIsKeptForLater()
    {
        _f.Server.Down = true;
        NetTransporter.SendData("send_stats", "{}");
        _f.Settle();
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        Assert.Contains(_f.T.LogSink.Lines, l => l.Message.Contains("does not answer", StringComparison.Ordinal));

        // The first answer after the outage sends what waited.
        _f.Server.Down = false;
        // No ResendCachedData here: the successful answer to this unrelated read is what sets off
        // the resend, and Settle waits for both.
        NetTransporter.SendData("get_nowUTC", "{}", (_, _) => { });
        _f.Settle();
        Assert.Contains(_f.Server.Seen, r => r.Name == "send_stats");
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001"));
    }

    [Fact]
    public void AWriteOnItsWayWhenTheGameDiesGoesAgainAtTheNextStart()
    {
        NetTransporter.SendData("send_stats", "{\"n\":1}");
        // Checked before a frame is stepped, so the slot must be written inside SendData itself.
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001")); // kept before it leaves
        // Restarting without Settle cuts the request off midway. The new server's Seen is empty,
        // so the Single below counts the resend alone.
        _f.Restart();
        NetTransporter.ResendCachedData();
        _f.Settle();
        Assert.Equal("{\"n\":1}", _f.Server.Seen.Single(r => r.Name == "send_stats").Data);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001"));
    }

    [Fact]
    public void TheCacheWrapsAfterSlot99AndSaysWhatItDrops()
    {
        _f.Restart(online: false);
        // From 98, the two sends below take slot 099 and then wrap to 000, where an entry already
        // waits and is overwritten.
        PlayerPrefsWrapper.SetIntSecure(NetTransporter.CacheIndexKey, 98);
        PlayerPrefsWrapper.SetStringSecure("netcache000", NetTransporter.WriteEntry("send_wreck", "{}", OnlineSettings.GameServerId));
        NetTransporter.SendData("send_stats", "{\"n\":99}");
        NetTransporter.SendData("send_stats", "{\"n\":0}");
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(NetTransporter.CacheIndexKey, -1));
        Assert.Equal("{\"n\":99}", NetTransporter.ReadEntry(PlayerPrefsWrapper.GetStringSecure("netcache099", ""))!.Value.Data);
        Assert.Equal("{\"n\":0}", NetTransporter.ReadEntry(PlayerPrefsWrapper.GetStringSecure("netcache000", ""))!.Value.Data);
        Assert.Contains(_f.T.LogSink.Lines, l => l.Message.Contains("(\"send_wreck\") was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void KeptEntriesGoOnlyToThisGamesServers()
    {
        // A configuration request goes back to the configuration server; an entry naming an address
        // elsewhere, or one that cannot be read, is dropped unsent.
        PlayerPrefsWrapper.SetStringSecure("netcache003", NetTransporter.WriteEntry("hashtable_mset", "{}", OnlineSettings.ConfigServerId));
        PlayerPrefsWrapper.SetStringSecure("netcache004", "{\"dest\":\"send_stats\",\"data\":\"{}\",\"url\":\"http://elsewhere.example/nct/\"}");
        // An entry that names an address is accepted when the address belongs to the configured
        // server.
        PlayerPrefsWrapper.SetStringSecure("netcache005", "{\"dest\":\"send_stats\",\"data\":\"{}\",\"url\":\"" + OnlineFixture.Root + "nct/\"}");
        PlayerPrefsWrapper.SetStringSecure("netcache006", "not json");
        NetTransporter.ResendCachedData();
        _f.Settle();

        Assert.Equal(new[] { "/config/hashtable_mset", "/nct/send_stats" }, _f.Server.Seen.Select(r => r.Path).Order());
        // All four slots are freed, whether their entry was sent (003, 005) or dropped (004, 006).
        for (int slot = 3; slot <= 6; slot++) Assert.False(PlayerPrefsWrapper.HasKeySecure(NetTransporter.SlotKey(slot)));
        Assert.Equal(2, _f.T.LogSink.Lines.Count(l => l.Message.Contains("was dropped", StringComparison.Ordinal)));
    }
}
