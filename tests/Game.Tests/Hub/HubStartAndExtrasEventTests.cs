using System.Reflection;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Tournaments;

namespace Noctaris.Game.Tests.Hub;

/// <summary>
/// The start button and the extras button on the shipped hub follow what happens around them: a gift waiting
/// takes their place and its award brings them back, the quit question and the ad panel switch the start off,
/// a ship gift lands in the hangar once, and a selected tournament's timetable is followed until a normal node
/// is chosen. A start drops the hub's gift and timetable listening.
/// </summary>
public sealed class HubStartAndExtrasEventTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    private HubWorld Open(int ships = 3)
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", ships);
            PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
        });
        return _w;
    }

    private ButtonMobileStartGame Start => (ButtonMobileStartGame)_w!.Hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;

    private ButtonMobileExtras Extras => (ButtonMobileExtras)_w!.Hub.GetDialogComponent("BtnExtras")!;

    /// <summary>Raises a world-local event of <paramref name="owner"/> as its owner would (some have no raiser in play).</summary>
    private static void Raise(Type owner, string name, params object?[] args)
    {
        var holder = owner.GetProperty("S", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        (holder.GetType().GetField(name)!.GetValue(holder) as Delegate)?.DynamicInvoke(args);
    }

    private void CollectGift(Action add)
    {
        add();
        _w!.T.StepUntil(() => _w.Hub.GetDialogComponent("BtnCollectGift") is { } b && b.GameObject.ActiveInHierarchy, 600);
        _w.T.Step(30);
        Assert.False(Start.Visible);
        Assert.False(Extras.Visible);
        _w.Tap("BtnCollectGift");
        _w.T.StepUntil(() => Start.Visible && Extras.Visible, 600);
    }

    [Fact]
    public void AMoneyGiftHidesStartAndExtrasAndTheAwardBringsThemBackForTheVisit()
    {
        var w = Open();
        CollectGift(() => GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.Friend, 40, "Ann"));
        w.T.StepSeconds(8f); // the award plays out and closes
        Assert.True(Extras.Visible);
        Assert.True(Extras.Enabled);
        Assert.True(Start.Visible);
        Assert.True(Start.Enabled);
    }

    [Fact]
    public void AShipGiftLandsInTheHangarOnceAndTheCounterFollows()
    {
        var w = Open(ships: 3);
        CollectGift(() => GiftQueue.singleton.AddWreck(GiftQueue.GiftSource.Friend, "Ann"));
        for (int i = 0; i < 20 && Hangar.NumPlanesInHangar == 3; i++)
        {
            w.T.Step(30);
            if (Hangar.NumPlanesInHangar == 3) w.Key(KeyCode.Escape); // the award's Next
        }
        w.T.Step(120);
        Assert.Equal(4, Hangar.NumPlanesInHangar);
        Assert.StartsWith("04/", Start._NumShips!.Text);
    }

    public static TheoryData<string> Hiders => new() { "video gift", "ad panel's gift" };

    [Theory]
    [MemberData(nameof(Hiders))]
    public void TheVideoGiftAndTheAdPanelsCollectHideTheStart(string hider)
    {
        Open();
        Assert.True(Start.Visible);
        if (hider == "video gift") Raise(typeof(DialogMobileSelectStage), nameof(DialogMobileSelectStage.EventGiftForVideoCompleted));
        else Raise(typeof(PanelMobileSSAds), nameof(PanelMobileSSAds.EventBtnCollectGiftPressed));
        _w!.T.Step(60);
        Assert.False(Start.Visible);
        Raise(typeof(DialogMobileVLAward), nameof(DialogMobileVLAward.EventBackgroundEndShowing), false);
        _w.T.Step(60);
        Assert.True(Start.Visible);
    }

    [Theory]
    [InlineData("quit question")]
    [InlineData("ad panel")]
    public void APanelOverTheHubSwitchesTheStartOffUntilItHasHidden(string panel)
    {
        var w = Open();
        Assert.True(Start.Enabled);
        if (panel == "quit question")
        {
            w.Key(KeyCode.Escape);
            var quit = (PanelMobileSSQuitGameConfirm)w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!;
            w.T.StepUntil(() => quit.IsActive, 120);
            Assert.False(Start.Enabled);
            w.Key(KeyCode.Escape);
            w.T.StepUntil(() => !quit.Visible, 120);
        }
        else
        {
            Raise(typeof(PanelMobileSSAds), nameof(PanelMobileSSAds.EventBecameVisible));
            w.T.Step();
            Assert.False(Start.Enabled);
            Assert.True(Extras.Enabled);
            Raise(typeof(PanelMobileSSAds), nameof(PanelMobileSSAds.EventEndHiding));
        }
        w.T.Step(5);
        Assert.True(Start.Enabled);
        Assert.True(Extras.Enabled);
    }

    [Fact]
    public void TheQuitQuestionOverAHiddenStartLeavesIt()
    {
        var w = Open();
        Start.SetVisible(false);
        w.Key(KeyCode.Escape);
        var quit = w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!;
        w.T.StepUntil(() => quit.IsActive, 120);
        Assert.False(Start.m_bDialogPanelOpened);
    }

    [Fact]
    public void ASelectedTournamentsTimetableIsFollowedUntilANormalNodeIsChosen()
    {
        var w = Open();
        var node = w.Hub.Map._TournamentStages[0];
        w.Hub.Map.SelectTournament(0);
        Assert.Equal(node.CanStartStage, Start.m_bStageUnlocked);
        Start.m_bStageUnlocked = !node.CanStartStage; // a stale answer: the next status change must put it right
        Tournament.FireEventTournamentStatusChanged();
        Assert.Equal(node.CanStartStage, Start.m_bStageUnlocked);

        w.Hub.Map.EvBtnStagePressed(0, GameSettings.EStageType.NORMAL, true);
        Start.m_bStageUnlocked = false;
        Tournament.FireEventTournamentStatusChanged();
        Assert.False(Start.m_bStageUnlocked);
    }

    [Fact]
    public void AStartDropsTheHubsGiftAndTimetableListening()
    {
        var w = Open();
        int giftButtons = 0, statusChanges = 0;
        HubArrival.EventShowGiftButton += _ => giftButtons++;
        HubMap.EventTournamentStatusChanged += (_, _) => statusChanges++;
        w.Hub.EvBtnStartStagePressed();
        Assert.False(GameInput.IsActive); // the start went through
        GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT; // so that a timetable change would be passed on
        GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.Friend, 40, "Ann");
        Tournament.FireEventTournamentStatusChanged();
        Assert.Equal((0, 0), (giftButtons, statusChanges));
    }
}

