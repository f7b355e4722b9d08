using Noctaris.Core;
using Noctaris.Engine;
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
        Subscribe(h => Intro.EventIntroStarted += h, h => Intro.EventIntroStarted -= h, GameStatistics.IntroStarted);
        Subscribe(h => StageIntro.EventIntroCompleted += h, h => StageIntro.EventIntroCompleted -= h, GameStatistics.IntroCompleted);
        Subscribe(h => ButtonMobileSUPlaneProduction.EventBtnPressed += h, h => ButtonMobileSUPlaneProduction.EventBtnPressed -= h, GameStatistics.SpeedUpPressed);
        Subscribe(h => ButtonMobileShipsForAds.EventBtnPressed += h, h => ButtonMobileShipsForAds.EventBtnPressed -= h, GameStatistics.ShipsForAdsPressed);
        Subscribe(h => ButtonMobileUpgradeShop.EventBtnPressed += h, h => ButtonMobileUpgradeShop.EventBtnPressed -= h, GameStatistics.ShopOpened);
        Subscribe(h => Hangar.EventBtnStartStagePressed += h, h => Hangar.EventBtnStartStagePressed -= h, GameStatistics.StageStarted);
        Subscribe(h => KVCloudManager.EventCloudEnabled += h, h => KVCloudManager.EventCloudEnabled -= h, GameStatistics.CloudEnabled);
        Subscribe(h => Stage.EventStageCompleted += h, h => Stage.EventStageCompleted -= h, GameStatistics.StageCompleted);
        Subscribe(h => Stage.EventGameOver += h, h => Stage.EventGameOver -= h, GameStatistics.GameOver);
    }
}
