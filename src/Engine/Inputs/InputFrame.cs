using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>
/// The raw input of one frame, filled by an <see cref="IInputSource"/>: what is down right now, with no
/// history. <see cref="InputState"/> derives phases and edges from consecutive frames. One instance is
/// reused every frame; <see cref="Clear"/> resets it to "nothing down" before the source fills it.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Most fingers one frame reports; more are ignored.</summary>
    public const int MaxTouches = 10;
    /// <summary>Most characters one frame takes; more are dropped.</summary>
    public const int MaxTypedCharacters = 32;
    /// <summary>Mouse buttons followed: 0 left, 1 right, 2 middle.</summary>
    public const int PointerButtonCount = 3;
    /// <summary>Gamepads followed (indices 0 and 1).</summary>
    public const int GamepadCount = 2;

    /// <summary>Number of <see cref="KeyCode"/> values; key state arrays have this length.</summary>
    public static readonly int KeyCount = (int)Enum.GetValues<KeyCode>().Max() + 1;

    private readonly RawTouch[] _touches = new RawTouch[MaxTouches];
    private readonly bool[] _pointerButtons = new bool[PointerButtonCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly char[] _typed = new char[MaxTypedCharacters];
    private readonly GamepadFrame[] _gamepads = { new(), new() };

    /// <summary>Fingers reported this frame.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Whether the device measures touch pressure (false on desktop).</summary>
    public bool TouchPressureSupported { get; set; }

    /// <summary>The pressure a full press reports, when pressure is measured; 1 by default.</summary>
    public float MaximumPossiblePressure { get; set; } = 1f;

    /// <summary>Mouse position in render-surface pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, in notches; positive away from the player.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Acceleration in g, device axes; zero where there is no sensor.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public int TypedCount { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, TypedCount);

    /// <summary>
    /// The finger reported at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1, else throws).
    /// </summary>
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

    /// <summary>Whether mouse <paramref name="button"/> is down; false for buttons outside 0..2.</summary>
    public bool GetPointerButton(int button) =>
        (uint)button < PointerButtonCount && _pointerButtons[button];

    /// <summary>Sets whether mouse <paramref name="button"/> is down; buttons outside 0..2 are ignored.</summary>
    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button < PointerButtonCount) _pointerButtons[button] = down;
    }

    /// <summary>Whether <paramref name="key"/> is down; false for unknown keys.</summary>
    public bool IsKeyDown(KeyCode key) => (uint)key < (uint)KeyCount && _keys[(int)key];

    /// <summary>
    /// Sets whether <paramref name="key"/> is down; <see cref="KeyCode.None"/> and unknown keys are ignored.
    /// </summary>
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

    /// <summary>The raw state of pad <paramref name="index"/> (0 or 1, else throws).</summary>
    public GamepadFrame GetGamepad(int index)
    {
        if ((uint)index >= GamepadCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _gamepads[index];
    }

    /// <summary>
    /// Resets the frame to nothing down: no touches, characters, keys, buttons or wheel, pads disconnected.
    /// </summary>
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
