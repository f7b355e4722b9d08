using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using StoredPreferences = Noctaris.Engine.Storage.Preferences;

namespace Noctaris.Stages;

using Noctaris.Play;
using Noctaris.Players;
using Noctaris.TextAudio;
using Noctaris.UI;

/// <summary>
/// How a stage ends: completed (boss destroyed and level ender passed, bonus stage cleared, or outro
/// finished), lost (last life gone) or quit. Completion is delayed: the state turns to
/// <see cref="eStageState.GameCompleted"/> at once, and the completion is recorded after the countdown,
/// after the last pick-ups and humans are gone and after the radio message on screen has finished.
/// Recording saves the star balance, marks the stage completed, queues the statistics report and shows
/// the end-of-stage object; game over does the same without the marks. Both then wait for the end-of-stage
/// dialog, hide the scene and raise <see cref="EventCleanupStage"/>.
/// </summary>
public partial class Stage
{
    /// <summary>End-of-stage object shown at game over (optional).</summary>
    [Setting] public GameObject? PixelGameOver;

    /// <summary>End-of-stage object shown when the stage is completed.</summary>
    [Setting] public GameObject? PixelStageCompleted;

    /// <summary>The end-of-stage object currently shown.</summary>
    public GameObject? m_PixelMissionEnd;

    /// <summary>
    /// The completion delay that was pending when the ship was lost during the countdown; +infinity when
    /// none is suspended. The countdown takes it up again once the ship flies again.
    /// </summary>
    private float m_fSuspendedCompletionTimer = float.PositiveInfinity;

    // ---- Per-frame step ----

    protected override void OnUpdate()
    {
        if (m_bCannotRun) return;

        // The distance bonus and the extra-points broadcast run in every state.
        if (m_nDistanceBonusScore > 0) UpdateDistanceBonus(DistanceBonusScore);
        if (Exists(m_ActiveExtraBossPoints)) S.EventExtraPointsUpdates?.Invoke(m_ActiveExtraBossPoints.GetCurrentScortExtraScore());

        if (stage_state != eStageState.Game) return;
        _Stats_GameTime += EngineTime.DeltaTime;
        UpdateCoopJoin();

        if (!bossDestroyed)
        {
            if (AreFinalBossWavesDestroyed())
            {
                bossDestroyed = true;
                S.EventBossDestroyed?.Invoke();
            }
            // The level ender is checked from the frame after the boss was destroyed.
            return;
        }

        var cam = CoGameCamera;
        if (Exists(LevelEnder) && LevelEnder.ActiveInHierarchy && cam is not null
            && cam.Position.Z >= LevelEnder.Transform.Position.Z)
            GameCompleted(LevelEnderMinMaxDelay.Y);
    }

    /// <summary>Going to the background saves the star balance.</summary>
    protected override void OnPause(bool paused)
    {
        if (paused && !m_bCannotRun) SaveStarBalance();
    }

    /// <summary>
    /// The application quits (window closed, end of a frame budget, a termination signal) while the stage
    /// runs: the stars collected so far are saved, as going to the background would, before the store's
    /// last write.
    /// </summary>
    protected override void OnQuit()
    {
        if (!m_bCannotRun) SaveStarBalance();
    }

    // ---- Completion requests ----

    /// <summary>
    /// Requests completion after <paramref name="fDelay"/> seconds; a request can only shorten the pending
    /// delay. The first request turns the state to <see cref="eStageState.GameCompleted"/>, raises
    /// <see cref="EventDelayedGameCompletedStarted"/> and starts the countdown.
    /// </summary>
    public void GameCompleted(float fDelay)
    {
        // A lost or quit stage stays lost: a late request (the outro's end, a level ender passed by the
        // falling wreck) must not turn it into a completion.
        if (stage_state == eStageState.GameOver) return;
        m_fGameCompletedTimer = MathF.Min(m_fGameCompletedTimer, fDelay);
        if (stage_state == eStageState.GameCompleted) return;
        stage_state = eStageState.GameCompleted;
        S.EventDelayedGameCompletedStarted?.Invoke();
        StartRoutine(WaitForGameCompleted());
    }

    /// <summary>Shortens a pending completion once the pick-ups and visible humans are gone.</summary>
    public void CheckStageEnd()
    {
        if (stage_state == eStageState.GameCompleted && _bonus_list.Count == 0 && m_vHumansVisible.Count == 0)
            GameCompleted(LevelEnderMinMaxDelay.X);
    }

    /// <summary>The outro finished: the stage completes at once, unless it was lost meanwhile.</summary>
    public void EvOutroCompleted(OutroSequence coOutro)
    {
        S.EventOutroCompleted?.Invoke();
        if (stage_state != eStageState.GameOver) GameCompleted(0f);
    }

