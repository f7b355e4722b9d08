/*
 * Drives the hub and a loaded stage frame by frame and checks which dialog is up after each way in
 * or out. The hub tests build a HubWorld, whose callback stores the save values, then press
 * controls or call their handlers and step until button groups, dialogs and fade have settled. The
 * end-of-stage tests load Stage_1, call the router's EvGameOverEndShowing and step on to the
 * results or the trophy. Both rely on static state such as PlayerPrefsWrapper,
 * DialogManager.singleton and GameInput, so a value has to be stored before the call that reads
 * it.
 */
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Screens;
using Noctaris.Screens.Options;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's ways out and back, its button groups and back key, and the router's end of a stage.</summary>
public class HubRoutingTests
{
    private static MenuButtonGroups Groups(HubWorld w) => w.Hub._ExtraButtonsAnimator!;

    /// <summary>
    /// Steps on after the tap until the groups report Extra, so that the caller's next key or tap
    /// meets the opened extras and not the change between the two groups.
    /// </summary>
    private static void OpenExtras(HubWorld w)
    {
        w.Tap("BtnExtras");
        w.T.StepUntil(() => Groups(w).State == MenuButtonGroups.EState.Extra, 120);
    }

    private static bool QuitQuestionShown(HubWorld w) => w.Manager.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!.Visible;

    [Fact]
    public void TheBackKeyAsksToQuitOnTheMainButtonsAndClosesTheExtrasWhileTheyAreOpen()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        Assert.True(w.Hub.GetDialogComponent("BtnExtras")!.Visible, "the extras button did not come with the arrival");
        // Counts presses of the close button, which shows that the back key closes the extras by
        // way of that button and not by a path of its own.
        int closes = 0;
        ButtonMobileCloseExtras.EventButtonPressed += () => closes++;

        OpenExtras(w);
        w.Key(KeyCode.Escape);
        w.T.StepUntil(() => Groups(w).State == MenuButtonGroups.EState.Main, 120);
        Assert.False(QuitQuestionShown(w));
        Assert.Equal(1, closes);

