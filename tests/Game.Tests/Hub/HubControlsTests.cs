using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Hub;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's drag controls, its details texts and its small panels, in the shipped scene.</summary>
public class HubControlsTests
{
    // 96 pixels a world unit on the 540 x 960 surface (half height 5).
    private const float PixelsPerUnit = 96f;

    private static Vector2 MapPoint(HubWorld w) => w.ScreenOf(w.Mover) + new Vector2(0f, -200f);

    // Whether the left and the right difficulty arrows show.
    private static (bool, bool) Arrows(HubWorld w) =>
        (w.Hub.GetDialogComponent(HubStageDetails.BtnDifficultyLeft)!.GameObject.ActiveInHierarchy,
         w.Hub.GetDialogComponent(HubStageDetails.BtnDifficultyRight)!.GameObject.ActiveInHierarchy);

    [Fact]
    public void APullBeyondTheEndSpringsBackAndAFlickCoastsAndStopsInRange()
    {
        using var w = new HubWorld();
        var mover = w.Mover;
        float top = mover.Range.Y;
        Assert.Equal(top, mover.RootPosition.Y, 3);

        // Pulled up past the first stage (the upper end of the map's range): held beyond, then back.
        w.Drag(MapPoint(w), new Vector2(0f, 300f), 10, release: false);
        Assert.True(mover.RootPosition.Y > top + 0.5f, "the drag did not move the map: " + mover.RootPosition.Y);
        Assert.True(mover.RootPosition.Y <= top + mover._MinMaxDrag.X + 1e-3f);
        w.T.Input.TouchUp(2);
        w.T.Step();
        w.T.StepUntil(() => !mover.InMotion, 600);
        Assert.Equal(top, mover.RootPosition.Y, 2);

        // A flick along the map coasts on after the release and comes to rest inside the range.
        w.Drag(MapPoint(w), new Vector2(0f, -240f), 4);
        float released = mover.RootPosition.Y;
        w.T.Step();
        w.T.Step();
        Assert.True(mover.RootPosition.Y < released, "no coasting after the flick");
        w.T.StepUntil(() => !mover.InMotion, 900);
        Assert.InRange(mover.RootPosition.Y, mover.Range.X, top);
        Assert.True(mover.RootPosition.Y < released - 0.5f);
    }

    [Fact]
    public void ASlowDragMovesTheMapWithoutCoastingAndTheWheelScrollsIt()
    {
        using var w = new HubWorld();
        var mover = w.Mover;
        float start = mover.RootPosition.Y;
        // 0.1 world units a frame, below the drag threshold: once the steps add up past it the map follows,
        // and the release gives it no speed to coast with (it springs back inside its range).
        w.Drag(MapPoint(w), new Vector2(0f, -0.1f * PixelsPerUnit * 10), 10, release: false);
        Assert.Equal(start - 1f, mover.RootPosition.Y, 1);
        float released = mover.RootPosition.Y;
        w.T.Input.TouchUp(2);
        w.T.Step(5);
        Assert.Equal(released, mover.RootPosition.Y, 2);
        w.Drag(MapPoint(w), new Vector2(0f, 0.1f * PixelsPerUnit * 10), 10, release: false);
        w.T.Input.TouchUp(2);
        w.T.Step();
        w.T.StepUntil(() => !mover.InMotion, 300);
        Assert.Equal(start, mover.RootPosition.Y, 2);

        w.T.Input.SetPointer(MapPoint(w));
        w.T.Input.Wheel(2f);
        w.T.Step();
        w.T.StepUntil(() => !mover.InMotion, 600);
        Assert.Equal(start - 2f * mover._WheelStep, mover.RootPosition.Y, 2);
    }

    [Fact]
    public void SelectingANodeGlidesTheMapToItAndSetFocusJumpsWithinTheRange()
    {
        using var w = new HubWorld(() => { HubWorld.Status(1, 2); HubWorld.Status(2, 1); });
        var mover = w.Mover;
        var node2 = w.Hub.Map._Stages[1]._Root!.LocalPosition;
        w.Tap("btnstage_2");
        w.T.StepUntil(() => !mover.InMotion, 600);
        Assert.Equal(mover.m_vInitPos.Y - node2.Y, mover.RootPosition.Y, 2);

        mover.SetFocus(new Vector3(0f, 1000f, 0f));
        Assert.Equal(mover.Range.X, mover.RootPosition.Y, 3);
        Assert.False(mover.InMotion);
    }

    /// <summary>A stage with every difficulty open (four pages).</summary>
    private static HubWorld FourPages() => new(() =>
    {
        HubWorld.DoneMissions(1, 3);
        HubWorld.Status(13, 2);
        PlayerPrefsWrapper.SetInt(PanelMobileSSNightmareUnlocked.ShowKey, 0); // shown before
    });

