/*
 * Loads the scene "Stage_1" into a ContentStageWorld and checks the HUD found there: its wiring,
 * counters, power-up buttons, fire-rate slots, touch hint, extra stars and screenshots. Each test
 * has its own world, in which three frames run after loading before the DialogMobileGamePanel is
 * looked up and driven through its parts. Ship, stage, save data and time scale are reached
 * through static members. Some checks read state straight after a call, while others need frames
 * to pass first, so the steps in between matter to the result.
 */
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hud;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hud;

/// <summary>The shipped "Stage_1" carries the HUD, wired to its controls, and the HUD follows the stage.</summary>
public sealed class HudInStageTests
{
    [Fact]
    public void TheStageShowsTheHudWithItsReadOuts_AndTheHudOwnsTheTimeScale()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>();
        Assert.NotNull(hud);
        // Slow motion has one static owner, and in a loaded stage it must be this HUD's own part,
        // not merely an equal one.
        Assert.Same(hud.SlowMotionPart, SlowMotion.Owner);
        Assert.Equal(2, hud.PowerUps._PowerUpBtnsSet.Length);
        foreach (var set in hud.PowerUps._PowerUpBtnsSet)
        {
            Assert.Equal(("BtnLaser", "BtnMagaBomb", "BtnEnergyShield"), (set._BtnLaser!.Name, set._BtnMegaBomb!.Name, set._BtnEnergyShield!.Name));
            Assert.Equal(3, set._LaserSlots.Length);
            Assert.NotNull(set._ShipInfoHealthPercent);
        }
        Assert.NotNull(hud.SlowMotionPart._FadePause);
        Assert.NotNull(hud._PhotoFlash);
        Assert.NotNull(hud._ScreenShot);
        // These strings are the names of the scene's objects, which need not match the fields:
        // _BtnPause holds the object named "BtnQuit". Renaming an object in the scene breaks this
        // check even when the wiring is right.
        Assert.Equal(("BtnQuit", "BtnScreenshot", "BtnCollect"), (hud._BtnPause!.Name, hud._BtnScreenshot!.Name, hud.EndOfStage._BtnNext!.Name));

        Stage.singleton!.Points = 1234;
        // The counters are read after one more frame. The score is padded to nine digits in groups
        // of three, so 1234 reads "000 001 234".
        w.T.Step();
        var counters = hud.GetComponent<HudCounters>()!;
        Assert.Equal("000 001 234", counters._Score!.Text);
        Assert.Equal("x" + Stage.singleton.Lifes, counters._Lives!.Text);
    }
}

/// <summary>In slow motion the shipped HUD shows the button set the ship's place on the screen calls for.</summary>
public sealed class HudButtonSetInStageTests
{
    [Fact]
    public void TheSetFollowsTheShipsPlace_AndItsButtonsShowTheCarriedCharges()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        var ship = Noctaris.Players.Player.singleton!;
        var cam = GameCamera.CoRaycastCamera!;
        // Two lasers and no bombs are what the button and slot checks further down count on, so
        // the charge is set before slow motion first shows the buttons.
        Noctaris.Core.SaveGame.CollectedNumLaser = 2;
        hud.PowerUps.m_bWeaponActivated = true;

        // Puts the ship at a fraction of the screen's width and height. The depth comes from the
        // ship's current projection, so the move back to world space changes its place on the
        // screen but keeps its distance from the camera.
        void PlaceAt(float fx, float fy)
        {
            var s = cam.WorldToScreenPoint(ship.Position);
            ship.Transform.Position = cam.ScreenToWorldPoint(new System.Numerics.Vector3(fx * Screen.Width, fy * Screen.Height, s.Z));
        }

