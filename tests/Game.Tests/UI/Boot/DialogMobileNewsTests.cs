/*
 * Tests the loading hint dialog in its hub and stage forms, along with the names and bars of its
 * friend comparison. A stored preference read when the dialog starts decides the form, so it is
 * written before the object is activated. The two forms share the hint through static members of
 * DialogMobileNews: the hub chooses it at StageStart.HandOver and the stage shows it again. Static
 * events and the stage's scene builder append to one list, which gives the order of what happened.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The loading hint dialog: the hint or statistic it chooses, its two presentations, names and bars.</summary>
public sealed class DialogMobileNewsTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);
    private readonly List<string> _events = new();

    public DialogMobileNewsTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // With an orthographic size of 5 the camera shows a height of 10 world units.
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        DialogMobileNews.EventStartNewGame += () => _events.Add("start");
        // The navigator reports other targets too, so the loadout alone is recorded as equip.
        Navigator.EventAtBlack += (_, to) => { if (to == DialogMobileNews.LoadoutName) _events.Add("equip"); };
        _t.World.RegisterScene("Stage_4", _ => _events.Add("Stage_4 built"));
        GameSettings.m_nSelectedStage = 4;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a dialog with two tutorial hints, one other hint and a Christmas hint. The hub flag
    /// picks the form, and the step at the end lets the dialog start before the caller looks at it.
    /// </summary>
    private DialogMobileNews Dialog(bool hub)
    {
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, hub ? 1 : 0);
        var go = new GameObject("DialogMobileNews");
        // An inactive object does not wake its components, so the fields below are filled before
        // the dialog reads them.
        go.SetActive(false);
        var dialog = go.AddComponent<DialogMobileNews>();
        dialog._TutorialoweHintsy = ["HINT_T0", "HINT_T1"];
        dialog._PozostaleHintsy = ["HINT_O0"];
        dialog._HintXMas = "HINT_XMAS";
        dialog._HintTexts = Child<TextMesh>(go, "HintText");
        dialog._HintsRoot = new GameObject("Hints");
        dialog._StatsRoot = new GameObject("Stats");
        dialog._BtnNext = new GameObject(DialogMobileNews.BtnNext);
        go.SetActive(true);
        _t.Step();
        return dialog;
    }

    /// <summary>
    /// Creates a named child carrying the component; passing false keeps its local position, so it
    /// sits at the parent's origin.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void TheHubShowsTheTutorialHintsInOrderAndLoadsTheStageHalfASecondAfter_AndTheStageRepeatsTheHint()
    {
        var hub = Dialog(hub: true);
        Assert.False(hub.Visible);
        StageStart.HandOver(null);
        Assert.True(DialogMobileNews.show_hint);
        Assert.Equal("HINT_T0", DialogMobileNews.hint_text);
        Assert.Equal("HINT_T0", hub._HintTexts!.Text);
        // The stored id already points to the next hint: 1 after the first one, at index 0, was
        // shown.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(DialogMobileNews.HintIDKey, 0));
        // 0.4 s is short of the half second and nothing may happen; with 0.2 s more, 0.6 s have
        // passed and the stage is built.
        _t.StepSeconds(0.4f);
        Assert.Empty(_events);
        _t.StepSeconds(0.2f);
        Assert.Equal(new[] { "start", "Stage_4 built" }, _events);

        // The stage's copy shows the same hint with its Next button; Next hands over to the loadout.
        _events.Clear();
        // The second copy gets its text from the static hint, not from a new choice.
        var stage = Dialog(hub: false);
        Assert.Equal("HINT_T0", stage._HintTexts!.Text);
        Assert.True(stage._BtnNext!.ActiveSelf);
        stage.Next();
        _t.Step(3);
        Assert.Equal(new[] { "equip" }, _events);

        // Later presentations: the next tutorial hint, then (none left, no friend) one of all hints.
        StageStart.HandOver(null);
        Assert.Equal("HINT_T1", DialogMobileNews.hint_text);
        StageStart.HandOver(null);
        // Both tutorial hints are used up, so the choice is open and any of the three texts is
        // right.
        Assert.Contains(DialogMobileNews.hint_text, new[] { "HINT_T0", "HINT_T1", "HINT_O0" });
        // A tournament with stage 2 selected gets the Christmas hint, whatever the stored hint id
        // says.
        GameSettings.m_eStageType = GameSettings.EStageType.TOURNAMENT;
        GameSettings.m_nSelectedStage = 2;
        StageStart.HandOver(null);
        Assert.Equal("HINT_XMAS", DialogMobileNews.hint_text);
    }

    [Fact]
    public void AStageCopyWithNothingToShowOrAfterARestartGoesOnAtOnce()
    {
        DialogMobileNews.show_hint = false;
        Dialog(hub: false);
        _t.Step(3);
        Assert.Equal(new[] { "equip" }, _events);

        // The restart flag wins over show_hint: the dialog goes on to the loadout although there
        // is a hint to show.
        PlayerPrefsWrapper.SetInt(DialogMobileNews.HintAutoContinueKey, 1);
        DialogMobileNews.show_hint = true;
        var restarted = Dialog(hub: false);
        _t.Step(3);
        Assert.Equal(new[] { "equip", "equip" }, _events);
        // The flag is used up by one start. The default of -1 shows that 0 was really written and
        // is not just a missing key.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(DialogMobileNews.HintAutoContinueKey, -1));
        Assert.False(restarted.Visible);
    }

    [Fact]
    public void TheStageCopyShowsTheComparisonStill_WithEachAvatarOnItsOwnColumnAndAZeroStillABar()
    {
        PlayerPrefsWrapper.SetInt(DialogMobileNews.HintIDKey, 2);
        DialogMobileNews.show_hint = false;
        // With a friend selected, the stage copy has a comparison to show even though show_hint is
        // false.
        HerokuStatistics.selected_friend = new Noctaris.Friends.KVServiceFriendData("42", "", 0);
        // The larger value sets the scale: 30 of 30 gives the left bar 1, while 0 of 30 would give
        // no bar and is raised to MinBarScale.
        HerokuStatistics.PlayerValue = 30;
        HerokuStatistics.FriendValue = 0;
        var go = new GameObject("Holder");
        go.SetActive(false);
        var dialog = go.AddComponent<DialogMobileNews>();
        var pivotL = new GameObject("PivotL");
        // The pivots differ in x and z so that the asserts can tell them apart and show that y
        // alone is moved.
        pivotL.Transform.LocalPosition = new Vector3(-20, 0, 1);
        var pivotR = new GameObject("PivotR");
        pivotR.Transform.LocalPosition = new Vector3(20, 0, 2);
        dialog._AvatarPivotL = pivotL;
        dialog._AvatarPivotR = pivotR;
        dialog._ValueL = Child<TextMesh>(go, "ValueL");
        dialog._ValueR = Child<TextMesh>(go, "ValueR");
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 0);
        go.SetActive(true);
        _t.Step();

        Assert.Equal(1f, dialog.left_bar_scale);
        Assert.Equal(DialogMobileNews.MinBarScale, dialog.right_bar_scale);
        Assert.Equal(("30", "0"), (dialog._ValueL.Text, dialog._ValueR.Text));
        // An avatar sits at 70 times its bar's scale, so the full left bar puts it at 70; x and z
        // stay as they were.
        Assert.Equal(new Vector3(-20, 70, 1), pivotL.Transform.LocalPosition);
        Assert.Equal(new Vector3(20, 70 * DialogMobileNews.MinBarScale, 2), pivotR.Transform.LocalPosition);
    }

    /// <summary>
    /// Angle brackets and control characters are dropped first and the cut comes after: the markup
    /// row leaves 29 characters, of which the first 24 remain.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("<size=400><color=red>X</color></size>", "size=400color=redX/color")] // no markup, cut at 24
    [InlineData("Tab\there", "Tabhere")]
    [InlineData("", "")]
    public void ANameIsPlainTextAndCapped(string name, string shown) => Assert.Equal(shown, DialogMobileNews.PlainName(name));

    [Fact]
    public void ANameTooWideIsShortenedWithTheEllipsis_AndFittingAlwaysEnds()
    {
        var mesh = new GameObject("Alias").AddComponent<TextMesh>();
        // Small enough for "Ann" to fit, so the first name must come through without an ellipsis.
        mesh.CharacterSize = 0.2f;
        DialogMobileNews.SetName(mesh, "Ann", "...");
        Assert.Equal("Ann", mesh.Text);

        DialogMobileNews.SetName(mesh, new string('W', 60), "...");
        Assert.EndsWith("...", mesh.Text);
        // The result is below the length cap even with its ellipsis, so the width has shortened
        // the name further than the cap would.
        Assert.True(mesh.Text.Length < DialogMobileNews.MaxAliasLength);

        // Nothing fits at all: the ellipsis alone, and the call returns.
        mesh.CharacterSize = 50f;
        DialogMobileNews.SetName(mesh, "Bob", "...");
        Assert.Equal("...", mesh.Text);
        DialogMobileNews.SetName(mesh, "", "..."); // an empty name takes no room: it stays empty
        Assert.Equal("", mesh.Text);
    }
}
