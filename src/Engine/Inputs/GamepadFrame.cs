namespace Noctaris.Engine.Inputs;

/// <summary>One gamepad's raw state for a frame, as the input source reports it.</summary>
public sealed class GamepadFrame
{
    /// <summary>Number of <see cref="GamepadAxis"/> values.</summary>
    public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    /// <summary>Number of <see cref="GamepadButton"/> values.</summary>
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly float[] _axes = new float[AxisCount];
    private readonly bool[] _buttons = new bool[ButtonCount];

    /// <summary>Whether a pad is plugged in at this index.</summary>
    public bool Connected { get; set; }

    /// <summary>The axis value as set, -1..1; 0 for an unknown axis.</summary>
    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    /// <summary>Sets an axis; values are clamped to -1..1 and NaN reads as 0.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)_axes.Length) return;
        _axes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Whether the button is down; false for an unknown button.</summary>
    public bool GetButton(GamepadButton button) => (uint)button < (uint)_buttons.Length && _buttons[(int)button];

    /// <summary>Sets whether the button is down; unknown buttons are ignored.</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)_buttons.Length) _buttons[(int)button] = down;
    }

    /// <summary>Disconnects the pad and zeroes every axis and button.</summary>
    public void Clear()
    {
        Connected = false;
        Array.Clear(_axes);
        Array.Clear(_buttons);
    }
}
