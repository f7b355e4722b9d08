using System.Collections;
using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Routines;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Stages;

namespace Noctaris.Online;

/// <summary>
/// The downloaded totals: after the player signs in to the game server the totals of the player and the
/// friends in the game come with "get_stats"; each friend's growth in collected stars since the last download
/// turns into stars to harvest (one for each hundred, at most 100 waiting per friend), and at each stage start
/// from the hub one friend and one statistic are drawn for the loading dialog's comparison.
/// </summary>
public partial class HerokuStatistics
{
    /// <summary>The request of the totals.</summary>
    public const string GetStatsRequest = "get_stats";

    /// <summary>Plain key prefix: a friend's "SC" total at the previous download.</summary>
    public const string SaveStarsCollectedPrefix = "SaveStarsCollected_";

    /// <summary>Plain key prefix: stars waiting to be harvested from a friend, 0 to 100.</summary>
    public const string HarvestPrefix = "harvest_";

    /// <summary>Most stars waiting per friend, and the largest counted growth / 100.</summary>
    public const int MaxHarvest = 100;

    /// <summary>One player's downloaded totals.</summary>
    public sealed class FriendStatistic
    {
        public string id = string.Empty;
        public readonly OrderedDictionary<string, int> server_stats = new(StringComparer.Ordinal);

        public int GetStat(string key) => server_stats.TryGetValue(key, out int v) ? v : 0;

        public void SetStat(string key, int value) => server_stats[key] = value;

        public List<string> GetAvailableStats() => server_stats.Keys.ToList();
    }

    /// <summary>Raised with the player's own totals at the first stage start after a download that held them.</summary>
    [WorldLocal] public static partial event Action<IReadOnlyDictionary<string, int>>? EventStatisticsDownloaded;

    /// <summary>Raises <see cref="EventStatisticsDownloaded"/> (tests stand in for a download with it).</summary>
    internal static void RaiseStatisticsDownloaded(IReadOnlyDictionary<string, int> stats) => S.EventStatisticsDownloaded?.Invoke(stats);

    /// <summary>Totals of the last download by player id (the player's own entry moves out at the next stage start).</summary>
    public readonly OrderedDictionary<string, FriendStatistic> friends_stats = new(StringComparer.Ordinal);

    /// <summary>The player's own totals from the last download that held them.</summary>
    public FriendStatistic? local_player_stats;

    /// <summary>The friends in the game at the last download.</summary>
    public Dictionary<string, KVServiceFriendData> neighbour_friends = new(StringComparer.Ordinal);

    /// <summary>Game-clock time of the last download.</summary>
    public float m_StatsTime = -100000f;