        // The ship is placed before slow motion starts because the chosen set is read right after
        // EnableSlowMotion, with no frame between. At 5% of the width set 1 is expected; in the
        // middle of the screen, further down, set 0.
        PlaceAt(0.05f, 0.5f);
        hud.SlowMotionPart.EnableSlowMotion();
        Assert.Equal(1, hud.PowerUps.m_nSelectedSetBtnsPowerUp);
        var sweep = hud.GetComponent<Noctaris.Engine.Audio.AudioSource>()!;
        Assert.True(sweep.IsPlaying && sweep.Pitch > 0f, "the slow-motion sweep plays forwards as slow motion begins");
        Assert.Equal((false, true), (hud.PowerUps._PowerUpBtnsSet[0]._PowerUpBtnsRoot!.GameObject.ActiveSelf, hud.PowerUps._PowerUpBtnsSet[1]._PowerUpBtnsRoot!.GameObject.ActiveSelf));
        // Slow motion is ended in full before the ship moves, so the next EnableSlowMotion is a
        // fresh start that has to choose the set again.
        hud.SlowMotionPart.DisableSlowmotionFully();

        PlaceAt(0.5f, 0.4f);
        hud.SlowMotionPart.EnableSlowMotion();
        Assert.Equal(0, hud.PowerUps.m_nSelectedSetBtnsPowerUp);
        // A second of frames lets the buttons fade in; the alphas checked below are those of a
        // finished fade.
        w.T.StepSeconds(1f);
        var set = hud.PowerUps._PowerUpBtnsSet[0];
        Assert.True(set._BtnLaser!.Visible);
        Assert.False(set._BtnMegaBomb!.Visible); // no bombs carried
        // Drawn beside the ship, by the camera that draws the HUD.
        var drawn = DialogManager.singleton._Camera!.WorldToScreenPoint(set._BtnLaser.Transform.Position);
        // The button and the ship are seen by different cameras, so their world positions can't be
        // compared directly. Both are turned into screen points, and the button may lie up to 10%
        // of the width and 25% of the height away.
        var at = cam.WorldToScreenPoint(ship.Position);
        Assert.True(MathF.Abs(drawn.X - at.X) < 0.1f * Screen.Width && MathF.Abs(drawn.Y - at.Y) < 0.25f * Screen.Height,
            $"the laser button is drawn at {drawn}, the ship at {at}");
        // Two carried lasers light the first two of three slots at full alpha, and the empty third
        // stays at a quarter. Rounding to two decimals absorbs what little the fade may leave.
        Assert.Equal(new[] { 1f, 1f, 0.25f }, set._LaserSlots.Select(r => MathF.Round(r!.Material.Color.A, 2)));
    }

    [Fact]
    public void HitsOnTheShipInSlowMotionWriteTheHudsHealthReadOutWithoutMakingGarbage()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        var ship = Noctaris.Players.Player.singleton!;
        hud.SlowMotionPart.EnableSlowMotion();
        w.T.Step();
        var hudText = hud.PowerUps._PowerUpBtnsSet[hud.PowerUps.m_nSelectedSetBtnsPowerUp]._ShipInfoHealthPercent!;
        float full = ship.Shield;
        // A drop to half and back runs the read-out's path once before measuring, so one-time
        // allocations of a first call are not counted.
        ship.Shield = full * 0.5f;
        ship.Shield = full;

        // The counter covers the current thread alone, so tests running on other threads can't
        // disturb it. Nothing that allocates may be put between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each pass takes another 1.3% off the full shield, and the last leaves 1 - 0.013 * 20 =
        // 0.74, the share expected in the text. No frame runs in between, so the read-out has to
        // be written by the assignment to Shield itself.
        for (int i = 1; i <= 20; i++) ship.Shield = full * (1f - 0.013f * i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(HudPowerUps.HealthText(0.74f), hudText.Text);
    }

    [Fact]
    public void RefreshingASlotRowShowsTheChargesInEachSlotsOwnMaterialWithoutMakingGarbage()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        var slots = hud.PowerUps._PowerUpBtnsSet[hud.PowerUps.m_nSelectedSetBtnsPowerUp]._LaserSlots.Select(s => s!).ToArray();
        var (on, off) = (hud.PowerUps._LaserSlotActive!, hud.PowerUps._LaserSlotNotActive!);
        // If both looks had the same colour, the comparisons at the end could not tell a filled
        // slot from an empty one.
        Assert.NotEqual(on.Color, off.Color);
        // Showing no charge and then all three takes every slot through both looks before the
        // materials are noted and the allocations measured.
        hud.PowerUps.InitLaserSlots(0);
        hud.PowerUps.InitLaserSlots(3);
        var own = slots.Select(s => s.Material).ToArray();
        Assert.DoesNotContain(own, m => ReferenceEquals(m, on) || ReferenceEquals(m, off)); // the shared looks stay untouched

        // Refreshed whenever slow motion shows or a charge changes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The remainder runs through 0, 1, 2 and 3 five times, so the row fills up and also drops
        // from full to empty. The call after the loop leaves one charge for the colour checks.
        for (int i = 0; i < 20; i++) hud.PowerUps.InitLaserSlots(i % 4);
        hud.PowerUps.InitLaserSlots(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The slots must still hold the materials noted earlier: a refresh recolours them and does
        // not swap them.
        Assert.Equal(own, slots.Select(s => s.Material));
        // The first slot filled, the others empty (their colour; the alpha follows the button's fade).
        Assert.Equal(new[] { on.Color.G, off.Color.G, off.Color.G }, slots.Select(s => s.Material.Color.G));
        Assert.Equal(new[] { on.Color.R, off.Color.R, off.Color.R }, slots.Select(s => s.Material.Color.R));
    }
}

