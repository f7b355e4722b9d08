using System.Numerics;

namespace Noctaris.Engine.Input;

/// <summary>
/// Static access to the input of the current frame, forwarding to <see cref="State"/>. The engine installs
/// the state it feeds each frame; each world has its own.
/// </summary>
public static class Input
{
    private static InputState _state => World.Current.InputState;

    public const KeyCode BackKey = InputState.BackKey;

    /// <summary>The current world's input state.</summary>
    public static InputState State
    {
        get => World.Current.InputState;
        set => World.Current.InputState = value;
    }

    public static int TouchCount => _state.TouchCount;
    public static Touch GetTouch(int index) => _state.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => _state.MultiTouchEnabled;
        set => _state.MultiTouchEnabled = value;
    }

    public static bool TouchPressureSupported => _state.TouchPressureSupported;

    public static Vector2 PointerPosition => _state.PointerPosition;
    public static bool GetPointerButton(int button) => _state.GetPointerButton(button);
    public static bool GetPointerButtonDown(int button) => _state.GetPointerButtonDown(button);
    public static bool GetPointerButtonUp(int button) => _state.GetPointerButtonUp(button);
    public static float WheelDelta => _state.WheelDelta;

    public static bool GetKey(KeyCode key) => _state.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => _state.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => _state.GetKeyUp(key);
    public static bool BackKeyDown => _state.BackKeyDown;

    public static float GetAxis(string name) => _state.GetAxis(name);
    public static GamepadState GetGamepad(int index) => _state.GetGamepad(index);

    public static Vector3 Acceleration => _state.Acceleration;

    public static TextEntry TextEntry => _state.TextEntry;
}
