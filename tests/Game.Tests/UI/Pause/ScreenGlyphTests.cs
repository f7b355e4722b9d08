/*
 * Loads "Stage_1" in a forced language and looks for characters that the fonts on screen cannot
 * draw. Missing walks the texts of both scenes and returns a report, which is empty when nothing
 * is lacking; comparing it with an empty string puts the offending texts into the failure message.
 * The first test calls it in play, with the pause menu open and with an alert on top, while the
 * second switches on single end-of-stage buttons. The language has to be forced before the scene
 * loads, and frames must be stepped after each change so that the new texts are in place.
 */
using System.Text;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Screens;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Pause;

/// <summary>
/// "Stage_1" from the content in a language with a script of its own: every text the stage, its pause menu
/// and an alert show (set from the table or from code) is drawn in a font that has each of its characters.
/// </summary>
public sealed class ScreenGlyphTests
{
    private static string Missing(World world)
    {
        var report = new StringBuilder();
        // Dialogs may live outside the stage's own scene, so the kept scene is searched along with
        // the active one.
        foreach (var scene in new[] { world.ActiveScene, world.KeptScene })
            foreach (var root in scene.GetRootObjects())
                foreach (var mesh in root.GetComponentsInChildren<TextMesh>())
                {
                    // A text that is not drawn cannot show a gap, so disabled and inactive ones
                    // are passed over. Whatever a test wants checked must therefore be on screen
                    // when this runs.
                    if (!mesh.Enabled || !mesh.GameObject.ActiveInHierarchy) continue;
                    var font = mesh.Font;
                    // Runes are whole code points, so a character stored as a surrogate pair is
                    // looked up once and not as two halves. White space needs no glyph, and a
                    // character lacking several times is listed once.
                    var lacking = mesh.Text.EnumerateRunes()
                        .Where(r => !Rune.IsWhiteSpace(r) && !font.HasCharacter(r.Value)).Select(r => r.ToString()).Distinct().ToList();
                    if (lacking.Count > 0)
                        report.Append($"{mesh.GameObject.Name} in {font.Name} lacks {string.Concat(lacking)}: \"{mesh.Text}\"\n");
                }
        return report.ToString();
    }

    [Theory]
    [InlineData(ELanguageID.RUSSIAN)]
    [InlineData(ELanguageID.JAPANESE)]
    [InlineData(ELanguageID.ARABIC)]
    public void TheStageThePauseMenuAndAnAlertShowEveryCharacter(ELanguageID language)
    {
        using var w = new ContentStageWorld();
        var t = w.T;
        // Set before the load so that texts filled in while the scene starts are already in this
        // language.
        LocalizationManager.ForcedLanguage = language;
        var ship = new ScriptedShip(t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        // A positive result means the condition came true within the 3000 frames allowed; without
        // this check the test could go on before play has begun.
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && Noctaris.Core.GameInput.IsActive, 3000) > 0);
        // The condition never holds, so the ship flies for the full 600 frames.
        ship.FlyUntil(() => false, 600); // the first radio messages
        Assert.Equal("", Missing(t.World));

        t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        t.Step(30);
        var menu = DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.True(menu.IsActive);
        Assert.Equal("", Missing(t.World));
        foreach (var button in new[] { "BtnResume", "BtnOptions", "BtnMainMenu" })
        {
            var label = menu.GetDialogComponent(button)!.GetComponentsInChildren<TextMesh>().Single(m => m.GameObject.Name == "Label");
            // A translation may be longer than the button can hold: 1.6 units is the limit, with a
            // thousandth allowed for rounding.
            Assert.True(label.Bounds.Size.X <= 1.6f + 1e-3f, $"{button} \"{label.Text}\" is {label.Bounds.Size.X} wide");
        }

        // An alert over the menu carries a message in the language (the texts of the results' titles).
        var alert = (DialogConfirm)DialogManager.singleton.GetOrCreateDialog(DialogAlertService.TemplatePath, DialogAlertService.DialogName)!;
        string text = LocalizationManager.singleton.GetText("ID_GM_002");
        // Title, message and button label all come from the table, so the alert's own fonts are
        // put to the test in this language.
        alert.Ask(text, text + " " + LocalizationManager.singleton.GetText("ID_GM_001"), new[] { text }, _ => { });
        DialogManager.singleton.ShowDialog(DialogAlertService.DialogName);
        t.Step(30);
        Assert.True(alert.Visible);
        Assert.Equal("", Missing(t.World));
    }

    [Theory]
    [InlineData(ELanguageID.RUSSIAN, "BtnCollect", "ID_NEXT")]
    [InlineData(ELanguageID.ARABIC, "BtnRestart", "ID_RESTART")]
    public void TheEndOfStageButtonsSayTheirTableTextAndFitTheButton(ELanguageID language, string button, string id)
    {
        using var w = new ContentStageWorld();
        var t = w.T;
        LocalizationManager.ForcedLanguage = language;
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        t.Step();
        // Inactive objects are included because the button looked for may not be showing while the
        // stage has only just begun.
        var panel = DialogManager.singleton.Transform.GetComponentsInChildren<Noctaris.Hud.DialogMobileGamePanel>(true).Single();
        var go = panel.GetComponentsInChildren<Noctaris.UI.TButton>(true).Single(b => b.GameObject.Name == button).GameObject;
        // Switched on by hand in place of playing to the end of the stage; the step after it lets
        // the label take its text and size.
        go.SetActive(true);
        t.Step();
        var label = go.GetComponentsInChildren<TextMesh>(true).Single(m => m.GameObject.Name == "Label");
        Assert.Equal(LocalizationManager.singleton.GetText(id), label.Text);
        Assert.True(label.Bounds.Size.X <= 1.6f + 1e-3f, $"{label.Text} is {label.Bounds.Size.X} wide");
        Assert.Equal("", Missing(t.World));
    }
}
