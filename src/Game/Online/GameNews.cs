using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Friends;
using Noctaris.Stages;

namespace Noctaris.Online;

/// <summary>
/// News about the player's friends from the game server, handed out one at a time, and per-stage game-over
/// counters. Each stage adds one to its own object; <see cref="singleton"/> is the one created last. The queue
/// and the counters are kept in the plain preferences, so news fetched in one run is still there in the next.
/// </summary>
public partial class GameNews : Behaviour
{
    public const string QueueKey = "NewsQueue";
    public const string CountersKey = "News";
    public const string FirstTimeKey = "NewsFirstTime";
    public const string GetNewsRequest = "get_news";

    /// <summary>One news item.</summary>
    public sealed class cNewsData
    {
        [JsonPropertyName("uid")] public string uid { get; set; } = string.Empty;
        [JsonPropertyName("typ")] public int typ { get; set; }
        [JsonPropertyName("s")] public int s { get; set; }
        [JsonPropertyName("d")] public int d { get; set; }
        [JsonPropertyName("n")] public int n { get; set; }
    }

    [WorldLocal] private static partial GameNews? Last { get; set; }

    /// <summary>The instance created last, or null when it is gone.</summary>
    public static GameNews? singleton
    {
        get
        {
            var last = S.Last;
            return last is not null && last.IsAlive ? last : null;
        }
    }

    /// <summary>Game-over counters by "S" + stage + "D" + (difficulty + 1) + "D"; null when the stored table was unreadable.</summary>
    public Dictionary<string, int>? entries = new(StringComparer.Ordinal);

    /// <summary>The queue's texts, oldest first.</summary>
    public List<string> news_queue = new();

    private static readonly int[] CountedStages = { 1, 2, 3, 4, 7, 8 };

    protected override void OnCreate()
    {
        S.Last = this;
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        // The identity signs in on the game server some time after a start: the queue asks once it has.
        KVServiceGameCenter.OnEventLogInSuccess(this, DownloadNews);
    }

    protected override void OnStart()
    {
        LoadPlayerData();
        LoadQueue();
        // The pre-stage card may have asked already, as it came up with this queue.
        RefreshNews();
    }

    private static bool SignedIn => KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn;

    /// <summary>Asks the server for news when the player is signed in and no request of this queue is on its way.</summary>
    public void RefreshNews()
    {
        if (SignedIn && !IsDownloading) DownloadNews();
    }

    /// <summary>Reads the counters, or makes the eighteen empty ones on a fresh start.</summary>
    public void LoadPlayerData()
    {
        if (!PlayerPrefsWrapper.HasKey(CountersKey))
        {
            InitEmpty();
            return;
        }
        entries = UtilJson.Read<Dictionary<string, int>>(PlayerPrefsWrapper.GetString(CountersKey, ""));
        if (entries is null)
        {
            Noctaris.Engine.Diagnostics.Log.Warning("The stored news counters could not be read and were dropped.");
            PlayerPrefsWrapper.DeleteKey(CountersKey);
        }
        else entries = new Dictionary<string, int>(entries, StringComparer.Ordinal);
    }

    /// <summary>The eighteen counters at 0.</summary>
    public void InitEmpty()
    {
        entries = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (int stage in CountedStages)
            for (int d = 1; d <= 3; d++) entries[CounterKey(stage, d - 1)] = 0;
    }

    /// <summary>The counter key of a stage and difficulty.</summary>
    public static string CounterKey(int stage, int difficulty) =>
        "S" + stage.ToString(CultureInfo.InvariantCulture) + "D" + (difficulty + 1).ToString(CultureInfo.InvariantCulture) + "D";

    /// <summary>Reads the stored queue; an unreadable one leaves it empty.</summary>
    public void LoadQueue() => news_queue = StoredQueue();

    private static List<string> StoredQueue()
    {
        if (!PlayerPrefsWrapper.HasKey(QueueKey)) return new List<string>();
        List<string>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<List<string>>(PlayerPrefsWrapper.GetString(QueueKey, ""));
        }
        catch (JsonException)
        {
            Noctaris.Engine.Diagnostics.Log.Warning("The stored news queue could not be read; it starts empty.");
            return new List<string>();
        }
        if (stored is null)
        {
            PlayerPrefsWrapper.DeleteKey(QueueKey);
            return new List<string>();
        }
        return stored.Where(t => t is not null).ToList();
    }

    public void SavePlayerData()
    {
        if (entries is not null) PlayerPrefsWrapper.SetString(CountersKey, JsonSerializer.Serialize(entries));
    }

    public void SaveQueue() => SaveQueue(news_queue);

    private static void SaveQueue(List<string> queue) => PlayerPrefsWrapper.SetString(QueueKey, JsonSerializer.Serialize(queue));

    private void EvGameOver()
    {
        if (entries is null) return;
        string key = CounterKey(GameSettings.m_nSelectedStage, (int)GameSettings.m_eSelectedDifficulty);
        if (entries.TryGetValue(key, out int n)) entries[key] = n + 1;
        SavePlayerData();
    }

    private void EvGameCompleted()
    {
    }

    private int m_nDownloads;

    /// <summary>A news request of this queue is on its way (its answer not yet heard).</summary>
    public bool IsDownloading => m_nDownloads > 0;

    /// <summary>Asks the game server for news about the player's friends.</summary>
    public void DownloadNews()
    {
        string uid = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton.PlayerId : string.Empty;
        m_nDownloads++;
        NetTransporter.SendData(GetNewsRequest, HerokuStatistics.Json(w => w.WriteString("uid", uid)), (ok, text) =>
        {
            m_nDownloads = Math.Max(0, m_nDownloads - 1);
            EvGetNewsComplete(ok, text);
        });
    }

    /// <summary>
    /// Appends a news answer to the queue; the first answer ever also marks that news has started. The server
    /// hands each item out once, so no answer is dropped: not the first one, and not one that comes back after
    /// this component has gone (its scene unloaded while the request was on its way), whose items go to the
    /// queue that lives now or, with none, to the stored queue the next one reads.
    /// </summary>
    public void EvGetNewsComplete(bool ok, string text)
    {
        if (!ok || text == "empty") return;
        if (!PlayerPrefsWrapper.HasKey(FirstTimeKey)) PlayerPrefsWrapper.SetInt(FirstTimeKey, 1);
        var list = HerokuStatistics.ReadTextList(text, out _);
        if (list is null) return;
        var keeper = IsAlive ? this : singleton;
        // Another component may not have read the stored queue yet: it is added to as stored.
        var queue = keeper == this ? news_queue : StoredQueue();
        foreach (var item in list)
            if (item is not null) queue.Add(item);
        SaveQueue(queue);
        if (keeper is not null) keeper.news_queue = queue;
    }

    /// <summary>
    /// Takes one item of kind 0 or 1, drawn among all such items in the queue, out of it; null when there is
    /// none or the queue holds a text that cannot be read (the queue then stays as it is).
    /// </summary>
    public cNewsData? getNextNews()
    {
        if (news_queue.Count == 0) return null;
        var candidates = new List<string>();
        foreach (string text in news_queue)
        {
            cNewsData? item;
            try
            {
                item = JsonSerializer.Deserialize<cNewsData>(text);
            }
            catch (JsonException)
            {
                return null;
            }
            if (item is not null && item.typ is 0 or 1) candidates.Add(text);
        }
        if (candidates.Count == 0) return null;
        string pick = candidates[GameRandom.Range(0, candidates.Count)];
        news_queue.RemoveAt(news_queue.IndexOf(pick));
        SaveQueue();
        return JsonSerializer.Deserialize<cNewsData>(pick);
    }
}
