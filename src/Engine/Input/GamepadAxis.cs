namespace Noctaris.Engine.Input;

/// <summary>
/// Analogue axes of a gamepad. Sticks read -1..1 with right and up positive (backends flip a
/// y-down stick); triggers read 0..1.
/// </summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
