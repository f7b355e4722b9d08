using Noctaris.Core;
using Noctaris.Engine.Inputs;

namespace Noctaris.UI;

public partial class DialogManager
{
    /// <summary>A stick pushed further than this along an axis counts as a press of the D-pad that way.</summary>
    public const float StickPressThreshold = 0.5f;

    /// <summary>The stick must come back under this before the same direction counts again.</summary>
    public const float StickReleaseThreshold = 0.3f;

    // Per pad: the stick direction held as a press (0 none), so one push moves the focus once.
    private readonly GameInput.EGamePadButton[] m_eStickHeld = new GameInput.EGamePadButton[InputFrame.GamepadCount];

    protected override void OnUpdate() => PollKeysAndPads();

    /// <summary>
    /// The desktop's way to the pad entries: while input is not locked, the arrow keys and Enter (not with Alt) reach the
    /// focus dialog as the first pad's D-pad and A button; each pad's D-pad, A, X, Y, shoulders and start
    /// and select buttons (the second pad's as its own buttons) and its left stick, pushed past
    /// <see cref="StickPressThreshold"/>, as D-pad presses. The mouse wheel goes to the focus dialog's controls under the pointer. A pad's B button is the back key. Escape is
    /// not read here: the game input passes it on as the back key.
    /// </summary>
    protected void PollKeysAndPads()
    {
        if (!GameInput.IsActive) return;
        var input = Input.State;
        Key(input, KeyCode.Up, GameInput.EGamePadButton.DPadUp);
        Key(input, KeyCode.Down, GameInput.EGamePadButton.DPadDown);
        Key(input, KeyCode.Left, GameInput.EGamePadButton.DPadLeft);
        Key(input, KeyCode.Right, GameInput.EGamePadButton.DPadRight);
        // Alt+Enter belongs to the desktop window (fullscreen), not to the focused control.
        if (!input.GetKey(KeyCode.LeftAlt) && !input.GetKey(KeyCode.RightAlt)) Key(input, KeyCode.Enter, GameInput.EGamePadButton.ButtonA);
        if (input.WheelDelta != 0f)
        {
            var pointer = input.MousePosition;
            EvMouseWheel(new Vector3(pointer.X, pointer.Y, 0f), input.WheelDelta);
        }

        for (int pad = 0; pad < InputFrame.GamepadCount; pad++)
        {
            var state = input.GetGamepad(pad);
            if (!state.IsConnected)
            {
                m_eStickHeld[pad] = GameInput.EGamePadButton.None;
                continue;
            }
            int offset = pad == 0 ? 0 : GameInput.EGamePadButton.Pad2ButtonA - GameInput.EGamePadButton.ButtonA;
            if (state.GetButtonDown(GamepadButton.B) && pad == 0) EvKeyBackPressed();
            else PadButton(state, GamepadButton.B, GameInput.EGamePadButton.ButtonB, offset);
            PadButton(state, GamepadButton.A, GameInput.EGamePadButton.ButtonA, offset);
            PadButton(state, GamepadButton.X, GameInput.EGamePadButton.ButtonX, offset);
            PadButton(state, GamepadButton.Y, GameInput.EGamePadButton.ButtonY, offset);
            PadButton(state, GamepadButton.DPadRight, GameInput.EGamePadButton.DPadRight, offset);
            PadButton(state, GamepadButton.DPadLeft, GameInput.EGamePadButton.DPadLeft, offset);
            PadButton(state, GamepadButton.DPadUp, GameInput.EGamePadButton.DPadUp, offset);
            PadButton(state, GamepadButton.DPadDown, GameInput.EGamePadButton.DPadDown, offset);
            PadButton(state, GamepadButton.Select, GameInput.EGamePadButton.ButtonSelect, offset);
            PadButton(state, GamepadButton.Start, GameInput.EGamePadButton.ButtonStart, offset);
            PadButton(state, GamepadButton.LeftShoulder, GameInput.EGamePadButton.ButtonL1, offset);
            PadButton(state, GamepadButton.RightShoulder, GameInput.EGamePadButton.ButtonR1, offset);
            PadButton(state, GamepadButton.LeftTrigger, GameInput.EGamePadButton.ButtonL2, offset);
            PadButton(state, GamepadButton.RightTrigger, GameInput.EGamePadButton.ButtonR2, offset);
            PadButton(state, GamepadButton.LeftStick, GameInput.EGamePadButton.ButtonL3, offset);
            PadButton(state, GamepadButton.RightStick, GameInput.EGamePadButton.ButtonR3, offset);
            Stick(pad, state, offset);
        }
    }

    // A press goes to the focus dialog, and to the game's listeners of pad presses (the presented card).
    private void PadPressed(GameInput.EGamePadButton button)
    {
        EvGamePadButtonPressed(button);
        GameInput.RaiseGamePadButtonPressed(button);
    }

    private void Key(InputState input, KeyCode key, GameInput.EGamePadButton button)
    {
        if (input.GetKeyDown(key)) PadPressed(button);
        else if (input.GetKeyUp(key)) EvGamePadButtonReleased(button);
    }

    private void PadButton(GamepadState state, GamepadButton native, GameInput.EGamePadButton button, int offset)
    {
        if (state.GetButtonDown(native)) PadPressed(button + offset);
        else if (state.GetButtonUp(native)) EvGamePadButtonReleased(button + offset);
    }

    /// <summary>The left stick as a D-pad: the dominant axis past the press threshold presses once; coming back releases.</summary>
    private void Stick(int pad, GamepadState state, int offset)
    {
        float x = state.GetAxis(GamepadAxis.LeftX), y = state.GetAxis(GamepadAxis.LeftY);
        var held = m_eStickHeld[pad];
        if (held != GameInput.EGamePadButton.None)
        {
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickReleaseThreshold) return;
            m_eStickHeld[pad] = GameInput.EGamePadButton.None;
            EvGamePadButtonReleased(held + offset);
            return;
        }
        GameInput.EGamePadButton dir;
        if (MathF.Abs(x) >= MathF.Abs(y))
        {
            if (MathF.Abs(x) < StickPressThreshold) return;
            dir = x > 0f ? GameInput.EGamePadButton.DPadRight : GameInput.EGamePadButton.DPadLeft;
        }
        else
        {
            if (MathF.Abs(y) < StickPressThreshold) return;
            dir = y > 0f ? GameInput.EGamePadButton.DPadUp : GameInput.EGamePadButton.DPadDown;
        }
        m_eStickHeld[pad] = dir;
        PadPressed(dir + offset);
    }
}
