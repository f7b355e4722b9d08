using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Online;

namespace Noctaris.Friends;

/// <summary>
/// The requests of the game server's own leaderboards: a score report to a board, the same to the board
/// of the device's country, and the comparison table of the player's best score on every normal stage.
/// </summary>
public static partial class KVLeaderboards
{
    /// <summary>The request of a score report.</summary>
    public const string SetHighscoreRequest = "set_highscore";

    /// <summary>
    /// The largest score the boards take (twelve digits): a larger one is sent as this, since the server
    /// refuses it.
    /// </summary>
    public const long MaxScore = 999_999_999_999;

    /// <summary>The server table of every player's best stage scores.</summary>
    public const string CompareTable = "all_leaderboards";

    /// <summary>The number of normal stages in the comparison table.</summary>
    public const int CompareStages = 16;

    /// <summary>The device's country code once <see cref="Init"/> ran ("" before).</summary>
    [WorldLocal("")] public static partial string region { get; }

    /// <summary>True once <see cref="Init"/> ran.</summary>
    [WorldLocal] public static partial bool initialized { get; }

    /// <summary>
    /// Reads the device's country code, as the boards name countries (two capital letters); a device that
    /// names none, or something else, leaves it empty.
    /// </summary>
    public static void Init()
    {
        string code = (KVEtceteraWrapperAndroid.GetCountryCode() ?? string.Empty).Trim().ToUpperInvariant();
        S.region = code.Length == 2 && code.All(char.IsAsciiLetterUpper) ? code : string.Empty;
        S.initialized = true;
    }

    /// <summary>
    /// Sends a score to a board ("set_highscore"); the completion hears (transport success, board, score,
    /// reply or error text).
    /// </summary>
    public static void reportScore(long score, string board, string playerId, Action<bool, string, long, string>? onDone)
    {
        score = Math.Clamp(score, 0L, MaxScore);
        string data = HerokuStatistics.Json(w =>
        {
            w.WriteNumber("score", score);
            w.WriteString("uid", playerId);
            w.WriteString("lid", board);
        });
        NetTransporter.SendData(SetHighscoreRequest, data, (ok, text) => onDone?.Invoke(ok, board, score, text));
    }

    /// <summary>
    /// Sends a score to the board of the device's country (board prefix + country code); nothing while signed
    /// out, and nothing while the device names no country: a board without a country is none the server keeps.
    /// </summary>
    public static void reportScoreRegional(long score, string boardPrefix, string playerId, Action<bool, string, long, string>? onDone)
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        if (!S.initialized) Init();
        if (S.region.Length == 0)
        {
            EngineLog.Info("reportScoreRegional -> the device names no country: only the world board hears of " + boardPrefix);
            return;
        }
        reportScore(score, boardPrefix + S.region, playerId, onDone);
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
    /// <summary>The friends' scores on a board ("get_highscoresKVID"); signed out: (false, "Log in To KVServiceGameCenter").</summary>
    public static void getFriendsScore(string board, string idsText, Action<bool, string>? onDone)
    {
        Init();
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn)
        {
            onDone?.Invoke(false, "Log in To KVServiceGameCenter");
            return;
        }
        string data = HerokuStatistics.Json(w =>
        {
            w.WriteString("uids", idsText);
            w.WriteString("lid", board);
            w.WriteString("ver", "v2");
        });
        NetTransporter.SendData("get_highscoresKVID", data, (ok, text) => onDone?.Invoke(ok, text));
    }

    /// <summary>
    /// The board around the player and his country ("get_highallscoresKVID"); signed out: (false, "Tournaments
    /// Disabled"). The country is read first when it was not yet, so the country page is never asked for none.
    /// </summary>
    public static void getAllScore(string board, string idsText, Action<bool, string>? onDone)
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn)
        {
            onDone?.Invoke(false, "Tournaments Disabled");
            return;
        }
        if (!S.initialized) Init();
        string data = HerokuStatistics.Json(w =>
        {
            w.WriteString("uids", idsText);
            w.WriteString("lid", board);
            w.WriteString("reg", S.region);
            w.WriteString("playerid", KVServiceGameCenter.singleton.PlayerId);
        });
        NetTransporter.SendData("get_highallscoresKVID", data, (ok, text) => onDone?.Invoke(ok, text));
    }

    /// <summary>
    /// Splits a score answer [board, entries] into the board id and the entries (the second element, itself
    /// an array or the text of one). True only with a non-empty board and entries; a fault is logged.
    /// </summary>
    public static bool DecodeGetScores(string? text, out string? board, out List<string>? entries)
    {
        board = null;
        entries = null;
        try
        {
            using var doc = JsonDocument.Parse(text ?? string.Empty);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() < 2) return false;
            string b = root[0].ValueKind == JsonValueKind.String ? root[0].GetString()! : root[0].GetRawText();
            var second = root[1];
            List<string> list;
            if (second.ValueKind == JsonValueKind.String)
            {
                using var inner = JsonDocument.Parse(second.GetString()!);
                list = Elements(inner.RootElement);
            }
            else list = Elements(second);
            board = b;
            entries = list;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Noctaris.Engine.Diagnostics.Log.Error("DecodeGetScores -> " + e.Message);
            board = null;
            entries = null;
        }
        return !string.IsNullOrEmpty(board) && entries is not null;
    }

    private static List<string> Elements(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException("the entries are not a list");
        return array.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToList();
    }
}
