using System.Numerics;

namespace Noctaris.Engine.Input;

/// <summary>
/// The raw input of one frame, filled by an <see cref="IInputSource"/>: what is down right now, with no
/// history. <see cref="InputState"/> derives phases and edges from consecutive frames. One instance is
/// reused every frame; <see cref="Clear"/> resets it to "nothing down" before the source fills it.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;
    public const int MaxTypedCharacters = 32;
    public const int PointerButtonCount = 3;
    public const int GamepadCount = 2;

    /// <summary>Number of <see cref="KeyCode"/> values; key state arrays have this length.</summary>
    public static readonly int KeyCount = (int)Enum.GetValues<KeyCode>().Max() + 1;

    private readonly RawTouch[] _touches = new RawTouch[MaxTouches];
    private readonly bool[] _pointerButtons = new bool[PointerButtonCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly char[] _typed = new char[MaxTypedCharacters];
    private readonly GamepadFrame[] _gamepads = { new(), new() };

    public int TouchCount { get; private set; }

    /// <summary>Whether the device measures touch pressure (false on desktop).</summary>
    public bool TouchPressureSupported { get; set; }

    public float MaximumPossiblePressure { get; set; } = 1f;

    /// <summary>Mouse position in render-surface pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, in notches; positive away from the player.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Acceleration in g, device axes; zero where there is no sensor.</summary>
    public Vector3 Acceleration { get; set; }

    public int TypedCount { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, TypedCount);

    public RawTouch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Reports a finger that is down this frame. False (ignored) when the list is full.</summary>
    public bool AddTouch(int fingerId, Vector2 position, float pressure = 1f, bool canceled = false)
    {
        if (TouchCount == MaxTouches) return false;
        _touches[TouchCount++] = new RawTouch(fingerId, position, pressure, canceled);
        return true;
    }

    public bool GetPointerButton(int button) =>
        (uint)button < PointerButtonCount && _pointerButtons[button];

    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button < PointerButtonCount) _pointerButtons[button] = down;
    }

    public bool IsKeyDown(KeyCode key) => (uint)key < (uint)KeyCount && _keys[(int)key];

    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key < (uint)KeyCount && key != KeyCode.None) _keys[(int)key] = down;
    }

    /// <summary>Appends a typed character. False (dropped) when this frame's buffer is full.</summary>
    public bool AddCharacter(char c)
    {
        if (TypedCount == MaxTypedCharacters) return false;
        _typed[TypedCount++] = c;
        return true;
    }

    public GamepadFrame GetGamepad(int index)
    {
        if ((uint)index >= GamepadCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _gamepads[index];
    }

    public void Clear()
    {
        TouchCount = 0;
        TypedCount = 0;
        TouchPressureSupported = false;
        MaximumPossiblePressure = 1f;
        PointerPosition = Vector2.Zero;
        WheelDelta = 0f;
        Acceleration = Vector3.Zero;
        Array.Clear(_pointerButtons);
        Array.Clear(_keys);
        for (int i = 0; i < _gamepads.Length; i++) _gamepads[i].Clear();
    }
}
