namespace Noctaris.Engine.Inputs;

/// <summary>
/// Analogue axes of a gamepad. Sticks read -1..1 with right and up positive (backends flip a
/// y-down stick); triggers read 0..1.
/// </summary>
public enum GamepadAxis
{
    /// <summary>Left stick, right positive.</summary>
    LeftX = 0,
    /// <summary>Left stick, up positive.</summary>
    LeftY,
    /// <summary>Right stick, right positive.</summary>
    RightX,
    /// <summary>Right stick, up positive.</summary>
    RightY,
    /// <summary>Left trigger, 0 released to 1 fully pressed.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 released to 1 fully pressed.</summary>
    RightTrigger,
}
