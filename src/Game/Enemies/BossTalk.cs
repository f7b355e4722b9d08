using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// The boss's speech line for the selected stage and difficulty, chosen from how often the player has beaten
/// the stage and how the last attempt ended. The count ("BossTalk_StageCount_" + stage) is the number of
/// wins; the status ("BossTalk_StageStatus_" + stage) is 1 after a win and 0 after a loss or a quit.
/// </summary>
public partial class BossTalk : Behaviour
{
    /// <summary>The lines of one stage, per difficulty; each may be absent.</summary>
    [Serializable]
    public sealed class cTalkStage
    {
        public cTalkScenario? Normal;
        public cTalkScenario? Hard;
        public cTalkScenario? Insane;
        public cTalkScenario? Nightmare;
    }

    /// <summary>The lines of one stage and difficulty.</summary>
    [Serializable]
    public sealed class cTalkScenario
    {
        /// <summary>Before the first win.</summary>
        public string PierwszyRaz = string.Empty;

        /// <summary>After the first win.</summary>
        public string DrugiRaz = string.Empty;

        /// <summary>Later times, after a win.</summary>
        public string[] KolejneRazyPoWygranej = Array.Empty<string>();

        /// <summary>Later times, after a loss.</summary>
        public string[] KolejneRazyPoPrzegranej = Array.Empty<string>();
    }

    /// <summary>The component last woken.</summary>
    [WorldLocal] public static partial BossTalk? singleton { get; set; }

    /// <summary>The lines, indexed by stage number.</summary>
    [Setting] public cTalkStage?[] Stages = Array.Empty<cTalkStage?>();

    /// <summary>Wins of the selected stage counted so far.</summary>
    public int StagePlayCount
    {
        get => PlayerPrefsWrapper.GetInt(CountKey, 0);
        set => PlayerPrefsWrapper.SetInt(CountKey, value);
    }

    /// <summary>1 when the last attempt on the selected stage was won, 0 when it was lost or quit.</summary>
    public int StageStatus
    {
        get => PlayerPrefsWrapper.GetInt(StatusKey, 0);
        set => PlayerPrefsWrapper.SetInt(StatusKey, value);
    }

    /// <summary>
    /// The line for the selected stage and difficulty: the first-visit line before any win, the second-visit
    /// line after one, then a line drawn from the list for the last outcome; the empty text when there is
    /// none.
    /// </summary>
    public string GetText()
    {
        int stage = GameSettings.m_nSelectedStage;
        if (stage < 0 || stage >= Stages.Length || Stages[stage] is not { } lines) return string.Empty;
        var scenario = GameSettings.m_eSelectedDifficulty switch
        {
            EGameDifficulty.Hard => lines.Hard,
            EGameDifficulty.Insane => lines.Insane,
            EGameDifficulty.Nightmare => lines.Nightmare,
            _ => lines.Normal,
        };
        if (scenario is null) return string.Empty;
        int count = StagePlayCount;
        if (count == 0) return scenario.PierwszyRaz;
        if (count == 1) return scenario.DrugiRaz;
        var list = StageStatus == 1 ? scenario.KolejneRazyPoWygranej : scenario.KolejneRazyPoPrzegranej;
        if (list is null || list.Length == 0) return string.Empty;
        return list[GameRandom.Range(0, list.Length)] ?? string.Empty;
    }

    /// <summary>The stage was completed: one more win, and the last attempt was won.</summary>
    public void PlayerWins()
    {
        StagePlayCount = StagePlayCount + 1;
        StageStatus = 1;
    }

    /// <summary>Game over or quit: the last attempt was lost; the count stays.</summary>
    public void PlayerFails() => StageStatus = 0;

    protected override void OnCreate() => singleton = this;

    protected override void OnEnabled()
    {
        Stage.OnEventGameOver(this, PlayerFails);
        Stage.OnEventQuitGame(this, PlayerFails);
        Stage.OnEventStageCompleted(this, PlayerWins);
    }

    protected override void OnDisabled()
    {
        Unsubscribe((Action)PlayerFails);
        Unsubscribe((Action)PlayerWins);
    }

    private static string CountKey => "BossTalk_StageCount_" + GameSettings.m_nSelectedStage.ToString(CultureInfo.InvariantCulture);

    private static string StatusKey => "BossTalk_StageStatus_" + GameSettings.m_nSelectedStage.ToString(CultureInfo.InvariantCulture);
}
