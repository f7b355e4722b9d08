using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Hub;
using Noctaris.Screens;
using Noctaris.Shop;
using Noctaris.SocialPlatform;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.Weapons;

namespace Noctaris.Progression;

/// <summary>
/// Feeds the game service's quest events ("VLE_..") with what happens in stages and grants the rewards of
/// completed quests (stars, the upgrade promotion, a full hangar, a random card) with a short toast each.
/// </summary>
public class QuestsManager : TSingleton<QuestsManager>
{
    public const string ToastPrefix = "Quest Completed: ";

    // The game service is the platform layer's to make; without one, steps and rewards have nowhere to go.
    private static KVGameCenterWrapper? Service => KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        KVGameCenterWrapper.OnEventPlatformRewardClaimed(this, CheckRewards);
        Weapon_MegaBomb.OnEventMegaBombActivated(this, EvMegaBombActivated);
        Human.OnEventCollectedVip(this, EvCollectedVip);
        Enemy.OnOnKilledEvent(this, EvEnemyKilled);
        Stage.OnEventGameOver(this, EvStageFinished);
        Stage.OnEventStageCompleted(this, EvStageFinished);
        Stage.OnEventQuitGame(this, EvQuitGame);
        DialogMobileStageSummary.OnEventNewHiScore(this, EvNewHiScore);
        DialogMobileSelectStage.OnEventEndInitializing(this, EvDialogSelectStageMobileEndInitializing);
    }

    protected override void SingletonStart() { }

    public void IncrementEvent(string id, int steps) => Service?.IncrementEvent(id, steps);

    public void SubmitEvents() => Service?.SubmitCachedEvents();

    private void EvCollectedVip(Human human) => IncrementEvent("VLE_04", 1);

    private void EvMegaBombActivated(int count) => IncrementEvent("VLE_05", 1);

    private void EvEnemyKilled(Enemy enemy)
    {
        string? id = enemy.GameObject.Tag switch
        {
            "AtomicPowerPlant" => "VLE_06",
            "Bonus" => "VLE_07",
            "Lantern" => "VLE_10",
            "Ponton" => "VLE_11",
            _ => null,
        };
        if (id is not null) IncrementEvent(id, 1);
        if (enemy.m_bDestroyedByEnergyShield && !enemy.ignoreStats) IncrementEvent("VLE_12", 1);
    }

    private void EvStageFinished()
    {
        if (Stage.singleton is { } stage)
        {
            IncrementEvent("VLE_01", stage._Stats_UnitsDestroyed);
            IncrementEvent("VLE_02", stage._Stats_HumanRescued);
            IncrementEvent("VLE_03", stage._Stats_StarsCollected);
            IncrementEvent("VLE_08", stage._Stats_SingleShotBulletsFired);
        }
        SubmitEvents();
    }

    private void EvQuitGame()
    {
        EvStageFinished();
        CheckRewards();
    }

    private void EvNewHiScore(long score) => CheckRewards();

    private void EvDialogSelectStageMobileEndInitializing(DialogMobileSelectStage dialog) => CheckRewards();

    /// <summary>
    /// Grants every pending reward in order, each with its toast. The list is cleared before the first is
    /// granted, so a failure part-way never grants the earlier ones a second time at the next check.
    /// </summary>
    public void CheckRewards()
    {
        if (Service is not { } service) return;
        var rewards = service.GetRewards();
        if (rewards.Count == 0) return;
        service.ClearRewards();
        foreach (var reward in rewards)
        {
            EvQuestCompleted(reward);
            NotificationAndroid.ShowToast(ToastText(reward.questName), true);
        }
    }

    /// <summary>
    /// The toast of a completed quest. The game's own service names its quests by text id: the toast is then
    /// said in the player's language; a name as the service gave it follows the fixed prefix.
    /// </summary>
    public static string ToastText(string questName)
    {
        if (!questName.StartsWith("ID_", StringComparison.Ordinal) || !LocalizationManager.IsSingletonCreated) return ToastPrefix + questName;
        var texts = LocalizationManager.singleton;
        // The quest's name goes in as written: the whole sentence is ordered for display once.
        return texts.GetTextFormat("ID_GSQ_COMPLETED", texts.GetText(texts.SelectedLanguage, questName));
    }

    public void EvQuestCompleted(KVGameCenterWrapper.GCQuestReward reward)
    {
        switch (reward.reward)
        {
            case "Stars":
                RewardStars(reward.value);
                break;
            case "UpgradePromo":
                RewardUpgradePromo(reward.type, reward.value);
                break;
            case "FullHangar":
                RewardFullFangar();
                break;
            case "RandomCard":
                RewardRandomCard();
                break;
        }
    }

    public void RewardStars(int value) => SaveGame.AddStars(value);

    public void RewardUpgradePromo(string type, int value) => Promocje.singleton.DiscountAll = true;

    public void RewardFullFangar() => Hangar.singleton.ResetPlanes();

    public void RewardRandomCard() => CardsManager.singleton.AddAwardedCard();
}
