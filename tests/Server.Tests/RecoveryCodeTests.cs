using System.Net;
using System.Text.Json;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>Recovery codes: issued to a signed player, redeemed by another installation, against one engine.</summary>
public abstract class RecoveryCodeTests(ServerFixture f)
{
    private NctClient C => f.Client;

    private void SkipIfUnavailable() => Skip.If(f.Unavailable != null, f.Unavailable);

    private static string NewGsid() => "gs-" + Guid.NewGuid().ToString("N")[..12];

    // A field the server does not read keeps two askings in one second apart for the replay guard.
    private async Task<string> NewCode(Credentials who)
    {
        string answer = await C.Ok("new_recovery_code", Data(("n", Guid.NewGuid().ToString("N"))), who);
        using var doc = JsonDocument.Parse(answer);
        return doc.RootElement.GetProperty("code").GetString()!;
    }

    private Task<(HttpStatusCode Status, string Body)> Redeem(string code, string gsid) =>
        C.Post("redeem_recovery_code", Data(("code", code), ("user_guid", gsid)));

    private static Credentials Read(string answer)
    {
        using var doc = JsonDocument.Parse(answer);
        return new Credentials(doc.RootElement.GetProperty("kvid").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    }

    private async Task<string?> PlayerOf(string gsid)
    {
        using var doc = JsonDocument.Parse(await C.Ok("hashtable_mget", Data(("key", "kvcenter:auths"), ("array", ListText(gsid)))));
        return doc.RootElement[0].GetString();
    }

    [SkippableFact]
    public async Task A_code_links_another_installation_to_the_player_and_both_keep_signing()
    {
        SkipIfUnavailable();
        var first = await C.Register(NewGsid(), "Orla");
        string code = await NewCode(first);
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{5}(-[0-9A-HJKMNP-TV-Z]{5}){3}$", code);

        // The second installation has registered a player of its own already; the code moves its id over.
        string second = NewGsid();
        var own = await C.Register(second, "Orla");
        Assert.NotEqual(first.PlayerId, own.PlayerId);
        var (status, body) = await Redeem(code.ToLowerInvariant().Replace("-", " ", StringComparison.Ordinal), second);
        Assert.Equal(HttpStatusCode.OK, status);
        var linked = Read(body);
        Assert.Equal(first, linked);
        Assert.Equal(first.PlayerId, await PlayerOf(second));
        // Registering again from that id (as a later start may) finds the linked player, not the old one.
        string again = await C.Ok("create_kvid", Data(("user_guid", second), ("user_data", "{\"id\":\"\",\"al\":\"Orla\",\"av\":\"1\"}")));
        Assert.Equal(first.PlayerId, JsonDocument.Parse(again).RootElement.GetProperty("kvid").GetString());

        // Both installations sign as the player.
        await C.Ok("send_cloud_file", Data(("filename", "f"), ("filedata", "x"), ("crc", Sha1(TestEnv.Salt + "f" + "x"))), linked);
        await C.Ok("get_cloud_file", Data(("filename", "f")), first);

        // No part of the code reaches the log.
        string bare = code.Replace("-", "", StringComparison.Ordinal);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(bare[..10], StringComparison.Ordinal) || l.Contains(code[..11], StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_new_code_replaces_the_old_and_only_a_players_current_code_redeems()
    {
        SkipIfUnavailable();
        var p = await C.Register(NewGsid(), "Piet");
        string old = await NewCode(p);
        string current = await NewCode(p);
        Assert.NotEqual(old, current);
        var other = await C.Register(NewGsid(), "Other");
        string otherCode = await NewCode(other);

        var cases = new (string Code, HttpStatusCode Status)[]
        {
            (old, HttpStatusCode.Forbidden),
            (current[..^1] + (current[^1] == '0' ? '1' : '0'), HttpStatusCode.Forbidden),
            (current[..^1], HttpStatusCode.Forbidden),
            ("not a code at all", HttpStatusCode.Forbidden),
            (current, HttpStatusCode.OK),
            // Read leniently: O as 0, I and L as 1, any case and spacing.
            (current.Replace('0', 'o').Replace('1', 'l').ToLowerInvariant(), HttpStatusCode.OK),
            (otherCode, HttpStatusCode.OK),
        };
        foreach (var (code, expected) in cases)
        {
            string gsid = NewGsid();
            var (status, body) = await Redeem(code, gsid);
            Assert.True(expected == status, $"{code}: {(int)status} {body}");
            if (status == HttpStatusCode.OK)
                Assert.Equal(code == otherCode ? other.PlayerId : p.PlayerId, Read(body).PlayerId);
            else
                Assert.Null(await PlayerOf(gsid));
        }
        // Issuing needs a signed player.
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("new_recovery_code", Data(("n", "x")))).Status);
    }

    [SkippableFact]
    public async Task Codes_are_kept_only_as_digests()
    {
        SkipIfUnavailable();
        var p = await C.Register(NewGsid(), "Digest");
        string code = await NewCode(p);
        var store = f.Server.Store;
        // The store answers to the digest; the code itself would not be found there.
        Assert.Null(await store.RedeemRecoveryCodeAsync(code, NewGsid()));
        Assert.Equal(p.PlayerId, (await store.RedeemRecoveryCodeAsync(RecoveryCode.Digest(code), NewGsid()))?.PlayerId);
    }
}

public sealed class SqliteRecoveryCode(SqliteServer f) : RecoveryCodeTests(f), IClassFixture<SqliteServer>;

public sealed class RedisRecoveryCode(RedisServer f) : RecoveryCodeTests(f), IClassFixture<RedisServer>;

/// <summary>The limit on redemptions per address: right and wrong codes count alike.</summary>
public sealed class RecoveryCodeLimitTests(RecoveryLimitedServer f) : IClassFixture<RecoveryLimitedServer>
{
    [Fact]
    public async Task An_address_redeems_only_a_few_codes_at_once_right_or_wrong()
    {
        var c = f.Client;
        var p = await c.Register("gs-limit-1", "Limit");
        string code;
        using (var doc = JsonDocument.Parse(await c.Ok("new_recovery_code", Data(("n", "1")), p)))
            code = doc.RootElement.GetProperty("code").GetString()!;
        var statuses = new List<HttpStatusCode>();
        foreach (string tried in new[] { "AAAAA-AAAAA-AAAAA-AAAAA", "BBBBB-BBBBB-BBBBB-BBBBB", code, code })
            statuses.Add((await c.Post("redeem_recovery_code", Data(("code", tried), ("user_guid", "gs-limit-2")))).Status);
        Assert.Equal(new[] { HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.OK, HttpStatusCode.TooManyRequests }, statuses);
        // Other requests of the address go on.
        await c.Ok("get_nowUTC", "{}");
    }
}
