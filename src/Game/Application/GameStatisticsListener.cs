using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Stages;

namespace Noctaris.Application;

/// <summary>
/// Hears the moments the play statistics count (the intro, the stage's start and end, the hub's buttons,
/// the cloud save turned on) and hands each to <see cref="GameStatistics"/>. It sits next to the statistics
/// on the application's root object; its subscriptions live as long as it does.
/// </summary>
public sealed class GameStatisticsListener : Behaviour
{
    protected override void OnCreate()
    {
        Intro.OnEventIntroStarted(this, GameStatistics.IntroStarted);
        StageIntro.OnEventIntroCompleted(this, GameStatistics.IntroCompleted);
        ButtonMobileSUPlaneProduction.OnEventBtnPressed(this, GameStatistics.SpeedUpPressed);
        ButtonMobileShipsForAds.OnEventBtnPressed(this, GameStatistics.ShipsForAdsPressed);
        ButtonMobileUpgradeShop.OnEventBtnPressed(this, GameStatistics.ShopOpened);
        Hangar.OnEventBtnStartStagePressed(this, GameStatistics.StageStarted);
        KVCloudManager.OnEventCloudEnabled(this, GameStatistics.CloudEnabled);
        Stage.OnEventStageCompleted(this, GameStatistics.StageCompleted);
        Stage.OnEventGameOver(this, GameStatistics.GameOver);
    }
}
