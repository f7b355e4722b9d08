/*
 * Plays through the loadout and the copilot selection with simulated taps and checks what their
 * buttons show. Open loads the stage with a given number of prestige points and waits for the
 * loadout; Tap then presses a control where the camera draws it, so a press goes through the real
 * input path. A choice made in the selection dialog is read back from the skins manager and from
 * the loadout button. Waits are bounded by a number of steps, and a negative result means that the
 * screen never appeared.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The loadout's copilot button and the copilot selection's buttons in the shipped "Stage_1", headless.</summary>
public sealed class CopilotButtonsTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Auto start is switched off first so that the loadout stays open for the test. The points are
    /// set before the scene loads, so the buttons come up with the right copilots unlocked.
    /// </summary>
    private DialogMobileEquipShip Open(int prestige)
    {
        StageAutoStart.PressLoadoutStart = false;
        _ = UpgradeManager.singleton;
        PrestigeManager.singleton.CurrentNumPrestige = prestige;
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));
        var loadout = (DialogMobileEquipShip)StageAutoStart.Loadout!;
        Assert.True(_w.T.StepUntil(() => loadout.WasOpened && loadout._BtnStart!.GameObject.ActiveInHierarchy && loadout.IsActive, 600) >= 0, "the loadout never showed");
        return loadout;
    }

    /// <summary>
    /// Projects the control's world position to screen coordinates, then steps three frames so the
    /// tap is handled before the caller checks. A control name the dialog does not know throws
    /// instead of tapping nothing.
    /// </summary>
    private void Tap(TDialog dialog, string control)
    {
        var c = dialog.GetDialogComponent(control) ?? throw new ArgumentException(control);
        var p = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
        _w.T.Input.Tap(3, new Vector2(p.X, p.Y));
        _w.T.Step(3);
    }

    /// <summary>
    /// Single also checks that the button has exactly one portrait renderer.
    /// </summary>
    private static string PortraitMesh(ButtonMobileStageSelectCopilot b) => b.PilotIconRenderer.Single()!.SharedMesh!.Name;

    [Fact]
    public void A_locked_copilot_cannot_be_chosen_and_the_loadout_button_shows_the_chosen_ones_bust_and_short_name()
    {
        // 50 points open copilots 2 to 4; copilot 5 needs 70.
        var loadout = Open(50);
        var button = Assert.IsType<ButtonMobileStageSelectCopilot>(loadout._BtnSelectCopilots);
        // Copilot 1 is the selected one at the start, and for it the button shows the plus icon
        // with no portrait and no name.
        Assert.Equal(1, button.ShownCopilot);
        Assert.True(button.PilotIconPlus.Single()!.ActiveSelf && !button.PilotIconRenderer.Single()!.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, button.CopilotName!.Text);

        Tap(loadout, "BtnCopilots");
        var dialog = (DialogMobileStageCopilots)DialogManager.singleton.GetDialog(DialogMobileStageCopilots.DialogName)!;
        Assert.True(_w.T.StepUntil(() => dialog.IsActive, 300) >= 0, "the copilot selection never showed");
        ButtonMobileSelectCopilot Btn(int n) => Assert.IsType<ButtonMobileSelectCopilot>(dialog.GetDialogComponent("BtnCopilot" + n));
        var locked = Btn(5);
        Assert.True(!locked.Enabled && !locked.Unlocked && locked.LockedNotSelected!.ActiveSelf && !locked.UnlockedNotSelected!.ActiveSelf);
        Assert.True(Btn(1).UnlockedSelected!.ActiveSelf && Btn(4).UnlockedNotSelected!.ActiveSelf);

        Tap(dialog, "BtnCopilot5");
        // The tap on the locked button changes nothing: copilot 1 stays selected.
        Assert.Equal(1, SkinsManager.singleton.SelectedCopilot!._CopilotNumber);
        Assert.True(locked.LockedNotSelected.ActiveSelf);

        Tap(dialog, "BtnCopilot4");
        Assert.Equal(4, SkinsManager.singleton.SelectedCopilot!._CopilotNumber);
        Assert.True(Btn(4).UnlockedSelected!.ActiveSelf && !Btn(4).UnlockedNotSelected!.ActiveSelf && Btn(1).UnlockedNotSelected!.ActiveSelf);
        // The loadout button has already followed the choice while the selection dialog is still
        // open.
        Assert.Equal(4, button.ShownCopilot);
        Assert.Equal("Copilot4", PortraitMesh(button));
        Assert.True(button.PilotIconRenderer.Single()!.GameObject.ActiveSelf && !button.PilotIconPlus.Single()!.ActiveSelf);
        Assert.Equal(SkinsManager.singleton.CopilotBrokenName, button.CopilotName.Text);
        Assert.NotEqual(string.Empty, button.CopilotName.Text);

        // Back: the buttons switch themselves off on the way out, and come back on with the dialog.
        Tap(dialog, "BtnBack");
        // The cast reads Enabled as Component declares it, which is the switch that goes off with
        // the dialog.
        Assert.False(((Component)Btn(4)).Enabled);
        Assert.True(_w.T.StepUntil(() => loadout._BtnStart!.GameObject.ActiveInHierarchy && loadout.IsActive, 600) >= 0, "never back");
        Tap(loadout, "BtnCopilots");
        Assert.True(_w.T.StepUntil(() => dialog.IsActive, 300) >= 0);
        // The same dialog is opened again, and the earlier choice of copilot 4 is still marked.
        Assert.True(((Component)Btn(4)).Enabled && Btn(4).IsSelected);
    }

    [Fact]
    public void Without_an_opened_copilot_the_loadout_button_keeps_its_built_look()
    {
        var loadout = Open(0);
        var button = Assert.IsType<ButtonMobileStageSelectCopilot>(loadout._BtnSelectCopilots);
        // With no points nothing is shown, which is 0 and not copilot 1 as above. The mesh is the
        // one the scene was built with, and the button itself is hidden.
        Assert.Equal(0, button.ShownCopilot);
        Assert.Equal("Copilot2", PortraitMesh(button));
        Assert.False(button.GameObject.ActiveInHierarchy);
    }
}
