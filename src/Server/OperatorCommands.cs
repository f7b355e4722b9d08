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

    private static int Fail(TextWriter output, string message)
    {
        output.WriteLine(message);
        return 2;
    }
}
