using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Progression;

/// <summary>
/// A mission judged once at either stage end: the kind sets the result from the running stage (left as it
/// was when no stage runs any more), then the mission ends.
/// </summary>
public abstract class TStageEndMission : TMission
{
    public override bool StartMission(string strMissionID)
    {
        if (!base.StartMission(strMissionID)) return false;
        m_bStageLost = false;
        Stage.OnEventGameOver(this, OnStageLost);
        Stage.OnEventStageCompleted(this, OnStageEnd);
        return true;
    }

    /// <summary>Sets the result from the stage that just ended.</summary>
    protected abstract void Judge(Stage stage);

    /// <summary>Whether the stage that ended now was lost (its judgement runs just after this is set).</summary>
    protected bool m_bStageLost;

    private void OnStageLost()
    {
        m_bStageLost = true;
        OnStageEnd();
    }

    private void OnStageEnd()
    {
        if (RunningStage is { } stage) Judge(stage);
        EndMission();
    }

    protected override void StopWatching()
    {
        Unsubscribe((Action)OnStageEnd);
        Unsubscribe((Action)OnStageLost);
    }
}

/// <summary>Collect a share of the stage's stars: judged at either stage end; a stage without stars never completes it.</summary>
public class MissionCollectStarsPercent : TStageEndMission
{
    [Setting] public int PercentStarsToComplete = 90;

    public override string Description => LocalizedDescription(PercentStarsToComplete);

    protected override void Judge(Stage stage)
    {
        if (stage._Stats_StarsTotal > 0)
            m_bCompleted = (int)MathF.Floor((float)stage._Stats_StarsCollected / stage._Stats_StarsTotal * 100f) >= PercentStarsToComplete;
    }
}

/// <summary>Destroy a share of the stage's destructible units: judged at either stage end; all of none counts as every unit.</summary>
public class MissionDestroyObjectsPercent : TStageEndMission
{
    [Setting] public int PercentToComplete = 90;

    public override string Description => LocalizedDescription(PercentToComplete);

    protected override void Judge(Stage stage)
    {
        float destroyed = stage._Stats_UnitsDestroyed, total = stage._Stats_UnitsTotal;
        m_bCompleted = destroyed >= total
            ? PercentToComplete <= 100
            : (int)MathF.Floor(destroyed / total * 100f) >= PercentToComplete;
    }

    public override void ForceCompleted()
    {
        PercentToComplete = 0;
        base.ForceCompleted();
    }
}

/// <summary>
/// A mission that holds until an event of the stage fails it: <see cref="m_bMissionCompleted"/> starts true
/// with each start, the kind clears it, and the end copies it into the result.
/// </summary>
public abstract class TFailableMission : TMission
{
    public bool m_bMissionCompleted = true;

    public override bool StartMission(string strMissionID)
    {
        if (!base.StartMission(strMissionID)) return false;
        m_bMissionCompleted = true;
        return true;
    }

    public override void EndMission()
    {
        if (Ended) return;
        m_bCompleted = m_bMissionCompleted;
        base.EndMission();
    }
}

/// <summary>Destroy no enemy but a boss: the first other kill fails it at once; a stage end keeps the flag.</summary>
public class MissionKillOnlyBoss : TFailableMission
{
    public override bool StartMission(string strMissionID)
    {
        if (!base.StartMission(strMissionID)) return false;
        Enemy.OnOnKilledEvent(this, EvEnemyKilled);
        WatchStageEnd(EndMission);
        return true;
    }

    private void EvEnemyKilled(Enemy enemy)
    {
        if (enemy is Boss) return;
        m_bMissionCompleted = false;
        EndMission();
    }

    protected override void StopWatching()
    {
        Unsubscribe((Action<Enemy>)EvEnemyKilled);
        Unsubscribe((Action)EndMission);
    }
}

/// <summary>
/// Rescue every human of the stage: judged at either stage end; a stage completed without meeting any human
/// completes it, a lost one that met none (it may have ended before the first) does not.
/// </summary>
public class MissionSaveAllHumans : TStageEndMission
{
    protected override void Judge(Stage stage) =>
        m_bCompleted = stage._Stats_HumansTotal > 0 ? stage._Stats_HumanRescued == stage._Stats_HumansTotal : !m_bStageLost;
}

/// <summary>Take no counted damage until the stage is completed: a hit the copilot saved does not count; a game over fails it.</summary>
public class MissionTakeNoDamage : TFailableMission
{
    public override bool StartMission(string strMissionID)
    {
        if (!base.StartMission(strMissionID)) return false;
        Player.OnEventShipTookDamage(this, EvShipTookDamage);
        Stage.OnEventStageCompleted(this, EndMission);
        Stage.OnEventGameOver(this, EvGameOver);
        return true;
    }

    private void EvShipTookDamage(Player player, bool saved)
    {
        if (!saved) m_bMissionCompleted = false;
    }

    private void EvGameOver()
    {
        m_bMissionCompleted = false;
        EndMission();
    }

    public override void ForceCompleted()
    {
        m_bMissionCompleted = true;
        base.ForceCompleted();
    }

    protected override void StopWatching()
    {
        Unsubscribe((Action<Player, bool>)EvShipTookDamage);
        Unsubscribe((Action)EndMission);
        Unsubscribe((Action)EvGameOver);
    }
}
