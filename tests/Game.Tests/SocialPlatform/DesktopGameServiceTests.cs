using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.SocialPlatform;

/// <summary>
/// The game's own game service on the desktop: achievements and quests completed from play in a shipped stage,
/// kept in the save, and listed by its screen; quest steps and completions across a restart.
/// </summary>
public sealed class DesktopGameServiceTests
{
    private static KVGameCenterWrapper NewService()
    {
        var service = new GameObject("GameService").AddComponent<KVGameCenterWrapper>();
        service.PlatformLogIn();
        return service;
    }

    [Fact]
    public void A_won_stage_completes_an_achievement_and_a_quest_that_the_screen_lists_and_the_save_keeps()
    {
        using var w = ContentStageWorld.Playing("Stage_1", 1f / 60f);
        var alerts = new FakeAlertService();
        PlatformServices.Alerts = alerts;
        var service = NewService();
        _ = AchievementsManager.singleton;
        _ = QuestsManager.singleton;
        w.T.Step();
        // The first ship has flown stages 2 to 13 already; stage 1 is the last it needs.
        var skin = SkinsManager.singleton.SelectedSkin!;
        for (int n = 2; n <= 13; n++) PlayerPrefsWrapper.SetInt(AchievementsManager.KeyShipStagePrefix + "Skin" + skin._SkinNumber + "_" + n, 1);
        int cards = CardsManager.singleton.AllCards.Sum(c => CardsManager.singleton.GetNumCollectedCards(c.CardID));

        // The stage is won with 400 stars gathered and a few enemies rammed with the shield.
        var stage = Stage.singleton!;
        stage._Stats_StarsCollected = 400;
        for (int i = 0; i < 3; i++)
        {
            var rammed = new GameObject("Rammed").AddComponent<Enemy>();
            rammed.m_bDestroyedByEnergyShield = true;
            Enemy.RaiseKilled(rammed);
        }
        stage.GameCompleted(0f);
        w.T.StepSeconds(0.5f);

        Assert.True(service.IsAchievementCompleted("NCTA_01"));
        Assert.True(service.IsQuestCompleted("NCTQ_02"), "400 stars gathered complete the star quest");
        Assert.False(service.IsQuestCompleted("NCTQ_05"));
        Assert.Equal(3, service.QuestSteps("VLE_12"));
        Assert.Equal(cards + 1, CardsManager.singleton.AllCards.Sum(c => CardsManager.singleton.GetNumCollectedCards(c.CardID)));
        Assert.Contains(alerts.Toasts, t => t.Contains("Star gatherer", StringComparison.Ordinal));
        Assert.Empty(service.GetRewards());

        // The screen lists both, ticked, with the quest's count; the open quest shows its steps.
        var screen = DialogMobileGameServiceScreen.Open(EServiceScreen.Achievements)!;
        w.T.Step(15);
        var fleet = screen.Rows.Single(r => r.GameObject.Name == "RowNCTA_01");
        Assert.True(fleet.IsDone);
        Assert.Equal(1f, fleet.Shown);
        Assert.Equal(GameServiceCatalog.ShippedAchievements.Count, screen.Rows.Count);
        Assert.Contains("1 of 31", screen._Summary!.Text, StringComparison.Ordinal);
        screen.ShowPage(EServiceScreen.Quests);
        Assert.True(screen.Rows.Single(r => r.GameObject.Name == "RowNCTQ_02").IsDone);
        var shield = screen.Rows.Single(r => r.GameObject.Name == "RowNCTQ_05");
        Assert.False(shield.IsDone);
        Assert.Equal(3f / 20f, shield.Shown!.Value, 3);
        Assert.Equal("3/20", shield.Progress!.Text);

        // The save keeps them: a new service (a restart) reads them back and counts on from the steps sent.
        service.SaveCashedAchievements();
        service.SaveCachedQuests();
        EngineObject.DestroyImmediate(service.GameObject);
        var again = NewService();
        Assert.True(again.IsAchievementCompleted("NCTA_01"));
        Assert.True(again.IsQuestCompleted("NCTQ_02"));
        Assert.Equal(3, again.QuestSteps("VLE_12"));
        again.IncrementEvent("VLE_12", 17);
        again.SubmitCachedEvents();
        Assert.True(again.IsQuestCompleted("NCTQ_05"));
        Assert.Contains(alerts.Toasts, t => t.Contains("Shield ram", StringComparison.Ordinal));
        Assert.Single(alerts.Toasts, t => t.Contains("Star gatherer", StringComparison.Ordinal));
    }

    [Fact]
    public void Scores_are_kept_as_the_best_per_board_and_the_boards_list_them_in_board_order()
    {
        using var t = new Noctaris.Engine.Testing.TestWorld();
        var service = NewService();
        int shown = 0;
        KVGameCenterWrapper.EventPlatformShowScreen += s => shown += s == EServiceScreen.Leaderboards ? 1 : 0;
        foreach (var (score, board) in new[] { (500L, "NCT_HS_03"), (300L, "NCT_HS_03"), (6_000_000_007L, "NCT_GlobalHS"), (90L, "NCT_HS_12"), (70L, "NCT_HS_02") })
            service.ReportScore(score, board, false);
        Assert.Equal(new[] { "NCT_GlobalHS:6000000007", "NCT_HS_02:70", "NCT_HS_03:500", "NCT_HS_12:90" },
            service.BestScores().Select(e => e.Key + ":" + e.Value));
        service.ShowPanelLeaderboard("NCT_GlobalHS");
        Assert.Equal(1, shown);
    }
}
