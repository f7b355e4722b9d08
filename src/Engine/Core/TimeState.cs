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
    public const float MaximumUnscaledDelta = 1f / 3f;
    public const float MaximumTimeScale = 100f;
    public const int MaximumFixedStepsPerFrame = 3;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _frameDelta;
    private float _frameTime;
    private double _fixedAccumulator;
    private double _fixedTime;

    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since start (the fixed clock inside a fixed step).</summary>
    public float TimeSinceStart => InFixedStep ? (float)_fixedTime : _frameTime;

    public float UnscaledTimeSinceStart { get; private set; }

    /// <summary>Real time since start: monotonic, not capped, runs while the application is in the background.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled time since the last single scene load.</summary>
    public float SceneTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public float FixedTime => (float)_fixedTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; keeping {_timeScale}.");
                return;
            }
            _timeScale = MathF.Min(value, MaximumTimeScale);
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Fixed step {value} refused; keeping {_fixedDeltaTime}.");
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public bool RunInBackground { get; set; }

    /// <summary>Starts a frame; returns the number of fixed steps it runs.</summary>
    internal int BeginFrame(double realDeltaSeconds)
    {
        if (double.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        FrameCount++;
        RealTimeSinceStart += realDeltaSeconds;
        float unscaled = (float)Math.Min(realDeltaSeconds, MaximumUnscaledDelta);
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