    /// <summary>Set when a stage is started.</summary>
    public bool m_SocialReported;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartStagePressed);
        KVServiceGameCenter.OnEventLogInSuccess(this, EvLogInSuccess);
        Stage.OnEventStatisticsReport(this, SendStats);
        // Made after the sign-in answered (the identity signs in at start-up): that sign-in's download is due now.
        if (SignedIn is not null) EvLogInSuccess();
    }

    private void EvLogInSuccess()
    {
        SendPendingStats();
        if (Time.SinceStart - m_StatsTime <= 5f) return;
        m_StatsTime = Time.SinceStart;
        StartRoutine(DownloadSoon());
    }

    private IEnumerator DownloadSoon()
    {
        yield return new WaitSeconds(0.1f);
        DownloadFriendsStats();
    }

    private static KVServiceGameCenter? SignedIn =>
        KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn ? KVServiceGameCenter.singleton : null;

    /// <summary>Asks for the totals of the player's friends in the game (and the player's own, when listed).</summary>
    public void DownloadFriendsStats()
    {
        friends_stats.Clear();
        selected_friend = null;
        news = null;
        if (SignedIn is not { } identity) return;
        neighbour_friends = identity.GetAppFriends();
        if (neighbour_friends.Count == 0) return;
        NetTransporter.SendData(GetStatsRequest, JsonTextOf(neighbour_friends.Keys), EvGetStatsComplete);
    }

    /// <summary>Reads a "get_stats" answer into <see cref="friends_stats"/> and adds the stars to harvest.</summary>
    public void EvGetStatsComplete(bool ok, string data)
    {
        if (!ok || !UtilJson.TryParse(data, out var doc)) return;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object
                    || !element.TryGetProperty("user", out var user) || !element.TryGetProperty("value", out var value)) continue;
                string id = user.ValueKind == JsonValueKind.String ? user.GetString()! : user.GetRawText();
                string valueText = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
                if (!UtilJson.TryParse(valueText, out var values)) continue;
                using (values)
                {
                    if (values.RootElement.ValueKind != JsonValueKind.Object) continue;
                    if (!friends_stats.TryGetValue(id, out var stat))
                    {
                        stat = new FriendStatistic { id = id };
                        friends_stats[id] = stat;
                    }
                    foreach (var p in values.RootElement.EnumerateObject())
                    {
                        string text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) stat.SetStat(p.Name, n);
                    }
                    // The player's own totals come in the same answer: a player's own play sends no stars to harvest.
                    if (SignedIn?.PlayerId != id) Harvest(id, stat.GetStat("SC"));
                }
            }
        }
    }

    /// <summary>
    /// A friend's "SC" total against the last download's: the first sighting only stores the baseline; after
    /// that each hundred stars of growth (at most 10000 counted, halves to even) adds a star to harvest, up to
    /// <see cref="MaxHarvest"/> waiting.
    /// </summary>
    public static void Harvest(string id, int sc)
    {
        string key = SaveStarsCollectedPrefix + id;
        if (!PlayerPrefsWrapper.HasKey(key))
        {
            PlayerPrefsWrapper.SetInt(key, sc);
            return;
        }
        int old = PlayerPrefsWrapper.GetInt(key, 0);
        PlayerPrefsWrapper.SetInt(key, sc);
        long gain = Math.Clamp((long)sc - old, 0, 10000);
        int stars = (int)MathF.Round(gain * 0.01f, MidpointRounding.ToEven);
        string harvest = HarvestPrefix + id;
        PlayerPrefsWrapper.SetInt(harvest, Math.Clamp(PlayerPrefsWrapper.GetInt(harvest, 0) + stars, 0, MaxHarvest));
    }

    private void EvBtnStartStagePressed()
    {
        PrepareRandomFriend();
        m_SocialReported = true;
        PlatformServices.Analytics.LogEvent("Input", new Dictionary<string, string> { ["Control Type"] = GameSettings.m_eControlType.ToString() });
    }

    /// <summary>Moves the player's own totals out of the download and draws the friend to compare with.</summary>
    public void PrepareRandomFriend()
    {
        selected_friend = null;
        if (friends_stats.Count == 0) return;
        if (SignedIn is { } identity && friends_stats.TryGetValue(identity.PlayerId, out var own))
        {
            local_player_stats = own;
            friends_stats.Remove(identity.PlayerId);
            S.EventStatisticsDownloaded?.Invoke(own.server_stats);
        }
        if (local_player_stats is null || friends_stats.Count == 0) return;
        var ids = friends_stats.Keys.ToList();
        string pick = ids[GameRandom.Range(0, ids.Count)];
        if (!neighbour_friends.TryGetValue(pick, out var friend)) return;
        selected_friend = friend;
        GetRandomFriendText();
    }

    /// <summary>The same as <see cref="PrepareRandomFriend"/>.</summary>
    public void PrepareNextStatistics() => PrepareRandomFriend();

    /// <summary>
    /// Draws the statistic compared with the selected friend among those both players have ("GT" never), and
    /// fills the comparison. When none is shared, or the friend's value is below 1 (nothing worth showing),
    /// the comparison is cleared rather than left with the last draw's title.
    /// </summary>
    public void GetRandomFriendText()
    {
        if (selected_friend is not { } selected || local_player_stats is null
            || !friends_stats.TryGetValue(selected.Id, out var friend)) return;
        var candidates = local_player_stats.GetAvailableStats()
            .Where(k => k != "GT" && friend.server_stats.ContainsKey(k) && StatTypeOf(k) is not null).ToList();
        if (candidates.Count == 0)
        {
            selected_friend = null;
            return;
        }
        string key = candidates[GameRandom.Range(0, candidates.Count)];
        FriendValue = friend.GetStat(key);
        PlayerValue = local_player_stats.GetStat(key);
        if (FriendValue < 1f)
        {
            selected_friend = null;
            return;
        }
        PlayerAlias = selected.Alias;
        FriendAlias = SignedIn?.PlayerAlias ?? string.Empty;
        FriendAvatar = selected.AvatarId;
        PlayerAvatar = SignedIn?.m_nAvatarId ?? 0;
        _StatType = StatTypeOf(key)!.Value;
    }

    /// <summary>The comparison kind of a statistic key, or null for one that is never compared.</summary>
    public static eStatsType? StatTypeOf(string key) => key switch
    {
        "SC" => eStatsType.stars,
        "HR" => eStatsType.humans,
        "UD" => eStatsType.kills,
        "FP" => eStatsType.firepower,
        "SM" => eStatsType.medals,
        _ => null,
    };

    /// <summary>A friend's value of a statistic, 0 when unknown.</summary>
    public int GetFriendStat(string id, string key) => friends_stats.TryGetValue(id, out var f) ? f.GetStat(key) : 0;

    /// <summary>True when a comparison or a news item is ready.</summary>
    public bool isReady() => selected_friend is not null || news is not null;

    /// <summary>Marks the stage start as reported.</summary>
    public void ReportSocials() => m_SocialReported = true;

    /// <summary>The value's text read as an integer; 0 when it does not read.</summary>
    public static int Object2Int(object? value) =>
        int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Takes the next news item about one of the player's friends for the loading dialog.</summary>
    public void PrepareNews()
    {
        news = null;
        if (GameNews.singleton is not { } source || SignedIn is not { } identity) return;
        var item = source.getNextNews();
        if (item is null) return;
        var friend = identity.GetAppFriend(item.uid);
        if (friend is null) return;
        news = item;
        FriendAvatar = friend.AvatarId;
        FriendAlias = friend.Alias;
    }
}
