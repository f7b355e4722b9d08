using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A bonus for killing the final boss quickly: the full amount during a start delay after the component
/// first runs, then falling linearly to 0 over the scoring time; the countdown stops when the final boss is
/// destroyed. While it exists the stage broadcasts its current value every frame (the HUD shows it). Only a
/// kill at Nightmare keeps the value: the stage's extra boss points and "Stage_BossEP_" + stage take it; at
/// the other difficulties the stage's extra boss points are 0.
/// </summary>
public class ExtraBossPoints : Behaviour
{
    /// <summary>Seconds of full bonus after the component starts.</summary>
    [Setting] public float _StartDelay = 2f;

    /// <summary>Seconds over which the bonus falls to 0.</summary>
    [Setting] public float _ScoreTime = 5f;

    /// <summary>The full bonus.</summary>
    [Setting] public int _ExtraScore = 100000;

    /// <summary>Seconds since the countdown began; negative during the start delay.</summary>
    public float m_Timer = -1f;

    /// <summary>The final boss was destroyed: the countdown stands still.</summary>
    public bool m_BossDestroyed;

    /// <summary>The bonus still to be won: full while the timer is at or below 0, 0 from the scoring time on.</summary>
    public int GetCurrentScortExtraScore()
    {
        float t = _ScoreTime > 0f ? Math.Clamp(m_Timer / _ScoreTime, 0f, 1f) : (m_Timer > 0f ? 1f : 0f);
        return (int)MathF.Floor(_ExtraScore + (0f - _ExtraScore) * t);
    }

    /// <summary>The countdown's seconds, truncated towards zero.</summary>
    public int GetTimer() => (int)m_Timer;

    /// <summary>The final boss was destroyed (the stage's boss-destroyed event).</summary>
    public void evBossDestroyed()
    {
        m_BossDestroyed = true;
        var stage = Stage.singleton;
        if (GameSettings.m_eSelectedDifficulty == EGameDifficulty.Nightmare)
        {
            int points = GetCurrentScortExtraScore();
            if (Exists(stage)) stage._extra_boss_points = points;
            PlayerPrefsWrapper.SetInt("Stage_BossEP_" + GameSettings.m_nSelectedStage.ToString(CultureInfo.InvariantCulture), points);
        }
        else if (Exists(stage))
        {
            stage._extra_boss_points = 0;
        }
    }

    protected override void OnStart()
    {
        m_Timer = -_StartDelay;
        var stage = Stage.singleton;
        if (Exists(stage)) stage.SetActiveExtraBossPoints(this);
        Stage.OnEventBossDestroyed(this, evBossDestroyed);
    }

    protected override void OnUpdate()
    {
        if (!m_BossDestroyed) m_Timer += EngineTime.DeltaTime;
    }
}
