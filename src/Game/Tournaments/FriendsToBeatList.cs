using Noctaris.Friends;

namespace Noctaris.Tournaments;

/// <summary>
/// The lists behind the friends-to-beat screen: the list as it was shown before the stage (edited in place,
/// step by step, into the new order) and the current list. Each step finds the first place where the two
/// differ and moves the entry that belongs there up from below; when the player's own entry moves, every
/// friend it passes is sent a push.
/// </summary>
public sealed partial class FriendsToBeatList
{
    /// <summary>The push a passed friend receives.</summary>
    public const string PushScoreKey = "ID_PUSH_SCORE";

    /// <summary>Most friends who passed the player that are counted.</summary>
    public const int MaxPassedPlayer = 6;

    /// <summary>One prepared step: the row moves from <see cref="Start"/> up to <see cref="End"/>.</summary>
    public readonly record struct Step(int Start, int End, bool PlayerMoves);

    // The push sender belongs to the current world; none means no push service.
    /// <summary>
    /// Raised for each player-to-player push (receiver id, sender alias, message key) in place of the push
    /// service. Without a listener, the pushes go through the push service when it exists.
    /// </summary>
    [WorldLocal] public static partial event Action<string, string, string>? SendPushMessage;

    /// <summary>The shown list (edited into the current order as the steps run).</summary>
    public List<KVServiceFriendData> Shown { get; private set; } = new();

    /// <summary>The current list, sorted, ranks from 1.</summary>
    public List<KVServiceFriendData> Current { get; private set; } = new();

    private readonly Dictionary<string, KVServiceFriendData> _shownById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KVServiceFriendData> _currentById = new(StringComparer.Ordinal);

    /// <summary>Index of the player's own entry in the shown list; -1 when absent.</summary>
    public int PlayerIndex { get; private set; } = -1;

    /// <summary>Friends who passed the player and have not been animated yet (may go below 0).</summary>
    public int NumPlayersBeatedMe { get; private set; }

    /// <summary>The step under way, if any.</summary>
    public Step? Prepared { get; private set; }

    /// <summary>The player's own-server id and alias (the sender of the pushes).</summary>
    public string PlayerId { get; set; } = string.Empty;

    public string PlayerAlias { get; set; } = string.Empty;

    private bool IsPlayer(string? id) => !string.IsNullOrEmpty(id) && id == PlayerId;

    /// <summary>
    /// Takes both lists: entries gone from the current list leave the shown one; new ones are inserted as
    /// copies (above the first shown rank at the top, the rest at the bottom, numbered on). With no current
    /// data the current state is the shown one (offline).
    /// </summary>
    public void Merge(List<KVServiceFriendData> shown, List<KVServiceFriendData> current)
    {
        Shown = shown;
        Current = current;
        Prepared = null;
        Rebuild(_shownById, Shown);
        Rebuild(_currentById, Current);
        if (_currentById.Count > 0)
        {
            for (int i = Shown.Count - 1; i >= 0; i--)
            {
                if (_currentById.ContainsKey(Shown[i].Id)) continue;
                _shownById.Remove(Shown[i].Id);
                Shown.RemoveAt(i);
            }
        }
        else if (_shownById.Count > 0)
        {
            foreach (var (id, e) in _shownById) _currentById[id] = e;
            Current.AddRange(Shown);
        }

        if (Shown.Count == 0)
        {
            foreach (var e in Current) Shown.Add(Copy(e));
            Rebuild(_shownById, Shown);
        }
        else
        {
            int topRank = Shown[0].Rank;
            var upper = new List<KVServiceFriendData>();
            var lower = new List<KVServiceFriendData>();
            foreach (var e in Current)
            {
                if (string.IsNullOrEmpty(e.Id) || _shownById.ContainsKey(e.Id)) continue;
                (e.Rank < topRank ? upper : lower).Add(e);
            }
            Shown.InsertRange(0, upper.Select(Copy));
            foreach (var e in lower)
            {
                var c = Copy(e);
                c.Rank = Shown.Count > 0 ? Shown[^1].Rank + 1 : c.Rank;
                Shown.Add(c);
            }
            Rebuild(_shownById, Shown);
        }
        PlayerIndex = Shown.FindIndex(e => IsPlayer(e.Id));
        NumPlayersBeatedMe = CountPassedPlayer(PlayerIndex);
    }