    [Fact]
    public void TheCarouselSnapsToAPageOnEveryReleaseAndStoresTheChoice()
    {
        using var w = FourPages();
        var c = w.Carousel;
        var switches = 0;
        c._EventSwitchingDifficulty += () => switches++;
        Assert.Equal(4, c.NumUnlockedPages);
        var at = w.ScreenOf(c);
        // Nothing before the first page; the way on is the page's own next-difficulty button, not the hub's right arrow beside it.
        Assert.Equal((false, false), Arrows(w));
        Assert.True(c._Pages[0]._BtnNextDifficulty!.GameObject.ActiveSelf);

        // Last moved right on page 0: stays on page 0, still stored and announced.
        w.Drag(at, new Vector2(60f, 0f), 3);
        Assert.Equal(0, c.SelectedPage);
        Assert.Equal(1, switches);

        // Last moved left: the next page, stored for stage 1 under "Stage_" + "_SelDif" + 0.
        w.Drag(at, new Vector2(-60f, 0f), 3);
        Assert.Equal(1, c.SelectedPage);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Stage__SelDif0", -1));
        Assert.Equal((int)EGameDifficulty.Hard, PlayerPrefsWrapper.GetInt("Difficulty", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Btn_Hard_StStage1Status", 0));
        w.T.StepUntil(() => !c.Gliding, 600);
        Assert.Equal(c.m_vInitPos.X - c._Pages[1].m_vInitPos.X, c._Root!.LocalPosition.X, 3);

        // The buttons and a dot: a dot jump from page 1 to 3 records only the visit of the page it left.
        w.Tap("BtnNextDifficulty2"); // page 1's own way on
        Assert.Equal(2, c.SelectedPage);
        w.Tap(HubStageDetails.BtnDifficultyLeft);
        Assert.Equal(1, c.SelectedPage);
        w.Tap("Dot_4");
        Assert.Equal(3, c.SelectedPage);
        w.T.StepUntil(() => !c.Gliding, 600);
        Assert.Equal((true, false), Arrows(w)); // nothing after the last
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Btn_Insine_StStage1Status", 0));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("Btn_Nightmare_StStage1Status", 0));
        w.Tap(HubStageDetails.BtnDifficultyRight);
        Assert.Equal(3, c.SelectedPage); // no page after the last
        Assert.Equal(3, PlayerPrefsWrapper.GetInt("Stage__SelDif0", -1));
    }

    [Fact]
    public void AStageWithOnlyItsFirstDifficultyHasOnePageWithoutHeaderAndSnapsBack()
    {
        using var w = new HubWorld();
        var c = w.Carousel;
        Assert.Equal(1, c.NumUnlockedPages);
        Assert.Equal((false, false), Arrows(w));
        // After the arrival the page is on screen with its missions (the arrival hid it at once first).
        Assert.True(c._Root!.GameObject.ActiveInHierarchy);
        Assert.True(c._Pages[0]._MissionsDetails[0]!._Description!.GameObject.ActiveInHierarchy);
        Assert.False(c._Pages[0]._TextDifficultyName!.GameObject.ActiveSelf);
        Assert.False(c._Pages[0]._BtnDotSelectPage!.GameObject.ActiveSelf);
        w.Drag(w.ScreenOf(c), new Vector2(-300f, 0f), 5, release: false);
        Assert.True(c._Root!.LocalPosition.X >= c.m_vInitPos.X - c._MinMaxDrag.X - 1e-3f);
        w.T.Input.TouchUp(2);
        w.T.Step();
        Assert.Equal(0, c.SelectedPage);
        w.T.StepUntil(() => !c.Gliding, 600);
        Assert.Equal(c.m_vInitPos.X, c._Root.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(2, new[] { -4f, 4f })]
    [InlineData(3, new[] { -6f, 0f, 6f })]
    [InlineData(4, new[] { -9f, -3f, 3f, 9f })]
    public void TheDotsAreLaidOutForTheOpenPages(int pages, float[] expected) =>
        Assert.Equal(expected, DifficultyMoverHorizontal.DotOffsets(pages, 4f, 6f));

    [Theory]
    [InlineData(12345L, "000 012 345")]
    [InlineData(1234567L, "001 234 567")]
    [InlineData(0L, "000 000 000")]
    public void TheHighScoreShowsNineDigitsInThrees(long score, string shown) =>
        Assert.Equal(shown, PopUpStageDetails.FormatHighScore(score));

    [Theory]
    [InlineData(31, false, true, "ID_M_029 9")]
    [InlineData(31, true, true, "ID_M_028 9")]
    [InlineData(31, false, false, "ID_M_028 9")]
    [InlineData(40, false, true, "ID_M_090")]
    public void ALockedStageTellsWhatItStillNeeds(int medals, bool previousCompleted, bool needsPrevious, string expected)
    {
        var node = new BonusStageData { _MedalsToUnlock = 40, _CompletePrevStageToUnlock = needsPrevious };
        string text = PopUpStageDetails.RequirementText(node, medals, previousCompleted, id => id == "ID_M_090" ? id : id + " {0}");
        Assert.Equal(expected, text);
    }

    [Fact]
    public void TheDetailsShowTheStageNameHighScoreAndTheComingSoonFace()
    {
        using var w = new HubWorld(() => PlayerPrefsWrapper.SetLongSecure("Stage_1_HiS", 12345));
        Assert.Equal("000 012 345", w.PopUp._DetailsStageScore[0]!.Text);
        Assert.Equal(LocalizationManager.singleton.GetStageName(GameSettings.EStageType.NORMAL, 1), w.PopUp._DetailsStageName[0]!.Text);

        // Every node's scene ships, so the last one stands in for a stage this build would lack.
        w.Hub.Map._Stages[15]._CommingSoon = true;
        w.Hub.Map.InitStages();
        w.Hub.Map.EvBtnStagePressed(15, GameSettings.EStageType.NORMAL, false);
        w.T.StepUntil(() => w.PopUp.Shown == PopUpStageDetails.EPopUpType.UNLOCK_PREV_STAGE, 120);
        Assert.True(w.PopUp._CommingSoon!.ActiveSelf);
        Assert.False(w.PopUp._MissingRequirements!.ActiveSelf);
        Assert.Equal(LocalizationManager.singleton.GetText("ID_GM_057"), w.PopUp._CommingProgress!.Text);
        w.PopUp._CommingSoonProgressStageNr = 15;
        w.PopUp._CommingSoonProgress = 60;
        Assert.EndsWith(" 60%", w.PopUp.ComingSoonText(15));
        Assert.EndsWith(" 100%", w.PopUp.ComingSoonText(14));
    }

    [Fact]
    public void TheBackKeyAsksBeforeQuittingAndTheConfirmationQuitsOnceAfterTheFade()
    {
        using var w = new HubWorld();
        int quits = 0;
        SystemManager.EventQuitGame += () => quits++;
        w.Key(KeyCode.Escape);
        var panel = (PanelMobileSSQuitGameConfirm)w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!;
        w.T.StepUntil(() => panel.IsActive, 120);
        Assert.Equal(PopUpStageDetails.EPopUpType.NONE, w.PopUp.Shown);

        // The back key on the question cancels it, and the details come back.
        w.Key(KeyCode.Escape);
        w.T.StepUntil(() => !panel.Visible && w.PopUp.Shown == PopUpStageDetails.EPopUpType.STAGE_DETAILS, 120);
        Assert.Equal(0, quits);

        w.Key(KeyCode.Escape);
        w.T.StepUntil(() => panel.IsActive, 120);
        w.Tap(panel.GetDialogComponent("BtnQuitGameOk")!);
        panel.Confirm();
        Assert.Equal(0, quits); // not before the screen is black
        w.T.StepUntil(() => quits > 0, 120);
        w.T.Step();
        w.T.Step();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void TheNightmarePanelShowsOnceAfterStageThirteen()
    {
        using (var w = new HubWorld(() => HubWorld.Status(13, 2)))
        {
            var panel = w.Manager.GetDialog(PanelMobileSSNightmareUnlocked.DialogName)!;
            w.T.StepUntil(() => panel.IsActive, 120);
            Assert.Equal(0, PlayerPrefsWrapper.GetInt(PanelMobileSSNightmareUnlocked.ShowKey, 1));
            w.Tap(panel.GetDialogComponent("BtnClose")!);
            w.T.StepUntil(() => !panel.Visible, 120);
        }
        Assert.False(PanelMobileSSNightmareUnlockedTakeAgain());
    }

    private static bool PanelMobileSSNightmareUnlockedTakeAgain()
    {
        using var t = new Noctaris.Engine.Testing.TestWorld();
        HubWorld.Status(13, 2);
        PlayerPrefsWrapper.SetInt(PanelMobileSSNightmareUnlocked.ShowKey, 0);
        return PanelMobileSSNightmareUnlocked.TakeShowOnce();
    }

    [Fact]
    public void TheArrowsAndEnterMoveThroughTheNodesAndSelectOne()
    {
        using var w = new HubWorld(() => { HubWorld.Status(1, 2); HubWorld.Status(2, 1); });
        // The first arrow gives the focus to the start button; up goes to the first stage, up again to the second.
        foreach (var key in new[] { KeyCode.Up, KeyCode.Up, KeyCode.Up, KeyCode.Enter }) w.Key(key);
        Assert.Same(w.Hub.Map._Stages[1]._Button, w.Hub.SelectedDialogComponent);
        Assert.Equal(1, w.Hub.Map.m_nSelectedStageIndex);
        Assert.Equal(2, GameSettings.SelectedStage);
    }
}

/// <summary>The hub benchmark plays its script on the shipped scene.</summary>
public class HubBenchTests
{
    [Fact]
    public void TheHubBenchDragsTheShippedMapAndCarousel()
    {
        using var t = new Noctaris.Engine.Testing.TestWorld(1f / 60f);
        Noctaris.Engine.Scenes.ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        Noctaris.Engine.Scenes.SceneData.Install(t.World, Noctaris.Engine.Assets.ContentRoot.Discover());
        Noctaris.Engine.Rendering.Screen.SetResolution(540, 960);
        var output = new StringWriter();
        Assert.Equal(0, Noctaris.App.HubBench.Run(t.World, 480, output));
        Assert.Matches(@"bench hub: 19 nodes, 4 carousel pages, 180 frames measured after 300 warm-up frames", output.ToString());
    }
}
