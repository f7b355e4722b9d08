using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>Commands an operator runs against the store with the server's own settings.</summary>
public static class OperatorCommands
{
    /// <summary>
    /// "refund CODE PLAYER RECORD": offers the compensation record (a JSON object) to the player under the
    /// device code the player's game asks with. The rest of the arguments are settings, as for the server.
    /// 0 when offered, 1 when the player already had a record under that code, 2 for bad arguments.
    /// </summary>
    public static async Task<int> RefundAsync(string[] args, TextWriter output, IDictionary<string, string?>? overrides = null)
    {
        if (args.Length < 3)
        {
            output.WriteLine("Usage: Noctaris.Server refund CODE PLAYER RECORD [--Noctaris:Setting=value ...]");
            output.WriteLine("  CODE: the device code (1 to 5 upper-case hex digits); PLAYER: the player id; RECORD: a JSON object of progress values.");
            return 2;
        }
        string code = args[0], player = args[1], record = args[2];
        if (!DeviceCode().IsMatch(code))
            return Fail(output, $"\"{code}\" is not a device code (1 to 5 upper-case hex digits).");
        if (!PlayerId().IsMatch(player))
            return Fail(output, $"\"{player}\" is not a player id (seven digits).");
        try
        {
            if (Object(record).ValueKind != System.Text.Json.JsonValueKind.Object)
                return Fail(output, "The record must be a JSON object.");
        }
        catch (RequestRefused)
        {
            return Fail(output, "The record must be a JSON object.");
        }
        var builder = GameServer.CreateBuilder(args[3..], overrides);
        var settings = ServerSettings.From(builder.Configuration);
        await using IGameStore store = settings.Storage == "redis"
            ? new RedisGameStore(settings.Redis)
            : new SqliteGameStore(Path.Combine(settings.DataDir, "noctaris.db"), settings.SqliteSync != "normal", settings.SqliteWalLimitMegabytes);
        Directory.CreateDirectory(settings.DataDir);
        await store.InitializeAsync();
        if (await store.GetSecretGenerationAsync(player) == null)
            return Fail(output, $"There is no player {player}.");
        if (!await store.OfferRefundAsync(code, player, Object(record).GetRawText()))
        {
            output.WriteLine($"Player {player} already has a compensation record under {code}; nothing changed.");
            return 1;
        }
        output.WriteLine($"Offered the compensation record {code} to player {player}.");
        return 0;
    }

    /// <summary>How long a reset mark waits for the player's game to come online: the longest a cache entry lives.</summary>
    private const long ResetMarkSeconds = 8_640_000;

    /// <summary>
    /// "reset PLAYER": marks the player for a reset of all progress. The mark waits in the player's own reset
    /// cache, stamped by the server (no sender), which only that player may pull; pulling takes it, so the
    /// player's game sees it once and asks the player there. 0 when marked, 1 when a mark already waits,
    /// 2 for bad arguments or an unknown player.
    /// </summary>
    public static async Task<int> ResetAsync(string[] args, TextWriter output, IDictionary<string, string?>? overrides = null)
    {
        if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            output.WriteLine("Usage: Noctaris.Server reset PLAYER [--Noctaris:Setting=value ...]");
            output.WriteLine("  PLAYER: the player id; the player's game asks the player to reset all progress the next time it comes to the map.");
            return 2;
        }
        string player = args[0];
        if (!PlayerId().IsMatch(player))
            return Fail(output, $"\"{player}\" is not a player id (seven digits).");
        await using var store = await OpenStoreAsync(args[1..], overrides);
        if (await store.GetSecretGenerationAsync(player) == null)
            return Fail(output, $"There is no player {player}.");
        string cache = player + ":RESET";
        var now = TimeProvider.System.GetUtcNow();
        if ((await store.PeekCacheAsync([cache], now)).TryGetValue(cache, out long waiting) && waiting > 0)
        {
            output.WriteLine($"Player {player} is already marked for a reset; nothing changed.");
            return 1;
        }
        // The game checks that the token names the player it runs for.
        var outcome = await store.PushCacheAsync([cache], ["Reset." + player], ResetMarkSeconds, "", now, new CacheQuota(1, 1, 1024));
        if (outcome != PushOutcome.Stored)
        {
            output.WriteLine($"Player {player} is already marked for a reset; nothing changed.");
            return 1;
        }
        output.WriteLine($"Marked player {player} for a reset of all progress; the player's game asks at its next visit to the map.");
        return 0;
    }

    // The store the server's settings name, ready for use.
    private static async Task<IGameStore> OpenStoreAsync(string[] settingArgs, IDictionary<string, string?>? overrides)
    {
        var builder = GameServer.CreateBuilder(settingArgs, overrides);
        var settings = ServerSettings.From(builder.Configuration);
        IGameStore store = settings.Storage == "redis"
            ? new RedisGameStore(settings.Redis)
            : new SqliteGameStore(Path.Combine(settings.DataDir, "noctaris.db"), settings.SqliteSync != "normal", settings.SqliteWalLimitMegabytes);
        Directory.CreateDirectory(settings.DataDir);
        await store.InitializeAsync();
        return store;
    }

    private static int Fail(TextWriter output, string message)
    {
        output.WriteLine(message);
        return 2;
    }
}
