/*
 * Deletes a player's game progress in one queued write, whose savepoint undoes the earlier deletes
 * if a later one throws; the player's account row, links, friend asks and refunds stay.
 */
namespace Noctaris.Server.Storage;

public sealed partial class SqliteGameStore
{
    /// <inheritdoc/>
    public Task EraseProgressAsync(string playerId) =>
        WriteAsync(async (c, t) =>
        {
            // One transaction: a reset either leaves nothing of the player's progress or all of it.
            await Exec(c, t, "DELETE FROM scores WHERE player = $p", ("$p", playerId));
            // The tbl filter must stay: the player's kvcenter:kvid2userdata row has the same field
            // value, and would go too.
            await Exec(c, t, "DELETE FROM hashes WHERE tbl = 'all_leaderboards' AND field = $p", ("$p", playerId));
            await Exec(c, t, "DELETE FROM stats WHERE player = $p", ("$p", playerId));
            await Exec(c, t, "DELETE FROM cloud WHERE player = $p", ("$p", playerId));
            await Exec(c, t, "DELETE FROM wrecks WHERE player = $p", ("$p", playerId));
            await Exec(c, t, "DELETE FROM news WHERE player = $p", ("$p", playerId));
            return 0;
        });
}
