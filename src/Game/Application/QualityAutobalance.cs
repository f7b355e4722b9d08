using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Hub;
using Noctaris.Stages;

namespace Noctaris.Application;

/// <summary>
/// Measures the frame rate the player gets while playing a normal stage and, after a run that was too slow,
/// remembers a lower quality level for that stage and difficulty under "Q_" + stage name + difficulty name
/// (a plain int of <see cref="CustomQualityLevel"/>). The stored level is applied when that stage is next
/// started from the hub, not in the run that measured it. A singleton manager; main thread only.
/// </summary>
public class QualityAutobalance : TSingleton<QualityAutobalance>
{
    /// <summary>Whether the frame rate is being measured.</summary>
    public enum RecordingState
    {
        Disabled = 0,
        Recording = 1,
        Paused = 2,
    }

    /// <summary>Highest stage number whose stored level is read at creation.</summary>
    public const int MaxStageNumber = 15;

    /// <summary>Runs of this many seconds or less store nothing.</summary>
    public const float MinRecordedSeconds = 10f;

    /// <summary>An average frame rate at or below this lowers the stage's level.</summary>
    public const int SlowFrameRate = 39;

    private static readonly EGameDifficulty[] Difficulties =
        { EGameDifficulty.Default, EGameDifficulty.Hard, EGameDifficulty.Insane, EGameDifficulty.Nightmare };

    /// <summary>Levels known in this run, by key.</summary>
    public readonly Dictionary<string, CustomQualityLevel> m_vStageQualityDict = new();

    /// <summary>Key of the normal stage most recently started from the hub; empty until one is.</summary>
    public string m_strCurrentKey = "";

    /// <summary>The recording state.</summary>
    public RecordingState m_eRecordingState = RecordingState.Disabled;

    /// <summary>Frames counted in the current recording.</summary>
    public int m_nTotalFrames;

    /// <summary>Unscaled seconds counted in the current recording.</summary>
    public float m_fTotalTimer;

    /// <summary>The key of a stage and difficulty: "Q_" + stage name + difficulty name.</summary>
    public static string KeyOf(string stageName, EGameDifficulty difficulty) => "Q_" + stageName + difficulty;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        string prefix = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
        for (int n = 0; n <= MaxStageNumber; n++)
        {
            foreach (var difficulty in Difficulties)
            {
                string key = KeyOf(prefix + n.ToString(CultureInfo.InvariantCulture), difficulty);
                if (Preferences.HasKey(key)) m_vStageQualityDict[key] = (CustomQualityLevel)Preferences.GetInt(key, 0);
            }
        }
        DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvStartStagePressed);
        Stage.OnEventStartGame(this, EvStartRecording);
    }

    protected override void OnUpdate()
    {
        if (m_eRecordingState != RecordingState.Recording) return;
        m_nTotalFrames++;
        m_fTotalTimer += Time.UnscaledDeltaTime;
    }

    protected override void OnPause(bool paused) => EvPauseRecording(paused);

    private void EvStartStagePressed()
    {
        if (GameSettings.m_eStageType != GameSettings.EStageType.NORMAL) return;
        m_strCurrentKey = KeyOf(GameSettings.SelectedStageName, GameSettings.m_eSelectedDifficulty);
        if (m_vStageQualityDict.TryGetValue(m_strCurrentKey, out var level)) QualityManager.SelectQuality(level, false, 0);
    }

    private void EvStartRecording()
    {
        m_nTotalFrames = 0;
        m_fTotalTimer = 0f;
        Stage.OnEventGameOver(this, EvStopRecording);
        Stage.OnEventQuitGame(this, EvStopRecording);
        Stage.OnEventStageCompleted(this, EvStopRecording);
        Stage.OnEventBossDestroyed(this, EvStopRecording);
        m_eRecordingState = RecordingState.Recording;
    }

    /// <summary>
    /// The pause fade shows (true) or hides (false), or the application goes to or returns from the
    /// background: a running measurement pauses or resumes.
    /// </summary>
    internal void EvPauseRecording(bool paused)
    {
        if (m_eRecordingState == RecordingState.Disabled) return;
        m_eRecordingState = paused ? RecordingState.Paused : RecordingState.Recording;
    }

    private void EvStopRecording()
    {
        Unsubscribe((Action)EvStopRecording);
        if (m_fTotalTimer > MinRecordedSeconds && m_strCurrentKey.Length > 0)
        {
            int average = (int)MathF.Round(m_nTotalFrames / m_fTotalTimer, MidpointRounding.AwayFromZero);
            var detected = QualityManager.DetectedQuality;
            if (average <= SlowFrameRate && detected >= CustomQualityLevel.Low)
            {
                if (!m_vStageQualityDict.TryGetValue(m_strCurrentKey, out var level))
                {
                    level = detected;
                    m_vStageQualityDict[m_strCurrentKey] = level;
                }
                var lowered = (CustomQualityLevel)Math.Max((int)CustomQualityLevel.VeryLow, (int)level - 1);
                m_vStageQualityDict[m_strCurrentKey] = lowered;
                Preferences.SetInt(m_strCurrentKey, (int)lowered);
            }
        }
        m_eRecordingState = RecordingState.Disabled;
    }
}
