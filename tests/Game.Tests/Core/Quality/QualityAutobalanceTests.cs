/*
 * Checks that a slow run lowers the quality level stored for its stage and difficulty, and that
 * the next start from the hub applies it. The constructor puts a QualityManager in the world and
 * selects stage 7 on Hard. Each test then creates the balancer, fires the hub's start event and
 * drives a run through the Stage events, reading the outcome from the preferences.
 */
using Noctaris.Application;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Stages;
using Level = Noctaris.Core.CustomQualityLevel;

namespace Noctaris.Game.Tests.Core.Quality;

public sealed class QualityAutobalanceTests : IDisposable
{
    // 25 frames a second: a run too slow for the stage's level.
    private readonly TestWorld _t = new(frameTime: 0.04f);

    public QualityAutobalanceTests()
    {
        // Forcing High fixes the detected level on any machine, so one step down is Medium.
        QualityManager.ForcedQualityLevel = Level.High;
        var qm = new GameObject("QualityManager");
        // The object stays inactive until its rows are set, because activation starts the manager
        // up.
        qm.SetActive(false);
        qm.AddComponent<QualityManager>()._QualityOptions = new[] { Level.VeryLow, Level.Low, Level.Medium, Level.High }
            .Select(l => new QualityOption { _QualityLevel = l }).ToArray();
        qm.SetActive(true);
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        // Stage 7 and Hard together give the key "Q_Stage_7Hard" that the tests read.
        GameSettings.m_nSelectedStage = 7;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
    }

    public void Dispose() => _t.Dispose();

    private static QualityAutobalance Create() => new GameObject("QualityAutobalance").AddComponent<QualityAutobalance>();

    private void Run(float seconds, Action end)
    {
        Stage.RaiseStartGame();
        _t.StepSeconds(seconds);
        end();
    }

    [Fact]
    public void ASlowRunFromTheHubStoresALevelBelowTheDetectedOneAndTheNextStartAppliesIt()
    {
        var balance = Create();
        _t.Step();
        DialogMobileSelectStage.FireStartStagePressed();
        Run(40f, Stage.RaiseGameOver);

        Assert.Equal((int)Level.Medium, _t.Prefs.GetInt("Q_Stage_7Hard", -1));
        Assert.Equal(QualityAutobalance.RecordingState.Disabled, balance.m_eRecordingState);
        Assert.Equal(Level.High, QualityManager._CurrentQualityLevel); // not in the run that measured it

        DialogMobileSelectStage.FireStartStagePressed();
        Assert.Equal(Level.Medium, QualityManager._CurrentQualityLevel);

        // This run was played at Medium, so another slow one goes down once more, from Medium (2)
        // to Low (1).
        Run(40f, Stage.RaiseStageCompleted);
        Assert.Equal((int)Level.Low, _t.Prefs.GetInt("Q_Stage_7Hard", -1));
    }

    [Theory]
    [InlineData(10f, true)]   // ten seconds or less store nothing
    [InlineData(40f, false)]  // no stage started from the hub: no key
    public void ShortRunsAndRunsWithoutAKeyStoreNothing(float seconds, bool fromHub)
    {
        Create();
        _t.Step();
        if (fromHub) DialogMobileSelectStage.FireStartStagePressed();
        Run(seconds, Stage.RaiseGameOver);
        Assert.False(_t.Prefs.HasKey("Q_Stage_7Hard"));
    }

    [Fact]
    public void PausedTimeIsNotMeasuredAndAStoredLevelIsReadAtCreation()
    {
        // Stored before Create, since the balancer reads it at creation.
        _t.Prefs.SetInt("Q_Stage_7Hard", (int)Level.Medium);
        var balance = Create();
        _t.Step();
        DialogMobileSelectStage.FireStartStagePressed();
        Assert.Equal(Level.Medium, QualityManager._CurrentQualityLevel);

        Stage.RaiseStartGame();
        _t.StepSeconds(8f);
        balance.EvPauseRecording(true);
        // If these 30 seconds counted, the run would last 39 and store a lower level.
        _t.StepSeconds(30f);
        balance.EvPauseRecording(false);
        _t.StepSeconds(1f);
        Stage.RaiseQuitGame();

        Assert.Equal((int)Level.Medium, _t.Prefs.GetInt("Q_Stage_7Hard", -1)); // 9 s measured: nothing stored
    }
}
