using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Online;

namespace Noctaris.Friends;

/// <summary>
/// The requests of the game server's own leaderboards: a score report to a board, the same to the board
/// of the device's country, and the comparison table of the player's best score on every normal stage.
/// </summary>
public static class KVLeaderboards
{
    /// <summary>The request of a score report.</summary>
    public const string SetHighscoreRequest = "set_highscore";

    /// <summary>The server table of every player's best stage scores.</summary>
    public const string CompareTable = "all_leaderboards";

    /// <summary>The number of normal stages in the comparison table.</summary>
    public const int CompareStages = 16;

    private sealed class Statics
    {
        public string Region = string.Empty;
        public bool Initialized;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The device's country code once <see cref="Init"/> ran ("" before).</summary>
    public static string region => S.Region;

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public static bool initialized => S.Initialized;

    /// <summary>Reads the device's country code.</summary>
    public static void Init()
    {
        S.Region = KVEtceteraWrapperAndroid.GetCountryCode() ?? string.Empty;
        S.Initialized = true;
    }

    /// <summary>
    /// Sends a score to a board ("set_highscore"); the completion hears (transport success, board, score,
    /// reply or error text).
    /// </summary>
    public static void reportScore(long score, string board, string playerId, Action<bool, string, long, string>? onDone)
    {
        string data = HerokuStatistics.Json(w =>
        {
            w.WriteNumber("score", score);
            w.WriteString("uid", playerId);
            w.WriteString("lid", board);
        });
        NetTransporter.SendData(SetHighscoreRequest, data, (ok, text) => onDone?.Invoke(ok, board, score, text));
    }

    /// <summary>Sends a score to the board of the device's country (board prefix + country code); nothing while signed out.</summary>
    public static void reportScoreRegional(long score, string boardPrefix, string playerId, Action<bool, string, long, string>? onDone)
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        if (!S.Initialized) Init();
        reportScore(score, boardPrefix + S.Region, playerId, onDone);
    }

    /// <summary>The comparison object: "NCT_HS_1" … "NCT_HS_16", each the stored best score of that stage or −1.</summary>
    public static string CompareText()
    {
        string prefix = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
        return HerokuStatistics.Json(w =>
        {
            for (int n = 1; n <= CompareStages; n++)
            {
                string stage = n.ToString(CultureInfo.InvariantCulture);
                w.WriteNumber("NCT_HS_" + stage, PlayerPrefsWrapper.GetLongSecure(prefix + stage + "_HiS", -1));
            }
        });
    }

    /// <summary>
    /// Writes the player's comparison object to the table "all_leaderboards"; the completion hears (success,
    /// reply or error text, the score passed in).
    /// </summary>
    public static void reportScoreCompare(string playerId, long score, Action<bool, string, long>? onDone) =>
        HerokuStatistics.SetServerHashtable(CompareTable, new Dictionary<string, string> { [playerId] = CompareText() },
            (ok, text) => onDone?.Invoke(ok, text, score));
}
