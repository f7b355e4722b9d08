using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Web;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's review question and its deletion of all progress at the game server's request.</summary>
public class HubSideFlowTests
{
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
        PlayerPrefsWrapper.SetInt(ReviewKey, before);
        int asked = 0;
        DialogMobileSelectStage.EventReviewRequested += _ => asked++;
        w.Hub.AskForReview();
        w.T.StepSeconds(w.Hub._DelayShowAskForReview + 0.2f);
        Assert.Equal(asks ? 1 : 0, asked);
        Assert.Equal(asks ? 1 : 0, browser.Opened.Count);
        Assert.All(browser.Opened, url => Assert.StartsWith(w.Hub._ReviewPageUrl, url));
        Assert.Equal(after, PlayerPrefsWrapper.GetInt(ReviewKey, -1));

        // A second chance right after asks nothing more.
        w.Hub.AskForReview();
        w.T.StepSeconds(w.Hub._DelayShowAskForReview + 0.2f);
        Assert.Equal(asks ? 1 : 0, asked);
    }

    [Fact]
    public void WithoutABrowserTheReviewShowsTheProductPagesAddress()
    {
        using var w = new HubWorld();
        var alerts = new FakeAlertService();
        PlatformServices.Alerts = alerts;
        Network.UrlOpener = new RecordingUrlOpener { Result = false };
        PlayerPrefsWrapper.SetInt(ReviewKey, 2);
        w.Hub.AskForReview();
        w.T.StepSeconds(w.Hub._DelayShowAskForReview + 0.2f);
        Assert.Contains(w.Hub._ReviewPageUrl, alerts.Last.Message);
    }

    [Fact]
    public void TheReviewIsEarnedWithStageThreesFirstMission()
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(3, 1);
            PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(3, 0, EGameDifficulty.Default, GameSettings.EStageType.NORMAL), 1);
        });
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(ReviewKey, 0));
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
        alerts.Answer(alerts.Last.Id, 1);
        w.T.StepSeconds(1f);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("Stage1Status", 0));
        Assert.Equal(0, performed);
        Assert.False(w.T.World.IsQuitting);

        w.Hub.EvRequestToDeleteAllData();
        alerts.Answer(alerts.Last.Id, 0);
        w.T.StepSeconds(1f);
        Assert.Equal(1, performed);
        Assert.False(PlayerPrefsWrapper.HasKey("Stage1Status"));
        // Nothing answers for the cloud copy: the game still quits instead of waiting on black.
        w.T.StepSeconds(w.Hub._ResetQuitTimeout + 0.5f);
        Assert.True(w.T.World.IsQuitting);
    }
}
