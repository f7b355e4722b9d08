using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine;

/// <summary>
/// The clocks of one world. Frame times are fixed at the start of a frame: unscaled = real time since
/// the previous frame (capped at <see cref="MaximumUnscaledDelta"/> so a load hitch does not make fades
/// jump), scaled = unscaled x the time scale in force then. A time-scale write reads back at once and
/// acts from the next frame. Inside a fixed step the delta and time readings answer the step's values.
/// </summary>
public sealed class TimeState
{
    /// <summary>Longest unscaled frame time, in seconds (a third of a second).</summary>
    public const float MaximumUnscaledDelta = 1f / 3f;
    /// <summary>Largest time scale; higher values are clamped to it.</summary>
    public const float MaximumTimeScale = 100f;
    /// <summary>Most fixed steps one frame runs; a longer backlog is dropped.</summary>
    public const int MaximumFixedStepsPerFrame = 3;

    private float _timeScale = 1f;
    private TimeScaleStack? _scales;

    /// <summary>The owners of the time scale; the top one's scale is in force (see <see cref="TimeScaleStack"/>).</summary>
    public TimeScaleStack Scales => _scales ??= new TimeScaleStack(this);
    private float _fixedDeltaTime = 0.02f;
    private float _frameDelta;
    private float _frameTime;
    private double _fixedAccumulator;
    private double _fixedTime;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;
    /// <summary>
    /// Real seconds since the previous frame, capped at <see cref="MaximumUnscaledDelta"/>; not affected by the time
    /// scale.
    /// </summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since start (the fixed clock inside a fixed step).</summary>
    public float TimeSinceStart => InFixedStep ? (float)_fixedTime : _frameTime;

    /// <summary>Sum of the unscaled frame times since start.</summary>
    public float UnscaledTimeSinceStart { get; private set; }

    /// <summary>
    /// Real time since start: monotonic, not capped, runs while the application is in the background. A run that
    /// steps at a fixed rate (headless) still reads the clock here, not the sum of its steps.
    /// </summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled time since the last single scene load.</summary>
    public float SceneTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while fixed-step hooks and physics run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time of the fixed clock: fixed steps run times the fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>
    /// Multiplies frame time: 1 normal, 0 pauses scaled time, at most <see cref="MaximumTimeScale"/>. NaN or negative
    /// values are refused with a warning. Acts from the next frame.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (Accepts(value, "Time scale", _timeScale)) _timeScale = MathF.Min(value, MaximumTimeScale);
        }
    }

    /// <summary>
    /// Seconds of scaled time per fixed step (0.02 by default); 0 runs no fixed steps. NaN or negative values are
    /// refused with a warning.
    /// </summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (Accepts(value, "Fixed step", _fixedDeltaTime)) _fixedDeltaTime = value;
        }
    }

    /// <summary>True for a value a clock may take (a number, not negative); anything else is refused with a
    /// warning that names <paramref name="what"/> and the value <paramref name="kept"/>.</summary>
    private static bool Accepts(float value, string what, float kept)
    {
        if (!float.IsNaN(value) && value >= 0f) return true;
        Log.Warning($"{what} {value} refused; keeping {kept}.");
        return false;
    }

    /// <summary>Frames per second the desktop loop aims for; 0 or less uses the backend's default rate.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Above 0, the desktop window waits for the display's vertical sync; 0 turns it off.</summary>
    public int VSyncCount { get; set; } = 1;
    /// <summary>Whether the desktop loop keeps stepping the world while the window is minimised.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Starts a frame; returns the number of fixed steps it runs.</summary>
    internal int BeginFrame(double realDeltaSeconds) => BeginFrame(realDeltaSeconds, realDeltaSeconds);

    /// <summary>
    /// Starts a frame of <paramref name="frameSeconds"/> while <paramref name="realSeconds"/> of real time passed;
    /// returns the number of fixed steps it runs.
    /// </summary>
    internal int BeginFrame(double frameSeconds, double realSeconds)
    {
        if (double.IsNaN(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        FrameCount++;
        RealTimeSinceStart += realSeconds;
        float unscaled = (float)Math.Min(frameSeconds, MaximumUnscaledDelta);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeSinceStart += unscaled;
        _frameDelta = unscaled * _timeScale;
        _frameTime += _frameDelta;
        SceneTime += _frameDelta;

        if (_fixedDeltaTime <= 0f || _timeScale == 0f) return 0;
        _fixedAccumulator += _frameDelta;
        int steps = 0;
        // A small tolerance keeps a frame time equal to the step from drifting to 0 or 2 steps.
        double step = _fixedDeltaTime;
        while (_fixedAccumulator + step * 1e-6 >= step && steps < MaximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
        }
        if (_fixedAccumulator >= step) _fixedAccumulator %= step; // backlog dropped
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return steps;
    }

    internal void AdvanceFixedClock() => _fixedTime += _fixedDeltaTime;

    internal void ResetSceneTime() => SceneTime = 0f;
}