/// <summary>The end of the stage and the screenshot on the HUD of the shipped stage.</summary>
public sealed class HudEndAndScreenshotTests : IDisposable
{
    private readonly ContentStageWorld W = new();
    /// <summary>
    /// A new GUID for each test instance keeps the saved files of different tests apart and lets
    /// Dispose delete the whole folder.
    /// </summary>
    private readonly string Folder = Path.Combine(Path.GetTempPath(), "noctaris-hud-" + Guid.NewGuid().ToString("N"));
    private readonly DialogMobileGamePanel Hud;

    public HudEndAndScreenshotTests()
    {
        // Set before the stage loads, so that the stage runs with the temporary folder from its
        // first frame.
        W.T.World.DataFolder = new Noctaris.Engine.Storage.DataFolder(Folder);
        Assert.True(W.T.World.LoadSceneNow("Stage_1"));
        W.T.Step(3);
        Hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
    }

    public void Dispose()
    {
        // The world goes first, so it is no longer running when its folder is deleted. The folder
        // may be missing if a test wrote no file.
        W.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void ExtraStarsComeOnlyWithAVideoWatchedToItsEnd_OnceAndSaved()
    {
        var stage = Stage.singleton!;
        stage._Stats_StarsEarned = 37;
        Noctaris.Core.SaveGame.CurrentNumCollectedStars = 100;
        Hud.EndOfStage.EvExtraStars(); // this build's ad service answers at once that nothing played
        // A completed video under another placement name must grant nothing, even though it is
        // reported as watched to the end.
        Hud.EndOfStage.EvVideoAdCompleted("SomewhereElse", true);
        Assert.Equal((100, 37), (Noctaris.Core.SaveGame.CurrentNumCollectedStars, stage._Stats_StarsEarned));

        Assert.False(Hud.EndOfStage._BtnExtraStars!.ActiveSelf);

        // An ad service that plays the video to its end answers later, once.
        Hud.EndOfStage.EvVideoAdCompleted("RewardedAd", true);
        Hud.EndOfStage.EvVideoAdCompleted("RewardedAd", true);
        // The 37 stars earned are added once to both numbers: 100 + 37 = 137 saved and 37 + 37 =
        // 74 for the stage. The repeated answer adds nothing.
        Assert.Equal((137, 74), (Noctaris.Core.SaveGame.CurrentNumCollectedStars, stage._Stats_StarsEarned));
        Assert.True(Hud.EndOfStage._CoinsMultiplierX4!.ActiveSelf);
        // The default of -1 can't be mistaken for a star count, so a missing entry fails the
        // check.
        Assert.Equal(137, Noctaris.Core.PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1)); // written, not only counted
    }

