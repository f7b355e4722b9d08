namespace Noctaris.Core;

/// <summary>
/// The player's local play statistics. So far only the per-stage counters the stage advances: completions
/// and failures of the selected stage on the selected difficulty, as secure ints under "Stats_" + stage name
/// + "_" + difficulty name + "_Completed" or "_Failed". Play time, stars, sessions, milestones and their
/// analytics reports come with the statistics issue.
/// </summary>
public class GameStatistics : TSingleton<GameStatistics>
{
    /// <summary>Completions of the selected stage on the selected difficulty.</summary>
    public static int StagesCompleted
    {
        get => PlayerPrefsWrapper.GetIntSecure(StageKey("_Completed"), 0);
        set => PlayerPrefsWrapper.SetIntSecure(StageKey("_Completed"), value);
    }

    /// <summary>Failures (game overs) of the selected stage on the selected difficulty.</summary>
    public static int StagesFailed
    {
        get => PlayerPrefsWrapper.GetIntSecure(StageKey("_Failed"), 0);
        set => PlayerPrefsWrapper.SetIntSecure(StageKey("_Failed"), value);
    }

    /// <summary>The counter key of the stage selected at the moment of access.</summary>
    internal static string StageKey(string suffix) =>
        "Stats_" + GameSettings.SelectedStageName + "_" + GameSettings.m_eSelectedDifficulty + suffix;
}
