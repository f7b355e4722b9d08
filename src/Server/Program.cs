using Noctaris.Server;

ServerHost host;
try
{
    host = await GameServer.BuildAsync(args);
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException
                              or System.Text.Json.JsonException or FormatException or KeyNotFoundException
                              or StackExchange.Redis.RedisException or Microsoft.Data.Sqlite.SqliteException)
{
    // A bad setting, data file or storage: one clear line, no stack trace.
    Console.Error.WriteLine("The game server cannot start: " + e.Message);
    return 1;
}
await host.App.RunAsync();
return 0;
