using System.Collections;
using Noctaris.Core;

namespace Noctaris.UI;

/// <summary>
/// What every way out of a stage does to the clock, in one place: nobody holds a time scale any more (the
/// pause, the HUD's slow motion, a cutscene's), so the game runs at 1, and the fixed step is the quality
/// level's again. The ways out (the results, the pause menu's quit and restart, the friends to beat, the
/// options' reset, the end of play, the HUD going with its scene) call <see cref="RestoreClock"/>; the
/// screens that leave after an interstitial ad wait through <see cref="AfterInterstitial"/>.
/// </summary>
public static class StageExit
{
    /// <summary>Frames the screen waits after an interstitial ad closes before it moves on.</summary>
    public const int FramesAfterInterstitial = 5;

    /// <summary>Normal time again: the time-scale owners are let go and the fixed step is the quality's.</summary>
    public static void RestoreClock()
    {
        EngineTime.Scales.Clear();
        EngineTime.FixedDeltaTime = QualityManager.FixedDeltaTime;
    }

    /// <summary>
    /// After an interstitial ad: <see cref="FramesAfterInterstitial"/> frames, then <paramref name="beforeClock"/>
    /// (when given), the clock restored, and <paramref name="next"/>.
    /// </summary>
    public static IEnumerator AfterInterstitial(Action next, Action? beforeClock = null)
    {
        ArgumentNullException.ThrowIfNull(next);
        for (int i = 0; i < FramesAfterInterstitial; i++) yield return WaitEndOfFrame.Instance;
        beforeClock?.Invoke();
        RestoreClock();
        next();
    }
}
