using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;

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

    /// <summary>
    /// Sends the "send_stats" request (no completion: offline it waits in the transport's cache) with {"uid": player id, "stats_inc": JSON text of the first table,
    /// "stats_max": JSON text of the second} while the player is signed in to the game server; otherwise
    /// nothing happens. The tables keep their keys in insertion order.
    /// </summary>
    public void SendStats(IReadOnlyDictionary<string, string> incremantal, IReadOnlyDictionary<string, string> maximum)
    {
        if (!KVServiceGameCenter.IsSingletonCreated) return;
        var identity = KVServiceGameCenter.singleton;
        if (!identity.IsLoggedIn) return;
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