    /// <summary>
    /// A ship was lost: a running countdown waits. The pending delay is kept, so that the countdown goes on
    /// once the ship flies again instead of leaving the stage unfinishable with lives left.
    /// </summary>
    private void SuspendCompletionCountdown()
    {
        if (stage_state == eStageState.GameCompleted && !float.IsPositiveInfinity(m_fGameCompletedTimer))
            m_fSuspendedCompletionTimer = MathF.Min(m_fSuspendedCompletionTimer, MathF.Max(m_fGameCompletedTimer, 0f));
        m_fGameCompletedTimer = float.PositiveInfinity;
    }

    /// <summary>True once the main ship is back after a loss (no longer destroyed or waiting to revive).</summary>
    private static bool IsShipBackInPlay()
    {
        var ship = Player.singleton;
        return Exists(ship) && !ship.IsDestroyed;
    }

    private IEnumerator WaitForGameCompleted()
    {
        while (m_fGameCompletedTimer > 0f)
        {
            if (float.IsPositiveInfinity(m_fGameCompletedTimer) && !float.IsPositiveInfinity(m_fSuspendedCompletionTimer)
                && _lifes > 0 && IsShipBackInPlay())
            {
                // A later request may have set a shorter delay meanwhile; otherwise the old one goes on.
                m_fGameCompletedTimer = m_fSuspendedCompletionTimer;
                m_fSuspendedCompletionTimer = float.PositiveInfinity;
            }
            m_fGameCompletedTimer -= EngineTime.DeltaTime;
            yield return WaitEndOfFrame.Instance;
        }
        m_fSuspendedCompletionTimer = float.PositiveInfinity;
        if (stage_state != eStageState.GameCompleted) yield break;

        // No radio manager means no message is showing.
        var radio = RadioAvatarManager.singleton;
        if (Exists(radio) && radio.IsShowing)
        {
            Unsubscribe(EvAvatarFinished);
            RadioAvatarManager.OnEventAvatarFinished(this, EvAvatarFinished);
            yield break;
        }
        FireDelayedGameCompleted();
    }

    /// <summary>The radio message finished: with lives left, the completion is recorded 0.5 s later.</summary>
    public void EvAvatarFinished()
    {
        Unsubscribe(EvAvatarFinished);
        if (_lifes > 0) StartRoutine(WaitForAvatarHidden(0.5f));
    }

    /// <summary>Records the completion after <paramref name="fDelay"/> seconds, unless the last ship was lost meanwhile.</summary>
    public IEnumerator WaitForAvatarHidden(float fDelay)
    {
        while (fDelay > 0f)
        {
            fDelay -= EngineTime.DeltaTime;
            yield return WaitEndOfFrame.Instance;
        }
        FireDelayedGameCompleted();
    }

    // ---- Recording the completion ----

    /// <summary>
    /// Records a pending completion and waits for the end-of-stage dialog. Only a stage still completing is
    /// recorded: one lost while the completion waited (game over) records nothing and keeps its marks.
    /// </summary>
    public void FireDelayedGameCompleted()
    {
        if (stage_state != eStageState.GameCompleted) return;
        if (m_nDistanceBonusScore > 0) UpdateDistanceBonus(m_nDistanceBonusScore);
        EvGameCompleted();
        SubscribeHideScene();
    }

    /// <summary>
    /// Records the completion: the star balance, the stage's status key (normal stages only) and the
    /// Hard or Insane key, the statistics report, <see cref="EventStageCompleted"/> and the end-of-stage object.
    /// </summary>
    public void EvGameCompleted()
    {
        SaveStarBalance();
        int n = GameSettings.m_nSelectedStage;
        string prefix = GameSettings.GetStageStatusPrefix(GameSettings.m_eStageType) + n.ToString(CultureInfo.InvariantCulture);
        if (GameSettings.m_eStageType == GameSettings.EStageType.NORMAL) PlayerPrefsWrapper.SetInt(prefix + "Status", 2);
        if (GameSettings.m_eSelectedDifficulty == EGameDifficulty.Hard) PlayerPrefsWrapper.SetInt(prefix + "HardCompleted", 1);
        else if (GameSettings.m_eSelectedDifficulty == EGameDifficulty.Insane) PlayerPrefsWrapper.SetInt(prefix + "InsaneCompleted", 1);

        // The stars and the completion marks are what a player would miss most after a crash: write the
        // store now rather than at the end of the frame.
        StoredPreferences.Save();

        SendStatisticsToHeroku();
        S.EventStageCompleted?.Invoke();
        FireStageCompleted();
        GameStatistics.StagesCompleted += 1;
    }

