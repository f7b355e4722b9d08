using System.Numerics;

namespace Noctaris.Engine.Input;

/// <summary>
/// Static access to the input of the current frame, forwarding to <see cref="State"/>. The engine installs
/// the state it feeds each frame; tests install a fresh one.
/// </summary>
public static class Input
{
    private static InputState _state = new();

    /// <inheritdoc cref="InputState.BackKey"/>
    public const KeyCode BackKey = InputState.BackKey;

    /// <summary>The state the static members read; the engine feeds it each frame. Null is refused.</summary>
    public static InputState State
    {
        get => _state;
        set => _state = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="InputState.TouchCount"/>
    public static int TouchCount => _state.TouchCount;
    /// <inheritdoc cref="InputState.GetTouch"/>
    public static Touch GetTouch(int index) => _state.GetTouch(index);

    /// <inheritdoc cref="InputState.MultiTouchEnabled"/>
    public static bool MultiTouchEnabled
    {
        get => _state.MultiTouchEnabled;
        set => _state.MultiTouchEnabled = value;
    }

    /// <inheritdoc cref="InputState.TouchPressureSupported"/>
    public static bool TouchPressureSupported => _state.TouchPressureSupported;

    /// <inheritdoc cref="InputState.PointerPosition"/>
    public static Vector2 PointerPosition => _state.PointerPosition;
    /// <inheritdoc cref="InputState.GetPointerButton"/>
    public static bool GetPointerButton(int button) => _state.GetPointerButton(button);
    /// <inheritdoc cref="InputState.GetPointerButtonDown"/>
    public static bool GetPointerButtonDown(int button) => _state.GetPointerButtonDown(button);
    /// <inheritdoc cref="InputState.GetPointerButtonUp"/>
    public static bool GetPointerButtonUp(int button) => _state.GetPointerButtonUp(button);
    /// <inheritdoc cref="InputState.WheelDelta"/>
    public static float WheelDelta => _state.WheelDelta;

    /// <inheritdoc cref="InputState.GetKey"/>
    public static bool GetKey(KeyCode key) => _state.GetKey(key);
    /// <inheritdoc cref="InputState.GetKeyDown"/>
    public static bool GetKeyDown(KeyCode key) => _state.GetKeyDown(key);
    /// <inheritdoc cref="InputState.GetKeyUp"/>
    public static bool GetKeyUp(KeyCode key) => _state.GetKeyUp(key);
    /// <inheritdoc cref="InputState.BackKeyDown"/>
    public static bool BackKeyDown => _state.BackKeyDown;

    /// <inheritdoc cref="InputState.GetAxis"/>
    public static float GetAxis(string name) => _state.GetAxis(name);
    /// <inheritdoc cref="InputState.GetGamepad"/>
    public static GamepadState GetGamepad(int index) => _state.GetGamepad(index);

    /// <inheritdoc cref="InputState.Acceleration"/>
    public static Vector3 Acceleration => _state.Acceleration;

    /// <inheritdoc cref="InputState.TextEntry"/>
    public static TextEntry TextEntry => _state.TextEntry;
}