    [Fact]
    public void ExtraStarsComeOnlyForAUseCountedAgainstTheRewardedLimit()
    {
        Noctaris.Ads.KVAdsManager.Provider = new Noctaris.Game.Tests.Ads.ScriptedAdProvider();
        // Three displays stamped with the world's current time make the limit count as reached.
        // Both entries are written before the manager is added, so they are there when it starts.
        Noctaris.Core.PlayerPrefsWrapper.SetIntSecure("RewardedAd_AdsDisplayed", 3);
        // In a date format "/" stands for the culture's own separator; the invariant culture keeps
        // it a slash on every machine.
        Noctaris.Core.PlayerPrefsWrapper.SetStringSecure("RewardedAd_AdsDisplayTime", W.T.Clock.Now.ToString("yyyy/MM/dd/HH/mm", System.Globalization.CultureInfo.InvariantCulture));
        new GameObject("Ads").AddComponent<Noctaris.Ads.KVAdsManager>();
        W.T.Step();
        var stage = Stage.singleton!;
        stage._Stats_StarsEarned = 20;
        Noctaris.Core.SaveGame.CurrentNumCollectedStars = 100;

        Hud.EndOfStage.EvExtraStars(); // the limit is reached: nothing counted, nothing granted
        Assert.Equal((100, 20), (Noctaris.Core.SaveGame.CurrentNumCollectedStars, stage._Stats_StarsEarned));

        // Six hours later the limit no longer blocks. The first call grants the 20 stars, 100 to
        // 120 and 20 to 40, and the second adds nothing. The stored count is then 1, not 4, so
        // counting has started over.
        W.T.Clock.Advance(TimeSpan.FromHours(6));
        Hud.EndOfStage.EvExtraStars();
        Hud.EndOfStage.EvExtraStars();
        Assert.Equal((120, 40), (Noctaris.Core.SaveGame.CurrentNumCollectedStars, stage._Stats_StarsEarned));
        Assert.Equal(1, Noctaris.Core.PlayerPrefsWrapper.GetIntSecure("RewardedAd_AdsDisplayed", 0));
    }

    [Fact]
    public void AScreenshotStopsTheGameFlashesSavesNct00001AndResumes()
    {
        var intoPicture = new List<Noctaris.Engine.Rendering.Camera>();
        // A camera with a target texture is drawing into a picture and not to the screen, so the
        // list holds just the cameras that took part in the screenshot.
        void Rendered(Noctaris.Engine.Rendering.Camera c) { if (c.TargetTexture is not null) intoPicture.Add(c); }
        Noctaris.Engine.Rendering.RenderSystem.Current.CameraPostRender += Rendered;
        Hud.SaveScreenShot();
        W.T.Step();
        W.T.Step();
        Noctaris.Engine.Rendering.RenderSystem.Current.CameraPostRender -= Rendered;
        // The HUD's own camera draws into the picture after the stage's.
        Assert.Contains(DialogManager.singleton._Camera!, intoPicture);
        Assert.Equal(0f, Noctaris.Engine.Time.TimeScale);
        Assert.Equal(1, Noctaris.Core.PlayerPrefsWrapper.GetInt(DialogMobileGamePanel.ScreenShotIdxKey, 0));
        string file = Path.Combine(Folder, "screenshots", "NCT_00001.jpg");
        // The condition steps the world at each poll, because the flash and the saving need frames
        // to go on. It waits for the file, the end of the flash and the end of saving together,
        // for at most 10 seconds of real time.
        Assert.True(SpinWait.SpinUntil(() => { W.T.Step(); return File.Exists(file) && !Hud._PhotoFlash!.Visible && !Hud._ScreenShot!.IsSaving; }, 10000));
        W.T.Step(5);
        Assert.Equal(1f, Noctaris.Engine.Time.TimeScale); // taken outside slow motion: full speed again
        Assert.True(Hud.SlowMotionPart.CanShowSlowMotion);
        Assert.Equal(0xFF, File.ReadAllBytes(file)[0]); // a JPEG
    }
}

