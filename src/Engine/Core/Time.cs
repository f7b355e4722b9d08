namespace Noctaris.Engine;

/// <summary>The current world's clocks; see <see cref="TimeState"/>.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float SinceStart => S.TimeSinceStart;
    public static float UnscaledSinceStart => S.UnscaledTimeSinceStart;
    public static double RealSinceStart => S.RealTimeSinceStart;
    public static float SceneTime => S.SceneTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => S.VSyncCount;
        set => S.VSyncCount = value;
    }

    public static bool RunInBackground
    {
        get => S.RunInBackground;
        set => S.RunInBackground = value;
    }
}
