using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Online;

using Noctaris.Friends;

/// <summary>
/// The game-server client. So far only the statistics report: <see cref="SendStats"/> builds the
/// "send_stats" request and queues it for the game-server transport, which drains
/// <see cref="PendingRequests"/> when it comes with the online issue.
/// </summary>
public partial class HerokuStatistics : TSingleton<HerokuStatistics>
{
    /// <summary>Name of the scene object the client lives on when it creates itself.</summary>
    public const string ObjectName = "#Heroku Statistics";

    /// <summary>The request name of the statistics report.</summary>
    public const string SendStatsRequest = "send_stats";

    /// <summary>One request waiting for the transport: its name and its JSON data text.</summary>
    public readonly record struct Request(string Destination, string Data);

    private readonly List<Request> m_vPending = new();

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

    /// <summary>Requests built and not yet taken by the transport, oldest first.</summary>
    public IReadOnlyList<Request> PendingRequests => m_vPending;

    /// <summary>Takes every pending request off the queue (the transport's side).</summary>
    public List<Request> TakePendingRequests()
    {
        var taken = new List<Request>(m_vPending);
        m_vPending.Clear();
        return taken;
    }

    /// <summary>
    /// Queues the "send_stats" request with {"uid": player id, "stats_inc": JSON text of the first table,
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
        m_vPending.Add(new Request(SendStatsRequest, data));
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
