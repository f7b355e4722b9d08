/*
 * Checks the queue of news items that GameNews keeps through answers, scene unloads and restarts,
 * and its table of game overs. Items are JSON texts held in news_queue and stored in the
 * preferences, so a Restart followed by Make shows what was really written. Answers come in either
 * straight through EvGetNewsComplete or from the scripted server, where Settle delivers them.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class GameNewsTests : IDisposable
{
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The step lets the new component read its stored queue. Call this again after a Restart to
    /// see the stored state.
    /// </summary>
    private GameNews Make()
    {
        var news = new GameObject("Stage").AddComponent<GameNews>();
        _f.T.Step();
        return news;
    }

    /// <summary>
    /// Serializing an array of these gives a list of strings that are JSON themselves, the form in
    /// which the answers arrive.
    /// </summary>
    private static string Item(string uid, int typ) => $"{{\"uid\":\"{uid}\",\"typ\":{typ},\"s\":1,\"d\":2,\"n\":3}}";

    [Fact]
    public void TheQueueSurvivesARestartAndKeepsTheFirstAnswer()
    {
        var news = Make();
        string answer = System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 0), Item("1000003", 2) });
        // An answer without items leaves the first-time mark unset, and only the next one, which
        // brings items, sets it.
        news.EvGetNewsComplete(true, "empty");
        Assert.False(PlayerPrefsWrapper.HasKey(GameNews.FirstTimeKey));
        // The server hands an item out once: the first answer's items are kept, not dropped.
        news.EvGetNewsComplete(true, answer);
        Assert.Equal(2, news.news_queue.Count);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(GameNews.FirstTimeKey, 0));
        // A failed request's text is ignored even when it is readable, so the count stays at 2 and
        // does not become 4.
        news.EvGetNewsComplete(false, answer);
        Assert.Equal(2, news.news_queue.Count);

        _f.Restart();
        news = Make();
        Assert.Equal(2, news.news_queue.Count);
        // The kind-2 item stays for ever and never blocks the others.
        Assert.Equal("1000002", news.getNextNews()!.uid);
        Assert.Null(news.getNextNews());
        _f.Restart();
        // Taking an item is stored too: 1000002 was handed out before the restart and must not
        // come back.
        Assert.Equal(new[] { Item("1000003", 2) }, Make().news_queue);
    }

    [Fact]
    public void AQueueMadeBeforeTheSignInAsksForNewsOnceThePlayerHasSignedIn()
    {
        var news = Make();
        _f.Server.Answer(GameNews.GetNewsRequest, System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 1) }));
        Assert.DoesNotContain(_f.Server.Seen, r => r.Name == GameNews.GetNewsRequest);
        Noctaris.Friends.KVServiceGameCenter.RaiseLogInSuccess();
        _f.Settle();
        Assert.Contains(_f.Server.Seen, r => r.Name == GameNews.GetNewsRequest);
        Assert.Single(news.news_queue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerThatComesBackAfterItsQueueHasGoneKeepsItsItems(bool nextQueueMadeMeanwhile)
    {
        // An item is already stored, so the test can tell adding the late item behind it from
        // overwriting the queue.
        PlayerPrefsWrapper.SetString(GameNews.QueueKey, System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000004", 0) }));
        var news = Make();
        _f.Server.Answer(GameNews.GetNewsRequest, System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 1) }));
        news.DownloadNews();
        Assert.True(news.IsDownloading);
        // Its scene unloads while the request is on its way (a stage started from the hub).
        EngineObject.Destroy(news.GameObject);
        // Made now, the next queue has already loaded the stored list without the late item, so
        // the answer must reach its live list as well as the preferences.
        var next = nextQueueMadeMeanwhile ? new GameObject("Stage").AddComponent<GameNews>() : null;
        _f.Settle();

        Assert.False(news.IsDownloading);
        var expected = new[] { Item("1000004", 0), Item("1000002", 1) };
        if (next is not null) Assert.Equal(expected, next.news_queue);
        _f.Restart();
        Assert.Equal(expected, Make().news_queue);
    }

    [Fact]
    public void TakingOneOfTwoTwinsRemovesOnlyOne()
    {
        var news = Make();
        // The two texts are equal, so removing every match would empty the queue.
        news.news_queue = new List<string> { Item("1000002", 1), Item("1000002", 1) };
        Assert.NotNull(news.getNextNews());
        Assert.Single(news.news_queue);
    }

    [Fact]
    public void GameOversCountPerStageAndDifficulty()
    {
        var news = Make();
        GameSettings.m_nSelectedStage = 2;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        Noctaris.Stages.Stage.RaiseGameOver();
        GameSettings.m_nSelectedStage = 5; // not counted, yet the table is written
        // This second game over adds no entry: the table still has 18 after the restart, and the
        // count for stage 2 stays at 1.
        Noctaris.Stages.Stage.RaiseGameOver();
        _f.Restart();
        Assert.Equal(1, Make().entries!["S2D2D"]);
        Assert.Equal(18, Make().entries!.Count);
    }
}
