using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The stage details area's face for a selected tournament tile: the tournament's countdown with its ring
/// and up to four rows of the player's friends on the tournament's world board (the leader, then the player
/// with his neighbours), or one state panel when the tournament cannot be played yet (no internet, sign in,
/// friends required, error). The friends' scores are asked once per tournament and kept until the friends
/// change.
/// </summary>
public class PopUpTournamentsDetails : Behaviour
{
    /// <summary>One row: rank, name and score.</summary>
    [Serializable]
    public class FriendSlot
    {
        public TextMesh? _Rank, _Alias, _Score;

        public bool Visible
        {
            set
            {
                foreach (var t in new[] { _Rank, _Alias, _Score })
                    if (t is not null && Exists(t)) t.GameObject.SetActive(value);
            }
        }

        public void Init(int rank, string alias, long score, SOColor? color)
        {
            Set(_Rank, rank.ToString(CultureInfo.InvariantCulture), color);
            Set(_Alias, alias.ToUpperInvariant(), color);
            Set(_Score, GUIFriend.FormatScore(score), color);
        }

        private static void Set(TextMesh? t, string text, SOColor? color)
        {
            if (t is null || !Exists(t)) return;
            t.Text = text;
            if (color is not null) t.SetColorKeepAlpha(color);
        }
    }

    /// <summary>The friends' scores of one tournament (stage number 1 regular, 2 Christmas).</summary>
    public sealed class TournamentData
    {
        public readonly List<KVServiceFriendData> m_vFriendsLeaderboardsList = new();
        public readonly Dictionary<string, KVServiceFriendData> m_vFriendsLeaderboardsDictionary = new(StringComparer.Ordinal);
        public string m_strLeaderboardID = string.Empty;
    }

    [Setting] public DialogFadeInOut? _Fade;
    [Setting] public GameObject? _RootUnlocked, _RootLogIn, _RootError, _RootUpdating, _RootNoInternet, _RootFriendsRequired, _RootUpdateRequired;
    [Setting] public GameObject? _RootFriends, _RootFirstPlace, _RootFirstPlaceSeparator;
    [Setting] public Vector3 _RootFirstPlaceOffset;
    [Setting] public GameObject? _PeriodicText;
    [Setting] public TextMesh? _TextMeshTimeDescription;
    [Setting] public Renderer? _ProgressRing;
    [Setting] public TextMesh? _TextMeshTimer;
    [Setting] public TextMesh? _TextCurrentNumFriends, _TextNumFriendsDescription;
    [Setting] public Transform? _UnlockProgressBar;
    [Setting] public string _TextIDTournamentActive = string.Empty, _TextIDTournamentNotActive = string.Empty;
    [Setting] public string _TextIDNumFriendsRequired = "ID_M_014";
    [Setting] public SOColor? _SOColorTextTimerTournamentActive, _SOColorTextTimerTournamentNotActive;
    [Setting] public SOColor? _SOColorLocalPlayerName, _SOColorNotLocalPlayerName;
    [Setting] public FriendSlot[] _FriendsList = Array.Empty<FriendSlot>();

    public bool m_bTournamentIsActvie;
    public bool m_bIsUnlocked;
    public Vector3 m_vProgressRingInitScale, m_vProgressRingIvertScale, m_vRootFriendsInitPos;
    public TournamentStageData? m_TournamentStageData;
    public readonly Dictionary<int, TournamentData> m_vTournamentsData = new();

    // The countdown runs from the frame update, never from a routine: a routine stops for good while the
    // face is hidden (behind the standings), and the countdown must show the right time the frame it is back.
    private bool m_bTicking;
    private long m_nShownSecond = -1;
    private bool m_bRefreshRegistered;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    /// <summary>How many times the friends' scores were asked (the cache's effect shows here).</summary>
    public int RequestsSent { get; private set; }

    protected override void OnCreate()
    {
        if (Alive(_ProgressRing))
        {
            m_vProgressRingInitScale = _ProgressRing!.Transform.LocalScale;
            m_vProgressRingIvertScale = m_vProgressRingInitScale with { X = -m_vProgressRingInitScale.X };
        }
        if (Alive(_RootFriends)) m_vRootFriendsInitPos = _RootFriends!.Transform.LocalPosition;
        DialogMobileAddFriend.OnEventAddedNewFriend(this, EvNewFriendAdded);
        KVServiceGameCenter.OnEventFindingFriendsCompleted(this, EvNewFriendsAdded);
        KVServiceGameCenter.OnEventRemovedFriend(this, EvFriendRemoved);
    }

