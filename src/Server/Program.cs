using Noctaris.Server;

try
{
    // "refund CODE PLAYER RECORD [settings]": the operator's command that makes a compensation record.
    if (args.Length > 0 && args[0] == "refund")
        return await OperatorCommands.RefundAsync(args[1..], Console.Out);
    // "reset PLAYER [settings]": marks a player for a reset of all progress, which the player's game asks about.
    if (args.Length > 0 && args[0] == "reset")
        return await OperatorCommands.ResetAsync(args[1..], Console.Out);
    var host = await GameServer.BuildAsync(args);
    await host.App.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException
                              or System.Text.Json.JsonException or FormatException or KeyNotFoundException
                              or StackExchange.Redis.RedisException or Microsoft.Data.Sqlite.SqliteException
                              or Microsoft.Extensions.Options.OptionsValidationException)
{
    // A bad setting, data file or storage: one clear line, no stack trace.
    Console.Error.WriteLine("The game server cannot start: " + e.Message.Split('\n')[0].Trim());
    return 1;
}