        // Once closed, the back key only asks to quit: the close button no longer answers it.
        w.Key(KeyCode.Escape);
        w.T.StepSeconds(0.5f);
        Assert.True(QuitQuestionShown(w));
        Assert.Equal(1, closes);
        Assert.Equal(MenuButtonGroups.EState.Main, Groups(w).State);
    }

    /// <summary>
    /// The card value is not a plain nonzero test: 1 lights the marker while 2 leaves it dark. The
    /// ship and copilot values light it with 7 and 3, each with the other two at 0, so every source
    /// is proved alone.
    /// </summary>
    [Theory]
    // NewCardUnlocked, NewSkinUnlocked, NewCopilotUnlocked, marker
    [InlineData(2, 0, 0, false)]
    [InlineData(1, 0, 0, true)]
    [InlineData(0, 7, 0, true)]
    [InlineData(0, 0, 3, true)]
    public void TheExtrasMarkerShowsWhatIsNew(int card, int ship, int copilot, bool marker)
    {
        // The three values are stored in the setup callback because the marker is read straight
        // after construction, with no step in between that could refresh it.
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, card);
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, ship);
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, copilot);
        });
        Assert.Equal(marker, ((ButtonMobileExtras)w.Hub.GetDialogComponent("BtnExtras")!).IsNewItemIndicationVisible);
    }

    [Fact]
    public void PressingANodeWithTheExtrasOpenBringsBackTheMainButtonsAndTheQuitQuestion()
    {
        using var w = new HubWorld(() => { SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED; HubWorld.Status(1, 2); HubWorld.Status(2, 1); });
        OpenExtras(w);
        w.Tap("btnstage_2");
        w.T.StepUntil(() => Groups(w).State == MenuButtonGroups.EState.Main, 120);
        w.T.StepSeconds(1f);
        w.Key(KeyCode.Escape);
        w.T.StepSeconds(0.5f);
        Assert.True(QuitQuestionShown(w));
    }

    [Fact]
    public void TheOptionsSceneComesBackToTheHubOnItsExtrasWithoutTheArrival()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        OpenExtras(w);
        w.Tap("BtnOptions");
        w.T.StepUntil(() => w.T.World.ActiveScene.Name == "Options", 300);
        // From here on dialogs are looked up through DialogManager.singleton, again after each
        // scene change, so that the checks run on the newly loaded scene and not on a hub from
        // before it.
        var options = (DialogMobileOptions)DialogManager.singleton.GetDialog(DialogMobileOptions.DialogName)!;
        // An active dialog is not enough for the touch below: input must be switched on and the
        // fade gone as well.
        w.T.StepUntil(() => options.IsActive && GameInput.IsActive && !FadeScreen.singleton.Visible, 600);

        var resume = options.GetDialogComponent("BtnResume")!;
        // The touch needs screen coordinates, so the button's world position is projected through
        // the dialog camera. One step between down and up lets the press be seen before its
        // release.
        var at = DialogManager.singleton._Camera!.WorldToScreenPoint(resume.Transform.Position);
        w.T.Input.TouchDown(1, new System.Numerics.Vector2(at.X, at.Y));
        w.T.Step();
        w.T.Input.TouchUp(1);
        w.T.StepUntil(() => w.T.World.ActiveScene.Name == "SelectStage", 300);
        w.T.Step();
        var hub = (DialogMobileSelectStage)DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        w.T.StepUntil(() => hub.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(hub.Arrival.IsArriving);
        Assert.Equal(MenuButtonGroups.EState.Extra, hub._ExtraButtonsAnimator!.State);
        // The flag is static and outlives the scene, so it has to be down again once the hub has
        // used it, or a later return would find it still set.
        Assert.False(DialogMobileSelectStage.BackFromExtras);
        Assert.True(hub.GetDialogComponent("BtnExtras")!.IsActive, "the extras button stays hidden behind the extras");
        // The back key there closes the extras rather than asking to quit.
        DialogManager.singleton.EvKeyBackPressed();
        w.T.StepUntil(() => hub._ExtraButtonsAnimator.State == MenuButtonGroups.EState.Main, 120);
        Assert.False(DialogManager.singleton.GetDialog(PanelMobileSSQuitGameConfirm.DialogName)!.Visible);
    }

    [Fact]
    public void TheUpgradeShopIsShownByTheRouterAtBlackAndTheHubComesBackWithItsMap()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        w.Hub.EvBtnUpgradeShopPressed();
        var shop = Noctaris.Shop.DialogMobileUpgradeShop.DialogName;
        w.T.StepUntil(() => w.Manager.GetDialog(shop) is { IsActive: true } && !FadeScreen.singleton.Visible, 600);
        Assert.False(w.Hub.Visible);
        // The map's height is taken while the shop covers the hub and compared to three decimals
        // after the return, so a map that was reset or scrolled on the way back fails.
        float map = w.Mover.RootPosition.Y;

        w.Manager.GetDialog(shop)!.EvKeyESCPressed();
        w.T.StepUntil(() => w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(w.Hub.Arrival.IsArriving);
        Assert.Equal(map, w.Mover.RootPosition.Y, 3);
    }

    [Fact]
    public void TheCopilotsShowroomGoesBackWhereItWasOpened_TheHubOrThePrestigeAchievements()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        const string copilots = DialogMobileSelectStage.CopilotsShowroomName, achievements = Noctaris.Progression.DialogMobilePrestigeAchievements.DialogName;
        // A dialog that does not exist yet counts as not shown, since the null fails the pattern.
        // The fade must be gone too, so a true result means the change of dialogs is over.
        bool Shows(string name) => w.Manager.GetDialog(name) is { IsActive: true } && !FadeScreen.singleton.Visible;

        w.Hub.EvBtnCopilotsPressed();
        w.T.StepUntil(() => Shows(copilots), 600);
        // Opening the showroom leaves the hub as the one name to go back to, and going back uses
        // it up: the list is empty again below.
        Assert.Equal(new[] { DialogMobileSelectStage.DialogName }, Navigator.BackNames);
        ((Noctaris.Hub.Showrooms.ShowroomDialog)w.Manager.GetDialog(copilots)!).EvBtnBackPressed();
        w.T.StepUntil(() => w.Hub.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(w.Manager.GetDialog(copilots)!.IsActive);
        Assert.True(GameInput.IsActive);
        Assert.Empty(Navigator.BackNames);

        // The prestige points open the same showroom from the achievements: its back leads there, not to the hub.
        Navigator.GoTo(w.Hub, achievements);
        w.T.StepUntil(() => Shows(achievements), 600);
        var points = (Noctaris.Progression.DialogMobileCollectPrestigePoints)w.Manager.GetOrCreateDialog(
            Noctaris.Progression.DialogMobileCollectPrestigePoints.TemplatePath, Noctaris.Progression.DialogMobilePrestigeAchievements.CollectPointsDialogName)!;
        // The route is now hub, achievements, collect points, showroom. The back press is expected
        // to land on the achievements, passing over the collect points dialog from which the
        // showroom was opened.
        Navigator.GoTo(w.Manager.GetDialog(achievements), points.GameObject.Name);
        w.T.StepUntil(() => Shows(points.GameObject.Name), 600);
        points.EvBtnCopilotsPressed();
        w.T.StepUntil(() => Shows(copilots), 600);
        ((Noctaris.Hub.Showrooms.ShowroomDialog)w.Manager.GetDialog(copilots)!).EvBtnBackPressed();
        w.T.StepUntil(() => Shows(achievements), 600);
        Assert.True(Shows(achievements));
        Assert.False(w.Hub.Visible);
        Assert.True(GameInput.IsActive);
    }
}

