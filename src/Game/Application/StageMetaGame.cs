using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.SocialPlatform;
using Noctaris.Stages;

namespace Noctaris.Application;

/// <summary>
/// The meta-game's side of a stage scene, on the stage's dialogs object (every stage scene has one): play
/// names none of what follows, it raises its moments and this component answers them. At creation it brings
/// the game-server statistics client (which then hears the stage's reports) and the friends' news to a stage
/// that can run; the friends' wrecks come with the scrolling camera's start; a stage opened directly has its
/// start announced as the hub's start announces one; the ad locations answer the HUD; a completed stage
/// tells the ads; the end of the intro starts the game service's sign-in; the friends to beat and the stage
/// selection, when they take the scene over, stop what still plays for the run.
/// </summary>
public sealed class StageMetaGame : Behaviour
{
    private Func<string, bool>? m_Availability;

    protected override void OnCreate()
    {
        // Created with the stage's scene, after the stage itself: a stage that cannot run gets nothing.
        if (Stage.singleton is { } stage && Exists(stage) && !stage.CannotRun)
        {
            // The statistics client creates itself when it is first asked for and lives on across scenes.
            _ = HerokuStatistics.singleton;
            if (stage.GetComponent<GameNews>() is null) stage.GameObject.AddComponent<GameNews>();
        }

        GameCamera_Scrolling.OnEventRigStarted(this, WrecksManager.EnsureUnder);
        StageAutoStart.OnEventStartRequested(this, DialogMobileSelectStage.FireStartStagePressed);
        Stage.OnEventStageCompleted(this, EvStageCompleted);
        StageIntro.OnEventIntroFinished(this, EvIntroFinished);
        DialogMobileStageFriendsToBeat.OnEventDialogActivated(this, Stage.RaiseMenuTookOver);
        DialogMobileSelectStage.OnEventStartInitializing(this, (_ => Stage.RaiseMenuTookOver()));

        StageAds.Availability = m_Availability = KVAdsManager.IsAdvertAvailable;
        StageAds.OnEventRequested(this, (location => KVAdsManager.ShowAd(location)));
        KVAdsManager.OnEventVideoAdCompleted(this, StageAds.RaiseAnswered);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(StageAds.Availability, m_Availability)) StageAds.Availability = null;
    }

    // The ads are told of a completed stage, as they were when the stage recorded it (the count of completed
    // stages is still the one before this completion).
    private static void EvStageCompleted()
    {
        KVAdsManager.AdsEnabled = GameSettings.m_nSelectedStage > 0;
        if (GameStatistics.StagesCompleted < 1) KVAdsManager.SkipAds(KVAdsManager.StageSelector, 1);
    }

    private static void EvIntroFinished()
    {
        var gameCenter = KVGameCenterWrapper.singleton;
        if (gameCenter is not null && !gameCenter.PlatformWasCancelPressed) gameCenter.PlatformLogIn();
    }
}
