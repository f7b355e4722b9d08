namespace Noctaris.Engine.Input;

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

    public int Index { get; }

    public bool IsConnected { get; private set; }

    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    public bool GetButton(GamepadButton button) => (uint)button < (uint)_buttons.Length && _buttons[(int)button];

    public bool GetButtonDown(GamepadButton button) =>
        (uint)button < (uint)_buttons.Length && _buttons[(int)button] && !_previous[(int)button];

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
