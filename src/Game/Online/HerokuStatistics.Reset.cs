namespace Noctaris.Online;

public partial class HerokuStatistics
{
    /// <summary>
    /// Asks the game server to forget the signed player's progress ("delete_progress"): the scores on every
    /// board, the stage scores, the statistics, the cloud file, the wrecks and the waiting news. The player
    /// stays registered under the same id and name. Not kept for later: a delete sent again after the player
    /// has played on would take the new progress too, so an unanswered one is only logged. The completion
    /// hears whether the server took it; without credentials nothing is sent.
    /// </summary>
    public static void DeleteServerProgress(Action<bool>? onDone = null)
    {
        if (!OnlineSettings.HasServer || !OnlineCredentials.TryGet(out string id, out _))
        {
            onDone?.Invoke(false);
            return;
        }
        NetTransporter.SendData("delete_progress", Json(w => w.WriteString("uid", id)), (ok, text) =>
        {
            if (!ok) EngineLog.Warning(LogPrefix + "the server did not erase the player's progress: " + text);
            onDone?.Invoke(ok);
        });
    }
}
