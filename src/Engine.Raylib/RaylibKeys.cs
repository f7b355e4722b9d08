/*
 * Translates engine key and button values into raylib's through two lookup tables, filled once
 * when the type is first used and only read afterwards. Both ToNative overloads index a table by
 * the engine enum's integer value, and the unsigned comparison turns negative as well as too large
 * values into the "none" result. RaylibInputSource builds its list of polled keys from this
 * mapping, so a key left out here is not polled.
 */
using Noctaris.Engine.Inputs;
using Raylib_cs;
using EngineButton = Noctaris.Engine.Inputs.GamepadButton;
using NativeButton = Raylib_cs.GamepadButton;

namespace Noctaris.Engine.Raylib;

/// <summary>How raylib's keyboard and gamepad codes translate into the engine's.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// Indexed by KeyCode value; entries left unset stay 0, which is KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] s_keys = BuildKeys();
    private static readonly NativeButton[] s_buttons = BuildButtons();

    /// <summary>The raylib key for an engine key; <see cref="KeyboardKey.Null"/> for none or an unknown value.</summary>
    public static KeyboardKey ToNative(KeyCode key) =>
        (uint)key < (uint)s_keys.Length ? s_keys[(int)key] : KeyboardKey.Null;

    /// <summary>The raylib gamepad button for an engine button; <see cref="NativeButton.Unknown"/> when there is none.</summary>
    public static NativeButton ToNative(EngineButton button) =>
        (uint)button < (uint)s_buttons.Length ? s_buttons[(int)button] : NativeButton.Unknown;

    private static KeyboardKey[] BuildKeys()
    {
        // Every KeyCode assigned below must be less than KeyCount, or the type initializer throws
        // and the class cannot be used.
        var map = new KeyboardKey[InputFrame.KeyCount];
        // The three loops rely on both enums numbering these runs consecutively: with i = 2,
        // KeyCode.A + 2 gets KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Up] = KeyboardKey.Up;
        map[(int)KeyCode.Down] = KeyboardKey.Down;
        map[(int)KeyCode.Left] = KeyboardKey.Left;
        map[(int)KeyCode.Right] = KeyboardKey.Right;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Enter] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        // KeyboardKey.Menu is raylib's code for the Android menu button, so the desktop key needs
        // KeyboardMenu.
        map[(int)KeyCode.Menu] = KeyboardKey.KeyboardMenu;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.Backquote] = KeyboardKey.Grave;
        return map;
    }

    /// <summary>
    /// Unset entries stay 0, NativeButton.Unknown, which PollGamepad skips instead of querying.
    /// </summary>
    private static NativeButton[] BuildButtons()
    {
        var map = new NativeButton[GamepadFrame.ButtonCount];
        // Raylib names the face buttons by position, so A is the bottom one and Y the top one.
        map[(int)EngineButton.A] = NativeButton.RightFaceDown;
        map[(int)EngineButton.B] = NativeButton.RightFaceRight;
        map[(int)EngineButton.X] = NativeButton.RightFaceLeft;
        map[(int)EngineButton.Y] = NativeButton.RightFaceUp;
        map[(int)EngineButton.DPadUp] = NativeButton.LeftFaceUp;
        map[(int)EngineButton.DPadDown] = NativeButton.LeftFaceDown;
        map[(int)EngineButton.DPadLeft] = NativeButton.LeftFaceLeft;
        map[(int)EngineButton.DPadRight] = NativeButton.LeftFaceRight;
        // Raylib's Trigger1 is the shoulder button and Trigger2 the trigger below it, here as an
        // on/off button; PollGamepad reads its analogue travel separately as an axis.
        map[(int)EngineButton.LeftShoulder] = NativeButton.LeftTrigger1;
        map[(int)EngineButton.RightShoulder] = NativeButton.RightTrigger1;
        map[(int)EngineButton.LeftTrigger] = NativeButton.LeftTrigger2;
        map[(int)EngineButton.RightTrigger] = NativeButton.RightTrigger2;
        map[(int)EngineButton.LeftStick] = NativeButton.LeftThumb;
        map[(int)EngineButton.RightStick] = NativeButton.RightThumb;
        map[(int)EngineButton.Select] = NativeButton.MiddleLeft;
        map[(int)EngineButton.Start] = NativeButton.MiddleRight;
        return map;
    }
}
