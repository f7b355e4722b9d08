/*
 * Drives the options dialog the way a player does, through taps, drags, keys and alert answers,
 * and checks the settings, stored preferences and labels that result. Most of the tests work in an
 * OptionsWorld, which some of them seed through a callback with stored progress or a control type.
 * The tests over another screen build the dialog manager and the fade screen by hand from the
 * shipped content, because there the way back depends on what lies underneath. Input and fades
 * take effect over frames, so a step or a wait comes between an action and the check that relies
 * on it.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Online;
using Noctaris.Screens.Options;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Options;

public sealed class LanguageCycleTests
{
    /// <summary>
    /// Forward from Arabic comes English and back from English comes Arabic, which is the wrap.
    /// Simplified Chinese still works as a starting point: it leads to Korean or Japanese, its
    /// neighbours on either side, although no step lands on it.
    /// </summary>
    [Theory]
    [InlineData(ELanguageID.ARABIC, ELanguageID.ENGLISH, ELanguageID.TURKISH)]
    [InlineData(ELanguageID.ENGLISH, ELanguageID.FRENCH, ELanguageID.ARABIC)]
    [InlineData(ELanguageID.JAPANESE, ELanguageID.KOREAN, ELanguageID.RUSSIAN)]
    [InlineData(ELanguageID.KOREAN, ELanguageID.VIETNAMESE, ELanguageID.JAPANESE)]
    [InlineData(ELanguageID.CHINESE_SIMPLIFIED, ELanguageID.KOREAN, ELanguageID.JAPANESE)]
    public void NextAndPreviousSkipSimplifiedChineseAndWrap(ELanguageID from, ELanguageID next, ELanguageID prev)
    {
        Assert.Equal(next, DialogMobileOptions.NextLanguage(from));
        Assert.Equal(prev, DialogMobileOptions.PrevLanguage(from));
    }

    [Fact]
    public void FourteenStepsVisitEveryLanguageButSimplifiedChineseOnce()
    {
        var seen = new List<ELanguageID>();
        var l = ELanguageID.ENGLISH;
        // The assignment inside Add makes every step start from the previous result. The list
        // holds arrivals only, so English is recorded at the fourteenth step and not at the start.
        for (int i = 0; i < 14; i++) seen.Add(l = DialogMobileOptions.NextLanguage(l));
        Assert.Equal(ELanguageID.ENGLISH, l);
        // The values 1 to 15 without 10 are fourteen languages. Sorting both sides leaves the
        // order out of the comparison, while a language visited twice would still show up, since
        // another would then be missing.
        Assert.Equal(Enumerable.Range(1, 15).Where(v => v != 10).Select(v => (ELanguageID)v).OrderBy(v => v), seen.OrderBy(v => v));
    }
}

public sealed class OptionsDialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees settings changed in another
    /// one's world.
    /// </summary>
    private readonly OptionsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheSectionsAreListedInOrderWithoutTheHardPressOneAndTheLanguageArrowsChangeTheLanguage()
    {
        var list = _w.Options._ScrollList!;
        Assert.Equal(new[] { "SILanguages", "SIControls", "SISounds", "SICloud", "SIGPGS", "SIName", "SIRecovery", "SIFacebook" }, list.Items.Select(i => i.Name));
        // The section's object exists but is inactive, and the list leaves it out of Items; code
        // that walks the sections has to expect that gap.
        Assert.False(_w.Options._SI3DTouch!.GameObject.ActiveSelf); // no touch pressure here
        Assert.True(list.MaxScroll > 0f);

        _w.Tap("BtnPrevLang");
        Assert.Equal(ELanguageID.ARABIC, LocalizationManager.singleton.SelectedLanguage);
        _w.Tap("BtnNextLang");
        _w.Tap("BtnNextLang");
        // One step back from English gave Arabic, so two steps forward pass English and end at
        // French.
        Assert.Equal(ELanguageID.FRENCH, LocalizationManager.singleton.SelectedLanguage);
        // The fallback of 0 differs from the expected 2, so this passes only if the choice was
        // really stored.
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("SelectedLanguage", 0));
        Assert.Equal("Français", _w.Text("ScrollList/SILanguages/LanguageName"));
    }

    [Fact]
    public void TheVolumeSlidersSetTheStoredVolumesAndTheirFillBarsFollow()
    {
        Assert.Equal(0.7f, _w.Options._SliderMusic!.Value);
        // No touch is needed: assigning Value alone updates the setting, the stored preference and
        // the fill bar.
        _w.Options._SliderMusic.Value = 0.25f;
        _w.Options._SliderSfx!.Value = 0.5f;
        Assert.Equal(0.25f, GameSettings.MusicVolume);
        Assert.Equal(0.25f, PlayerPrefsWrapper.GetFloat("MusicVolume", 0f));
        Assert.Equal(0.5f, PlayerPrefsWrapper.GetFloat("SfxVolume", 0f));
        // The bar's horizontal scale equals the value, so 0.25 shows as a quarter of its full
        // width.
        Assert.Equal(0.25f, ((KnobSlider)_w.Options._SliderMusic)._ValueBar!.LocalScale.X, 3);
        Assert.Equal(0.5f, ((KnobSlider)_w.Options._SliderSfx)._ValueBar!.LocalScale.X, 3);
    }

    [Fact]
    public void ATapOnTheControlSwitchTogglesItAndActsOnClickAndRelease()
    {
        var changes = new List<GameSettings.EControlType>();
        GameSettings.EventControlTypeChanged += changes.Add;
        var knob = _w.Options._SliderControl!;
        Assert.Equal(0f, knob.Value);

        _w.Tap("SliderControl");
        Assert.Equal(1f, knob.Value);
        Assert.Equal(GameSettings.EControlType.RELATIVE_TOUCH, GameSettings.ControlType);
        _w.Tap("SliderControl");
        Assert.Equal(GameSettings.EControlType.TOUCH, GameSettings.ControlType);
        // Two taps give exactly two notifications. If click and release both changed the type,
        // there would be more entries here.
        Assert.Equal(new[] { GameSettings.EControlType.RELATIVE_TOUCH, GameSettings.EControlType.TOUCH }, changes);

        _w.Tap("ControlRelative");
        Assert.Equal((1f, GameSettings.EControlType.RELATIVE_TOUCH), (knob.Value, GameSettings.ControlType));
    }

    /// <summary>
    /// The knob is let go at 0.8 or 0.4 of its travel. The middle at 0.5 decides, so the first case
    /// settles at 1 and the second at 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f, GameSettings.EControlType.RELATIVE_TOUCH)] // past the middle: on
    [InlineData(0.4f, 0f, GameSettings.EControlType.TOUCH)]          // short of it: back to off
    public void TheControlSwitchsKnobFollowsADragAndSettlesOnTheNearerSide(float letGoAt, float settled, GameSettings.EControlType selected)
    {
        var knob = _w.Options._SliderControl!;
        Assert.Equal(0f, knob.Value);
        var parent = knob.Transform.Parent!;
        // Turns a share of the knob's travel, 0 for off and 1 for on, into screen pixels. It goes
        // through the parent's space because the knob itself moves during the drag, while its
        // start position and the parent stay put.
        Vector2 At(float t)
        {
            var p = _w.Manager._Camera!.WorldToScreenPoint(parent.TransformPoint(knob.m_vInitPos + new Vector3(t * knob._MaxDeltaX, 0f, 0f)));
            return new Vector2(p.X, p.Y);
        }

        var sound = knob.GetComponent<Noctaris.Engine.Audio.AudioSource>()!;
        _w.T.Input.TouchDown(1, At(0f));
        _w.T.Step();
        Assert.Same(knob._SfxTouchDown, sound.Clip);
        // Small moves, as a finger makes them: the knob stays under it all the way.
        for (int i = 1; i <= 8; i++)
        {
            // Eight equal moves, one per frame: towards 0.8 they are 0.1 apart, towards 0.4 they
            // are 0.05 apart.
            float t = letGoAt * i / 8f;
            _w.T.Input.TouchMove(1, At(t));
            _w.T.Step();
            Assert.Equal(t, knob.KnobPosition, 2);
        }
        // Value is already 0 or 1 while the finger is still down and flips past the middle,
        // whereas KnobPosition follows the finger continuously. The two agree again only after the
        // release.
        Assert.Equal(letGoAt > 0.5f ? 1f : 0f, knob.Value);
        _w.T.Input.TouchUp(1);
        _w.T.Step();

        Assert.Equal((settled, settled), (knob.Value, knob.KnobPosition));
        Assert.Same(knob._SfxTouchUp, sound.Clip);
        // The object itself has to move too: settled at 1 it lies a full _MaxDeltaX from its
        // initial position, settled at 0 exactly on it.
        Assert.Equal(knob.m_vInitPos.X + settled * knob._MaxDeltaX, knob.Transform.LocalPosition.X, 4);
        Assert.Equal(selected, GameSettings.ControlType);
    }

    [Fact]
    public void TheGameServiceSwitchSignsInOnlyOnItsRelease()
    {
        var service = KVGameCenterWrapper.singleton; // the stand-in signs in at once
        int signIns = 0;
        KVGameCenterWrapper.EventPlatformLogInSuccess += () => signIns++;

        _w.Tap("SwitcherGPGS");
        Assert.True(service.PlatformIsLoggedIn);
        // The service signs in at once, so a switch that acted on both the press and the release
        // would be counted twice here.
        Assert.Equal(1, signIns);
        Assert.Equal(1f, _w.Options._SwitcherGPGS!.Value);

        _w.Tap("SwitcherGPGS");
        Assert.False(service.PlatformIsLoggedIn);
        Assert.Equal(0f, _w.Options._SwitcherGPGS.Value);
    }

    [Fact]
    public void TheServicesStatesShowAndTheUnsupportedSocialSwitchGoesBack()
    {
        var social = new GameObject("Social").AddComponent<KVFacebookWrapperEditor>();
        _w.Tap("SwitcherGPGS");
        Assert.Equal("Signed in as " + KVGameCenterWrapper.singleton.PlayerAlias, _w.Options._TextGameServiceState!.Text);
        _w.Tap("SwitcherGPGS");
        Assert.Equal("Not signed in", _w.Options._TextGameServiceState.Text);

        _w.Tap("SwitcherFB");
        // The tap moved the switch, but no login followed, so it has to return to 0 by itself and
        // the label has to give the reason.
        Assert.Equal(0f, _w.Options._SwitcherFB!.Value);
        Assert.Equal("Not available on this device", _w.Options._TextFacebookAlias!.Text);
        Assert.False(social.IsLoggedIn);
    }

    [Fact]
    public void TheCloudButtonsSwitchTheCloudAndShowItsState()
    {
        Assert.True(KVCloudWrapper.CloudEnabled);
        Assert.Equal(1f, _w.Options._SliderCloud!.Value);
        _w.Tap("BtniCloudOFF");
        Assert.False(KVCloudWrapper.CloudEnabled);
        // The press is stored under a key of its own, apart from the enabled state checked above.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BtnCloudPressed", 0));
        Assert.Equal(0f, _w.Options._SliderCloud.Value);
        var on = (TButton)_w.Control("BtniCloudON");
        // The object that otherwise marks a touch serves here as the lamp of the ON button: it is
        // inactive while the cloud is off and active once it is on.
        Assert.False(on._ActiveOnTouchDown!.ActiveSelf);

        _w.Tap("BtniCloudON"); // not signed in yet: the sign-in comes first, then the cloud
        _w.T.Step();
        Assert.True(KVCloudWrapper.CloudEnabled);
        Assert.Equal(1f, _w.Options._SliderCloud.Value);
        Assert.True(on._ActiveOnTouchDown.ActiveSelf);
    }

    [Fact]
    public void TheKeyboardWalksTheSectionsSkippingTheMissingOneAndWorksSlidersSwitchesAndButtons()
    {
        void Key(Noctaris.Engine.Inputs.KeyCode key)
        {
            _w.T.Input.PressKey(key);
            _w.T.Step(2);
        }
        // "none" keeps a failed comparison readable when nothing has the focus.
        string Focus() => _w.Options.SelectedDialogComponent?.Name ?? "none";
        var up = Noctaris.Engine.Inputs.KeyCode.Up;

        Key(up); // the first press gives the focus to the first control
        Assert.Equal("BtnHelp", Focus());
        // Up from the help button enters the list at its last section, which lies out of view, so
        // the list gets a second to scroll there.
        Key(up);
        _w.T.StepSeconds(1f);
        var list = _w.Options._ScrollList!;
        Assert.Equal(list.MaxScroll, list.CurrentScroll, 2); // the focused last section is brought into view
        // Steps back out of the last section, so that the walk recorded below begins with it.
        Key(Noctaris.Engine.Inputs.KeyCode.Down);
        var walk = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Key(up);
            walk.Add(Focus());
        }
        // Each press moves to the next section above that takes the focus. SIRecovery and SIName
        // lie between the Facebook and game service sections, yet the walk does not stop in them.
        Assert.Equal(new[] { "BtnLogOutFromFB", "BtnLogOutG+", "BtniCloudOFF", "SliderSfx" }, walk);
        Key(Noctaris.Engine.Inputs.KeyCode.Left);
        Assert.Equal(0.9f, GameSettings.SfxVolume, 4);

        Key(up);
        Key(up); // over the absent hard-press section to the control switch
        Assert.Equal("SliderControl", Focus());
        Key(Noctaris.Engine.Inputs.KeyCode.Right);
        Assert.Equal(GameSettings.EControlType.RELATIVE_TOUCH, GameSettings.ControlType);

        Key(up);
        Assert.Equal("BtnPrevLang", Focus());
        Key(Noctaris.Engine.Inputs.KeyCode.Enter);
        // Enter works the focused button like a tap: one step back from English is Arabic.
        Assert.Equal(ELanguageID.ARABIC, LocalizationManager.singleton.SelectedLanguage);
        _w.T.StepSeconds(1f);
        Assert.Equal(0f, _w.Options._ScrollList!.CurrentScroll, 2); // the list brought the first section into view
    }

    [Fact]
    public void HelpAndCreditsOpenAtBlackAndReturnToTheOptions()
    {
        _w.Tap("BtnCredits");
        _w.Settle();
        var credits = (DialogMobileCredits)_w.Manager.GetDialog("DialogMobileCredits")!;
        Assert.True(credits.IsActive);
        Assert.False(_w.Options.Visible);
        Assert.StartsWith("UID:", credits._UID!.Text);
        // Nobody has signed in, so nothing follows the label.
        Assert.Equal("Game service: ", credits._GPGS!.Text);

        credits.EvKeyESCPressed();
        _w.Settle();
        Assert.True(_w.Options.IsActive);
        Assert.False(credits.Visible);
        Assert.True(_w.Manager.HasFocus(DialogMobileOptions.DialogName));
    }
}

public sealed class ResetProgressTests
{
    /// <summary>
    /// Seeds both the values a reset must keep and the ones it must clear. The kept ones differ
    /// from the fallbacks used when they are read back, so a lost key cannot pass for a kept one.
    /// </summary>
    private static void StoreProgress()
    {
        PlayerPrefsWrapper.SetInt("SelectedLanguage", 4);
        PlayerPrefsWrapper.SetInt("ConsumeNews", 3);
        PlayerPrefsWrapper.SetFloat("SystemVers", 1.25f);
        PlayerPrefsWrapper.SetFloat("ShowedGameVersion", 1.5f);
        PlayerPrefsWrapper.SetFloat("ShowedNewsVersion", 2f);
        PlayerPrefsWrapper.SetInt("Agreement_Signed", 1);
        PlayerPrefsWrapper.SetIntSecure("BossKills_2_1", 5);
        PlayerPrefsWrapper.SetInt("SelectedStage", 7);
        SaveGame.Load();
        // Set after Load, so that loading cannot replace the 900 the test counts on.
        SaveGame.CurrentNumCollectedStars = 900;
    }

    [Fact]
    public void CancelChangesNothingAndTheResetButtonKeepsTheLanguageAndVersionMarksOnly()
    {
        using var w = new OptionsWorld(StoreProgress);
        w.Tap("BtnResetProgress");
        var prompt = w.Alerts.Last;
        var texts = LocalizationManager.singleton; // German, the stored language
        Assert.Equal(("", texts.GetText("ID_RESTART_PROMPT")), (prompt.Title, prompt.Message));
        Assert.Equal(new[] { texts.GetText("ID_RESTART_OK"), texts.GetText("ID_RESTART_CANCEL") }, prompt.Buttons);
        // Answers go by button index in the order checked above: 0 confirms and 1 cancels. The
        // dialog acts on an answer in a later step, hence the Step after it.
        w.Alerts.Answer(prompt.Id, 1);
        w.T.Step();
        Assert.Equal(900, SaveGame.CurrentNumCollectedStars);
        Assert.False(w.Options.ResetPerformed);

        w.Tap("BtnResetProgress");
        w.Alerts.Answer(w.Alerts.Last.Id, 0);
        w.T.Step();
        Assert.True(w.Options.ResetPerformed);
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(4, PlayerPrefsWrapper.GetInt("SelectedLanguage", -1));
        Assert.Equal(3, PlayerPrefsWrapper.GetInt("ConsumeNews", 0));
        Assert.Equal((1.25f, 1.5f, 2f), (PlayerPrefsWrapper.GetFloat("SystemVers", 0f),
            PlayerPrefsWrapper.GetFloat("ShowedGameVersion", 0f), PlayerPrefsWrapper.GetFloat("ShowedNewsVersion", 0f)));
        Assert.False(PlayerPrefsWrapper.HasKey("Agreement_Signed")); // consent is asked again
        Assert.False(PlayerPrefsWrapper.HasKeySecure("BossKills_2_1"));
        // The stored stage 7 is gone. Both selections are read through GameSettings, so its live
        // values have to be reset as well as the stored keys.
        Assert.Equal((1, EGameDifficulty.Default), (GameSettings.SelectedStage, GameSettings.SelectedDifficulty));
        Assert.False(KVCloudWrapper.CloudEnabled);

        w.Press("BtnResume"); // after a reset the hub is not where the screen goes back to
        // The fallback of -1 tells a written 0 from a key that was never set.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("BackFromExtrasDialog", -1));
    }

    [Fact]
    public void WithoutAStoredLanguageNoneIsWrittenBackAndAPromptAnsweredAfterLeavingResetsNothing()
    {
        using var w = new OptionsWorld();
        w.Tap("BtnResetProgress");
        // Keeps the id of a prompt that stays unanswered. The reset below is called directly, so
        // this prompt is still open when the dialog is left.
        int late = w.Alerts.Last.Id;
        PlayerPrefsWrapper.DeleteKey("SelectedLanguage");
        // With the key deleted, a reset that saved and restored the language without looking would
        // write a default here.
        w.Options.ResetProgress();
        Assert.False(PlayerPrefsWrapper.HasKey("SelectedLanguage"));

        // New progress made after the reset. The late confirmation would set it back to 0 if the
        // dialog still listened after it was left.
        SaveGame.CurrentNumCollectedStars = 50;
        w.Press("BtnResume");
        w.Alerts.Answer(late, 0);
        w.T.Step();
        Assert.Equal(50, SaveGame.CurrentNumCollectedStars);
    }
}

public sealed class OptionsOverAnotherScreenTests : IDisposable
{
    /// <summary>
    /// At 1/60 s a frame, the limit of 600 frames in the waits below is ten seconds of game time.
    /// </summary>
    private readonly Noctaris.Engine.Testing.TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ShownByNameOverAScreenItOpensItsPagesAndLeavesBackToThatScreen()
    {
        // The game's component types are registered before any template is instantiated, since the
        // templates are built from them.
        Noctaris.Engine.Scenes.ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        Noctaris.Engine.Scenes.SceneData.Install(_t.World, Noctaris.Engine.Assets.ContentRoot.Discover());
        var input = new GameObject("Input").AddComponent<GameInput>();
        var layer = EngineObject.Instantiate(Noctaris.Engine.Assets.Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        // The manager creates dialogs from this list by name. Help and credits must be in it
        // beside the options, which open their pages through the same manager, and it must be set
        // before the first ShowDialog.
        manager._DialogPrefabOnDemand = new[] { "Dialogs/Panel", "Dialogs/DialogMobileOptions", "Dialogs/DialogMobileHelp", "Dialogs/DialogMobileCredits" };
        input._DialogManager = manager;
        EngineObject.Instantiate(Noctaris.Engine.Assets.Resources.Load<GameObject>("Dialogs/FadeScreen")!);
        _t.Step();
        manager.ShowDialog("Panel"); // the screen underneath (a title screen, a pause menu)
        int resumed = 0;
        DialogMobileOptions.EventBtnResumePressed += () => resumed++;

        manager.ShowDialog(DialogMobileOptions.DialogName);
        var options = (DialogMobileOptions)manager.GetDialog(DialogMobileOptions.DialogName)!;
        // A requested fade is not visible yet, so checking Visible alone could end the wait before
        // the fade has begun.
        bool Settled() => options.IsStarted && !FadeScreen.singleton.Visible && !FadeScreen.singleton.IsRequestPending;
        _t.StepUntil(Settled, 600);
        Assert.True(options.IsActive);
        Assert.False(manager.IsDialogVisible("DialogMobileHelp")); // made on demand, started and hidden

        options.Press(options.GetDialogComponent("BtnHelp")!);
        _t.StepUntil(() => manager.IsDialogVisible("DialogMobileHelp") && !FadeScreen.singleton.Visible, 600);
        manager.GetDialog("DialogMobileHelp")!.EvKeyESCPressed();
        _t.StepUntil(() => options.IsActive && !FadeScreen.singleton.Visible, 600);
        Assert.False(manager.IsDialogVisible("DialogMobileHelp"));

        options.EvKeyESCPressed();
        _t.StepUntil(() => !options.Visible && !FadeScreen.singleton.Visible, 600);
        // Leaving raises the event once, so whoever opened the options can rely on a single call.
        Assert.Equal(1, resumed);
        Assert.True(manager.HasFocus("Panel"));
    }

    [Fact]
    public void AResetOverAPausedStageLeavesForTheSelectedStageInsteadOfPlayingOnWithoutItsProgress()
    {
        Noctaris.Engine.Scenes.ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        Noctaris.Engine.Scenes.SceneData.Install(_t.World, Noctaris.Engine.Assets.ContentRoot.Discover());
        int stageLoads = 0;
        // Stands for the stage scene: it builds nothing and only counts how often it is loaded.
        // After a reset the selected stage is 1, hence the name.
        _t.World.RegisterScene("Stage_1", _ => stageLoads++);
        var layer = EngineObject.Instantiate(Noctaris.Engine.Assets.Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        manager._DialogPrefabOnDemand = new[] { "Dialogs/DialogMobileOptions", "Dialogs/DialogMobileHelp", "Dialogs/DialogMobileCredits" };
        EngineObject.Instantiate(Noctaris.Engine.Assets.Resources.Load<GameObject>("Dialogs/FadeScreen")!);
        _t.Step();
        manager.ShowDialog(DialogMobileOptions.DialogName);
        var options = (DialogMobileOptions)manager.GetDialog(DialogMobileOptions.DialogName)!;
        _t.StepUntil(() => options.IsStarted && !FadeScreen.singleton.Visible && !FadeScreen.singleton.IsRequestPending, 600);
        // The way out, fade included, has to finish at a time scale of 0; if it waited for scaled
        // time, the wait below would run out.
        Noctaris.Engine.Time.TimeScale = 0f; // the stage under the pause menu stands still

        options.ResetProgress();
        options.EvKeyESCPressed();
        _t.StepUntil(() => stageLoads > 0, 600);
        Assert.Equal(1, stageLoads);
        // The scale must be 1 again on leaving, or the newly loaded stage would stand still like
        // the paused one.
        Assert.Equal(1f, Noctaris.Engine.Time.TimeScale);
    }
}

public sealed class JoystickControlTypeTests
{
    [Fact]
    public void AJoystickShowsTheSwitchOnAndStaysUntilTheSwitchIsUsed()
    {
        // The switch has two positions for three control types, and a joystick shows as on.
        // Showing it must not write RELATIVE_TOUCH back as the chosen type.
        using var w = new OptionsWorld(() => GameSettings.ControlType = GameSettings.EControlType.JOYSTICK);
        Assert.Equal(1f, w.Options._SliderControl!.Value);
        Assert.Equal(GameSettings.EControlType.JOYSTICK, GameSettings.ControlType);
        // The tap takes the switch from 1 to 0, which selects TOUCH and gives up the joystick.
        w.Tap("SliderControl");
        Assert.Equal(GameSettings.EControlType.TOUCH, GameSettings.ControlType);
    }
}
