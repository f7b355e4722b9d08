/*
 * Runs the shipped dialog templates in a headless world with scripted fingers and keys, and checks
 * what a player would see and what the callers are told. The constructor loads the dialog layer
 * and links it with a game input, and the tests then open dialogs by name through the manager or
 * through the alert service. Fades need frames, so a test steps the world until the dialog reports
 * itself active and only then touches it. Pressed buttons come back as names for the confirmation
 * and as indexes for an alert.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.UI;

/// <summary>The shipped dialog templates: the dialog layer, the confirmation made on demand, and the fade screen.</summary>
public sealed class DialogTemplateTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the world exists before the
    /// first object is made. At 1/60 s a step, the limits of 120 frames below are 2 s.
    /// </summary>
    private readonly TestWorld _t = new(1f / 60f);
    private readonly DialogManager _manager;
    private readonly List<string> _answers = new();

    public DialogTemplateTests()
    {
        // The component types and the content come first, because the template loaded below is
        // built from both.
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        var input = new GameObject("Input").AddComponent<GameInput>();
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        _manager = layer.GetComponent<DialogManager>()!;
        // A dialog is asked for by the last part of its path: "DialogConfirm" is made from
        // "Dialogs/DialogConfirm".
        _manager._DialogPrefabOnDemand = new[] { "Dialogs/Panel", "Dialogs/DialogConfirm" };
        input._DialogManager = _manager;
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Opens the scene's confirmation and returns it once it has faded in, so that a caller can
    /// press a button at once. ShowDialog makes the dialog within the call, which is why GetDialog
    /// can follow without a frame between.
    /// </summary>
    private DialogConfirm ShowConfirm()
    {
        _manager.ShowDialog("DialogConfirm");
        var confirm = (DialogConfirm)_manager.GetDialog("DialogConfirm")!;
        // Each call adds one more handler. The dialog is reused, so a test that shows it again
        // goes through the manager instead, or a press would be recorded twice.
        confirm.EventButtonPressed += b => _answers.Add(b);
        _t.StepUntil(() => confirm.IsActive, 120);
        return confirm;
    }

    [Fact]
    public void TheConfirmationIsMadeOnDemandFadesInAndShowsItsLocalizedTexts()
    {
        // With game time stopped, the wait in ShowConfirm can end only if the fade runs on
        // unscaled time.
        EngineTime.TimeScale = 0f;
        var confirm = ShowConfirm();
        Assert.Same(_manager.Transform, confirm.Transform.Parent);
        Assert.Equal(new[] { "BtnYes", "BtnNo" }, confirm._Components.Select(c => c!.Name));
        string TextOf(string path) => confirm.Transform.Find(path)!.GameObject.GetComponent<TextMesh>()!.Text;
        Assert.Equal("Quit the stage?", TextOf("Title"));
        Assert.Equal(("Yes", "No"), (TextOf("BtnYes/Label"), TextOf("BtnNo/Label"))); // the shared button says "OK"
        Assert.True(_manager.HasFocus("DialogConfirm"));
        var fade = (DialogFadeInOut)confirm._DialogInOut!;
        Assert.True(fade.Entries.Count >= 10); // background, texts, and every look and label of both buttons

        _manager.ShowDialog("Panel");
        Assert.True(_manager.HasFocus("DialogConfirm")); // the modal confirmation keeps the focus
        // The panel was opened second but stands first: the modal dialog stays at the end of the
        // list.
        Assert.Equal(new[] { "Panel", "DialogConfirm" }, _manager.OpenedDialogs.Select(d => d.Name));
    }

    [Fact]
    public void ATouchOnYesAnswersAndHidesAndTheBackKeyAnswersNo()
    {
        var confirm = ShowConfirm();
        var yes = confirm.GetDialogComponent("BtnYes")!;
        var at = _manager._Camera!.WorldToScreenPoint(yes.Transform.Position);
        _t.Input.TouchDown(1, new Vector2(at.X, at.Y));
        // Press and release each get a frame of their own, as with a real finger held for a
        // moment.
        _t.Step();
        _t.Input.TouchUp(1);
        _t.Step();
        Assert.Equal(new[] { "BtnYes" }, _answers);
        _t.StepUntil(() => !confirm.Visible, 120);
        Assert.Equal(0, _manager.NumOpenedDialogs);

        // Shown again without ShowConfirm, so the one handler from above records the back key's
        // answer once.
        _manager.ShowDialog("DialogConfirm");
        _t.StepUntil(() => confirm.IsActive, 120);
        _t.Input.PressKey(KeyCode.Escape);
        _t.Step(2);
        Assert.Equal(new[] { "BtnYes", "BtnNo" }, _answers);
    }

    [Fact]
    public void AnAlertShowsAsItsOwnConfirmationAndIsAnsweredByTheButtonsIndex()
    {
        var service = new DialogAlertService();
        var answers = new List<int>();
        service.Show(new Noctaris.Engine.Platform.AlertRequest("", "Reset everything?", new[] { "Reset", "Cancel" }, a => answers.Add(a.ButtonIndex)));
        // The alert has its own dialog name and is open as soon as Show returns, so it can be
        // looked up before a frame runs.
        var alert = (DialogConfirm)_manager.GetDialog(DialogAlertService.DialogName)!;
        _t.StepUntil(() => alert.IsActive, 120);
        string TextOf(string path) => alert.Transform.Find(path)!.GameObject.GetComponent<TextMesh>()!.Text;
        Assert.Equal(("Reset everything?", "Reset", "Cancel"), (TextOf("Message"), TextOf("BtnYes/Label"), TextOf("BtnNo/Label")));
        _t.Step(30);
        Assert.Equal("Reset", TextOf("BtnYes/Label")); // the localization does not write over the given labels

        _t.Input.PressKey(KeyCode.Escape); // the back key is the second button
        _t.Step(3);
        Assert.Equal(new[] { 1 }, answers);

        // A second alert reuses the dialog; its yes is index 0. The scene's own confirmation keeps its texts.
        service.Show(new Noctaris.Engine.Platform.AlertRequest("", "Sure?", new[] { "OK" }, a => answers.Add(a.ButtonIndex)));
        // The variable still holds the first alert, so this wait and the checks after it are about
        // the reused object.
        _t.StepUntil(() => alert.IsActive, 120);
        Assert.False(alert.Transform.Find("BtnNo")!.GameObject.ActiveSelf);
        var yes = alert.GetDialogComponent("BtnYes")!;
        Assert.Equal(0f, yes.Transform.LocalPosition.X); // alone, it stands in the middle
        // The point is taken only now, after the single button has moved to the middle.
        var at = _manager._Camera!.WorldToScreenPoint(yes.Transform.Position);
        _t.Input.TouchDown(1, new Vector2(at.X, at.Y));
        _t.Step();
        _t.Input.TouchUp(1);
        _t.Step(2);
        Assert.Equal(new[] { 1, 0 }, answers);
        var confirm = ShowConfirm();
        Assert.Equal("Quit the stage?", confirm.Transform.Find("Title")!.GameObject.GetComponent<TextMesh>()!.Text);
    }

    /// <summary>
    /// In the first case "Reset all progress? This" has 24 characters and " cannot" would make 31,
    /// over the 28 allowed, so the break falls before "cannot". A single word longer than the
    /// limit, 35 characters against 10, stays whole and the break comes at the next space. Line
    /// breaks already in the text are kept.
    /// </summary>
    [Theory]
    [InlineData("Reset all progress? This cannot be undone.", 28, "Reset all progress? This\ncannot be undone.")]
    [InlineData("Short", 28, "Short")]
    [InlineData("Averyveryverylongwordthatdoesnotfit here", 10, "Averyveryverylongwordthatdoesnotfit\nhere")]
    [InlineData("Two\nlines", 28, "Two\nlines")]
    public void AnAlertsMessageIsBrokenAtSpacesToFitThePanel(string text, int length, string wrapped) =>
        Assert.Equal(wrapped, DialogConfirm.Wrap(text, length));

    [Fact]
    public void TheFadeScreenTemplateTurnsBlackAndClearAgain()
    {
        var fade = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/FadeScreen")!).GetComponent<FadeScreen>()!;
        var events = new List<string>();
        // The ends are static events on the type, so the handlers need no reference to the
        // instance.
        FadeScreen.EventEndShowing += () => events.Add("black");
        FadeScreen.EventEndHiding += () => events.Add("clear");
        Assert.False(fade.Visible);
        fade.Visible = true;
        _t.StepUntil(() => events.Count == 1, 60);
        Assert.True(fade.IsActive);
        fade.Visible = false;
        _t.StepUntil(() => events.Count == 2, 60);
        Assert.Equal(new[] { "black", "clear" }, events);
        Assert.True(GameInput.IsActive);
    }

    [Fact]
    public void TheDialogBenchPlaysItsScriptOnTheTemplates()
    {
        var output = new StringWriter();
        // The 420 frames are the 300 of the warm-up and the 120 measured, as the report line says.
        // The pattern's [1-9] also demands at least one press, so a bench whose touches miss the
        // buttons fails.
        Assert.Equal(0, Noctaris.App.DialogBench.Run(_t.World, 420, output));
        var line = output.ToString().Split('\n')[0];
        Assert.Matches(@"^bench dialogs: 3 open dialogs, 40 buttons, 120 frames measured after 300 warm-up frames, [1-9]\d* presses", line);
    }
}
