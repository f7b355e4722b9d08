using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// The playback time of one clip and the events it crosses. <see cref="Time"/> is unwrapped: a looping
/// clip's time keeps growing (or shrinking, backwards), so "once per pass" is simply one occurrence of
/// an event per multiple of the length. An advance records the window it moved over; the events inside
/// it fire later in the frame, after the pose was written.
/// </summary>
internal sealed class ClipCursor
{
    /// <summary>More passes than this in one frame (a tiny looping clip under a huge step) fire only the last ones.</summary>
    private const int MaxPassesPerFrame = 64;

    public float Time;
    public float PreviousTime;
    public float Speed = 1f;
    public WrapMode Wrap;

    /// <summary>The next advance includes its start time, so an event at the very start fires on play.</summary>
    public bool Fresh;

    /// <summary>Bumped when playback is restarted, moved or stopped from outside; ends a running event pass.</summary>
    public int Generation;

    /// <summary>The span of time an advance moved over, and whether its start counts.</summary>
    private readonly record struct Window(float From, float To, bool Inclusive);

    // The last advance's window, until its events fire or it is dropped.
    private Window? _window;

    /// <summary>Starts over at <paramref name="time"/> with the start included in the next event window.</summary>
    public void Restart(float time) => MoveTo(time, fresh: true);

    /// <summary>Moves the time without firing anything (scrubbing).</summary>
    public void Jump(float time) => MoveTo(time, fresh: false);

    /// <summary>Puts playback at <paramref name="time"/> from outside: no window is pending and a running event pass ends.</summary>
    private void MoveTo(float time, bool fresh)
    {
        Time = time;
        PreviousTime = time;
        Fresh = fresh;
        Generation++;
        _window = null;
    }

    /// <summary>
    /// Advances by <paramref name="delta"/> seconds times <see cref="Speed"/>. Returns true when a clip
    /// playing once reached its end (its start, backwards); the time is then clamped there.
    /// </summary>
    public bool Advance(float delta, float length)
    {
        float a = Time;
        float b = a + delta * Speed;
        bool ended = false;
        if (Wrap == WrapMode.Once)
        {
            if (length <= 0f)
            {
                b = 0f;
                ended = true;
            }
            else if (Speed >= 0f ? b >= length : b <= 0f)
            {
                b = Math.Clamp(b, 0f, length);
                ended = true;
            }
        }
        if (b != a || (ended && Fresh))
        {
            _window = new Window(a, b, Fresh);
            Fresh = false;
        }
        PreviousTime = a;
        Time = b;
        return ended;
    }

    /// <summary>The time inside the clip that the pose is sampled at.</summary>
    public float SampleTime(float length) => Wrapped(Time, length, Wrap);

    internal static float Wrapped(float time, float length, WrapMode wrap)
    {
        if (length <= 0f) return 0f;
        switch (wrap)
        {
            case WrapMode.Loop:
                return time - MathF.Floor(time / length) * length;
            case WrapMode.PingPong:
            {
                float pass = MathF.Floor(time / length);
                float local = time - pass * length;
                return ((long)pass & 1) == 0 ? local : length - local;
            }
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>Forgets a recorded window without firing it.</summary>
    public void DropWindow() => _window = null;

    /// <summary>
    /// Sends the events of <paramref name="clip"/> inside the last advance's window to
    /// <paramref name="target"/>, in the order playback met them. Stops early when a receiver restarts,
    /// moves or stops this playback.
    /// </summary>
    public void FireEvents(AnimationClip clip, GameObject target, float length)
    {
        if (_window is not { } window) return;
        _window = null;
        var events = clip.EventList;
        if (events.Count == 0) return;
        float a = window.From, b = window.To;
        bool forward = b > a || (b == a && Speed >= 0f);
        int gen = Generation;

        if (length <= 0f || Wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            FirePass(events, target, window, forward, 0f, length, mirrored: false, skipEnd: false, gen);
            return;
        }

        long p0 = (long)MathF.Floor(a / length);
        long p1 = (long)MathF.Floor(b / length);
        if (forward && p1 - p0 >= MaxPassesPerFrame) p0 = p1 - MaxPassesPerFrame + 1;
        if (!forward && p0 - p1 >= MaxPassesPerFrame) p0 = p1 + MaxPassesPerFrame - 1;
        long step = forward ? 1 : -1;
        bool pingPong = Wrap == WrapMode.PingPong;
        for (long p = p0; ; p += step)
        {
            // A ping-pong turn is one instant shared by two passes: each pass owns its start only, so an
            // event at either end fires once per turn.
            FirePass(events, target, window, forward, p * length, length, mirrored: pingPong && (p & 1) != 0,
                skipEnd: pingPong, gen);
            if (Generation != gen || p == p1) return;
        }
    }

    private void FirePass(List<ClipEvent> events, GameObject target, Window window, bool forward,
        float passStart, float length, bool mirrored, bool skipEnd, int gen)
    {
        float a = window.From, b = window.To;
        int n = events.Count;
        bool ascending = forward != mirrored;
        for (int k = 0; k < n; k++)
        {
            var e = events[ascending ? k : n - 1 - k];
            float offset = mirrored ? length - e.Time : e.Time;
            if (skipEnd && offset >= length) continue;
            float u = passStart + offset;
            bool inside = forward
                ? (u > a || (window.Inclusive && u == a)) && u <= b
                : (u < a || (window.Inclusive && u == a)) && u >= b;
            if (!inside) continue;
            Messages.Send(target, e.FunctionName, e.Argument);
            if (Generation != gen) return;
        }
    }
}
