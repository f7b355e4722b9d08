using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;

namespace Noctaris.Online;

using Noctaris.Friends;

/// <summary>
/// The game-server client, kept across scenes: the statistics report sent after each run, the download of
/// the player's and friends' totals with the stars to harvest from friends, and the comparison drawn at a
/// stage start (this file and HerokuStatistics.Comparison.cs); the static requests the rest of the game
/// uses are in HerokuStatistics.Requests.cs.
/// </summary>
public partial class HerokuStatistics : TSingleton<HerokuStatistics>
{
    /// <summary>Name of the scene object the client lives on when it creates itself.</summary>
    public const string ObjectName = "#Heroku Statistics";

    /// <summary>The request name of the statistics report.</summary>
    public const string SendStatsRequest = "send_stats";

    /// <summary>
    /// The client, created on an object named <see cref="ObjectName"/> when missing (none while the
    /// application quits).
    /// </summary>
    public static new HerokuStatistics singleton
    {
        get
        {
            if (IsSingletonCreated || SystemManager.IsQuitting) return TSingleton<HerokuStatistics>.singleton;
            new GameObject(ObjectName).AddComponent<HerokuStatistics>();
            return TSingleton<HerokuStatistics>.singleton;
        }
    }

    /// <summary>Plain preference of the statistics played before the sign-in answered, waiting for it.</summary>
    public const string PendingStatsKey = "HerokuPendingStats";

    /// <summary>
    /// Sends the "send_stats" request (no completion: offline it waits in the transport's cache) with {"uid": player id, "stats_inc": JSON text of the first table,
    /// "stats_max": JSON text of the second} while the player is signed in to the game server. Before the
    /// sign-in has answered, the tables are kept (across restarts), adding the counts up and keeping the larger
    /// maxima, and go with the next sign-in. The tables keep their keys in insertion order.
    /// </summary>
    public void SendStats(IReadOnlyDictionary<string, string> incremantal, IReadOnlyDictionary<string, string> maximum)
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn)
        {
            KeepPendingStats(incremantal, maximum);
            return;
        }
        Send(incremantal, maximum);
    }

    /// <summary>Sends the statistics kept while not signed in, once signed in; nothing when none wait.</summary>
    public void SendPendingStats()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        if (!PlayerPrefsWrapper.HasKey(PendingStatsKey)) return;
        var (inc, max) = ReadPendingStats();
        PlayerPrefsWrapper.DeleteKey(PendingStatsKey);
        if (inc.Count > 0 || max.Count > 0) Send(inc, max);
    }

    private static (Dictionary<string, string> Inc, Dictionary<string, string> Max) ReadPendingStats()
    {
        var kept = UtilJson.Read<Dictionary<string, Dictionary<string, string>>>(PlayerPrefsWrapper.GetString(PendingStatsKey, "{}"));
        return (kept?.GetValueOrDefault("inc") ?? new(), kept?.GetValueOrDefault("max") ?? new());
    }

    private static void KeepPendingStats(IReadOnlyDictionary<string, string> incremental, IReadOnlyDictionary<string, string> maximum)
    {
        var (inc, max) = ReadPendingStats();
        static long Number(string? text) =>
            long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;
        foreach (var (k, v) in incremental)
            inc[k] = (Number(inc.GetValueOrDefault(k)) + Number(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in maximum)
            max[k] = Math.Max(max.TryGetValue(k, out var was) ? Number(was) : long.MinValue, Number(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlayerPrefsWrapper.SetString(PendingStatsKey, JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>> { ["inc"] = inc, ["max"] = max }));
    }

    private static void Send(IReadOnlyDictionary<string, string> incremantal, IReadOnlyDictionary<string, string> maximum)
    {
        var identity = KVServiceGameCenter.singleton;
        string data = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["uid"] = identity.PlayerId,
            ["stats_inc"] = TableText(incremantal),
            ["stats_max"] = TableText(maximum),
        });
        NetTransporter.SendData(SendStatsRequest, data);
    }

    private static string TableText(IReadOnlyDictionary<string, string> table)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var pair in table) w.WriteString(pair.Key, pair.Value);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
