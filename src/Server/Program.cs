using Noctaris.Server;

var host = await GameServer.BuildAsync(args);
await host.App.RunAsync();
