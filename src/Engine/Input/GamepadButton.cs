namespace Noctaris.Engine.Input;

/// <summary>Buttons of a gamepad, by position on a common twin-stick layout.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    A = 0,
    /// <summary>Right face button.</summary>
    B,
    /// <summary>Left face button.</summary>
    X,
    /// <summary>Top face button.</summary>
    Y,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    /// <summary>Left stick pressed in.</summary>
    LeftStick,
    /// <summary>Right stick pressed in.</summary>
    RightStick,
    Select,
    Start,
}
