using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Hub;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's map from seeded saves: which nodes open, what a selection stores, and the events around it.</summary>
public class HubMapTests
{
    /// <summary>Which normal and bonus nodes are found just unlocked at the hub's first set-up.</summary>
    private static (int[] normal, bool bonus, List<string> events) JustUnlocked(Action seed, Action<StageParams>? medals = null)
    {
        var events = new List<string>();
        int[] normal = Array.Empty<int>();
        bool bonus = false;
        using var w = new HubWorld(() =>
        {
            DialogMobileSelectStage.EventStartInitializing += _ => events.Add("start initializing");
            HubMap.EventStageSelected += (_, n) => events.Add("selected " + n.StageNumber);
            DialogMobileSelectStage.EventEndInitializing += hub =>
            {
                events.Add("end initializing");
                normal = hub.Map._Stages.Where(n => n.JustUnlocked).Select(n => n.StageNumber).ToArray();
                bonus = hub.Map._BonusStages[0].JustUnlocked;
            };
            seed();
        }, medals: medals);
        return (normal, bonus, events);
    }

    public static TheoryData<string, Action, Action<StageParams>?, int[]> UnlockCases => new()
    {
        // The chain: stage 2 opens once stage 1 is completed and the medals reach its need.
        { "chain", () => HubWorld.Status(1, 2), t => HubWorld.Needs(t, 2, 0), new[] { 2 } },
        { "chain short of medals", () => { HubWorld.Status(1, 2); HubWorld.DoneMissions(1, 1); }, t => HubWorld.Needs(t, 2, 5), Array.Empty<int>() },
        { "chain needs the previous stage", () => HubWorld.Status(1, 1), t => HubWorld.Needs(t, 2, 0), Array.Empty<int>() },
        // The walk stops at the first candidate: stage 4 (previous completed) is not considered once stage 2 fell short.
        { "chain stops at the first candidate", () => { HubWorld.Status(1, 2); HubWorld.Status(3, 2); }, t => { HubWorld.Needs(t, 2, 9); HubWorld.Needs(t, 4, 0); }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void TheChainOpensOnlyTheFirstStageWhosePredecessorIsCompleted(string name, Action seed, Action<StageParams>? medals, int[] expected)
    {
        var (normal, _, _) = JustUnlocked(seed, medals);
        Assert.True(expected.SequenceEqual(normal), name + ": " + string.Join(",", normal));
    }

    [Fact]
    public void MedalOnlyStagesAllOpenInOnePassWhileTheChainFallsShort()
    {
        var events = new List<string>();
        using var w = new HubWorld(() => { HubWorld.Status(1, 2); HubWorld.DoneMissions(1, 1); },
            medals: t => { HubWorld.Needs(t, 2, 9); HubWorld.Needs(t, 4, 5); HubWorld.Needs(t, 5, 4); HubWorld.Needs(t, 6, 3); });
        foreach (var i in new[] { 3, 4, 5 }) w.Hub.Map._Stages[i]._CompletePrevStageToUnlock = false;
        DialogMobileSelectStage.EventEndInitializing += hub => events.Add(string.Join(",", hub.Map._Stages.Where(n => n.JustUnlocked).Select(n => n.StageNumber)));
        w.Hub.InitDialog();
        // 4 medals: stage 5 (needs 4) and stage 6 (needs 3) open together, stage 4 (needs 5) and the chain's stage 2 stay shut.
        Assert.Equal(new[] { "5,6" }, events);
    }

    [Fact]
    public void OnlyTheFirstLockedBonusNodeOpensAndItStoresItsStatusAtOnce()
    {
        using var w = new HubWorld(() => HubWorld.DoneMissions(1, 4));
        var bonus = w.Hub.Map._BonusStages[0];
        bonus._CommingSoon = false;
        var second = new BonusStageData { _MedalsToUnlock = 0 };
        w.Hub.Map._BonusStages = new[] { bonus, second };
        bonus._MedalsToUnlock = 16;
        PlayerPrefsWrapper.SetInt("StageB1Status", 0);
        // Keep the stand-in scene check from marking it coming soon again.
        w.T.World.RegisterScene("Stage_Bonus1", _ => { });
        w.T.World.RegisterScene("Stage_Bonus2", _ => { });
        w.Hub.Map.InitStages();
        Assert.True(bonus.JustUnlocked);
        Assert.True(bonus.Unlocked);
        Assert.False(second.JustUnlocked);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("StageB1Status", 0));
    }

    [Fact]
    public void TheFirstSetUpOpensStageOneSelectsTheStoredStageAndRaisesItsEventsInOrder()
    {
        var (normal, _, events) = JustUnlocked(() => { HubWorld.Status(1, 2); HubWorld.Status(2, 1); PlayerPrefsWrapper.SetInt("SelectedStage", 2); });
        Assert.Empty(normal);
        Assert.Equal(new[] { "start initializing", "selected 2", "end initializing" }, events);
    }

    [Fact]
    public void AFreshSaveOpensStageOneAndSelectsIt()
    {
        using var w = new HubWorld();
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Stage1Status", 0));
        Assert.True(w.Hub.Map._Stages[0].Selected);
        Assert.Equal(0, w.Hub.Map.m_nSelectedStageIndex);
        Assert.Equal(PopUpStageDetails.EPopUpType.STAGE_DETAILS, w.PopUp.Shown);
    }

    [Fact]
    public void SelectingNodesStoresThePlayableStageTypeAndRememberedDifficulty()
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.Status(2, 1);
            HubWorld.DoneMissions(2, 1);
            PlayerPrefsWrapper.SetInt("Stage__SelDif1", 1);
        });
        var selected = new List<int>();
        HubMap.EventStageSelected += (_, n) => selected.Add(n.StageNumber);

        w.Tap("btnstage_2");
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("SelectedStage", 0));
        Assert.Equal((int)GameSettings.EStageType.NORMAL, PlayerPrefsWrapper.GetInt("SelectedStageType", -1));
        Assert.Equal((int)EGameDifficulty.Hard, PlayerPrefsWrapper.GetInt("Difficulty", -1));
        Assert.Equal(PopUpStageDetails.EPopUpType.STAGE_DETAILS, w.PopUp.Shown);

        // A locked stage is shown with its requirements but never becomes the stage to play.
        w.Tap("btnstage_3");
        Assert.Equal(2, w.Hub.Map.m_nSelectedStageIndex);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("SelectedStage", 0));
        w.T.StepUntil(() => w.PopUp.Shown == PopUpStageDetails.EPopUpType.UNLOCK_PREV_STAGE, 120);
        Assert.Equal(PopUpStageDetails.EPopUpType.UNLOCK_PREV_STAGE, w.PopUp.Shown);
        Assert.Equal(new[] { 2, 3 }, selected);

        // A stage whose scene this build lacks is announced as coming soon, and its press starts nothing.
        // Every node's scene ships, so the last one stands in for a stage this build would lack.
        var soon = w.Hub.Map._Stages[15];
        soon._CommingSoon = true;
        w.Hub.Map.InitStages();
        Assert.True(soon.CommingSoon);
        PlayerPrefsWrapper.SetInt("Stage16Status", 1);
        w.Hub.Map.InitStages();
        Assert.False(soon.Unlocked);
        Assert.False(soon.CanStartStage);
    }

    [Fact]
    public void StartingTheSelectedStageFadesHidesTheHubAndLoadsTheStage()
    {
        using var w = new HubWorld(() => { HubWorld.Status(1, 2); HubWorld.Status(2, 1); PlayerPrefsWrapper.SetInt("SelectedStage", 2); });
        var events = new List<string>();
        DialogMobileSelectStage.EventBtnStartStagePressed += () => events.Add("start pressed");
        Navigator.EventAtBlack += (_, to) => { if (to == StageStart.PreStageName) events.Add("at black"); };
        w.Tap("BtnGO");
        w.Tap("BtnGO");
        Assert.False(GameInput.IsActive);
        Assert.True(w.T.StepUntil(() => w.T.World.ActiveScene.Name == "Stage_2", 600) >= 0, string.Join(", ", events));
        Assert.Equal(new[] { "start pressed", "at black" }, events);
        Assert.Equal(2, GameSettings.SelectedStage);
    }

    [Fact]
    public void BadStoredValuesAreClampedAndToldOnce()
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(2, 7);
            PlayerPrefsWrapper.SetInt("SelectedStage", 99);
            PlayerPrefsWrapper.SetInt("Stage__SelDif0", 9);
            PlayerPrefsWrapper.SetInt("MIS_1_0_0", -3);
        });
        Assert.True(w.Hub.Map._Stages[1].Completed); // 7 read as 2
        Assert.Equal(0, w.Hub.Map.m_nSelectedStageIndex); // the stored stage is out of range: the first one
        w.Hub.InitDialog();
        w.Tap("btnstage_1");
        Assert.Equal(EGameDifficulty.Default, GameSettings.SelectedDifficulty); // no harder page is open
        var warnings = w.T.LogSink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stored \"", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        foreach (var key in new[] { "\"Stage2Status\"", "\"SelectedStage\"", "\"Stage__SelDif0\"", "\"MIS_1_0_0\"" })
            Assert.Single(warnings, m => m.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheArrivalShowsANewlyOpenedStageWithItsMarkAndTheNextStageBlinksItsLock()
    {
        using var w = new HubWorld(() => { HubWorld.Status(1, 2); HubWorld.Status(2, 2); },
            medals: t => { HubWorld.Needs(t, 3, 0); HubWorld.Needs(t, 4, 50); });
        var opened = w.Hub.Map._Stages[2];
        // Shown once: the status is stored, the exclamation mark stands until the stage is selected.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Stage3Status", 0));
        Assert.False(opened.JustUnlocked);
        Assert.True(opened.Unlocked);
        Assert.True(opened.m_GOExclamationMark is { ActiveSelf: true });
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("StageExVisibleStage3", 0));

        // Stage 4 is next (its predecessor is completed once stage 3 is) only after stage 3: nothing blinks yet.
        Assert.Null(w.Hub.Map.BlinkingNode);
        w.Tap("btnstage_3");
        Assert.False(opened.ExclamationMarkVisible);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("StageExVisibleStage3", 1));

        // With stage 3 completed and stage 4 short of medals, stage 4's lock blinks ten times and ends as found.
        HubWorld.Status(3, 2);
        w.Hub.Map.InitStages();
        w.Hub.Map.StartBlinkingNextStage();
        var next = w.Hub.Map._Stages[3];
        Assert.Same(next, w.Hub.Map.BlinkingNode);
        var icon = next.LockedIcon!;
        bool before = icon.ActiveSelf;
        int toggles = 0;
        bool last = before;
        for (int i = 0; i < 60 * 5; i++)
        {
            w.T.Step();
            if (icon.ActiveSelf != last) { toggles++; last = icon.ActiveSelf; }
        }
        Assert.Equal(10, toggles);
        Assert.Equal(before, icon.ActiveSelf);
    }
}

