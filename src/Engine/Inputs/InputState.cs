using System.Numerics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Inputs;

/// <summary>
/// Input as the game reads it during one frame. <see cref="BeginFrame"/> runs once at frame start and
/// derives everything from the raw frame and the previous one; nothing changes until the next call.
/// <para>Touches are listed in the order their fingers went down. A finger is <see cref="TouchPhase.Began"/>
/// in its first frame, <see cref="TouchPhase.Moved"/> when its position changed since the last frame,
/// <see cref="TouchPhase.Stationary"/> otherwise; once lifted it is listed one more frame as
/// <see cref="TouchPhase.Ended"/> (at its last position), or as <see cref="TouchPhase.Canceled"/> when the
/// source says the system took it away.</para>
/// <para>The pointer is the mouse, except that while touches exist, button 0 and the position answer
/// for the first touch, as a touch device's mouse emulation does.</para>
/// <para>While the text entry is open, every key that goes down belongs to it and reads as up to the
/// game until it is released, even after the entry closes: the Escape that cancels the entry is never
/// also seen as the back key.</para>
/// Main thread only; <see cref="BeginFrame"/> does not allocate.
/// </summary>
public sealed class InputState
{
    /// <summary>The device's back key.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    /// <summary>Longest pause, in unscaled seconds, between a release and the next press for a multi-tap.</summary>
    public const float MultiTapInterval = 0.3f;

    /// <summary>Largest distance, in pixels, between a release and the next press for a multi-tap.</summary>
    public const float MultiTapRadius = 40f;

    private const int TrackedCapacity = InputFrame.MaxTouches * 2;

