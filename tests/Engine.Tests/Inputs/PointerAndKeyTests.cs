/*
 * Tests the pointer, keyboard and gamepad answers, above all their edges: down in the frame a
 * press arrives, held while it lasts, up in the frame of the release. Each test scripts a change
 * on the rig's source, calls Step to poll it and reads the state. Step returns the same InputState
 * each time, so a variable taken from the first call also shows later frames. While a touch exists
 * it answers for the pointer and button 0, and Escape is the back key.
 */
using Noctaris.Engine.Inputs;
using static Noctaris.Engine.Tests.Inputs.InputRig;

namespace Noctaris.Engine.Tests.Inputs;

public class PointerAndKeyTests
{
    [Fact]
    public void Button_zero_and_the_position_answer_for_the_first_touch_while_touches_exist()
    {
        var rig = new InputRig();
        // The mouse stays at (5, 5) for the whole test, so the position can be seen to switch to
        // the touch and back again.
        rig.Source.SetPointer(P(5, 5));
        var s = rig.Step();
        Assert.Equal(P(5, 5), s.PointerPosition);
        Assert.False(s.GetPointerButton(0));

        rig.Source.TouchDown(1, P(100, 200));
        rig.Step();
        Assert.Equal(P(100, 200), s.PointerPosition);
        Assert.Equal((true, true, false), (s.GetPointerButtonDown(0), s.GetPointerButton(0), s.GetPointerButtonUp(0)));

        // Nothing changes on the source, so this frame only drops the down edge.
        rig.Step();
        Assert.Equal((false, true, false), (s.GetPointerButtonDown(0), s.GetPointerButton(0), s.GetPointerButtonUp(0)));

        rig.Source.TouchUp(1);
        rig.Step();
        Assert.Equal((false, false, true), (s.GetPointerButtonDown(0), s.GetPointerButton(0), s.GetPointerButtonUp(0)));

        // The ended touch has left the list by now, so the up edge is gone and the position comes
        // from the mouse again.
        rig.Step();
        Assert.Equal(P(5, 5), s.PointerPosition);
        Assert.False(s.GetPointerButtonUp(0));
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_a_click_spans_two_frames()
    {
        var rig = new InputRig();
        // One call scripts press and release together. The release is held back for a frame, so
        // the click gives a down edge first and an up edge next, and neither is lost.
        rig.Source.Click(1);
        var s = rig.Step();
        Assert.Equal((true, true, false), (s.GetPointerButtonDown(1), s.GetPointerButton(1), s.GetPointerButtonUp(1)));
        rig.Step();
        Assert.Equal((false, false, true), (s.GetPointerButtonDown(1), s.GetPointerButton(1), s.GetPointerButtonUp(1)));
        // Button 7 was not pressed; asking for it answers false and does not throw.
        Assert.False(s.GetPointerButton(7));
    }

    [Fact]
    public void Keys_report_down_held_and_up_once_each()
    {
        var rig = new InputRig();
        rig.Source.KeyDown(KeyCode.Space);
        var s = rig.Step();
        Assert.Equal((true, true, false), (s.GetKeyDown(KeyCode.Space), s.GetKey(KeyCode.Space), s.GetKeyUp(KeyCode.Space)));
        rig.Step();
        Assert.Equal((false, true, false), (s.GetKeyDown(KeyCode.Space), s.GetKey(KeyCode.Space), s.GetKeyUp(KeyCode.Space)));
        rig.Source.KeyUp(KeyCode.Space);
        rig.Step();
        Assert.Equal((false, false, true), (s.GetKeyDown(KeyCode.Space), s.GetKey(KeyCode.Space), s.GetKeyUp(KeyCode.Space)));
        rig.Step();
        Assert.False(s.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        var rig = new InputRig();
        rig.Source.PressKey(KeyCode.Escape);
        Assert.True(rig.Step().BackKeyDown);
        // This second frame carries the key's release, so the down edge is off here and the up
        // edge below is on.
        Assert.False(rig.Step().BackKeyDown);
        Assert.True(rig.State.GetKeyUp(InputState.BackKey));
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_a_disconnect_releases_them()
    {
        var rig = new InputRig();
        rig.Source.SetGamepadConnected(1, true);
        rig.Source.SetGamepadButton(1, GamepadButton.A, true);
        rig.Source.SetGamepadAxis(1, GamepadAxis.LeftX, 0.5f);
        // The pad is kept and read again after the next Step, so it has to follow the state and
        // not be a snapshot of this frame.
        var pad = rig.Step().GetGamepad(1);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        // The raw stick value comes back unchanged; the dead zone of the named axes does not apply
        // here.
        Assert.Equal(0.5f, pad.GetAxis(GamepadAxis.LeftX));
        Assert.False(rig.State.GetGamepad(0).IsConnected);

        // The script does not release the button or centre the stick. The disconnect alone has to
        // do both, or the button would stay held.
        rig.Source.SetGamepadConnected(1, false);
        rig.Step();
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.LeftX));
    }
}
