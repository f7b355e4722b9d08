using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>The vibrator bridge, through <see cref="PlatformServices.SystemTools"/> (a desktop counts the requests).</summary>
public static class VibrationAndroid
{
    /// <summary>One vibration of <paramref name="fDuration"/> seconds (the ship's 0.1 is a short buzz of 100 ms).</summary>
    public static void vibrate(float fDuration)
    {
        float ms = float.IsFinite(fDuration) ? MathF.Max(0f, fDuration) * 1000f : 0f;
        PlatformServices.SystemTools.Vibrate((int)MathF.Min(MathF.Round(ms), int.MaxValue));
    }

    /// <summary>Alternating off and on durations in milliseconds, repeated from <paramref name="nRepeat"/> (-1: once).</summary>
    public static void vibrate(long[] tPattern, int nRepeat) => PlatformServices.SystemTools.Vibrate(tPattern, nRepeat);

    public static void cancel() => PlatformServices.SystemTools.CancelVibration();
}
