using Noctaris.Engine.Storage;

namespace Noctaris.Core;

/// <summary>
/// The player's vibration switch and the vibration requests of the game: requests reach the device only
/// while the switch is on. The switch is the plain int "VibrationEnabled" (1 on, 0 off; missing is on),
/// read once per world at the first use there.
/// </summary>
public static partial class Vibration
{
    public const string PrefKey = "VibrationEnabled";

    [WorldLocal(Initializer = "Preferences.GetInt(PrefKey, 1) != 0")] public static partial bool m_bVibrationEnabled { get; }

    /// <summary>Writing a different value stores it; writing the current one touches nothing.</summary>
    public static bool VibrationEnabled
    {
        get => m_bVibrationEnabled;
        set
        {
            var s = S;
            if (value == s.m_bVibrationEnabled) return;
            s.m_bVibrationEnabled = value;
            Preferences.SetInt(PrefKey, value ? 1 : 0);
        }
    }

    public static void Vibrate(float fDuration)
    {
        if (VibrationEnabled) VibrationAndroid.vibrate(fDuration);
    }

    public static void Vibrate(long[]? tPattern, int nRepeat)
    {
        if (!VibrationEnabled) return;
        if (tPattern is null || tPattern.Length == 0)
        {
            EngineLog.Warning("Invalid Vibration pattern!");
            return;
        }
        VibrationAndroid.vibrate(tPattern, nRepeat);
    }

    public static void Cancel()
    {
        if (VibrationEnabled) VibrationAndroid.cancel();
    }
}