    private void EvNewFriendAdded(string id) => ResetAllLeaderboards();

    private void EvNewFriendsAdded(Dictionary<string, KVServiceFriendData> found)
    {
        if (found.Count > 0) ResetAllLeaderboards();
    }

    private void EvFriendRemoved(string id) => ResetAllLeaderboards();

    private void RegisterRefreshEvents()
    {
        UnregisterRefreshEvents();
        m_bRefreshRegistered = true;
        Tournament.OnEventServerDataCompleted(this, RefreshPanel);
        KVServiceGameCenter.OnEventLogInSuccess(this, RefreshPanel);
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, RefreshPanel);
    }

    private void UnregisterRefreshEvents()
    {
        if (!m_bRefreshRegistered) return;
        m_bRefreshRegistered = false;
        Unsubscribe((Action)RefreshPanel);
    }

    // ---- Shown by the hub ----

    /// <summary>The face shows for a tile and fills itself for it.</summary>
    public void Show(TournamentStageData tile)
    {
        if (Alive(_Fade) && !_Fade!.Visible) _Fade.Visible = true;
        RegisterRefreshEvents();
        Init(tile);
    }

    public void Hide()
    {
        if (Alive(_Fade) && _Fade!.Visible) _Fade.Visible = false;
        UnregisterRefreshEvents();
        StopTicker();
    }

    public void SetVisible(bool visible)
    {
        RegisterRefreshEvents();
        if (Alive(_Fade)) _Fade!.SetVisible(visible);
    }

    public void UpdateStatus()
    {
        if (m_bRefreshRegistered && m_TournamentStageData is { } tile) Init(tile);
    }

    public void RefreshPanel()
    {
        if (m_TournamentStageData is not { } tile) return;
        tile.UpdateStatus();
        Init(tile);
    }

    public void ResetAllLeaderboards()
    {
        foreach (var data in m_vTournamentsData.Values)
        {
            data.m_vFriendsLeaderboardsList.Clear();
            data.m_vFriendsLeaderboardsDictionary.Clear();
        }
    }

    /// <summary>The record of the selected tournament, made when missing.</summary>
    public TournamentData GetSelectedTournament()
    {
        int number = GameSettings.SelectedStage;
        if (!m_vTournamentsData.TryGetValue(number, out var data)) m_vTournamentsData[number] = data = new TournamentData();
        return data;
    }

    // ---- State panels: at most one shows ----

    /// <summary>The state panel showing now.</summary>
    public GameObject? PanelShown { get; private set; }

    private void ShowPanel(GameObject? panel)
    {
        PanelShown = panel;
        foreach (var p in new[] { _RootUnlocked, _RootLogIn, _RootError, _RootUpdating, _RootNoInternet, _RootFriendsRequired, _RootUpdateRequired })
            if (Alive(p)) p!.SetActive(ReferenceEquals(p, panel));
    }

    private bool RootFriendsVisible
    {
        set
        {
            if (Alive(_RootFriends)) _RootFriends!.SetActive(value);
            if (Alive(_RootFirstPlace)) _RootFirstPlace!.SetActive(value);
        }
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    // ---- Filling ----

    /// <summary>Fills the face for a tile: the first state that stops play shows its panel, else the countdown and the rows.</summary>
    public void Init(TournamentStageData tile)
    {
        m_TournamentStageData = tile;
        m_bTournamentIsActvie = tile.IsTournamentActive;
        m_bIsUnlocked = tile.Unlocked;
        if (Alive(_PeriodicText)) _PeriodicText!.SetActive(tile._IsPeriodic);
        if (!SystemManager.IsInternetConnection)
        {
            ShowPanel(_RootNoInternet);
            return;
        }
        if (!(KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn))
        {
            ShowPanel(_RootLogIn);
            return;
        }
        if (!tile.HasRequiredNumFriends)
        {
            ShowPanel(_RootFriendsRequired);
            SetNumFriends(KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton.NumAppFriends : 0);
            return;
        }
        if (!Tournament.IsSingletonCreated || !Tournament.singleton.IsReady)
        {
            ShowPanel(_RootError);
            return;
        }
        if (!tile.Unlocked) return;
        ShowPanel(_RootUnlocked);
        bool running = m_bTournamentIsActvie;
        if (Alive(_TextMeshTimeDescription)) _TextMeshTimeDescription!.Text = Text(running ? _TextIDTournamentActive : _TextIDTournamentNotActive);
        if (Alive(_ProgressRing)) _ProgressRing!.Transform.LocalScale = running ? m_vProgressRingIvertScale : m_vProgressRingInitScale;
        var timerColour = running ? _SOColorTextTimerTournamentActive : _SOColorTextTimerTournamentNotActive;
        if (Alive(_TextMeshTimer) && timerColour is not null) _TextMeshTimer!.SetColorKeepAlpha(timerColour);
        UpdateIt();
        if (GetSelectedTournament().m_vFriendsLeaderboardsList.Count > 0) InitAllSlots();
        else RetrieveSurrounding();
        m_bTicking = true;
    }

    protected override void OnUpdate()
    {
        if (m_bTicking) UpdateIt();
    }

    private void StopTicker() => m_bTicking = false;

    /// <summary>The friends-required panel: "n / needed", the bar at n / needed and the explanation with the number needed.</summary>
    public void SetNumFriends(int n)
    {
        if (m_TournamentStageData is not { } tile) return;
        int needed = tile._NumFriendsToUnlock;
        if (Alive(_UnlockProgressBar)) _UnlockProgressBar!.LocalScale = new Vector3(1f, needed > 0 ? n / (float)needed : 1f, 1f);
        string count = needed.ToString(CultureInfo.InvariantCulture);
        if (Alive(_TextCurrentNumFriends)) _TextCurrentNumFriends!.Text = n.ToString(CultureInfo.InvariantCulture) + " / " + count;
        if (Alive(_TextNumFriendsDescription))
            _TextNumFriendsDescription!.Text = LocalizationManager.SafeFormat(Text(_TextIDNumFriendsRequired), _TextIDNumFriendsRequired, count);
    }

    /// <summary>The countdown: "hh:mm:ss" under a day, "dd:hh:mm:ss" from one day on, each part at least two digits.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        long s = (long)Math.Ceiling(Math.Max(0.0, left.TotalSeconds));
        string D2(long v) => v.ToString("D2", CultureInfo.InvariantCulture);
        if (s < 86400) return D2(s / 3600) + ":" + D2(s / 60 % 60) + ":" + D2(s % 60);
        return D2(s / 86400) + ":" + D2(s / 3600 % 24) + ":" + D2(s / 60 % 60) + ":" + D2(s % 60);
    }

    /// <summary>One tick: the ring's offset and the countdown's text from the time left.</summary>
    public void UpdateIt()
    {
        if (m_TournamentStageData is not { } tile || !Tournament.IsSingletonCreated) return;
        var t = Tournament.singleton;
        var left = t.getTimeSpan(tile._TournamentType);
        double total = Math.Max(1.0, t.getTotalTimeSpan(tile._TournamentType).TotalSeconds);
        float share = (float)(left.TotalSeconds / total);
        if (Alive(_ProgressRing))
            _ProgressRing!.Material.SetTextureOffset("_MainTex", new Vector2(m_bTournamentIsActvie ? share - 0.5f : 0.5f - share, 0f));
        // The text changes once a second: it is made only then.
        long second = (long)Math.Ceiling(Math.Max(0.0, left.TotalSeconds));
        if (second == m_nShownSecond && Alive(_TextMeshTimer) && _TextMeshTimer!.Text.Length > 0) return;
        m_nShownSecond = second;
        if (Alive(_TextMeshTimer)) _TextMeshTimer!.Text = FormatCountdown(left);
    }

    // ---- The friends' rows ----

    /// <summary>Asks the tournament's world board for the app friends' scores.</summary>
    public void RetrieveSurrounding()
    {
        foreach (var slot in _FriendsList) slot.Visible = false;
        var friends = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton.GetAppFriends() : null;
        if (friends is null || friends.Count == 0)
        {
            RootFriendsVisible = false;
            return;
        }
        var data = GetSelectedTournament();
        data.m_strLeaderboardID = Tournament.singleton.LeaderboardID(GameSettings.SelectedTournamentType) + ":GLOB";
        RequestsSent++;
        KVLeaderboards.getFriendsScore(data.m_strLeaderboardID, JsonSerializer.Serialize(friends.Keys.ToList()), (ok, text) =>
        {
            if (!IsAlive) return;
            if (!ok) RootFriendsVisible = false;
            else EvRetrieveFriendsDataSuccess(text);
        });
    }

    /// <summary>Reads the friends' scores into the record of the board they were asked for.</summary>
    public void EvRetrieveFriendsDataSuccess(string text)
    {
        if (!KVLeaderboards.DecodeGetScores(text, out var board, out var entries))
        {
            RootFriendsVisible = false;
            return;
        }
        var data = m_vTournamentsData.Values.FirstOrDefault(d => d.m_strLeaderboardID == board);
        if (data is null) return;
        foreach (var entry in entries!)
        {
            try
            {
                using var doc = JsonDocument.Parse(entry);
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object) throw new FormatException("an entry is not an object");
                string id = TextOf(o.GetProperty("id"));
                string alias = TextOf(o.GetProperty("alias"));
                int avatar = Math.Max(0, int.TryParse(TextOf(o.GetProperty("avatar")), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0);
                long score = Math.Max(0, int.TryParse(TextOf(o.GetProperty("score")), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0);
                if (data.m_vFriendsLeaderboardsDictionary.ContainsKey(id)) continue;
                var f = new KVServiceFriendData(id, alias, avatar) { Value = score };
                data.m_vFriendsLeaderboardsList.Add(f);
                data.m_vFriendsLeaderboardsDictionary[id] = f;
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                // The entries read so far stay; the rows are not redrawn.
                EngineLog.Warning(nameof(PopUpTournamentsDetails) + " -> " + e.Message);
                return;
            }
        }
        if (ReferenceEquals(data, GetSelectedTournament())) InitAllSlots();
    }

    private static string TextOf(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    /// <summary>
    /// The entries the four rows show for the player at <paramref name="p"/> of <paramref name="count"/>
    /// (p below 0: not on the board), and whether the first row stands apart from the others.
    /// </summary>
    public static (int[] Rows, bool Separated) SurroundingRows(int p, int count)
    {
        if (p < 4) return (new[] { 0, 1, 2, 3 }, false);
        if (p == count - 1) return (new[] { 0, p - 2, p - 1, p }, true);
        return (new[] { 0, p - 1, p, p + 1 }, true);
    }

    /// <summary>The four rows from the selected record, sorted by score.</summary>
    public void InitAllSlots()
    {
        foreach (var slot in _FriendsList) slot.Visible = false;
        string me = KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn ? KVServiceGameCenter.singleton.PlayerId : string.Empty;
        if (me.Length == 0)
        {
            RootFriendsVisible = false;
            return;
        }
        var data = GetSelectedTournament();
        var list = data.m_vFriendsLeaderboardsList;
        var sorted = list.OrderByDescending(f => f.Value).ToList();
        list.Clear();
        list.AddRange(sorted);
        int p = -1;
        if (data.m_vFriendsLeaderboardsDictionary.TryGetValue(me, out var mine))
        {
            p = list.IndexOf(mine);
            if (p < 0)
            {
                RootFriendsVisible = false;
                return;
            }
        }
        var (rows, separated) = SurroundingRows(p, list.Count);
        for (int r = 0; r < rows.Length && r < _FriendsList.Length; r++) InitSlot(r, rows[r]);
        if (Alive(_RootFriends)) _RootFriends!.Transform.LocalPosition = separated ? _RootFirstPlaceOffset : m_vRootFriendsInitPos;
        if (Alive(_RootFirstPlaceSeparator)) _RootFirstPlaceSeparator!.SetActive(separated);
        RootFriendsVisible = true;
    }

    /// <summary>Row <paramref name="row"/> shows entry <paramref name="index"/>, or hides when there is none.</summary>
    public void InitSlot(int row, int index)
    {
        var slot = _FriendsList[row];
        var list = GetSelectedTournament().m_vFriendsLeaderboardsList;
        if (index < 0 || index >= list.Count)
        {
            slot.Visible = false;
            return;
        }
        var e = list[index];
        string alias = KVServiceGameCenter.singleton.GetAppFriend(e.Id)?.Alias ?? "PLAYER";
        bool mine = e.Id == KVServiceGameCenter.singleton.PlayerId;
        slot.Visible = true;
        slot.Init(index + 1, alias, e.Value, mine ? _SOColorLocalPlayerName : _SOColorNotLocalPlayerName);
    }

    protected override void OnDestroyed()
    {
        StopTicker();
        base.OnDestroyed();
    }
}