/// <summary>The shipped HUD blinks the fire-rate slot just gained.</summary>
public sealed class HudFireRateBlinkInStageTests
{
    [Fact]
    public void AGainedSlotBlinksInStepWithTheOneBelowAndSlowMotionsEndStopsThem()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        var slots = hud.Bars._FireRateSlots;
        Assert.All(slots, s => Assert.NotNull(s._BlinkRenderer));

        hud.Bars.InitFireRateSlots(1);
        Assert.True(slots[0]._BlinkRenderer!.IsBlinking);
        // Four frames take the first slot some way into its blink. Without them both timers could
        // match simply because both had just started.
        w.T.Step(4);
        // The next slot joins in the blink of the one below: same phase, same time into it.
        hud.Bars.InitFireRateSlots(2);
        var (first, second) = (slots[0]._BlinkRenderer!, slots[1]._BlinkRenderer!);
        Assert.True(second.IsBlinking);
        Assert.Equal((first.Timer, first.IsActiveBlink), (second.Timer, second.IsActiveBlink));
        Assert.False(slots[2]._BlinkRenderer!.IsBlinking);

        hud.SlowMotionPart.DisableSlowmotionFully();
        Assert.DoesNotContain(slots, s => s._BlinkRenderer!.IsBlinking);
        // Each stops lit.
        var lit = slots[1]._ColorActive;
        // Alpha is left out: red, green and blue alone must match the slot's active colour.
        var shown = slots[1]._Renderer!.Material.Color;
        Assert.Equal((lit.R, lit.G, lit.B), (shown.R, shown.G, shown.B));
    }
}

/// <summary>The shipped HUD's touch hint: it shows with the slow-motion screen and flips between its two frames about twice a real second.</summary>
public sealed class HudTouchHintInStageTests
{
    [Fact]
    public void InSlowMotionTheHintFlipsItsFramesAboutEveryHalfRealSecond_AndGoesWithTheOverlay()
    {
        using var w = new ContentStageWorld(1f / 60f);
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step(3);
        var hud = GameObject.FindFirstOfType<DialogMobileGamePanel>()!;
        // Single makes the test fail unless the HUD holds exactly one hint.
        var hint = hud.GetComponentsInChildren<Noctaris.Hud.TutorialTouchScreen>(true).Single();
        var renderer = hint.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!;

        hud.SlowMotionPart.EnableSlowMotion();
        w.T.StepSeconds(1f);
        Assert.True(hint.GameObject.ActiveInHierarchy);
        // Confirms that game time is slowed before the flips are counted; the 120 frames below
        // last two real seconds, but at most 0.62 s of game time.
        Assert.InRange(Noctaris.Engine.Time.TimeScale, 0f, 0.31f);
        var flips = 0;
        float last = renderer.Material.MainTextureOffset.X;
        for (int i = 0; i < 120; i++) // two real seconds
        {
            w.T.Step();
            float x = renderer.Material.MainTextureOffset.X;
            // The two frames lie half a texture apart, so 0 and 0.5 are the valid offsets; a value
            // in between would show parts of both.
            Assert.True(x is 0f or 0.5f, $"the hint shows a frame at offset {x}");
            if (x != last) flips++;
            last = x;
        }
        // Half a second a frame gives about four flips in two seconds; the range allows half or
        // double that.
        Assert.InRange(flips, 2, 8);

        hud.SlowMotionPart.DisableSlowmotionFully();
        w.T.StepSeconds(1f);
        Assert.False(hud.SlowMotionPart._FadePause!.Visible);
        // The hint counts as gone when it is inactive or when its alpha has faded below 0.05.
        Assert.True(!hint.GameObject.ActiveInHierarchy || renderer.Material.Color.A < 0.05f, "the hint stays after the overlay has gone");
    }
}
