/*
 * Checks the hub's review question and the deletion of all progress, with recording fakes in place
 * of the browser, the system alerts and the game server. The review tests set the stored state,
 * call AskForReview and step past its delay before looking at what was opened or shown. The reset
 * tests cover both halves: a server mark leads to the question, and the answer to the question
 * decides whether progress is kept or deleted. The fakes sit in static properties, so each must be
 * installed before the call that uses it.
 */
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Web;
using Noctaris.Hub;
using Noctaris.Progression;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's review question and its deletion of all progress at the game server's request.</summary>
public class HubSideFlowTests
{
    /// <summary>
    /// Must match the key the arrival uses, since the tests write the state through it and read the
    /// outcome back.
    /// </summary>
    private static readonly string ReviewKey = "AskForReview";

    [Theory]
    // state before, asks, state after
    [InlineData(2, true, 1)]
    [InlineData(1, false, 1)]
    [InlineData(0, false, 0)]
    public void TheReviewIsAskedOncePerStateTwo(int before, bool asks, int after)
    {
        using var w = new HubWorld();
        var browser = new RecordingUrlOpener();
        Network.UrlOpener = browser;
        // The state is written after the hub has opened, so the explicit AskForReview call below
        // meets exactly this value and not one the arrival has already changed.
        PlayerPrefsWrapper.SetInt(ReviewKey, before);
        int asked = 0;
        HubArrival.EventReviewRequested += _ => asked++;
        w.Hub.Arrival.AskForReview();
        // The question comes only after the arrival's own delay, so the test steps 0.2 seconds
        // beyond it. A shorter wait would let the rows that expect no question pass without
        // proving anything.
        w.T.StepSeconds(w.Hub.Arrival._DelayShowAskForReview + 0.2f);
        Assert.Equal(asks ? 1 : 0, asked);
        Assert.Equal(asks ? 1 : 0, browser.Opened.Count);
        // Passes on an empty list, so the rows that ask nothing get through. The count above is
        // what proves that a page was opened.
        Assert.All(browser.Opened, url => Assert.StartsWith(w.Hub.Arrival._ReviewPageUrl, url));
        Assert.Equal(after, PlayerPrefsWrapper.GetInt(ReviewKey, -1));

        // A second chance right after asks nothing more.
        w.Hub.Arrival.AskForReview();
        w.T.StepSeconds(w.Hub.Arrival._DelayShowAskForReview + 0.2f);
        Assert.Equal(asks ? 1 : 0, asked);
    }

    [Fact]
    public void WithoutABrowserTheReviewShowsTheProductPagesAddress()
    {
        using var w = new HubWorld();
        var alerts = new FakeAlertService();
        PlatformServices.Alerts = alerts;
        // The opener reports failure, which is what sends the address into an alert instead.
        Network.UrlOpener = new RecordingUrlOpener { Result = false };
        PlayerPrefsWrapper.SetInt(ReviewKey, 2);
        w.Hub.Arrival.AskForReview();
        w.T.StepSeconds(w.Hub.Arrival._DelayShowAskForReview + 0.2f);
        Assert.Contains(w.Hub.Arrival._ReviewPageUrl, alerts.Last.Message);
    }

    [Fact]
    public void TheReviewIsEarnedWithStageThreesFirstMission()
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(3, 1);
            PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(3, 0, EGameDifficulty.Default, GameSettings.EStageType.NORMAL), 1);
        });
        // The default of 0 makes an untouched key fail. The mission and the stage status are
        // stored in the callback because nothing steps the hub between its construction and this
        // check.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(ReviewKey, 0));
    }

    [Fact]
    public void TheArrivalAsksTheServerForAResetAndAServerMarkPutsTheQuestion()
    {
        var server = new Noctaris.Game.Tests.Online.ScriptedServer();
        // Only a request whose data contains ":RESET" gets the mark. Other pulls from the cache
        // are told "empty", so the question can come from the reset request alone.
        server.Answer("pull_from_cache", seen => (System.Net.HttpStatusCode.OK, seen.Data.Contains(":RESET", StringComparison.Ordinal)
            ? "{\"values\":[\"Reset.1234567\"],\"senders\":[\"\"]}" : "empty"));
        FakeAlertService? alerts = null;
        using var w = new HubWorld(() =>
        {
            alerts = new FakeAlertService();
            Noctaris.Online.OnlineSettings.Configure(Noctaris.Game.Tests.Online.OnlineFixture.Root, Noctaris.Game.Tests.Online.OnlineFixture.Salt);
            Noctaris.Online.NetTransporter.HttpHandler = server;
            Noctaris.Online.OnlineCredentials.Set("1234567", new string('a', 64));
            PlatformServices.Alerts = alerts;
        });
        var me = Noctaris.Friends.KVServiceGameCenter.singleton;
        // The same id as in the credentials and in the server's mark. The request checked below
        // has to carry it as "1234567:RESET".
        me.PlayerId = "1234567";
        me.PlayerAlias = "Ace";
        // Signed in, the player comes back from a stage: the arrival ends by asking for a reset.
        w.Hub.ReEnterAfterStage();
        Assert.NotNull(alerts);
        // The answer arrives on a worker thread: wait for it in real time.
        Assert.True(SpinWait.SpinUntil(() => { w.T.Step(); return alerts.Requests.Count > 0; }, 20000),
            "no question: " + string.Join(", ", server.Seen.Select(r => r.Name + " " + r.Data)));
        // The alert alone would not show what the hub asked for, so the recorded request is
        // checked too, and then the text, to tell the reset question from another alert.
        Assert.Contains(server.Seen, r => r.Name == "pull_from_cache" && r.Data.Contains("1234567:RESET", StringComparison.Ordinal));
        Assert.Equal(Noctaris.TextAudio.LocalizationManager.singleton.GetText("ID_RESTART_PROMPT"), alerts.Last.Message);
    }

    [Fact]
    public void ACancelledResetKeepsEverythingAndAConfirmedOneDeletesAllAndQuits()
    {
        using var w = new HubWorld(() => HubWorld.Status(1, 2));
        var alerts = new FakeAlertService();
        PlatformServices.Alerts = alerts;
        int performed = 0;
        DialogMobileSelectStage.EventResetProgressPerformed += () => performed++;

        w.Hub.EvRequestToDeleteAllData();
        // Answer 1 cancels and answer 0, used further down, confirms. After the cancel, stage 1
        // must still hold the status 2 stored at the start.
        alerts.Answer(alerts.Last.Id, 1);
        w.T.StepSeconds(1f);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("Stage1Status", 0));
        Assert.Equal(0, performed);
        Assert.False(w.T.World.IsQuitting);

        w.Hub.EvRequestToDeleteAllData();
        alerts.Answer(alerts.Last.Id, 0);
        w.T.StepSeconds(1f);
        Assert.Equal(1, performed);
        // The key has to be gone, not merely set to 0, which a read with a default of 0 could not
        // tell apart.
        Assert.False(PlayerPrefsWrapper.HasKey("Stage1Status"));
        // Nothing answers for the cloud copy: the game still quits instead of waiting on black.
        w.T.StepSeconds(w.Hub._ResetQuitTimeout + 0.5f);
        Assert.True(w.T.World.IsQuitting);
    }
}
