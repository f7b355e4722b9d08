using System.Collections;
using System.Globalization;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Routines;
using Noctaris.Online;
using Noctaris.TextAudio;

namespace Noctaris.UI;

// The friends' news before a stage: when the game server has told that a friend beat the player's score or
// sent the player's wreck back, the hub's presentation shows that item (on the news panel, in place of the
// hint or the comparison) for a moment before the stage loads. Each item is shown once: taking it out of the
// news queue removes it. The hub has no stage, so the dialog keeps a news queue of its own there, which also
// asks the server for news while the hub is shown.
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

    /// <summary>The news text shown last ("" when none).</summary>
    public string ShownNews { get; private set; } = "";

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

    /// <summary>Shows the next news item of a friend, when there is one; <paramref name="done"/> follows after the hold.</summary>
    private bool ShowFriendNews(Action? done)
    {
        if (_NewsRoot is null || !Exists(_NewsRoot)) return false;
        var queue = GameNews.singleton;
        // The queue of the hub may have been made this frame: it reads the stored items now.
        if (queue is not null && queue.news_queue.Count == 0) queue.LoadQueue();
        HerokuStatistics.singleton.PrepareNews();
        var item = HerokuStatistics.news;
        if (item is null) return false;
        HerokuStatistics.news = null;
        ShownNews = NewsText(item, PlainAlias(HerokuStatistics.FriendAlias));
        SetActive(_LoadingRoot, true);
        SetActive(_ExtraPlaneRoot, false);
        SetActive(_StatsRoot, false);
        SetActive(_HintsRoot, false);
        SetActive(_NewsRoot, true);
        SetActive(_NewsIconScore, item.typ != NewsWreckSent);
        SetActive(_NewsIconWreck, item.typ == NewsWreckSent);
        if (_NewsText is not null && Exists(_NewsText))
        {
            _NewsText.Text = ShownNews;
            _NewsText.ForceUpdateCharacterSize();
        }
        StartRoutine(HoldNews(done));
        return true;
    }

    private IEnumerator HoldNews(Action? done)
    {
        yield return new WaitRealSeconds(_NewsHoldSeconds);
        done?.Invoke();
    }
}
