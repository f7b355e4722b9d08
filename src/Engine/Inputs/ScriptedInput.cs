using System.Numerics;

namespace Noctaris.Engine.Inputs;

/// <summary>
/// An input source driven by calls, for tests and scripted runs. Like a real device it reports state,
/// not events: a key or finger stays down across frames until released. A press and its release given
/// between two polls are spread over two frames (the release waits for the next poll), so
/// <see cref="Tap"/>, <see cref="PressKey"/> and <see cref="Click"/> are seen as down for one frame and
/// up in the next. Wheel movement and typed text are reported once, at the next poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public float Pressure;
        public bool Seen;
        public bool ReleasePending;
        public bool CancelPending;
    }

    private readonly Finger[] _fingers = new Finger[InputFrame.MaxTouches];
    private int _fingerCount;

    private Vector2 _pointer;
    private readonly bool[] _buttons = new bool[InputFrame.PointerButtonCount];
    private readonly bool[] _buttonSeen = new bool[InputFrame.PointerButtonCount];
    private readonly bool[] _buttonReleasePending = new bool[InputFrame.PointerButtonCount];
    private float _wheel;

    private readonly bool[] _keys = new bool[InputFrame.KeyCount];
    private readonly bool[] _keySeen = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyReleasePending = new bool[InputFrame.KeyCount];

    private readonly Queue<char> _typed = new();

    private readonly GamepadFrame[] _pads = { new(), new() };

    private Vector3 _acceleration;

    /// <summary>Reported to the frame as whether the device measures pressure.</summary>
    public bool TouchPressureSupported { get; set; }

    /// <summary>Reported to the frame as the pressure of a full press.</summary>
    public float MaximumPossiblePressure { get; set; } = 1f;

    /// <summary>Fingers currently down (lifted ones drop out once a poll has seen them).</summary>
    public int FingerCount => _fingerCount;

    /// <summary>
    /// Puts finger <paramref name="fingerId"/> down at <paramref name="position"/>; throws when it is already down or
    /// ten fingers are.
    /// </summary>
    public void TouchDown(int fingerId, Vector2 position, float pressure = 1f)
    {
        if (Find(fingerId) >= 0) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        if (_fingerCount == _fingers.Length) throw new InvalidOperationException("Too many fingers down.");
        _fingers[_fingerCount++] = new Finger { Id = fingerId, Position = position, Pressure = pressure };
    }

    /// <summary>Moves a finger that is down (throws otherwise), and sets its pressure when given.</summary>
    public void TouchMove(int fingerId, Vector2 position, float? pressure = null)
    {
        ref Finger f = ref Get(fingerId);
        f.Position = position;
        if (pressure is float p) f.Pressure = p;
    }

    /// <summary>
    /// Lifts a finger that is down (throws otherwise); a finger no poll has seen yet is lifted after the next poll.
    /// </summary>
    public void TouchUp(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (_fingers[i].Seen) RemoveAt(i);
        else _fingers[i].ReleasePending = true;
    }

    /// <summary>The system takes the touch away: the next poll reports it canceled, then it is gone.</summary>
    public void TouchCancel(int fingerId) => Get(fingerId).CancelPending = true;

    /// <summary>Down at the next poll, lifted at the one after.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        TouchDown(fingerId, position);
        TouchUp(fingerId);
    }

    /// <summary>Sets the mouse position, in render-surface pixels with the origin bottom-left.</summary>
    public void SetPointer(Vector2 position) => _pointer = position;

    /// <summary>
    /// Presses or releases mouse <paramref name="button"/> (0..2, else throws); a press no poll has seen is released
    /// after the next poll.
    /// </summary>
    public void PointerButton(int button, bool down)
    {
        if ((uint)button >= InputFrame.PointerButtonCount) throw new ArgumentOutOfRangeException(nameof(button));
        if (down)
        {
            if (!_buttons[button]) _buttonSeen[button] = false;
            _buttons[button] = true;
            _buttonReleasePending[button] = false;
        }
        else if (_buttons[button])
        {
            if (_buttonSeen[button]) _buttons[button] = false;
            else _buttonReleasePending[button] = true;
        }
    }

    /// <summary>Pressed at the next poll, released at the one after.</summary>
    public void Click(int button)
    {
        PointerButton(button, true);
        PointerButton(button, false);
    }

    /// <summary>Adds wheel notches reported at the next poll (positive away from the player).</summary>
    public void Wheel(float delta) => _wheel += delta;

    /// <summary>
    /// Holds <paramref name="key"/> down from the next poll on; throws for <see cref="KeyCode.None"/> or an unknown
    /// key.
    /// </summary>
    public void KeyDown(KeyCode key)
    {
        int k = CheckKey(key);
        if (!_keys[k]) _keySeen[k] = false;
        _keys[k] = true;
        _keyReleasePending[k] = false;
    }

    /// <summary>
    /// Releases <paramref name="key"/>; a press no poll has seen yet is released after the next poll.
    /// </summary>
    public void KeyUp(KeyCode key)
    {
        int k = CheckKey(key);
        if (!_keys[k]) return;
        if (_keySeen[k]) _keys[k] = false;
        else _keyReleasePending[k] = true;
    }

    /// <summary>Down at the next poll, up at the one after.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Characters delivered at the next polls (a frame's buffer holds a limited number).</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text) _typed.Enqueue(c);
    }

    /// <summary>Plugs pad <paramref name="index"/> (0 or 1, else throws) in or out.</summary>
    public void SetGamepadConnected(int index, bool connected) => Pad(index).Connected = connected;

    /// <summary>Sets an axis of pad <paramref name="index"/> (0 or 1, else throws), clamped to -1..1.</summary>
    public void SetGamepadAxis(int index, GamepadAxis axis, float value) => Pad(index).SetAxis(axis, value);

    /// <summary>Presses or releases a button of pad <paramref name="index"/> (0 or 1, else throws).</summary>
    public void SetGamepadButton(int index, GamepadButton button, bool down) => Pad(index).SetButton(button, down);

    /// <summary>Sets the acceleration reported, in g.</summary>
    public void SetAcceleration(Vector3 g) => _acceleration = g;

    /// <inheritdoc/>
    public void Poll(InputFrame frame)
    {
        frame.TouchPressureSupported = TouchPressureSupported;
        frame.MaximumPossiblePressure = MaximumPossiblePressure;
        for (int i = 0; i < _fingerCount; i++)
        {
            ref Finger f = ref _fingers[i];
            frame.AddTouch(f.Id, f.Position, f.Pressure, f.CancelPending);
            f.Seen = true;
        }
        for (int i = _fingerCount - 1; i >= 0; i--)
            if (_fingers[i].ReleasePending || _fingers[i].CancelPending) RemoveAt(i);

        frame.PointerPosition = _pointer;
        for (int b = 0; b < InputFrame.PointerButtonCount; b++)
        {
            frame.SetPointerButton(b, _buttons[b]);
            _buttonSeen[b] = true;
            if (_buttonReleasePending[b]) { _buttons[b] = false; _buttonReleasePending[b] = false; }
        }
        frame.WheelDelta = _wheel;
        _wheel = 0f;

        for (int k = 0; k < _keys.Length; k++)
        {
            if (!_keys[k]) continue;
            frame.SetKey((KeyCode)k, true);
            _keySeen[k] = true;
            if (_keyReleasePending[k]) { _keys[k] = false; _keyReleasePending[k] = false; }
        }

        while (_typed.Count > 0 && frame.AddCharacter(_typed.Peek())) _typed.Dequeue();

        for (int p = 0; p < _pads.Length; p++)
        {
            GamepadFrame src = _pads[p], dst = frame.GetGamepad(p);
            dst.Connected = src.Connected;
            for (int a = 0; a < GamepadFrame.AxisCount; a++) dst.SetAxis((GamepadAxis)a, src.GetAxis((GamepadAxis)a));
            for (int b = 0; b < GamepadFrame.ButtonCount; b++) dst.SetButton((GamepadButton)b, src.GetButton((GamepadButton)b));
        }
        frame.Acceleration = _acceleration;
    }

    private int Find(int id)
    {
        for (int i = 0; i < _fingerCount; i++)
            if (_fingers[i].Id == id) return i;
        return -1;
    }

    private int IndexOf(int id)
    {
        int i = Find(id);
        if (i < 0) throw new InvalidOperationException($"Finger {id} is not down.");
        return i;
    }

    private ref Finger Get(int id) => ref _fingers[IndexOf(id)];

    private void RemoveAt(int i)
    {
        Array.Copy(_fingers, i + 1, _fingers, i, _fingerCount - i - 1);
        _fingerCount--;
    }

    private static int CheckKey(KeyCode key)
    {
        if (key == KeyCode.None || (uint)key >= (uint)InputFrame.KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        return (int)key;
    }

    private GamepadFrame Pad(int index)
    {
        if ((uint)index >= InputFrame.GamepadCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _pads[index];
    }
}
