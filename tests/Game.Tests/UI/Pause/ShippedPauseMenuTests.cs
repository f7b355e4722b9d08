/*
 * Plays "Stage_1" from the content until the game takes input, opens its pause menu with the
 * escape key and checks the shipped parts of that menu. The constructor does this for each test
 * and asserts every stage of it, so a failure there points to the set-up rather than to the
 * behaviour under test. Tests tap real controls through the dialog camera, then compare the
 * settings, the check boxes, the switch and the confirmation's scale. Time scale is 0 while the
 * menu is up, so any animation seen here has to run on something other than game time.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Screens;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Pause;

/// <summary>
/// The pause menu of "Stage_1" as the content ships it: its control-type check boxes pick the control type
/// and agree with the switch, and its quit confirmation grows out of nothing and shrinks back while the
/// game's time stands still.
/// </summary>
public sealed class ShippedPauseMenuTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private readonly DialogMobileQuitStage _menu;

    public ShippedPauseMenuTests()
    {
        var t = _w.T;
        var ship = new ScriptedShip(t) { Invincible = true };
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && GameInput.IsActive, 3000) > 0);
        t.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Escape);
        t.Step(30);
        _menu = (DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        Assert.True(_menu.IsActive);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Projects the control through the dialog camera, taps there and steps three frames. The
    /// confirmation test relies on that small number to catch the animation while it is still
    /// growing.
    /// </summary>
    private void Tap(Component c)
    {
        var s = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
        _w.T.Input.Tap(5, new Vector2(s.X, s.Y));
        _w.T.Step(3);
    }

    private TCheckBox Box(string name) => (TCheckBox)_menu.GetDialogComponent(name)!;

    [Theory]
    [InlineData("B", GameSettings.EControlType.RELATIVE_TOUCH, 1f)]
    [InlineData("A", GameSettings.EControlType.TOUCH, 0f)]
    public void TappingACheckBoxPicksItsControlTypeAndMovesTheSwitch(string box, GameSettings.EControlType type, float switchValue)
    {
        // Starting from the opposite type means the tap has to change the setting; otherwise a
        // dead check box would pass whenever its type was already chosen.
        var other = box == "A" ? GameSettings.EControlType.RELATIVE_TOUCH : GameSettings.EControlType.TOUCH;
        _menu.SelectControlType(other);
        Tap(Box(box));
        Assert.Equal(type, GameSettings.ControlType);
        Assert.True(Box(box).Selected);
        Assert.False(Box(box == "A" ? "B" : "A").Selected);
        Assert.Equal(switchValue, _menu._SliderControl!.Value);

        // A second tap on the checked box keeps it checked: one of the two is always chosen.
        Tap(Box(box));
        Assert.Equal(type, GameSettings.ControlType);
        Assert.True(Box(box).Selected);
    }

    [Fact]
    public void TheQuitConfirmationGrowsFromItsCentreAndShrinksBackWhileTimeStandsStill()
    {
        var confirm = Assert.IsType<DialogAnimInOutNormalized>(_menu._AnimAreYouSure);
        var full = 1f;
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.Equal(0f, Noctaris.Engine.Time.TimeScale);

        Tap(_menu.GetDialogComponent("BtnMainMenu")!);
        Assert.Equal(DialogAnimInOutNormalized.EState.FADE_IN_GLOW, confirm.State);
        // Three frames after the tap the scale must have left its start but not reached full size:
        // between 0.04 and 0.95. A jump straight to 1, or a standstill because time is stopped,
        // falls outside.
        Assert.InRange(confirm.Transform.LocalScale.X, 0.04f, full - 0.05f);
        _w.T.Step(30);
        Assert.True(confirm.IsActive);
        Assert.Equal(full, confirm.Transform.LocalScale.X, 3);

        Tap(_menu.GetDialogComponent("BtnNo")!);
        _w.T.Step(30);
        Assert.False(confirm.Visible);
        // Shrinking back ends with the object switched off, the same state as before the first
        // tap, and the resume button is usable again.
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.True(_menu.IsActive);
        Assert.True(((TButton)_menu.GetDialogComponent("BtnResume")!).Enabled);
    }
}
