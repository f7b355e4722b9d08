using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.TextAudio;
using Noctaris.UI;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Tournaments;

/// <summary>
/// The selected tournament's standings: three pages (world, the player's country, friends) filled from one
/// request, a dot per page to switch between them, and the way back to the map.
/// </summary>
public class DialogMobileTournamentGC : TDialog
{
    /// <summary>The registered name of the dialog.</summary>
    public const string DialogName = "DialogMobileTournamentGC";

    private sealed class Statics
    {
        public Action? EventEndFadingToSelectStage;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The dialog has hidden itself at black on the way back to the map.</summary>
    public static event Action? EventEndFadingToSelectStage { add => S.EventEndFadingToSelectStage += value; remove => S.EventEndFadingToSelectStage -= value; }

    [Setting] public string _FriendPrefab = "Dialogs/FriendToBeatRow";
    [Setting] public Transform? _Rows;
    [Setting] public float _RowHeight = 0.62f;
    [Setting] public int _MaxRows = 11;
    [Setting] public TextMesh? _PageTitle;
    [Setting] public TextMesh? _Status;
    [Setting] public GameObject?[] _DotsOn = Array.Empty<GameObject?>();
    [Setting] public Color _PlayerNameColor = new(1f, 0.92f, 0.016f, 1f);
    [Setting] public string _LIDNoPlayers = "ID_M_077";
    [Setting] public string _LIDNoInternet = "ID_M_083";
    [Setting] public string _LIDUpdating = "ID_LOADING";

    public readonly TournamentRankings m_Rankings = new();

    /// <summary>The page shown: 0 world, 1 country, 2 friends.</summary>
    public int m_nSelectedPage;

    private readonly List<GameObject> m_vRows = new();
    private bool m_bLeaving;

    public override void ShowDialog()
    {
        base.ShowDialog();
        m_bLeaving = false;
        m_nSelectedPage = 0;
        ShowPage();
        RetrieveTournamentScores();
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private void SetStatus(string? text)
    {
        if (_Status is not { } s || !Exists(s)) return;
        s.GameObject.SetActive(text is not null);
        if (text is not null) s.Text = text;
    }

    /// <summary>Asks the board of the selected tournament for the world, the country and the app friends.</summary>
    public void RetrieveTournamentScores()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn)
        {
            SetStatus(Text(SystemManager.IsInternetConnection ? _LIDNoPlayers : _LIDNoInternet));
            return;
        }
        var friends = KVServiceGameCenter.singleton.GetAppFriends();
        if (friends.Count == 0)
        {
            SetStatus(Text(SystemManager.IsInternetConnection ? _LIDNoPlayers : _LIDNoInternet));
            return;
        }
        SetStatus(Text(_LIDUpdating));
        m_Rankings.IsRealFriend = id => KVServiceGameCenter.singleton.IsRealFriend(id);
        string board = Tournament.singleton.LeaderboardID(GameSettings.SelectedTournamentType);
        KVLeaderboards.getAllScore(board, JsonSerializer.Serialize(friends.Keys.ToList()), EvScoresCompleted);
    }

    private void EvScoresCompleted(bool ok, string text)
    {
        if (!IsAlive) return;
        if (!ok)
        {
            SetStatus(Text(SystemManager.IsInternetConnection ? _LIDNoPlayers : _LIDNoInternet));
            return;
        }
        bool read = m_Rankings.Read(text);
        if (read && m_Rankings.NumPlayers > 0)
        {
            SetStatus(null);
            ShowPage();
        }
        else SetStatus(Text(SystemManager.IsInternetConnection ? _LIDNoPlayers : _LIDNoInternet));
    }

    /// <summary>The rows of a page.</summary>
    public List<KVServiceFriendData> PageEntries(int page) => page switch
    {
        1 => m_Rankings.Country,
        2 => m_Rankings.Friends,
        _ => m_Rankings.World,
    };

    /// <summary>Shows a page (clamped to the three).</summary>
    public void MoveTo(int page)
    {
        m_nSelectedPage = Math.Clamp(page, 0, 2);
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < _DotsOn.Length; i++)
            if (_DotsOn[i] is { } dot && Exists(dot)) dot.SetActive(i == m_nSelectedPage);
        if (_PageTitle is { } t && Exists(t))
        {
            string country = KVLeaderboards.region;
            t.Text = m_nSelectedPage switch
            {
                1 => country.Length > 0 ? country : "-",
                2 => Text("ID_FRIENDS_TO_BEAT"),
                _ => Text("ID_TOURNAMENT"),
            };
        }
        foreach (var r in m_vRows) Destroy(r);
        m_vRows.Clear();
        var template = Resources.Load<GameObject>(_FriendPrefab);
        if (template is null || _Rows is not { } parent || !Exists(parent))
        {
            EngineLog.Error($"{DialogName}: the row template \"{_FriendPrefab}\" or the row parent is missing.");
            return;
        }
        var entries = PageEntries(m_nSelectedPage).ToList();
        if (m_nSelectedPage == 1 && m_Rankings.Neighbourhood.Count > 0)
        {
            entries.Add(new KVServiceFriendData());
            entries.AddRange(m_Rankings.Neighbourhood.Where(n => entries.All(e => e.Id != n.Id))
                .Select(n => new KVServiceFriendData(n.Id, n.Alias, n.AvatarId) { Value = n.Value, Rank = -1 }));
        }
        for (int i = 0; i < entries.Count && i < _MaxRows; i++)
        {
            var e = entries[i];
            var go = Instantiate(template, parent);
            go.Transform.LocalPosition = new Vector3(0, -i * _RowHeight, 0);
            m_vRows.Add(go);
            bool blank = e.Id.Length == 0;
            bool player = FriendsManager.IsPlayerID(e.Id);
            Set(go, "Rank", blank || e.Rank < 0 ? string.Empty : e.Rank.ToString("D2", CultureInfo.InvariantCulture), player);
            Set(go, "Name", blank ? string.Empty : e.Alias, player);
            Set(go, "Score", blank ? string.Empty : ((int)e.Value).ToString(CultureInfo.InvariantCulture), player);
        }
    }

    private void Set(GameObject row, string child, string text, bool player)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<TextMesh>() is not { } t) return;
        t.Text = text;
        if (player) t.Color = _PlayerNameColor;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "Dot_1": MoveTo(0); break;
            case "Dot_2": MoveTo(1); break;
            case "Dot_3": MoveTo(2); break;
            case "BtnBack": Leave(); break;
        }
    }

    public override void EvKeyESCPressed()
    {
        Leave();
        base.EvKeyESCPressed();
    }

    /// <summary>Back to the map through black.</summary>
    public void Leave()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        FadeScreen.EventEndShowing -= EvEndFading;
        FadeScreen.EventEndShowing += EvEndFading;
        FadeScreen.singleton.Visible = true;
    }

    private void EvEndFading()
    {
        FadeScreen.EventEndShowing -= EvEndFading;
        HideDialog();
        S.EventEndFadingToSelectStage?.Invoke();
    }

    protected override void OnDestroyed()
    {
        FadeScreen.EventEndShowing -= EvEndFading;
        base.OnDestroyed();
    }
}
