using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>
/// Static access to the input of the current frame, forwarding to <see cref="State"/>. The engine installs
/// the state it feeds each frame; each world has its own.
/// </summary>
public static class Input
{
    private static InputState CurrentState => World.Current.InputState;

    /// <inheritdoc cref="InputState.BackKey"/>
    public const KeyCode BackKey = InputState.BackKey;

    /// <summary>The current world's input state.</summary>
    public static InputState State
    {
        get => World.Current.InputState;
        set => World.Current.InputState = value;
    }

    /// <inheritdoc cref="InputState.TouchCount"/>
    public static int TouchCount => CurrentState.TouchCount;
    /// <inheritdoc cref="InputState.GetTouch"/>
    public static Touch GetTouch(int index) => CurrentState.GetTouch(index);

    /// <inheritdoc cref="InputState.MultiTouchEnabled"/>
    public static bool MultiTouchEnabled
    {
        get => CurrentState.MultiTouchEnabled;
        set => CurrentState.MultiTouchEnabled = value;
    }

    /// <inheritdoc cref="InputState.TouchPressureSupported"/>
    public static bool TouchPressureSupported => CurrentState.TouchPressureSupported;

    /// <inheritdoc cref="InputState.PointerPosition"/>
    public static Vector2 PointerPosition => CurrentState.PointerPosition;
    /// <inheritdoc cref="InputState.GetPointerButton"/>
    public static bool GetPointerButton(int button) => CurrentState.GetPointerButton(button);
    /// <inheritdoc cref="InputState.GetPointerButtonDown"/>
    public static bool GetPointerButtonDown(int button) => CurrentState.GetPointerButtonDown(button);
    /// <inheritdoc cref="InputState.GetPointerButtonUp"/>
    public static bool GetPointerButtonUp(int button) => CurrentState.GetPointerButtonUp(button);
    /// <inheritdoc cref="InputState.WheelDelta"/>
    public static float WheelDelta => CurrentState.WheelDelta;

    /// <inheritdoc cref="InputState.GetKey"/>
    public static bool GetKey(KeyCode key) => CurrentState.GetKey(key);
    /// <inheritdoc cref="InputState.GetKeyDown"/>
    public static bool GetKeyDown(KeyCode key) => CurrentState.GetKeyDown(key);
    /// <inheritdoc cref="InputState.GetKeyUp"/>
    public static bool GetKeyUp(KeyCode key) => CurrentState.GetKeyUp(key);
    /// <inheritdoc cref="InputState.BackKeyDown"/>
    public static bool BackKeyDown => CurrentState.BackKeyDown;

    /// <inheritdoc cref="InputState.GetAxis"/>
    public static float GetAxis(string name) => CurrentState.GetAxis(name);
    /// <inheritdoc cref="InputState.GetGamepad"/>
    public static GamepadState GetGamepad(int index) => CurrentState.GetGamepad(index);

    /// <inheritdoc cref="InputState.Acceleration"/>
    public static Vector3 Acceleration => CurrentState.Acceleration;

    /// <inheritdoc cref="InputState.TextEntry"/>
    public static TextEntry TextEntry => CurrentState.TextEntry;
}
