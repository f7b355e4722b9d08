/*
 * Tests how keys and a game pad move the focus between a dialog's buttons and press the focused
 * one. The constructor lays out a row of three buttons and a hidden one, linked through _PadData,
 * whose arrays list the candidates for each direction. Tests send input, step the world, then
 * compare the selected button and the log, which Take empties as it returns it.
 */
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class DialogFocusTests : IDisposable
{
    private readonly DialogWorld _w = new();
    private readonly TButton _left, _middle, _right, _hidden;

    public DialogFocusTests()
    {
        var d = _w.Dialog("D");
        d.ShowDialog();
        _left = _w.Control<TButton>(d, "BtnLeft", -1.5f, 0f);
        _middle = _w.Control<TButton>(d, "BtnMiddle", 0f, 0f);
        _right = _w.Control<TButton>(d, "BtnRight", 1.5f, 0f);
        _hidden = _w.Control<TButton>(d, "BtnHidden", 0f, 2f);
        // Inactive, yet listed first among BtnMiddle's candidates to the right, so a move there
        // has to go on to the next entry.
        _hidden.GameObject.SetActive(false);
        _left._PadData._OnPressedRight = new TDialogComponent?[] { _middle };
        _middle._PadData._OnPressedRight = new TDialogComponent?[] { _hidden, _right };
        _middle._PadData._OnPressedLeft = new TDialogComponent?[] { _left };
        _right._PadData._OnPressedLeft = new TDialogComponent?[] { _middle };
        _right._PadData._OnActionPerform = new TDialogComponent?[] { _left };
        _w.Take();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Joins the names, so two selected buttons would read "BtnLeft,BtnMiddle" and fail a check.
    /// BtnHidden isn't in the list: if it took the focus, this would be empty.
    /// </summary>
    private string Selected => string.Join(",", new[] { _left, _middle, _right }.Where(b => b.IsSelected).Select(b => b.Name));

    private void Key(KeyCode key)
    {
        _w.T.Input.PressKey(key);
        _w.T.Step(2);
    }

    [Fact]
    public void ArrowsMoveTheFocusAlongTheFocusDataAndEnterPressesTheFocusedButton()
    {
        Key(KeyCode.Right); // the first press only gives the focus to the first control
        Assert.Equal("BtnLeft", Selected);
        Key(KeyCode.Right);
        Assert.Equal("BtnMiddle", Selected);
        Key(KeyCode.Right); // the hidden candidate is passed over
        Assert.Equal("BtnRight", Selected);
        Key(KeyCode.Up); // no candidate that way: the focus stays
        Assert.Equal("BtnRight", Selected);
        Assert.Empty(_w.Take());

        // Alt+Enter switches the window to fullscreen: it presses nothing.
        _w.T.Input.KeyDown(KeyCode.LeftAlt);
        Key(KeyCode.Enter);
        _w.T.Input.KeyUp(KeyCode.LeftAlt);
        _w.T.Step();
        Assert.Empty(_w.Take());

        Key(KeyCode.Enter);
        // A press that no finger made is logged with touch id -1 and without a camera.
        Assert.Equal(new[] { "D pressed BtnRight -1 no-camera" }, _w.Take());
        Assert.Equal("BtnLeft", Selected); // after the action the focus moves on as the data says
    }

    [Fact]
    public void AGamePadsStickMovesTheFocusOncePerPushAndItsButtonsPressAndGoBack()
    {
        var pad = _w.T.Input;
        pad.SetGamepadConnected(0, true);
        pad.PressKey(KeyCode.Right);
        _w.T.Step(2);
        pad.SetGamepadAxis(0, GamepadAxis.LeftX, 0.9f);
        _w.T.Step(5);
        // The key gave BtnLeft the focus and the stick moved it on by one button, although it was
        // held for five frames.
        Assert.Equal("BtnMiddle", Selected);
        pad.SetGamepadAxis(0, GamepadAxis.LeftX, 0.4f); // not back under the release threshold yet
        _w.T.Step();
        pad.SetGamepadAxis(0, GamepadAxis.LeftX, 0.9f);
        _w.T.Step();
        Assert.Equal("BtnMiddle", Selected);
        // Back at rest the stick is armed again, so the next push counts.
        pad.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        _w.T.Step();
        pad.SetGamepadAxis(0, GamepadAxis.LeftX, 0.9f);
        _w.T.Step();
        Assert.Equal("BtnRight", Selected);

        pad.SetGamepadButton(0, GamepadButton.A, true);
        _w.T.Step();
        pad.SetGamepadButton(0, GamepadButton.A, false);
        // A goes up in the same frame as B goes down; the log must still hold exactly one press,
        // then one back.
        pad.SetGamepadButton(0, GamepadButton.B, true);
        _w.T.Step();
        Assert.Equal(new[] { "D pressed BtnRight -1 no-camera", "D back" }, _w.Take());
    }

    [Fact]
    public void LockedInputMovesNoFocus()
    {
        GameInput.IsActive = false;
        // With input active this press would select BtnLeft, and Enter would then press it.
        Key(KeyCode.Right);
        Key(KeyCode.Enter);
        Assert.Equal("", Selected);
        Assert.Empty(_w.Take());
    }
}
