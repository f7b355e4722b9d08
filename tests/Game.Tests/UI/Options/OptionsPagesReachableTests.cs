/*
 * Checks the pages from two sides. The first test reads the shipped JSON, collects the objects
 * that list dialog prefabs and compares the paths they can create with the template files on disk.
 * The second plays a real stage, pauses it and taps its way through the menu and the options to
 * both pages, which also covers tap positions, focus and the depth at which the stacked dialogs
 * are drawn.
 */
using System.Text.Json.Nodes;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Screens;
using Noctaris.Screens.Options;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Options;

/// <summary>
/// The options open Help and Credits through the dialog manager that created them: every shipped manager
/// that can make the options must be able to make both pages, or pressing Help fades to black and back.
/// </summary>
public class OptionsPagesReachableTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Walks the whole JSON tree. Having either prefab list marks an object as a manager, and the
    /// search goes on inside it, so nested managers are found too. Null and plain values match
    /// neither branch and yield nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Managers(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["_DialogPrefabOnDemand"] is not null || o["_DialogPrefab"] is not null) yield return o;
            foreach (var (_, child) in o)
                foreach (var m in Managers(child)) yield return m;
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
                foreach (var m in Managers(child)) yield return m;
        }
    }

    /// <summary>
    /// The lists differ in shape: on-demand entries are plain path strings, the others are objects
    /// with the path under "template". Both come out as the same kind of path; a missing list
    /// counts as empty and null entries are skipped.
    /// </summary>
    private static IEnumerable<string> Creatable(JsonObject manager)
    {
        foreach (var p in manager["_DialogPrefabOnDemand"] as JsonArray ?? new JsonArray())
            if (p?.GetValue<string>() is { } path) yield return path;
        foreach (var p in manager["_DialogPrefab"] as JsonArray ?? new JsonArray())
            if (p?["template"]?.GetValue<string>() is { } path) yield return path;
    }

    [Theory]
    [InlineData("scenes/TitleScreen.json")]
    [InlineData("scenes/SelectStage.json")]
    [InlineData("templates/Dialogs/StageDialogs.json")]
    public void EveryManagerThatMakesTheOptionsMakesHelpAndCredits(string file)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, file)));
        var withOptions = Managers(root).Select(m => Creatable(m).ToList())
            .Where(paths => paths.Contains("Dialogs/DialogMobileOptions")).ToList();
        // Without this a renamed options template would leave nothing to loop over, and the test
        // would pass unchecked.
        Assert.NotEmpty(withOptions);
        foreach (var paths in withOptions)
        {
            Assert.Contains("Dialogs/DialogMobileHelp", paths);
            Assert.Contains("Dialogs/DialogMobileCredits", paths);
            // A listed path is not enough: its template file has to exist, or the manager has
            // nothing to create the dialog from.
            foreach (var path in paths)
                Assert.True(File.Exists(Path.Combine(Content, "templates", path + ".json")), $"{file}: no template {path}");
        }
    }

    [Fact]
    public void HelpOpensFromTheOptionsOverThePausedStage()
    {
        using var w = new ContentStageWorld();
        var t = w.T;
        // Invincible, so that the flight up to the playing state cannot end in a lost ship.
        var ship = new ScriptedShip(t) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        // Waits for the playing state and for active input as well, because the Escape below has
        // to be taken as a pause.
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && Noctaris.Core.GameInput.IsActive, 3000) > 0);
        // Gives the pixel at a control's centre as the dialog camera sees it, so the taps pass
        // through normal hit testing and would miss a control that is covered or misplaced.
        System.Numerics.Vector2 Screen(Noctaris.Engine.Component c)
        {
            var p = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
            return new System.Numerics.Vector2(p.X, p.Y);
        }

        t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        t.Step(30);
        var menu = DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        t.Input.Tap(3, Screen(menu.GetDialogComponent("BtnOptions")!));
        t.Step(60);
        var options = DialogManager.singleton.GetDialog("DialogMobileOptions")!;
        Assert.True(options.IsActive);
        t.Input.Tap(4, Screen(options.GetDialogComponent("BtnHelp")!));
        t.Step(120);
        var help = DialogManager.singleton.GetDialog("DialogMobileHelp");
        Assert.NotNull(help);
        Assert.True(help.Visible);

        // Back to the options, then the credits: stacked over the menu, their roll stays in their depth,
        // behind the masks that hide its ends.
        help.EvKeyESCPressed();
        t.Step(120);
        Assert.True(options.IsActive);
        t.Input.Tap(5, Screen(options.GetDialogComponent("BtnCredits")!));
        t.Step(120);
        var credits = (DialogMobileCredits)DialogManager.singleton.GetDialog("DialogMobileCredits")!;
        Assert.True(credits.Visible);
        float mask = credits.Transform.Find("FooterMask")!.Position.Z;
        float back = credits.Transform.Find("Background")!.Position.Z;
        // Greater Z lies further back: the roll has to stay between the footer mask in front and
        // the background behind, or its ends would show over the mask.
        Assert.InRange(credits._Scroll!.Transform.Position.Z, mask, back);
    }
}