    /// <summary>Shows the completed-stage object at the camera.</summary>
    public void FireStageCompleted()
    {
        if (!Exists(PixelStageCompleted))
        {
            EngineLog.Error($"Stage \"{GameSettings.SelectedStageName}\": no completed-stage object (PixelStageCompleted) is set.");
            return;
        }
        m_PixelMissionEnd = Instantiate(PixelStageCompleted);
        PlaceAtCamera(m_PixelMissionEnd);
    }

    // ---- Game over and quitting ----

    /// <summary>
    /// The stage is lost (lives exhausted): the star balance is saved, the combo cleared silently, the
    /// statistics report queued, <see cref="EventGameOver"/> raised while the state is still the old one,
    /// then the state becomes <see cref="eStageState.GameOver"/>.
    /// </summary>
    public virtual void EvGameOver()
    {
        SaveStarBalance();
        ResetPornoPoints(false);
        m_fMinimalShield01 = 0f;
        SendStatisticsToHeroku();
        LaunchGameOverEvent();
        FireGameOver();
        stage_state = eStageState.GameOver;
        GameStatistics.StagesFailed += 1;
        SubscribeHideScene();
    }

    /// <summary>Raises <see cref="EventGameOver"/>.</summary>
    public void LaunchGameOverEvent() => S.EventGameOver?.Invoke();

    /// <summary>Shows the game-over object at the camera, when the stage has one.</summary>
    public void FireGameOver()
    {
        if (!Exists(PixelGameOver)) return;
        m_PixelMissionEnd = Instantiate(PixelGameOver);
        PlaceAtCamera(m_PixelMissionEnd);
    }

    /// <summary>
    /// The player quits: the stage ends at once, without records and without the statistics report. The
    /// stars collected in the run are kept: the balance is written, so they are not left unsaved in memory.
    /// </summary>
    public void EvQuitStage()
    {
        SaveStarBalance();
        stage_state = eStageState.GameOver;
        S.EventQuitGame?.Invoke();
        FireCleanupStageEvent();
    }

    // ---- Leaving the scene ----

    /// <summary>The end-of-stage dialog has finished showing: the scene is hidden and cleaned up.</summary>
    public void EvHideScene()
    {
        Unsubscribe(EvHideScene);
        if (Exists(m_PixelMissionEnd)) m_PixelMissionEnd.Transform.SetParent(null, keepWorldPose: true);
        CoGameCamera?.EnableCameras(false, true, false);
        FireCleanupStageEvent();
    }

    /// <summary>Raises <see cref="EventCleanupStage"/> and retires the stage.</summary>
    public void FireCleanupStageEvent()
    {
        S.EventCleanupStage?.Invoke();
        GC.Collect();
        Enabled = false;
    }

    private void SubscribeHideScene()
    {
        Unsubscribe(EvHideScene);
        DialogGameOver.OnEventEndShowing(this, EvHideScene);
    }

    /// <summary>Writes the in-memory star balance to the secure store.</summary>
    private static void SaveStarBalance() => SaveGame.CurrentNumCollectedStars = SaveGame.CurrentNumCollectedStarsNotSafe;

    // ---- Statistics report ----

    /// <summary>
    /// Builds the report for the game server: incremental "SC", "HR", "UD", "GT" (each only above 0) and
    /// maximum "SM" (only above 0) and "FP", values as decimal texts, and hands it to the statistics client
    /// through <see cref="EventStatisticsReport"/>.
    /// </summary>
    public void SendStatisticsToHeroku()
    {
        var (incremental, maximum) = BuildStatistics();
        S.EventStatisticsReport?.Invoke(incremental, maximum);
    }

    internal (OrderedDictionary<string, string> Incremental, OrderedDictionary<string, string> Maximum) BuildStatistics()
    {
        var inc = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var max = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        float modifier = RunRecord.Cards is { } cards ? cards.CollectedStarsModyficator : 1f;
        if (_Stats_StarsCollected > 0) inc["SC"] = Text((int)MathF.Round(modifier * 2f * _Stats_StarsCollected, MidpointRounding.ToEven));
        if (_Stats_HumanRescued > 0) inc["HR"] = Text(_Stats_HumanRescued);
        if (_Stats_UnitsDestroyed > 0) inc["UD"] = Text(_Stats_UnitsDestroyed);
        if (_Stats_GameTime > 0f) inc["GT"] = Text((int)MathF.Round(_Stats_GameTime, MidpointRounding.ToEven));
        int medals = 0;
        for (int stage = 1; stage <= 16; stage++) medals += SaveGame.StageMedals(stage, GameSettings.EStageType.NORMAL);
        if (medals > 0) max["SM"] = Text(medals);
        max["FP"] = Text(SaveGame.Firepower);
        return (inc, max);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
