/*
 * Plays "Stage_1" headless until a given screen is up, then checks what is drawn there. Stage1
 * builds the world with a forced language and a scripted ship, and each test steers it with keys,
 * touches or events, stepping frames so the screen can settle before it is measured. Judge turns
 * the layout check's faults into a test failure, and further assertions compare positions
 * directly. The theories run in English, Japanese and Arabic, with Arabic expected to mirror the
 * HUD counters and the results table.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Screens;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.UI.Layout;

/// <summary>The screens a stage shows, pictured headless over "Stage_1" and judged by the layout check.</summary>
public sealed class StageScreensLayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// The caller owns the returned world and disposes it. An invincible ship hunts and keeps the
    /// stage running, while a vulnerable one rams so that the stage gets lost.
    /// </summary>
    private static ContentStageWorld Stage1(string language, bool invincible, out ScriptedShip ship)
    {
        var w = new ContentStageWorld();
        LocalizationManager.TryParseLanguage(language, out var lang);
        // Forced before the scene loads, so what the scene builds starts out in this language.
        LocalizationManager.ForcedLanguage = lang;
        ship = new ScriptedShip(w.T) { Invincible = invincible, Tactic = invincible ? ShipTactic.Hunt : ShipTactic.Ram };
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        return w;
    }

    private void Judge(string screen, List<string> faults)
    {
        // Writes each fault to the test output and then fails with the whole list, so one run
        // shows them all.
        foreach (var f in faults) output.WriteLine($"{screen}: {f}");
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
    }

    private static void Tap(ContentStageWorld w, Component c)
    {
        // Converts the component's position to pixels through the dialogs' camera, so it must
        // already be in its final place and belong to something that camera draws.
        var s = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
        w.T.Input.Tap(5, new Vector2(s.X, s.Y));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void ThePauseMenuAndItsQuitQuestion(string language)
    {
        using var w = Stage1(language, invincible: true, out var ship);
        // Waits for both the Game state and active input, since the key press that follows has to
        // be accepted. A result of zero or less fails the test.
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && GameInput.IsActive, 3000) > 0);
        w.T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        // Gives the menu time to open before its layout is measured.
        w.T.Step(30);
        var menu = (DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.True(menu.IsActive);
        Judge("pause menu", LayoutCheckTests.CheckNow(w.T));

        Tap(w, menu.GetDialogComponent("BtnMainMenu")!);
        w.T.Step(40);
        // Checked before judging, so a tap that missed fails here instead of the plain menu being
        // judged a second time.
        Assert.True(menu._AnimAreYouSure!.IsActive);
        Judge("quit question", LayoutCheckTests.CheckNow(w.T));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheHudInPlay_CountersInReadingOrder_AndThePauseButtonShowsItsPress(string language)
    {
        using var w = Stage1(language, invincible: true, out var ship);
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && GameInput.IsActive, 3000) > 0);
        // A finger that touched down in play and lifts slows the game and brings up the pause and screenshot
        // buttons beside the counters, and the power-up buttons of the charges carried beside the ship.
        (SaveGame.CollectedNumLaser, SaveGame.CollectedNumEnergyShield, SaveGame.CollectedNumMegaBomb) = (1, 2, 1);
        // Released a step ahead of the test's own touch, so the two do not fall in the same frame.
        ship.Release();
        w.T.Step();
        // Halfway across but at a third of the screen height.
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 3f);
        w.T.Input.TouchDown(3, middle);
        w.T.Step(5);
        w.T.Input.TouchUp(3);
        // The buttons appear after the lift, so they get 40 steps before being checked and judged.
        w.T.Step(40);
        var hud = (Noctaris.Hud.DialogMobileGamePanel)DialogManager.singleton.GetDialog("DialogMobileGamePanel")!;
        var pause = (TButton)hud._BtnPause!;
        Assert.True(pause.IsActive && hud._BtnScreenshot!.IsActive);
        // The power-up buttons exist in several sets, and only the selected one is looked at. All
        // three kinds were given a charge above, so all three buttons must show.
        var set = hud.PowerUps._PowerUpBtnsSet[hud.PowerUps.m_nSelectedSetBtnsPowerUp];
        Assert.True(set._BtnLaser!.IsActive && set._BtnEnergyShield!.IsActive && set._BtnMegaBomb!.IsActive);
        Judge("HUD", LayoutCheckTests.CheckNow(w.T));

        // Each counter reads icon first, then its number; the bar runs lives first, and Arabic mirrors it all.
        var counters = hud.GetComponent<Noctaris.Hud.HudCounters>()!;
        bool rtl = language == "ar";
        Assert.Equal(rtl, counters.IsMirrored);
        // Negates X for Arabic, so the smaller value is read first in every language: at X 3 and 1
        // the readings are -3 and -1, and the right-hand one leads.
        float Reading(Component c) => rtl ? -c.Transform.Position.X : c.Transform.Position.X;
        foreach (var text in new[] { counters._Lives!, counters._Stars! })
        {
            var icon = text.Transform.Parent!.Find("Icon")!;
            Assert.True(Reading(icon) < Reading(text), $"{text.GameObject.Name}: the icon does not come first");
            // Positions alone would miss a wide number reaching over its icon, so the drawn bounds
            // are compared too. Touching edges also fail.
            Bounds t = text.Bounds, i = icon.GetComponent<MeshRenderer>()!.Bounds;
            Assert.True(rtl ? t.Max.X < i.Min.X : t.Min.X > i.Max.X, $"{text.GameObject.Name}: the number runs into its icon");
        }
        Assert.True(Reading(counters._Lives!) < Reading(counters._Stars!));
        Assert.Equal(rtl, pause.Transform.LocalPosition.X < 0);
        if (rtl)
        {
            // A language chosen in the pause menu's options lays the bar out again at once.
            LocalizationManager.singleton.LoadLanguage(ELanguageID.ENGLISH);
            w.T.Step();
            Assert.False(counters.IsMirrored);
            Assert.True(counters._Lives!.Transform.Position.X < counters._Stars!.Transform.Position.X && pause.Transform.LocalPosition.X > 0);
            // Arabic is restored and stepped before the pause button's position is read again for
            // the touch below.
            LocalizationManager.singleton.LoadLanguage(ELanguageID.ARABIC);
            w.T.Step();
        }

        // A touch on the pause button shows its pressed face, sounds, and opens the pause menu.
        var s = DialogManager.singleton._Camera!.WorldToScreenPoint(pause.Transform.Position);
        // Down and up are sent separately, with a step between, so the pressed face and the sound
        // can be checked while the finger is still held.
        w.T.Input.TouchDown(7, new Vector2(s.X, s.Y));
        w.T.Step();
        Assert.True(pause._ActiveOnTouchDown!.ActiveSelf && !pause._ActiveOnTouchUp!.ActiveSelf, "no pressed look");
        Assert.Same(DialogManager.singleton._DefaultAudioSource, pause._AudioSource);
        Assert.True(pause._SfxOnTouchDownActive is not null && pause._AudioSource!.IsPlaying, "no touch sound");
        w.T.Input.TouchUp(7);
        w.T.Step(30);
        Assert.True(DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!.IsActive);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheGameOverAndTheResultsOfALostStage(string language)
    {
        using var w = Stage1(language, invincible: false, out var ship);
        w.T.Step();
        // A rewarded video is on offer, so the panel shows its extra-stars button beside the count and Next.
        StageAds.Availability = _ => true;
        bool over = false;
        // Subscribed before the flight, so the event cannot be missed. The flag it sets is what
        // ends FlyUntil.
        Stage.EventGameOver += () => over = true;
        // The limit is ten times that of the other tests because the stage has to be lost here,
        // not merely entered.
        Assert.True(ship.FlyUntil(() => over, 30_000) > 0, "the ship survived");
        ship.Release();
        // The words are typed one by one over the stage.
        w.T.Step(90);
        var panel = (Noctaris.Hud.DialogMobileGamePanel)DialogManager.singleton.GetDialog("DialogMobileGamePanel")!;
        Assert.True(panel.EndOfStage._BtnExtraStars!.ActiveInHierarchy, "no extra-stars button");
        Assert.True(panel.EndOfStage._BtnNext!.Visible);
        Judge("game over", LayoutCheckTests.CheckNow(w.T));

        var results = (DialogMobileStageSummary)DialogManager.singleton.GetDialog(DialogMobileStageSummary.DialogName)!;
        // Steps until the results are visible and their count has ended. Visibility is part of the
        // condition because the animation flag alone could also read false before the panel shows.
        // The cap of 4000 keeps a stuck count from looping forever.
        for (int i = 0; i < 4000 && !(results.Visible && !results.m_bShowAnimation); i++) w.T.Step();
        Assert.False(results.m_bShowAnimation, "the count never finished");
        w.T.Step(30);
        Judge("results", LayoutCheckTests.CheckNow(w.T));

        // Each row of the table reads its label first and its figure after, from the right in Arabic.
        bool rtl = language == "ar";
        // Paths are relative to the results dialog. The shield pair sits one level deeper, under
        // its own root.
        foreach (var (label, figure) in new[] { ("ScoreLabel", "BaseCounter"), ("StarsLabel", "StarsCounter"), ("HumansLabel", "HumansCounter"),
                     ("ShieldRoot/ShieldLabel", "ShieldRoot/ShieldCounter") })
        {
            // Compares world X: the label must be left of its figure, or right of it in Arabic.
            float l = results.Transform.Find(label)!.Position.X, f = results.Transform.Find(figure)!.Position.X;
            Assert.True(rtl ? l > f : l < f, $"{label} at {l:F2}, {figure} at {f:F2}");
        }

        // "Stage failed" keeps clear of the Share button beside it, and the difficulty shows its own icon.
        var title = results._TextCurrentStage!.Bounds;
        var share = results.Transform.Find("Buttons/BtnShare_Android/Face")!.GetComponent<MeshRenderer>()!.Bounds;
        // Not mirrored for Arabic: in every language the title ends left of the button, with more
        // than 0.1 units between. A title ending at 2.00 needs the button to begin beyond 2.10.
        Assert.True(title.Max.X < share.Min.X - 0.1f, $"the title ends at {title.Max.X:F2}, the Share button begins at {share.Min.X:F2}");
        var icon = results._RendererDifficultyIcon!;
        Assert.True(icon.GameObject.ActiveInHierarchy);
        // The selected difficulty indexes the materials. Matching only the start of the name
        // accepts a suffix after it.
        Assert.StartsWith(results._DifficultyMaterials[(int)GameSettings.m_eSelectedDifficulty]!.Name, icon.SharedMaterial!.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void APickedUpPartsIconWaitsClearOfTheLivesCounterAndThePauseButtons(string language)
    {
        using var w = Stage1(language, invincible: true, out var ship);
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && GameInput.IsActive, 3000) > 0);
        var skins = Noctaris.Shop.SkinsManager.singleton;
        // The created skin is set before the event is raised, and the event is raised by hand, so
        // no part has to be flown to and caught.
        skins.m_COCreatedSkin = skins._AllSkins[2];
        var pickup = new GameObject("Part").AddComponent<Noctaris.Players.BonusSkin>();
        pickup.Transform.Position = new Vector3(0f, 0f, 5f);
        skins.EvSkinCollected(pickup);
        // Waits out the icon's move plus half a second, so its resting place is measured and not a
        // point on the way.
        w.T.StepSeconds(skins._TimeMovingSkin + 0.5f);
        var icon = skins.m_GOCollectedSkin!;
        Assert.True(EngineObject.Exists(icon));

        // On screen, as each is drawn by its own camera: the icon's glow against the HUD's counter and buttons.
        var hud = (Noctaris.Hud.DialogMobileGamePanel)DialogManager.singleton.GetDialog("DialogMobileGamePanel")!;
        var hudCamera = DialogManager.singleton._Camera!;
        // Tests that the singleton exists before touching it, and falls back to the HUD's camera
        // when there is no separate one.
        var iconCamera = Noctaris.Effects.GUICamera.IsSingletonCreated && Noctaris.Effects.GUICamera.singleton._GUICamera is { } g ? g : hudCamera;
        (Vector2 Min, Vector2 Max) OnScreen(Camera c, Bounds b)
        {
            // Projects two opposite corners and sorts them again by axis, since the projection may
            // swap which is smaller.
            var a = c.WorldToScreenPoint(b.Min);
            var z = c.WorldToScreenPoint(b.Max);
            return (new Vector2(MathF.Min(a.X, z.X), MathF.Min(a.Y, z.Y)), new Vector2(MathF.Max(a.X, z.X), MathF.Max(a.Y, z.Y)));
        }
        var counters = hud.GetComponent<Noctaris.Hud.HudCounters>()!;
        var glow = OnScreen(iconCamera, icon.Transform.Find("Glow")!.GetComponent<MeshRenderer>()!.Bounds);
        // The whole glow must lie within the screen; touching the border is allowed.
        Assert.True(glow.Min.X >= 0 && glow.Max.X <= Screen.Width && glow.Min.Y >= 0 && glow.Max.Y <= Screen.Height, $"{language}: the icon is off screen ({glow})");
        var others = new[] { counters._Lives!.Transform.Parent!.Find("Panel")!, counters._Stars!.Transform.Parent!.Find("Panel")!,
            hud._BtnPause!.Transform.Find("Face")!, hud._BtnScreenshot!.Transform.Find("Face")! };
        foreach (var o in others)
        {
            var b = OnScreen(hudCamera, o.GetComponent<MeshRenderer>()!.Bounds);
            // A gap on one side is enough: a glow from X 100 to 140 is clear of a button from 150
            // to 190 whatever their heights. The comparisons are strict, so shared edges count as
            // touching.
            bool apart = glow.Max.X < b.Min.X || glow.Min.X > b.Max.X || glow.Max.Y < b.Min.Y || glow.Min.Y > b.Max.Y;
            Assert.True(apart, $"{language}: the part's icon touches {o.Parent!.GameObject.Name} ({glow} against {b})");
        }
    }
}
