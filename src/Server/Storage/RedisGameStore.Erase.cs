using StackExchange.Redis;

namespace Noctaris.Server.Storage;

public sealed partial class RedisGameStore
{
    /// <inheritdoc/>
    public async Task EraseProgressAsync(string playerId)
    {
        // The boards and the stages' wreck tables are a key each, and no list of them is kept: they are
        // found by a scan (a reset is rare; the scan walks the key space in steps without blocking Redis).
        var boards = new List<RedisKey>();
        var wrecks = new List<RedisKey>();
        foreach (var server in _redis!.GetServers().Where(s => s.IsConnected && !s.IsReplica))
        {
            await foreach (var key in server.KeysAsync(_db.Database, P + "b:*", pageSize: 1000))
                boards.Add(key);
            await foreach (var key in server.KeysAsync(_db.Database, P + "w:*", pageSize: 1000))
                wrecks.Add(key);
        }
        var erase = _db.CreateTransaction();
        var steps = new List<Task>();
        foreach (var board in boards.Distinct())
            steps.Add(erase.SortedSetRemoveAsync(board, playerId));
        foreach (var table in wrecks.Distinct())
            steps.Add(erase.HashDeleteAsync(table, playerId));
        steps.Add(erase.HashDeleteAsync(Hash("all_leaderboards"), playerId));
        steps.Add(erase.KeyDeleteAsync([P + "s:" + playerId, P + "cloud:" + playerId, P + "n:" + playerId]));
        await erase.ExecuteAsync();
        await Kept(Task.WhenAll(steps));
    }
}
