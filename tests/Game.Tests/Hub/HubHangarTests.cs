/*
 * Drives the shipped hub from seeded saves to check that the ship count, the start button's label
 * and the production panel stay in step when ships are spent, given back or made. Each test seeds
 * its save in the callback given to HubWorld, because that runs before the hub's first set-up. It
 * then taps controls or moves the clock, and steps the world until the effect shows. The world is
 * disposed after each test.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hangar in the shipped hub: the start button's count, the production panel, and a start that takes a ship.</summary>
public sealed class HubHangarTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    [Fact]
    public void TheHubCountsTheShipsAndAStartTakesOneAndCountsASession()
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        });
        // The listener has to be in place before the tap below, since Stats_Sessions is read right
        // after it.
        new GameObject("Statistics").AddComponent<GameStatistics>().GameObject.AddComponent<Noctaris.Application.GameStatisticsListener>();
        var go = (ButtonMobileStartGame)_w.Hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;
        Assert.Equal("03/20", go._NumShips!.Text);
        var panel = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.True(panel._FadeInOut!.Visible);
        Assert.Matches(@"^00:0[12]:\d\d$", panel._TimeToNextPlane!.Text); // up to two minutes (the period's cap)

        _w.Tap(go);
        // The press itself takes the ship, 3 - 1 = 2, so this is checked before the wait for
        // Stage_1 to load.
        Assert.Equal(2, Hangar.NumPlanesInHangar);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("Stats_Sessions", 0));
        _w.T.StepUntil(() => _w.T.World.ActiveScene?.Name == "Stage_1", 1200);
    }

    [Fact]
    public void AStartFromTheHubTakesOneShipAcrossTheStageLoadAndAWonStageGivesItBack()
    {
        _w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        int starts = 0, hangarStarts = 0;
        DialogMobileSelectStage.EventBtnStartStagePressed += () => starts++;
        Hangar.EventBtnStartStagePressed += _ => hangarStarts++;
        // No count is seeded here, and such a save starts with a full hangar.
        Assert.Equal(20, Hangar.NumPlanesInHangar);

        _w.Tap(ButtonMobileStartGame.ControlName);
        _w.T.StepUntil(() => _w.T.World.ActiveScene?.Name == "Stage_1", 1200);
        _w.T.StepUntil(() => Noctaris.Stages.Stage.singleton is { } s && s.StageState == Noctaris.Stages.Stage.eStageState.Game, 1200);
        _w.T.StepSeconds(2f); // past the stage scene's own start

        // Read only once the stage is in play: one press raises each event once and costs one
        // ship, so 18 below would mean that the load or the stage's start took a second one.
        Assert.Equal((1, 1), (starts, hangarStarts));
        Assert.Equal(19, Hangar.NumPlanesInHangar);

        Noctaris.Stages.Stage.singleton!.GameCompleted(0f);
        _w.T.StepUntil(() => Noctaris.Stages.Stage.singleton!.m_PixelMissionEnd is not null, 600);
        // Winning brings 19 back to 20, and the next line shows that no further start was raised
        // on the way.
        Assert.Equal(20, Hangar.NumPlanesInHangar);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TheProductionPanelGivesWayToTheGiftButtonAndComesBackWithTheAward()
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            // Three ships leave room for production; a full hangar would hide the panel before any
            // gift came.
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
            PlayerPrefsWrapper.SetInt(Noctaris.Progression.GiftsManager.KeyNumPlayedGames, 10);
        });
        var panel = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.True(panel._FadeInOut!.Visible);
        Noctaris.Progression.GiftQueue.singleton.AddMoney(Noctaris.Progression.GiftQueue.GiftSource.Friend, 40, "Ann");
        _w.T.StepUntil(() => _w.Hub.GetDialogComponent("BtnCollectGift") is { } b && b.GameObject.ActiveInHierarchy, 600);
        _w.T.Step(30);
        Assert.False(panel._FadeInOut.Visible);
        Assert.False(panel._SpeedUpButton!.Visible);

        _w.Tap("BtnCollectGift");
        _w.T.StepUntil(() => panel._FadeInOut.Visible, 600);
        Assert.True(panel._SpeedUpButton.Visible);
    }

    [Fact]
    public void AFullHangarHidesTheProductionPanel()
    {
        _w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        Assert.True(Hangar.IsMaxPlanesInHangar);
        Assert.False(GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!._FadeInOut!.Visible);
    }
}

/// <summary>Ships made while the game was away show on the hub's start button when it comes back.</summary>
public sealed class HubOfflineCatchUpTests : IDisposable
{
    private readonly HubWorld _w = new(() =>
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        PlayerPrefsWrapper.SetFloatSecure("HangarTimePassed", 0f);
        // With 0 seconds passed in a 120 second period, 250 seconds away hold two whole periods
        // (240) and 10 seconds over, hence the two ships expected below.
        PlayerPrefsWrapper.SetFloatSecure("HangarTotalTimeProd", 120f);
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ShipsMadeWhileAwayShowOnTheStartButtonOnReturn()
    {
        var start = (ButtonMobileStartGame)_w.Hub.GetDialogComponent("BtnGO")!;
        int before = Hangar.NumPlanesInHangar;
        string shown = start._NumShips!.Text;
        // The clock moves while the world is paused and no step runs, so the new ships have to
        // come from the catch-up on resuming, not from frame-by-frame production.
        _w.T.World.SetPaused(true);
        _w.T.Clock.Advance(TimeSpan.FromSeconds(250));
        _w.T.World.SetPaused(false);
        _w.T.Step(2);
        Assert.Equal(before + 2, Hangar.NumPlanesInHangar);
        Assert.NotEqual(shown, start._NumShips.Text);
        Assert.StartsWith((before + 2).ToString("00"), start._NumShips.Text);
    }
}
