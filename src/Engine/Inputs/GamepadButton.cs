namespace Noctaris.Engine.Inputs;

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
    /// <summary>Direction pad up.</summary>
    DPadUp,
    /// <summary>Direction pad down.</summary>
    DPadDown,
    /// <summary>Direction pad left.</summary>
    DPadLeft,
    /// <summary>Direction pad right.</summary>
    DPadRight,
    /// <summary>Left shoulder button (above the trigger).</summary>
    LeftShoulder,
    /// <summary>Right shoulder button (above the trigger).</summary>
    RightShoulder,
    /// <summary>Left trigger pressed as a button.</summary>
    LeftTrigger,
    /// <summary>Right trigger pressed as a button.</summary>
    RightTrigger,
    /// <summary>Left stick pressed in.</summary>
    LeftStick,
    /// <summary>Right stick pressed in.</summary>
    RightStick,
    /// <summary>The small button left of centre (back, view, select).</summary>
    Select,
    /// <summary>The small button right of centre (start, menu).</summary>
    Start,
}