/// <summary>
/// The hub's corners: the calendar lies clear of every node wherever the map comes to rest (a tap on it opens
/// the calendar and selects nothing), and the running timed card's indicator stands apart from the hangar's
/// production panel.
/// </summary>
public sealed class HubCornersTests
{
    private static Noctaris.Engine.Bounds Hit(Noctaris.UI.TDialogComponent c) => c._Collider!.Bounds;

    private static bool Overlap(Noctaris.Engine.Bounds a, Noctaris.Engine.Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool Inside(Noctaris.Engine.Bounds a, Noctaris.Engine.Bounds box) =>
        a.Min.X >= box.Min.X && a.Max.X <= box.Max.X && a.Min.Y >= box.Min.Y && a.Max.Y <= box.Max.Y;

    [Fact]
    public void TheCalendarIsClearOfEveryNodeWhereverTheMapRests()
    {
        using var w = new HubWorld(playableStages: 16);
        var calendar = w.Hub.GetDialogComponent("BtnChristmasCalendar")!;
        var panel = w.PopUp.Transform.Find("Background")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        // Every node comes to rest somewhere over the map with one selection or another; nodes that pass behind
        // the details panel are hidden by it, and the calendar sits on the panel.
        for (int i = 0; i < w.Hub.Map._Stages.Length; i++)
        {
            w.Hub.Map.SelectStage(i, jump: true);
            w.T.Step(60);
            Assert.True(Inside(Hit(calendar), panel), $"the calendar leaves the details panel with stage {i + 1} selected");
        }

        // The reported case: stage 3 selected, the tournament's node shown beside it; the tap is the calendar's.
        w.Hub.Map.SelectStage(2, jump: true);
        w.T.Step(60);
        foreach (var t in w.Hub.Map._TournamentStages) t._Root?.GameObject.SetActive(true);
        int selected = GameSettings.SelectedStage;
        var type = GameSettings.SelectedStageType;
        w.Tap(calendar);
        w.T.Step(30);
        Assert.Equal((selected, type), (GameSettings.SelectedStage, GameSettings.SelectedStageType));
        Assert.True(w.Manager.GetDialog(Noctaris.Progression.Gifts.DialogMobileChristmasCalendar.DialogName)?.Visible);
    }

    [Fact]
    public void TheTimedCardAndTheProductionPanelStandApart()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        });
        var production = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.True(production._FadeInOut!.Visible);
        var card = w.Hub.Arrival._ActiveTimedCard!;
        card._Root!.SetActive(true); // as while a timed card runs
        w.T.Step();
        var a = production.Transform.Find("Body/Background")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        var b = card._Root.Transform.Find("Panel")!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Bounds;
        Assert.False(Overlap(a, b), $"production {a.Min}..{a.Max}, timed card {b.Min}..{b.Max}");
        foreach (var name in new[] { "BtnGameCenter", "BtnCollectGift" })
            if (w.Hub.GetDialogComponent(name) is { } other) Assert.False(Overlap(Hit(other), b), name);
    }
}

