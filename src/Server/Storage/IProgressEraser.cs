namespace Noctaris.Server.Storage;

/// <summary>
/// Forgets what a player has made of the game, for a player who starts over: the scores on every board, the
/// stage scores table's row, the statistics, the cloud file, the wrecks left in stages and the waiting news.
/// The player stays who it is: the registration, the secret, the name and avatar, the recovery code and the
/// friendships are kept, and so are compensation records the operator has not handed out yet.
/// </summary>
public interface IProgressEraser
{
    /// <summary>Deletes the player's records listed above; a player without any is left as it is.</summary>
    Task EraseProgressAsync(string playerId);
}
