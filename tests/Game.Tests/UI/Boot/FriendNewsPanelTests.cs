/*
 * Exercises the friends' news dialog that comes up around a stage start, from the stored queue or
 * a server answer through to the texts shown. Most tests write items under GameNews.QueueKey or
 * let the fake server hand them out, make Ann a known friend, start a stage and then read
 * ShownNewsItems, the panel's active roots and what is left in the queue. Where a start leads to a
 * load, the stage scene is registered as a callback that sets a flag, so the tests can tell
 * whether the news held the load back and then let it go. The last test checks the wording alone.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Friends;
using Noctaris.Game.Tests.UI.Layout;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Screens;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The friends' news the game server made, shown before a stage on the shipped dialog.</summary>
public sealed class FriendNewsPanelTests
{
    /// <summary>
    /// Builds one news item as JSON text, with typ for the kind, s for the stage and n for the
    /// score. Item("1000002", 0, 0, 6500) gives {"uid":"1000002","typ":0,"s":0,"d":0,"n":6500}. The
    /// callers serialize an array of these strings, so the queue is a JSON array whose elements are
    /// themselves JSON text, not nested objects. The uid goes in unescaped and must hold no quotes.
    /// </summary>
    private static string Item(string uid, int typ, int stage, int score) =>
        $"{{\"uid\":\"{uid}\",\"typ\":{typ},\"s\":{stage},\"d\":0,\"n\":{score}}}";

    /// <summary>
    /// Runs once per language because the panel check further down depends on how long the
    /// translated text is and which script it uses. Arabic adds right-to-left text.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void A_friends_news_items_are_shown_once_each_inside_their_panel_before_the_stage_loads(string language)
    {
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
        bool loaded = false;
        // The callback replaces the stage content with a flag, so loaded turns true at the moment
        // the start gets as far as building the scene for the selected stage 4.
        t.World.RegisterScene("Stage_4", _ => loaded = true);
        GameSettings.m_nSelectedStage = 4;
        var identity = new GameObject("Identity").AddComponent<KVServiceGameCenter>();
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        // Ann is the one friend added here. The queue below also holds an item from 1000009, who
        // is not a friend and so must be dropped without being shown.
        identity.AddAppFriend("1000002", "Ann", 3, announce: false);
        // What the server sent: Ann's new best passed the player's total, a stranger's item, Ann sent the wreck back.
        PlayerPrefsWrapper.SetString(GameNews.QueueKey, System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 0, 0, 6500), Item("1000009", 0, 0, 10), Item("1000002", 1, 0, 0) }));
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        // The list takes the resource path, while CreateDialogOnDemand and GetDialog take the bare
        // dialog name.
        manager._DialogPrefabOnDemand = ["Dialogs/DialogMobileNews"];
        Assert.True(manager.CreateDialogOnDemand("DialogMobileNews"));
        var dialog = (DialogMobileNews)manager.GetDialog("DialogMobileNews")!;
        t.Step(3);

        StageStart.HandOver(null);
        // At 1/60 s a step this is half a second, long enough for the first item to be up and too
        // short for the second.
        t.Step(30);
        Assert.True(dialog._NewsRoot!.ActiveSelf);
        Assert.False(dialog._HintsRoot!.ActiveSelf);
        Assert.Single(dialog.ShownNewsItems);
        Assert.Equal(dialog.ShownNewsItems[0], dialog._NewsText!.Text);
        Assert.Contains("Ann", dialog._NewsText.Text, StringComparison.Ordinal);
        // The queue is already empty although one of Ann's two items is still to come: the start
        // takes its items out up front, and the stranger's goes with them.
        Assert.Empty(GameNews.singleton!.news_queue);

        var picture = new ScreenPicture();
        // The picture is the render backend for a single step, so it holds one frame with the news
        // up. It has to be attached before that step, and it is detached again before the layout
        // check and the remaining steps.
        RenderSystem.Current.Backend = picture;
        t.Step();
        RenderSystem.Current.Backend = null;
        var faults = LayoutCheck.Run(picture, manager.OpenedDialogs.ToArray());
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Each friend's item stays a moment (the queue hands them out in a random order), then the stage loads.
        t.StepSeconds(2.0f);
        Assert.False(loaded);
        t.StepSeconds(1.2f);
        // About 3.7 s have passed since the hand-over (30 steps, one more, 2.0 s and 1.2 s), and
        // the second item still holds the load. The 2.5 s stepped at the end must be enough to let
        // it go.
        Assert.False(loaded);
        // The expected texts come from NewsText itself, so the comparison works in each language.
        // The actual English wording is pinned separately below.
        string passed = DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 0, n = 6500 }, "Ann"), wreck = DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 1 }, "Ann");
        // Both sides are sorted because the order of showing is random; what counts is that each
        // item appeared exactly once.
        Assert.Equal(new[] { passed, wreck }.Order(), dialog.ShownNewsItems.Order());
        // The second item is the one on screen now, so the wreck icon must be on exactly when that
        // item is the wreck.
        Assert.Equal(dialog.ShownNewsItems[1] == wreck, dialog._NewsIconWreck!.ActiveSelf);
        if (language == "en") Assert.Equal("Ann beat your best score with 6 500!", passed);
        t.StepSeconds(2.5f);
        Assert.True(loaded);
    }

    /// <summary>
    /// Covers news that does not exist when the dialog is created: the first fetch brings nothing,
    /// and the item arrives with the fetch made for the start.
    /// </summary>
    [Fact]
    public void News_made_while_the_hub_stood_open_shows_on_the_start_from_it()
    {
        using var f = new Noctaris.Game.Tests.Online.OnlineFixture();
        var t = f.T;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        bool loaded = false;
        t.World.RegisterScene("Stage_4", _ => loaded = true);
        GameSettings.m_nSelectedStage = 4;
        var identity = new GameObject("Identity").AddComponent<KVServiceGameCenter>();
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        identity.AddAppFriend("1000002", "Ann", 3, announce: false);
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
        // The first answer has no news, so the queue checked after settling is empty and whatever
        // is shown later must come from the second answer.
        f.Server.Answer(GameNews.GetNewsRequest, "empty");
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        manager._DialogPrefabOnDemand = ["Dialogs/DialogMobileNews"];
        Assert.True(manager.CreateDialogOnDemand("DialogMobileNews"));
        var dialog = (DialogMobileNews)manager.GetDialog("DialogMobileNews")!;
        t.Step(3);
        f.Settle();
        Assert.Empty(GameNews.singleton!.news_queue);

        // While the hub stands open Ann's flight passes the player's score: the server holds the item and
        // hands it out once.
        int handedOut = 0;
        // Exchange returns the previous value: the first request reads 0 and gets the item, and
        // later ones read 1 and get "empty". Without this a repeated fetch could bring the same
        // item again and break the exact one-item check below.
        f.Server.Answer(GameNews.GetNewsRequest, _ => (System.Net.HttpStatusCode.OK,
            Interlocked.Exchange(ref handedOut, 1) == 0 ? System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 0, 0, 6500) }) : "empty"));
        // The card comes up before the answer: it waits for it rather than choosing a hint at once.
        DialogMobileSelectStage.FireStartStagePressed();
        StageStart.HandOver(null);
        f.Settle();
        t.Step(5);

        Assert.True(dialog._NewsRoot!.ActiveSelf);
        Assert.Equal([DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 0, n = 6500 }, "Ann")], dialog.ShownNewsItems);
        Assert.Empty(GameNews.singleton!.news_queue);
        // With one item to show, this much time has to cover its whole stay and the load after it.
        t.StepSeconds(3.2f);
        Assert.True(loaded);
    }

    /// <summary>
    /// Starts from the map inside a real stage scene, where the news dialog does not exist
    /// beforehand and more items wait than one start may show.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void A_start_from_the_map_the_results_lead_to_shows_the_waiting_news_and_keeps_what_it_cannot_show(string language)
    {
        using var w = new Noctaris.Game.Tests.Stages.End.ContentStageWorld(1f / 60f);
        var t = w.T;
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
        // Four of Ann's items wait (one more than a start shows); a restart earlier left its auto-continue
        // mark, which the card made for the map's start must not follow.
        var waiting = new[] { Item("1000002", 0, 0, 6500), Item("1000002", 1, 0, 0), Item("1000002", 0, 0, 7100), Item("1000002", 1, 0, 0) };
        PlayerPrefsWrapper.SetString(GameNews.QueueKey, System.Text.Json.JsonSerializer.Serialize(waiting));
        PlayerPrefsWrapper.SetInt(DialogMobileNews.HintAutoContinueKey, 1);
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 0);
        GameSettings.SelectedStage = 1;
        Assert.True(t.World.LoadSceneNow("Stage_1"), string.Join("\n", t.LogSink.Lines));
        t.StepSeconds(0.5f);
        var manager = DialogManager.singleton;
        // The stage scene comes up without the news dialog, so the one found later was created by
        // the map's start.
        Assert.Null(manager.GetDialog(DialogMobileNews.DialogName));
        var identity = new GameObject("Identity").AddComponent<KVServiceGameCenter>();
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        identity.AddAppFriend("1000002", "Ann", 3, announce: false);

        // The results lead to the map inside the stage scene; its start fades to black and hands over.
        var hub = (DialogMobileSelectStage)manager.GetDialog(DialogMobileSelectStage.DialogName)!;
        hub.ReEnterAfterStage();
        t.StepSeconds(4f);
        bool loaded = false;
        hub.EvBtnStartStagePressed();
        // Registered after the press, so the name follows the selection as the press left it, and
        // before the hand-over reaches the load, so the flag is set instead of building another
        // stage.
        t.World.RegisterScene(GameSettings.SelectedStageFileName, _ => loaded = true);
        // Allows up to 120 steps, two seconds, for the fade to black and for the dialog to be
        // created and shown.
        t.StepUntil(() => manager.GetDialog(DialogMobileNews.DialogName) is { Visible: true }, 120);
        var dialog = (DialogMobileNews)manager.GetDialog(DialogMobileNews.DialogName)!;
        t.Step(10);

        Assert.False(hub.Visible);
        Assert.True(dialog._NewsRoot!.ActiveSelf);
        // Here the stage is still to be loaded behind the news, so the loading part shows too; the
        // start without the hub expects it off.
        Assert.True(dialog._LoadingRoot!.ActiveSelf);
        Assert.False(dialog._HintsRoot!.ActiveSelf);
        Assert.True(dialog.Visible);
        Assert.Equal(dialog.ShownNewsItems[0], dialog._NewsText!.Text);
        Assert.Contains("Ann", dialog._NewsText.Text, StringComparison.Ordinal);
        var picture = new ScreenPicture();
        RenderSystem.Current.Backend = picture;
        t.Step();
        RenderSystem.Current.Backend = null;
        var faults = LayoutCheck.Run(picture, manager.OpenedDialogs.ToArray());
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Three items at the dialog's own hold time each, plus a second to spare for the load.
        // Reading the field keeps the test valid if the hold time is changed.
        t.StepSeconds(3 * dialog._NewsHoldSeconds + 1f);
        Assert.True(loaded);
        Assert.Equal(3, dialog.ShownNewsItems.Count);
        // The item past the most a start shows stays in the stored queue the next stage's news reads.
        Assert.Single(System.Text.Json.JsonSerializer.Deserialize<string[]>(PlayerPrefsWrapper.GetString(GameNews.QueueKey, ""))!);
    }

    /// <summary>
    /// Nothing calls HandOver here: with the stage selector mark at 0 the dialog presents its news
    /// by itself once it has been created.
    /// </summary>
    [Fact]
    public void A_stage_started_without_the_hub_shows_the_friends_news_over_it_too()
    {
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        var identity = new GameObject("Identity").AddComponent<KVServiceGameCenter>();
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Me";
        identity.AddAppFriend("1000002", "Ann", 3, announce: false);
        PlayerPrefsWrapper.SetString(GameNews.QueueKey, System.Text.Json.JsonSerializer.Serialize(new[] { Item("1000002", 1, 0, 0) }));
        // A restart or the next stage: the stage loads straight away, and its presentation shows over it.
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 0);
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        manager._DialogPrefabOnDemand = ["Dialogs/DialogMobileNews"];
        Assert.True(manager.CreateDialogOnDemand("DialogMobileNews"));
        var dialog = (DialogMobileNews)manager.GetDialog("DialogMobileNews")!;
        t.Step(30);

        Assert.True(dialog._NewsRoot!.ActiveSelf);
        // The stage is already running, so there is no load for the dialog to announce.
        Assert.False(dialog._LoadingRoot!.ActiveSelf);
        Assert.Equal([DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 1 }, "Ann")], dialog.ShownNewsItems);
        Assert.Empty(GameNews.singleton!.news_queue);
    }

    /// <summary>
    /// Checks NewsText first without a LocalizationManager, where it falls back to the name and the
    /// grouped number, and then with one, where the kind and stage pick the text.
    /// </summary>
    [Fact]
    public void Each_kind_says_what_happened()
    {
        using var t = new TestWorld();
        Assert.Equal("Ann 6 500", DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 0, n = 6500 }, "Ann"));
        new GameObject("Texts").AddComponent<LocalizationManager>();
        t.Step();
        var texts = LocalizationManager.singleton;
        // A wreck item carries no score, so n stays 0 and "0" is passed as the second argument.
        Assert.Equal(texts.GetTextFormat("ID_NEWS_WRECK", "Bob", "0"), DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 1 }, "Bob"));
        // With typ 0 the stage decides the wording: s = 3 selects the tournament text. The score
        // is grouped with spaces, so 1234567 reads "1 234 567".
        Assert.Equal(texts.GetTextFormat("ID_NEWS_PASSED_TOURNAMENT", "Bob", "1 234 567"),
            DialogMobileNews.NewsText(new GameNews.cNewsData { typ = 0, s = 3, n = 1_234_567 }, "Bob"));
    }
}