/// <summary>
/// The map follows a held drag however slowly it goes, once the touch has moved past the threshold; a finger
/// that barely moves (a tap's jitter) leaves it where it is.
/// </summary>
public sealed class HubMapDragTests
{
    [Theory]
    [InlineData("slow mouse drag", 100f, 25, true)]   // 4 px a frame, a fifth of the threshold
    [InlineData("quick drag", 100f, 4, true)]
    [InlineData("jitter", 12f, 6, false)]             // in all less than the threshold
    public void TheMapFollowsAHeldDragPastTheThreshold(string name, float pixels, int frames, bool moves)
    {
        using var w = new HubWorld(playableStages: 16);
        w.Hub.Map.SelectStage(8, jump: true);
        w.T.Step(120);
        float before = w.Mover.RootPosition.Y;
        var from = w.ScreenOf(w.Mover) + new System.Numerics.Vector2(0f, -200f); // the map between nodes
        w.Drag(from, new System.Numerics.Vector2(0, pixels), frames, release: false);
        var camera = w.Manager._Camera!;
        float expected = MathF.Abs(camera.ScreenToWorldPoint(new System.Numerics.Vector3(from + new System.Numerics.Vector2(0, pixels), 0)).Y
                                   - camera.ScreenToWorldPoint(new System.Numerics.Vector3(from, 0)).Y);
        float moved = MathF.Abs(w.Mover.RootPosition.Y - before);
        if (moves) Assert.True(MathF.Abs(moved - expected) < 0.05f, $"{name}: the map moved {moved} for a drag of {expected}");
        else Assert.True(moved < 0.001f, $"{name}: the map moved {moved}");
        w.T.Input.TouchUp(2);
        w.T.Step();
    }
}

/// <summary>The first ship taken from a hangar that was full at start-up starts a production the panel counts down.</summary>
public sealed class HubNextShipAfterStartTests
{
    [Fact]
    public void NextShipCountsDownRightAfterAStartFromAFullHangar()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        Assert.True(Hangar.IsMaxPlanesInHangar);
        Hangar.singleton.m_fCurrentTimeProduction = 0f; // as a hangar full at start-up keeps it: no period computed yet
        var panel = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        w.Tap(ButtonMobileStartGame.ControlName);
        Assert.Equal(Hangar.MaxNumPlanesInHangar - 1, Hangar.NumPlanesInHangar);
        w.T.Step(5);
        panel.UpdatePanel();
        Assert.Matches(@"^\d\d:\d\d:\d\d$", panel._TimeToNextPlane!.Text);
        Assert.True(Hangar.SpeedUpCost > 0);
        Assert.Equal(Hangar.MaxNumPlanesInHangar - 1, Hangar.NumPlanesInHangar); // not made again at once

        // The stage given up from its pause menu: the stage scene's hub shows the same.
        w.T.StepUntil(() => w.T.World.ActiveScene?.Name == "Stage_1", 1200);
        w.T.StepUntil(() => Noctaris.Stages.Stage.singleton is { } s && s.StageState == Noctaris.Stages.Stage.eStageState.Game, 1200);
        w.T.StepSeconds(1f);
        var hub = (DialogMobileSelectStage)Noctaris.UI.DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        ((Noctaris.Screens.DialogMobileQuitStage)Noctaris.UI.DialogManager.singleton.GetDialog(Noctaris.Screens.DialogMobileQuitStage.DialogName)!).QuitToMenu();
        w.T.StepUntil(() => hub.IsActive && !hub.Arrival.IsArriving && !Noctaris.UI.FadeScreen.singleton.Visible, 900);
        var start = (ButtonMobileStartGame)hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;
        var inStage = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.StartsWith((Hangar.MaxNumPlanesInHangar - 1).ToString("00"), start._NumShips!.Text);
        Assert.True(inStage._FadeInOut!.Visible);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", inStage._TimeToNextPlane!.Text);
    }
}
