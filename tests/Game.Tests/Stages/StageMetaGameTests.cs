using Noctaris.Ads;
using Noctaris.Friends;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Stages;

/// <summary>
/// The shipped stage scene carries the meta-game's side: it brings the services a stage is played with and
/// answers what play asks, while play names none of them.
/// </summary>
public sealed class StageMetaGameTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AStageOpenedDirectlyGetsItsServicesAndOneAnnouncedStart_AndAnnouncedOnesAreNotAnnouncedAgain()
    {
        int hubStarts = 0, announced = 0;
        DialogMobileSelectStage.EventBtnStartStagePressed += () => hubStarts++;
        StageAutoStart.EventStartAnnounced += () => announced++;

        Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));
        Assert.True(HerokuStatistics.IsSingletonCreated);
        Assert.NotNull(Stage.singleton!.GetComponent<GameNews>());
        _w.T.Step(3);
        Assert.Equal((1, 1), (hubStarts, announced));
        // The wrecks come with the scrolling camera, which starts with play.
        Assert.True(_w.T.StepUntil(() => WrecksManager.singleton is not null, 600) > 0, "no wrecks manager came with the camera");

        // A restart (or the hub's start) has announced the next scene already.
        StageAutoStart.NoteStartAnnounced();
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.Step(3);
        Assert.Equal((1, 1), (hubStarts, announced));
    }

    [Fact]
    public void TheAdLocationsAnswerPlayThroughTheStagesSeam()
    {
        var answers = new List<(string, bool)>();
        StageAds.EventAnswered += (location, counted) => answers.Add((location, counted));
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.Step();
        Assert.False(StageAds.IsAvailable(KVAdsManager.RewardedAd)); // no ads manager yet
        StageAds.Request(KVAdsManager.RewardedAd);

        new Noctaris.Engine.GameObject("Ads").AddComponent<KVAdsManager>();
        _w.T.Step();
        Assert.True(StageAds.IsAvailable(KVAdsManager.RewardedAd));
        StageAds.Request(KVAdsManager.RewardedAd);
        Assert.Equal(new[] { (KVAdsManager.RewardedAd, false), (KVAdsManager.RewardedAd, true) }, answers);
    }
}
