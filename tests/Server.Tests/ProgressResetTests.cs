/*
 * Checks that delete_progress erases the caller's records and leaves another player's alone.
 * Players register over HTTP, but their progress is planted in and read back from the server's
 * store directly, so the checks don't depend on other requests. The test sits in an abstract base
 * and runs once per engine through the two sealed classes at the end, each handing in its own
 * server fixture.
 */
using System.Net;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>A player who starts over asks the server to forget its progress, against one engine.</summary>
public abstract class ProgressResetTests(ServerFixture f)
{
    private NctClient C => f.Client;

    /// <summary>
    /// The expected lines after an erase index this array, so its order and length matter there.
    /// </summary>
    private static readonly string[] Boards = ["GlobalHS", "tournament:leaderboard:kvid:3", "tournament:leaderboard:kvid:3:PL"];

    /// <summary>
    /// Plants the same values for each player, so two fresh players give equal Progress lines and
    /// one can serve as the yardstick for the other.
    /// </summary>
    private async Task<Credentials> PlayerWithProgress(string alias)
    {
        // A random id keeps each registration a new player on the shared server.
        var p = await C.Register("gs-" + Guid.NewGuid().ToString("N")[..12], alias);
        var store = f.Server.Store;
        foreach (string board in Boards)
            await store.SetScoreAsync(board, p.PlayerId, 5000);
        await store.HashSetAsync("all_leaderboards", new Dictionary<string, string> { [p.PlayerId] = "{\"NCT_HS_1\":5000}" });
        await store.AddStatsAsync(p.PlayerId, new Dictionary<string, long> { ["SC"] = 12 }, new Dictionary<string, long>());
        await store.PutCloudFileAsync(p.PlayerId, "f", "QlpoOTFBWSZTWQ==");
        await store.PutWreckAsync("_1_0", p.PlayerId, "{\"id\":\"" + p.PlayerId + "\"}");
        await store.AddNewsAsync(p.PlayerId, "{\"k\":\"passed\"}");
        return p;
    }

    /// <summary>What the store holds of the player's progress, as one line a kind.</summary>
    private async Task<string[]> Progress(string id)
    {
        var store = f.Server.Store;
        var lines = new List<string>();
        foreach (string board in Boards)
            lines.Add(board + "=" + string.Join(",", (await store.GetScoresAsync(board, [id])).Select(e => e.Score)));
        // A missing row is null and joins as nothing, leaving "row=".
        lines.Add("row=" + (await store.HashGetAsync("all_leaderboards", [id]))[0]);
        lines.Add("stats=" + (await store.GetStatsAsync([id])).Count);
        lines.Add("cloud=" + await store.GetCloudFileAsync(id));
        lines.Add("wrecks=" + (await store.GetWrecksAsync("_1_0", [id])).Count);
        return [.. lines];
    }

    [SkippableFact]
    public async Task A_signed_player_erases_only_its_own_progress_and_stays_registered()
    {
        Skip.If(f.Unavailable != null, f.Unavailable);
        var a = await PlayerWithProgress("Ala");
        var b = await PlayerWithProgress("Bolek");
        var bBefore = await Progress(b.PlayerId);

        // Another player's records, an unsigned request and a missing id are refused and change nothing.
        Assert.Equal(HttpStatusCode.Forbidden, (await C.Post("delete_progress", Data(("uid", a.PlayerId)), b)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await C.Post("delete_progress", Data(("uid", a.PlayerId)))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await C.Post("delete_progress", Data(("id", a.PlayerId)), a)).Status);
        // Comparing with Bolek's earlier snapshot proves that the three refused requests erased
        // nothing of Ala's.
        Assert.Equal(bBefore, await Progress(a.PlayerId)); // both made the same progress

        Assert.Equal("ok", await C.Ok("delete_progress", Data(("uid", a.PlayerId)), a));
        // An erased score is absent rather than zero, so nothing follows the "=".
        Assert.Equal(new[] { Boards[0] + "=", Boards[1] + "=", Boards[2] + "=", "row=", "stats=0", "cloud=", "wrecks=0" }, await Progress(a.PlayerId));
        Assert.Empty(await f.Server.Store.TakeNewsAsync(a.PlayerId));
        Assert.Equal(bBefore, await Progress(b.PlayerId));
        // News is not among the Progress lines, so it is checked apart: the one planted item must
        // remain.
        Assert.Single(await f.Server.Store.TakeNewsAsync(b.PlayerId));

        // Still the same player under the same name, who signs requests and plays on; a second erase finds nothing.
        Assert.Contains("\"Ala\"", await C.Ok("find_user_by_kvid", a.PlayerId));
        Assert.Equal("ok", await C.Ok("set_highscore", Data(("score", 10), ("uid", a.PlayerId), ("lid", "GlobalHS")), a));
        Assert.Equal(10, (await f.Server.Store.GetScoresAsync("GlobalHS", [a.PlayerId])).Single().Score);
        // The extra field changes the signed data, so this request's signature differs from the
        // first erase's even within the same second. It has the new score of 10 to remove.
        Assert.Equal("ok", await C.Ok("delete_progress", Data(("uid", a.PlayerId), ("again", 1)), a));
        Assert.Empty(await f.Server.Store.GetScoresAsync("GlobalHS", [a.PlayerId]));
    }
}

public sealed class SqliteProgressReset(SqliteServer f) : ProgressResetTests(f), IClassFixture<SqliteServer>;

public sealed class RedisProgressReset(RedisServer f) : ProgressResetTests(f), IClassFixture<RedisServer>;
