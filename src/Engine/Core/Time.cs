namespace Noctaris.Engine;

/// <summary>The current world's clocks; see <see cref="TimeState"/>.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => S.DeltaTime;
    /// <inheritdoc cref="TimeState.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <inheritdoc cref="TimeState.TimeSinceStart"/>
    public static float SinceStart => S.TimeSinceStart;
    /// <inheritdoc cref="TimeState.UnscaledTimeSinceStart"/>
    public static float UnscaledSinceStart => S.UnscaledTimeSinceStart;
    /// <inheritdoc cref="TimeState.RealTimeSinceStart"/>
    public static double RealSinceStart => S.RealTimeSinceStart;
    /// <inheritdoc cref="TimeState.SceneTime"/>
    public static float SceneTime => S.SceneTime;
    /// <inheritdoc cref="TimeState.FrameCount"/>
    public static int FrameCount => S.FrameCount;
    /// <inheritdoc cref="TimeState.InFixedStep"/>
    public static bool InFixedStep => S.InFixedStep;

    /// <inheritdoc cref="TimeState.Scales"/>
    public static TimeScaleStack Scales => S.Scales;

    /// <inheritdoc cref="TimeState.TimeScale"/>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <inheritdoc cref="TimeState.FixedDeltaTime"/>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    /// <inheritdoc cref="TimeState.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <inheritdoc cref="TimeState.VSyncCount"/>
    public static int VSyncCount
    {
        get => S.VSyncCount;
        set => S.VSyncCount = value;
    }

    /// <inheritdoc cref="TimeState.RunInBackground"/>
    public static bool RunInBackground
    {
        get => S.RunInBackground;
        set => S.RunInBackground = value;
    }
}