    private static void Rebuild(Dictionary<string, KVServiceFriendData> map, List<KVServiceFriendData> list)
    {
        map.Clear();
        foreach (var e in list)
            if (!string.IsNullOrEmpty(e.Id)) map[e.Id] = e;
    }

    private static KVServiceFriendData Copy(KVServiceFriendData f) => new(f.Id, f.Alias, f.AvatarId)
    {
        Value = f.Value,
        Rank = f.Rank,
        LeaderboardID = f.LeaderboardID,
        FriendshipStatus = f.FriendshipStatus,
    };

    private static bool Differs(KVServiceFriendData a, KVServiceFriendData b) => a.Id != b.Id || a.Value != b.Value;

    // Friends from below the player's shown place who now stand above him.
    private int CountPassedPlayer(int p)
    {
        if (p < 0) return 0;
        int q = Current.FindIndex(e => IsPlayer(e.Id));
        int count = 0;
        for (int j = 0; j < Current.Count; j++)
        {
            if (j < Shown.Count && !Differs(Current[j], Shown[j])) continue;
            int k = Shown.FindLastIndex(e => e.Id == Current[j].Id);
            if (k > p && j < q) count++;
        }
        return Math.Clamp(count, 0, MaxPassedPlayer);
    }

    /// <summary>
    /// Prepares the next step and moves its entry in the shown list (the row still drawn at its old place).
    /// Returns null when the lists agree. When the player's own entry moves, each friend passed gets a push.
    /// </summary>
    public Step? StartAnim()
    {
        Prepared = null;
        int e = -1;
        for (int i = 0; i < Current.Count; i++)
        {
            if (i >= Shown.Count || Differs(Shown[i], Current[i]))
            {
                e = i;
                break;
            }
        }
        if (e < 0) return null;
        string id = Current[e].Id;
        int s = Shown.FindLastIndex(x => x.Id == id);
        // Every place above the first difference already matches, so the entry can only come from below.
        if (s < e) return null;

        bool playerMoves = s == PlayerIndex && PlayerIndex >= 0;
        if (playerMoves)
        {
            PlayerIndex = e;
            int oldRank = Shown[s].Rank, newRank = Current[e].Rank;
            var send = S.SendPushMessage ?? (Noctaris.Online.PushNotifications.singleton is { } push ? push.SendPushMessage : null);
            if (send is not null)
            {
                foreach (var friend in Current)
                    if (friend.Rank > newRank && friend.Rank <= oldRank && !IsPlayer(friend.Id)) send(friend.Id, PlayerAlias, PushScoreKey);
            }
        }
        else if (s > PlayerIndex && e <= PlayerIndex)
        {
            PlayerIndex++;
            NumPlayersBeatedMe--;
        }
        var moved = Shown[s];
        Shown.RemoveAt(s);
        Shown.Insert(e, moved);
        Prepared = new Step(s, e, playerMoves);
        return Prepared;
    }

    /// <summary>The moving entry takes its new score.</summary>
    public void RefreshScore()
    {
        if (Prepared is not { } step) return;
        Shown[step.End].Value = Current[step.End].Value;
    }

    /// <summary>Ends the move: the moving entry takes its new rank and each passed one moves down a rank.</summary>
    public void EndMove()
    {
        if (Prepared is not { } step) return;
        Shown[step.End].Rank = Current[step.End].Rank;
        for (int i = step.End + 1; i <= step.Start && i < Shown.Count; i++) Shown[i].Rank++;
        Prepared = null;
    }

    /// <summary>Runs every step at once (no motion); returns the steps in order.</summary>
    public List<Step> RunAll()
    {
        var steps = new List<Step>();
        while (StartAnim() is { } step)
        {
            steps.Add(step);
            RefreshScore();
            EndMove();
        }
        return steps;
    }

    /// <summary>
    /// The window of up to ten rows kept around an index: six above, the index, three below, shifted to fit.
    /// </summary>
    public static (int Start, int End) GetStartEndIndex(int index, int count)
    {
        int start = index - 6, end = index + 3;
        if (start < 0)
        {
            end = index + 3 - start;
            start = 0;
        }
        if (end >= count)
        {
            start = Math.Max(0, start + (count - 1 - end));
            end = count - 1;
        }
        return (start, end);
    }
}
