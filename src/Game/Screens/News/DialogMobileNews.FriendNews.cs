using System.Collections;
using Noctaris.Core.KVUtils;
using Noctaris.Online;
using Noctaris.TextAudio;

namespace Noctaris.Screens;

// The friends' news at a stage start: when the game server has told that a friend beat the player's score or
// sent the player's wreck back, the presentation shows those items (on the news panel, in place of the hint
// or the comparison) one after another, before the stage loads from the hub (the title's map, or the map a
// stage's results lead to, whose stage scene makes the card at the start) and over a stage that started
// without the hub (a restart, the next stage). Each item is shown once: taking it out of the news queue
// removes it, and the items past the most a start shows stay queued for the next. The hub has no stage, so
// the dialog keeps a news queue of its own there; the card asks the server as it comes up and waits a
// moment for the answer, so what the server holds at a start shows on that start.
public partial class DialogMobileNews
{
    /// <summary>A news item of this kind is a friend's new best that passed the player's score.</summary>
    public const int NewsScorePassed = 0;

    /// <summary>A news item of this kind is the player's wreck that a friend sent back.</summary>
    public const int NewsWreckSent = 1;

    [Setting] public LocalizationTextMesh? _NewsText;
    [Setting] public GameObject? _NewsIconScore, _NewsIconWreck;

    /// <summary>Seconds of real time a news item stays before the stage loads.</summary>
    [Setting] public float _NewsHoldSeconds = 2.5f;

    /// <summary>The most news items shown at one stage start; the others wait for the next.</summary>
    [Setting] public int _NewsMaxItems = 3;

    /// <summary>
    /// Seconds of real time the card waits for a news answer on its way before it chooses what to show: news
    /// the server holds at a start (asked for at the press) shows on that start.
    /// </summary>
    [Setting] public float _NewsWaitSeconds = 2f;

    /// <summary>The news text shown last ("" when none).</summary>
    public string ShownNews { get; private set; } = "";

    private readonly List<string> m_vShownNews = new();

    /// <summary>The news texts of the last showing, in the order they were shown.</summary>
    public IReadOnlyList<string> ShownNewsItems => m_vShownNews;

    private void EnsureNewsQueue()
    {
        if (GameNews.singleton is null) GameObject.AddComponent<GameNews>();
    }

    /// <summary>The text of a news item about the friend <paramref name="friend"/>.</summary>
    public static string NewsText(GameNews.cNewsData item, string friend)
    {
        var texts = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton : null;
        string score = UtilText.GroupDigits(item.n);
        string id = item.typ == NewsWreckSent ? "ID_NEWS_WRECK" : item.s > 0 ? "ID_NEWS_PASSED_TOURNAMENT" : "ID_NEWS_PASSED";
        if (texts is null) return friend + " " + score;
        // Filled in before the right-to-left ordering, so the name and the number sit where the sentence puts them.
        var language = texts.SelectedLanguage;
        string whole = LocalizationManager.SafeFormat(texts.GetText(language, id), id, friend, score);
        return language == ELanguageID.ARABIC ? LocalizationManager.ToRightToLeft(whole) : whole;
    }

    // A name from the server is plain text, cut to a length the panel holds.
    private static string PlainAlias(string alias)
    {
        string plain = new string(alias.Where(c => c is not '<' and not '>' && !char.IsControl(c)).ToArray()).Trim();
        return plain.Length <= MaxAliasLength ? plain : plain[..MaxAliasLength];
    }

    // The card asks the server for news as it comes up and, while the answer is on its way (at most
    // _NewsWaitSeconds), shows only its loading part; then `then` chooses what to show: news made since the last
    // answer (a friend flew while the hub stood open) shows on this start. Not signed in, nothing is asked and
    // `then` chooses at once.
    private void AfterNewsHeard(bool beforeLoading, Action then)
    {
        EnsureNewsQueue();
        var queue = GameNews.singleton;
        queue?.RefreshNews();
        if (queue is not { IsDownloading: true })
        {
            then();
            return;
        }
        SetActive(_NewsRoot, false);
        SetActive(_HintsRoot, false);
        SetActive(_StatsRoot, false);
        SetActive(_ExtraPlaneRoot, false);
        SetActive(_LoadingRoot, beforeLoading);
        StartRoutine(WaitForNews(queue, then));
    }

    private IEnumerator WaitForNews(GameNews queue, Action then)
    {
        double until = Time.RealSinceStart + _NewsWaitSeconds;
        while (queue.IsAlive && queue.IsDownloading && Time.RealSinceStart < until) yield return null;
        then();
    }

    /// <summary>
    /// Shows the friends' news items that wait (up to <see cref="_NewsMaxItems"/>), one after another for
    /// <see cref="_NewsHoldSeconds"/> each, when there is one; <paramref name="done"/> follows the last.
    /// </summary>
    private bool ShowFriendNews(bool beforeLoading, Action? done)
    {
        if (_NewsRoot is null || !Exists(_NewsRoot)) return false;
        var items = TakeFriendNews();
        if (items.Count == 0) return false;
        m_vShownNews.Clear();
        SetActive(_LoadingRoot, beforeLoading);
        SetActive(_ExtraPlaneRoot, false);
        SetActive(_StatsRoot, false);
        SetActive(_HintsRoot, false);
        SetActive(_NewsRoot, true);
        StartRoutine(PlayNews(items, done));
        return true;
    }

    // The waiting items about friends, in the order the queue hands them out; an item about a player who
    // is no friend (any longer) is taken out of the queue and not shown.
    private List<(GameNews.cNewsData Item, string Alias)> TakeFriendNews()
    {
        var items = new List<(GameNews.cNewsData, string)>();
        var queue = GameNews.singleton;
        // The queue of the hub may have been made this frame: it reads the stored items now.
        if (queue is not null && queue.news_queue.Count == 0) queue.LoadQueue();
        for (int left = queue?.news_queue.Count ?? 0; left > 0 && items.Count < _NewsMaxItems; left--)
        {
            HerokuStatistics.singleton.PrepareNews();
            if (HerokuStatistics.news is { } item) items.Add((item, PlainAlias(HerokuStatistics.FriendAlias)));
            HerokuStatistics.news = null;
        }
        return items;
    }

    private void ShowNewsItem(GameNews.cNewsData item, string alias)
    {
        ShownNews = NewsText(item, alias);
        m_vShownNews.Add(ShownNews);
        SetActive(_NewsIconScore, item.typ != NewsWreckSent);
        SetActive(_NewsIconWreck, item.typ == NewsWreckSent);
        if (_NewsText is not null && Exists(_NewsText))
        {
            _NewsText.Text = ShownNews;
            _NewsText.ForceUpdateCharacterSize();
        }
    }

    private IEnumerator PlayNews(List<(GameNews.cNewsData Item, string Alias)> items, Action? done)
    {
        foreach (var (item, alias) in items)
        {
            ShowNewsItem(item, alias);
            yield return new WaitRealSeconds(_NewsHoldSeconds);
        }
        done?.Invoke();
    }
}