    private struct Tracked
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 Delta;
        public float DeltaTime;
        public float Pressure;
        public int TapCount;
        public bool Seen;
    }

    private readonly Tracked[] _tracked = new Tracked[TrackedCapacity];
    private int _trackedCount;
    private readonly Touch[] _touches = new Touch[TrackedCapacity];
    private int _touchCount;

    // Fingers left out while multi-touch is off; they stay out until lifted.
    private int[] _ignored = new int[InputFrame.MaxTouches];
    private int[] _ignoredNext = new int[InputFrame.MaxTouches];
    private int _ignoredCount;

    private float _clock;
    private float _lastReleaseTime = float.NegativeInfinity;
    private Vector2 _lastReleasePosition;
    private int _lastReleaseTapCount;

    private readonly bool[] _mouseNow = new bool[InputFrame.PointerButtonCount];
    private readonly bool[] _mousePrev = new bool[InputFrame.PointerButtonCount];
    private Vector2 _mousePosition;

    private bool[] _keysNow = new bool[InputFrame.KeyCount];
    private bool[] _keysPrev = new bool[InputFrame.KeyCount];
    private readonly bool[] _rawKeysPrev = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyHeldForEntry = new bool[InputFrame.KeyCount];

    private readonly char[] _typed = new char[InputFrame.MaxTypedCharacters];
    private int _typedCount;

    private readonly GamepadState[] _gamepads = { new(0), new(1) };

    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private AxisTable _axes = AxisTable.CreateDefault();

    /// <summary>When false, only one finger is followed: others that go down meanwhile are ignored until lifted.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the device measures pressure (false on desktop); reported by the source.</summary>
    public bool TouchPressureSupported { get; private set; }

    /// <summary>
    /// Touches listed this frame (at most 1 while <see cref="MultiTouchEnabled"/> is off), lifted ones included for
    /// their last frame.
    /// </summary>
    public int TouchCount => MultiTouchEnabled ? _touchCount : Math.Min(_touchCount, 1);

    /// <summary>
    /// The first touch's position while touches exist, else the mouse's; render-surface pixels, origin bottom-left.
    /// </summary>
    public Vector2 PointerPosition => _touchCount > 0 ? _touches[0].Position : _mousePosition;

    /// <summary>The mouse alone, whatever the touches do.</summary>
    public Vector2 MousePosition => _mousePosition;

    /// <summary>Wheel movement this frame, in notches; positive away from the player.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>In g; zero on desktop.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>The on-screen text entry the game opens for names and codes.</summary>
    public TextEntry TextEntry { get; } = new();

    /// <summary>Characters typed this frame (also while no text entry is open).</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>
    /// The named axes <see cref="GetAxis"/> reads; the game's defaults until replaced. Null is refused.
    /// </summary>
    public AxisTable Axes
    {
        get => _axes;
        set => _axes = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The touch at <paramref name="index"/>, in the order the fingers went down (0 to <see cref="TouchCount"/> - 1,
    /// else throws).
    /// </summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Held this frame. Button 0 answers for the first touch while touches exist.</summary>
    public bool GetPointerButton(int button)
    {
        if (button == 0 && _touchCount > 0) return !_touches[0].IsReleased;
        return (uint)button < InputFrame.PointerButtonCount && _mouseNow[button];
    }

    /// <summary>Pressed this frame. Button 0 answers for the first touch while touches exist.</summary>
    public bool GetPointerButtonDown(int button)
    {
        if (button == 0 && _touchCount > 0) return _touches[0].Phase == TouchPhase.Began;
        return (uint)button < InputFrame.PointerButtonCount && _mouseNow[button] && !_mousePrev[button];
    }

    /// <summary>Released this frame. Button 0 answers for the first touch while touches exist.</summary>
    public bool GetPointerButtonUp(int button)
    {
        if (button == 0 && _touchCount > 0) return _touches[0].IsReleased;
        return (uint)button < InputFrame.PointerButtonCount && !_mouseNow[button] && _mousePrev[button];
    }

    /// <summary>True while <paramref name="key"/> is held (keys taken by the open text entry read as up).</summary>
    public bool GetKey(KeyCode key) => (uint)key < (uint)_keysNow.Length && _keysNow[(int)key];

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(KeyCode key) =>
        (uint)key < (uint)_keysNow.Length && _keysNow[(int)key] && !_keysPrev[(int)key];

    /// <summary>True in the frame <paramref name="key"/> came up.</summary>
    public bool GetKeyUp(KeyCode key) =>
        (uint)key < (uint)_keysNow.Length && !_keysNow[(int)key] && _keysPrev[(int)key];

    /// <summary>The back key went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(BackKey);

    /// <summary>Pad <paramref name="index"/> (0 or 1, else throws) as it is this frame.</summary>
    public GamepadState GetGamepad(int index)
    {
        if ((uint)index >= InputFrame.GamepadCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _gamepads[index];
    }

    /// <summary>The named axis in -1..1; an unknown name reads 0 and is warned about once.</summary>
    public float GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_axes.TryGet(name, out var binding)) return binding.Read(this);
        if (_warnedAxes.Add(name)) Log.Warning($"Input axis \"{name}\" is not defined; it reads 0.");
        return 0f;
    }

    /// <summary>Clears <paramref name="frame"/>, lets <paramref name="source"/> fill it, and begins the frame.</summary>
    public void Poll(IInputSource source, InputFrame frame, float unscaledDeltaTime)
    {
        frame.Clear();
        source.Poll(frame);
        BeginFrame(frame, unscaledDeltaTime);
    }

    /// <summary>Derives this frame's state from <paramref name="raw"/> and the previous frame.</summary>
    public void BeginFrame(InputFrame raw, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        _clock += dt;

        TouchPressureSupported = raw.TouchPressureSupported;
        UpdateTouches(raw, dt);

        for (int b = 0; b < InputFrame.PointerButtonCount; b++)
        {
            _mousePrev[b] = _mouseNow[b];
            _mouseNow[b] = raw.GetPointerButton(b);
        }
        _mousePosition = raw.PointerPosition;
        WheelDelta = float.IsFinite(raw.WheelDelta) ? raw.WheelDelta : 0f;
        Acceleration = raw.Acceleration;

        _typedCount = 0;
        foreach (char c in raw.TypedCharacters)
            if (_typedCount < _typed.Length) _typed[_typedCount++] = c;

        bool entryWasOpen = TextEntry.IsActive;
        if (entryWasOpen) FeedTextEntry(raw);
        UpdateKeys(raw, entryWasOpen);

        for (int i = 0; i < _gamepads.Length; i++) _gamepads[i].Update(raw.GetGamepad(i));
    }

    private void FeedTextEntry(InputFrame raw)
    {
        for (int i = 0; i < _typedCount; i++) TextEntry.Type(_typed[i]);
        if (RawKeyDown(raw, KeyCode.Backspace)) TextEntry.Backspace();
        if (RawKeyDown(raw, KeyCode.Escape)) TextEntry.Cancel();
        else if (RawKeyDown(raw, KeyCode.Enter)) TextEntry.Finish();
    }

    private bool RawKeyDown(InputFrame raw, KeyCode key) => raw.IsKeyDown(key) && !_rawKeysPrev[(int)key];

    private void UpdateKeys(InputFrame raw, bool entryOpen)
    {
        (_keysPrev, _keysNow) = (_keysNow, _keysPrev);
        for (int k = 0; k < _keysNow.Length; k++)
        {
            bool down = raw.IsKeyDown((KeyCode)k);
            if (!down) _keyHeldForEntry[k] = false;
            else if (entryOpen) _keyHeldForEntry[k] = true;
            _keysNow[k] = down && !_keyHeldForEntry[k];
            _rawKeysPrev[k] = down;
        }
    }

    private void UpdateTouches(InputFrame raw, float dt)
    {
        // Drop the touches that were reported released last frame.
        int kept = 0;
        for (int i = 0; i < _trackedCount; i++)
        {
            if (_tracked[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            _tracked[kept] = _tracked[i];
            _tracked[kept].Seen = false;
            kept++;
        }
        _trackedCount = kept;

        int ignoredNext = 0;
        for (int r = 0; r < raw.TouchCount; r++)
        {
            RawTouch rt = raw.GetTouch(r);
            if (IsIgnored(rt.FingerId))
            {
                if (!rt.Canceled && ignoredNext < _ignoredNext.Length) _ignoredNext[ignoredNext++] = rt.FingerId;
                continue;
            }

            int t = FindTracked(rt.FingerId);
            if (t < 0)
            {
                if ((!MultiTouchEnabled && _trackedCount > 0) || _trackedCount == TrackedCapacity)
                {
                    if (!rt.Canceled && ignoredNext < _ignoredNext.Length) _ignoredNext[ignoredNext++] = rt.FingerId;
                    continue;
                }
                t = _trackedCount++;
                _tracked[t] = new Tracked
                {
                    Id = rt.FingerId,
                    Phase = rt.Canceled ? TouchPhase.Canceled : TouchPhase.Began,
                    Position = rt.Position,
                    TapCount = NextTapCount(rt.Position),
                };
            }
            else
            {
                ref Tracked tr = ref _tracked[t];
                if (tr.Seen) continue; // the same finger listed twice: keep the first report
                tr.Delta = rt.Position - tr.Position;
                tr.DeltaTime = dt;
                tr.Phase = rt.Canceled ? TouchPhase.Canceled
                    : tr.Delta != Vector2.Zero ? TouchPhase.Moved
                    : TouchPhase.Stationary;
                tr.Position = rt.Position;
            }
            ref Tracked seen = ref _tracked[t];
            seen.Seen = true;
            seen.Pressure = raw.TouchPressureSupported && float.IsFinite(rt.Pressure) ? rt.Pressure : 1f;
            if (seen.Phase == TouchPhase.Canceled) NoteRelease(seen);
        }
        (_ignored, _ignoredNext) = (_ignoredNext, _ignored);
        _ignoredCount = ignoredNext;

        for (int i = 0; i < _trackedCount; i++)
        {
            ref Tracked tr = ref _tracked[i];
            if (tr.Seen) continue;
            tr.Phase = TouchPhase.Ended;
            tr.Delta = Vector2.Zero;
            tr.DeltaTime = dt;
            NoteRelease(tr);
        }

        float maxPressure = raw.TouchPressureSupported && raw.MaximumPossiblePressure > 0f ? raw.MaximumPossiblePressure : 1f;
        _touchCount = _trackedCount;
        for (int i = 0; i < _trackedCount; i++)
        {
            ref Tracked tr = ref _tracked[i];
            _touches[i] = new Touch
            {
                FingerId = tr.Id,
                Phase = tr.Phase,
                Position = tr.Position,
                DeltaPosition = tr.Delta,
                DeltaTime = tr.DeltaTime,
                Pressure = tr.Pressure,
                MaximumPossiblePressure = maxPressure,
                TapCount = tr.TapCount,
            };
        }
    }

    private int NextTapCount(Vector2 position)
    {
        bool quick = _clock - _lastReleaseTime <= MultiTapInterval;
        bool near = Vector2.DistanceSquared(position, _lastReleasePosition) <= MultiTapRadius * MultiTapRadius;
        return quick && near ? _lastReleaseTapCount + 1 : 1;
    }

    private void NoteRelease(in Tracked tr)
    {
        _lastReleaseTime = _clock;
        _lastReleasePosition = tr.Position;
        _lastReleaseTapCount = tr.Phase == TouchPhase.Canceled ? 0 : tr.TapCount;
    }

    private int FindTracked(int id)
    {
        for (int i = 0; i < _trackedCount; i++)
            if (_tracked[i].Id == id) return i;
        return -1;
    }

    private bool IsIgnored(int id)
    {
        for (int i = 0; i < _ignoredCount; i++)
            if (_ignored[i] == id) return true;
        return false;
    }
}