/// <summary>The router at the end of a stage: the results after five frames of black, or the trophy first.</summary>
public sealed class RouterEndOfStageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so every run
    /// starts from its own world and Dispose ends it.
    /// </summary>
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Loads Stage_1 at once, lets it run for half a second and returns its router. The stage
    /// selector key is set to 0 before the load, so the scene already finds it when it starts.
    /// </summary>
    private DialogManagerEventListener LoadStage()
    {
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0);
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.StepSeconds(0.5f);
        return _w.T.World.FindFirstOfType<DialogManagerEventListener>()!;
    }

    /// <summary>
    /// Unlike a check that also waits for the fade, this is true for a dialog shown under black,
    /// which the frame count below depends on. A missing dialog counts as not shown.
    /// </summary>
    private bool Shown(string name) => DialogManager.singleton.GetDialog(name) is { Visible: true };

    [Fact]
    public void WithoutATrophyTheResultsShowAfterFiveFramesOfBlack()
    {
        var router = LoadStage();
        router.EvGameOverEndShowing();
        // With five frames before the results, the loop steps four times and demands that they are
        // still hidden after each. The wait that follows leaves three more frames for them to
        // appear.
        for (int i = 0; i < DialogManagerEventListener.FramesBeforeResults - 1; i++)
        {
            _w.T.Step();
            Assert.False(Shown(Noctaris.Screens.DialogMobileStageSummary.DialogName), "shown after " + (i + 1) + " frames");
        }
        _w.T.StepUntil(() => Shown(Noctaris.Screens.DialogMobileStageSummary.DialogName), 3);
        Assert.False(Shown(DialogMobileBossTrophy.DialogName));
    }

    [Fact]
    public void ADueTrophyShowsFirstClearsItsKeyAndLeadsToTheResultsWhenClosed()
    {
        var router = LoadStage();
        // The boss number sits above the low four bits: 1 << 4 stores 16, which the trophy reads
        // back as boss 1.
        PlayerPrefsWrapper.SetInt(DialogMobileBossTrophy.ShowTrophyKey, 1 << 4);
        router.EvGameOverEndShowing();
        _w.T.StepSeconds(0.5f);
        Assert.True(Shown(DialogMobileBossTrophy.DialogName), string.Join("\n", _w.T.LogSink.Lines.Select(l => l.ToString())));
        var trophy = (DialogMobileBossTrophy)DialogManager.singleton.GetDialog(DialogMobileBossTrophy.DialogName)!;
        Assert.False(Shown(Noctaris.Screens.DialogMobileStageSummary.DialogName));
        // The default of -1 tells a key that was set to 0 from one that is absent: only a stored 0
        // passes.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(DialogMobileBossTrophy.ShowTrophyKey, -1));
        Assert.Equal(1, trophy.m_nBossId);
        Assert.EndsWith("1", trophy.BossNameText!.Text);
        // The beaten boss's own model stands on the trophy's stand, not a stand-in.
        var model = trophy.m_Model!;
        Assert.NotNull(model.Transform.Find("Stand")?.GetComponent<Noctaris.Engine.Rendering.MeshFilter>()?.SharedMesh);
        Assert.NotEmpty(model.Transform.Find("Boss")!.GameObject.GetComponentsInChildren<Noctaris.Engine.Rendering.MeshRenderer>());

        // The share writes the picture into the data folder and hands it to the system with a filled-in text.
        var tools = new Noctaris.Engine.Platform.Testing.FakeSystemTools();
        // The fake has to be in place before the share is pressed, so that the request is recorded
        // in its Shares list.
        Noctaris.Engine.Platform.PlatformServices.SystemTools = tools;
        trophy.EvBtnSharePressed();
        _w.T.Step();
        _w.T.Step();
        // The picture is written on a worker thread; stepped frames outrun it on a busy machine, so the
        // test waits for the file in real time before letting the trophy's checks run on.
        Assert.True(Noctaris.Engine.Storage.DataFolder.Current.TryGetFullPath(trophy.ScreenshotName, out var picture));
        // Running out of the 20 seconds does not fail by itself. The checks below catch a missing
        // share or file, and the message of the first one carries the log.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(picture) && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        _w.T.StepSeconds(1f);
        Assert.True(tools.Shares.Count == 1, string.Join("\n", _w.T.LogSink.Lines.Select(l => l.ToString())));
        var share = tools.Shares[0].Request;
        Assert.Matches(@"Noctaris_boss_\d{14}\.png$", share.FilePath);
        Assert.True(File.Exists(share.FilePath));
        Assert.DoesNotContain("{0}", share.Text + share.Subject);
        Assert.True(GameInput.IsActive);

        trophy.EvBtnBackPressed();
        // Checked without a step in between: the back press itself must tell the blinking to stop,
        // not a later frame.
        Assert.True(trophy._GoldBlinks!.Abort);
        _w.T.StepUntil(() => Shown(Noctaris.Screens.DialogMobileStageSummary.DialogName), 600);
        Assert.False(trophy.Visible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheScreenAlreadyClearTheResultsStillCountAndTheTrophyStillTakesInput(bool trophy)
    {
        // A stage started from the hub ends with its own dark dialog and no fade: nothing reports a fade's end.
        var router = LoadStage();
        // The fade is taken away and the screen confirmed clear before the router is called, so no
        // fade can end afterwards and set the next part going.
        FadeScreen.singleton.SetVisble(false);
        _w.T.StepUntil(() => FadeScreen.IsScreenClear, 60);
        if (trophy) PlayerPrefsWrapper.SetInt(DialogMobileBossTrophy.ShowTrophyKey, 1 << 4);
        // Input is switched off first, so that finding it on in the trophy case proves that the
        // trophy's showing turned it on.
        GameInput.IsActive = false;
        router.EvGameOverEndShowing();
        if (trophy)
        {
            _w.T.StepUntil(() => Shown(DialogMobileBossTrophy.DialogName) && GameInput.IsActive, 120);
            return;
        }
        var results = (Noctaris.Screens.DialogMobileStageSummary)DialogManager.singleton.GetDialog(Noctaris.Screens.DialogMobileStageSummary.DialogName)!;
        // Being visible would not prove enough here: the results must run through their steps to
        // "finish", for which up to 3600 frames are allowed.
        _w.T.StepUntil(() => results.m_vSteps.Contains("finish"), 60 * 60);
    }

    [Fact]
    public void AStageWithoutATrophyModelShowsTheNameAloneAndAStageBeyondTheTableDoesNotBreakIt()
    {
        var router = LoadStage();
        // Stores 20 * 16 + 5 = 325. Dropping the low four bits gives boss 20 again, so the 5 must
        // not leak into the number. No model exists for it, and the dialog still has to show.
        PlayerPrefsWrapper.SetInt(DialogMobileBossTrophy.ShowTrophyKey, (20 << 4) | 5);
        router.EvGameOverEndShowing();
        _w.T.StepUntil(() => Shown(DialogMobileBossTrophy.DialogName), 30);
        var trophy = (DialogMobileBossTrophy)DialogManager.singleton.GetDialog(DialogMobileBossTrophy.DialogName)!;
        Assert.Equal(20, trophy.m_nBossId);
        Assert.Null(trophy.m_Model);
    }
}