/// <summary>The special-event faces of the map's nodes: a VIP or a cargo promotion, and the radar's card.</summary>
public sealed class HubSpecialEventMarksTests : IDisposable
{
    private readonly HubWorld _w;

    public HubSpecialEventMarksTests()
    {
        _w = new HubWorld(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.Status(2, 2);
            HubWorld.Status(3, 1);
            // The radar's card waits on stage 2 at Hard; Default was last chosen there.
            PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", 9);
            PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", 2);
            PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", (int)EGameDifficulty.Hard);
            PlayerPrefsWrapper.SetInt(GameSettings.StageNamePrefix + "_SelDif1", 0);
        });
    }

    public void Dispose() => _w.Dispose();

    private NormalStageData Node(int stage) => _w.Hub.Map._Stages[stage - 1];

    private static string Face(NormalStageData n) =>
        n._VipRoot!.ActiveSelf ? "vip" : n._CargoRoot!.ActiveSelf ? "cargo" : n._CardRoot!.ActiveSelf ? "card" : n._UnlockedRoot!.ActiveSelf ? "plain" : "locked";

    // A promotion planned to run now, read as the game reads it when it comes back to the front.
    private static void StartPromotion(Noctaris.Shop.Promocje p, Noctaris.Shop.Promocje.eTypPromocji kind, int stage)
    {
        var now = WallClock.Now;
        PlayerPrefsWrapper.SetStringSecure("Promocja0", new Noctaris.Shop.Promocje.cPromocja
        {
            typ = (int)kind,
            stage = stage,
            start_time = Noctaris.Shop.Promocje.FormatDate(now.AddMinutes(-5)),
            end_time = Noctaris.Shop.Promocje.FormatDate(now.AddHours(2)),
        }.ToJson());
        p.ReadSchedule();
    }

    [Fact]
    public void APromotionThatStartsMarksItsStageAndTheRadarsCardFollowsTheChosenDifficulty()
    {
        // The card waits on another difficulty: only its miniature shows beside the node.
        Assert.Equal("plain", Face(Node(2)));
        Assert.True(Node(2)._CardMiniature!.ActiveSelf);

        var promotions = new GameObject("Promotions").AddComponent<Noctaris.Shop.Promocje>();
        _w.T.Step();
        StartPromotion(promotions, Noctaris.Shop.Promocje.eTypPromocji.VIP, 3);
        Assert.Equal(("plain", "vip"), (Face(Node(1)), Face(Node(3))));
        Assert.True(Node(3)._VipNotSelected!.ActiveSelf);

        StartPromotion(promotions, Noctaris.Shop.Promocje.eTypPromocji.CARGO, 1);
        Assert.Equal(("cargo", "plain"), (Face(Node(1)), Face(Node(3))));
        // The selected node shows its face's selected look.
        Assert.Equal(0, _w.Hub.Map.m_nSelectedStageIndex);
        Assert.True(Node(1)._CargoSelected!.ActiveSelf);
        Assert.False(Node(1)._CargoNotSelected!.ActiveSelf);

        // Choosing Hard on stage 2 brings the card's face there and hides the miniature.
        _w.Hub.Map.SelectStage(1, jump: true);
        _w.T.StepSeconds(1f);
        _w.Carousel.SetDifficulty((int)EGameDifficulty.Hard);
        Assert.Equal("card", Face(Node(2)));
        Assert.False(Node(2)._CardMiniature!.ActiveSelf);
        Assert.True(Node(2)._CardSelected!.ActiveSelf);
    }
}
