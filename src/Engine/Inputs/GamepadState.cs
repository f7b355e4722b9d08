namespace Noctaris.Engine.Inputs;

/// <summary>
/// One gamepad as the game sees it this frame: axes, buttons held, and buttons pressed or released
/// since the last frame. A disconnected pad reads all zero and false; a button held when the pad goes
/// away is reported as released.
/// </summary>
public sealed class GamepadState
{
    private readonly float[] _axes = new float[GamepadFrame.AxisCount];
    private bool[] _buttons = new bool[GamepadFrame.ButtonCount];
    private bool[] _previous = new bool[GamepadFrame.ButtonCount];

    internal GamepadState(int index) => Index = index;

    /// <summary>The pad's index, 0 or 1.</summary>
    public int Index { get; }

    /// <summary>Whether the pad is plugged in this frame.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The axis this frame: sticks -1..1, triggers 0..1; 0 when disconnected or unknown.</summary>
    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    /// <summary>True while the button is held.</summary>
    public bool GetButton(GamepadButton button) => (uint)button < (uint)_buttons.Length && _buttons[(int)button];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(GamepadButton button) =>
        (uint)button < (uint)_buttons.Length && _buttons[(int)button] && !_previous[(int)button];

    /// <summary>True in the frame the button came up (also when the pad went away while it was held).</summary>
    public bool GetButtonUp(GamepadButton button) =>
        (uint)button < (uint)_buttons.Length && !_buttons[(int)button] && _previous[(int)button];

    internal void Update(GamepadFrame raw)
    {
        (_previous, _buttons) = (_buttons, _previous);
        IsConnected = raw.Connected;
        for (int i = 0; i < _axes.Length; i++)
            _axes[i] = IsConnected ? raw.GetAxis((GamepadAxis)i) : 0f;
        for (int i = 0; i < _buttons.Length; i++)
            _buttons[i] = IsConnected && raw.GetButton((GamepadButton)i);
    }
}
