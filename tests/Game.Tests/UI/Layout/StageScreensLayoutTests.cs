using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.UI.Layout;

/// <summary>The screens a stage shows, pictured headless over "Stage_1" and judged by the layout check.</summary>
public sealed class StageScreensLayoutTests(ITestOutputHelper output)
{
    private static ContentStageWorld Stage1(string language, bool invincible, out ScriptedShip ship)
    {
        var w = new ContentStageWorld();
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
        ship = new ScriptedShip(w.T) { Invincible = invincible, Tactic = invincible ? ShipTactic.Hunt : ShipTactic.Ram };
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        return w;
    }

    private void Judge(string screen, List<string> faults)
    {
        foreach (var f in faults) output.WriteLine($"{screen}: {f}");
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
    }

    private static void Tap(ContentStageWorld w, Component c)
    {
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
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && GameInput.IsActive, 3000) > 0);
        w.T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.Step(30);
        var menu = (DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.True(menu.IsActive);
        Judge("pause menu", LayoutCheckTests.CheckNow(w.T));

        Tap(w, menu.GetDialogComponent("BtnMainMenu")!);
        w.T.Step(40);
        Assert.True(menu._AnimAreYouSure!.IsActive);
        Judge("quit question", LayoutCheckTests.CheckNow(w.T));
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
        Stage.EventGameOver += () => over = true;
        Assert.True(ship.FlyUntil(() => over, 30_000) > 0, "the ship survived");
        ship.Release();
        // The words are typed one by one over the stage.
        w.T.Step(90);
        var panel = (Noctaris.Hud.DialogMobileGamePanel)DialogManager.singleton.GetDialog("DialogMobileGamePanel")!;
        Assert.True(panel._BtnExtraStars!.ActiveInHierarchy, "no extra-stars button");
        Assert.True(panel._BtnNext!.Visible);
        Judge("game over", LayoutCheckTests.CheckNow(w.T));

        var results = (DialogMobileStageSummary)DialogManager.singleton.GetDialog(DialogMobileStageSummary.DialogName)!;
        for (int i = 0; i < 4000 && !(results.Visible && !results.m_bShowAnimation); i++) w.T.Step();
        Assert.False(results.m_bShowAnimation, "the count never finished");
        w.T.Step(30);
        Judge("results", LayoutCheckTests.CheckNow(w.T));

        // "Stage failed" keeps clear of the Share button beside it, and the difficulty shows its own icon.
        var title = results._TextCurrentStage!.Bounds;
        var share = results.Transform.Find("Buttons/BtnShare_Android/Face")!.GetComponent<MeshRenderer>()!.Bounds;
        Assert.True(title.Max.X < share.Min.X - 0.1f, $"the title ends at {title.Max.X:F2}, the Share button begins at {share.Min.X:F2}");
        var icon = results._RendererDifficultyIcon!;
        Assert.True(icon.GameObject.ActiveInHierarchy);
        Assert.StartsWith(results._DifficultyMaterials[(int)GameSettings.m_eSelectedDifficulty]!.Name, icon.SharedMaterial!.Name, StringComparison.Ordinal);
    }
}
