using Noctaris.Engine;

namespace Noctaris.Enemies;

/// <summary>
/// A bonus for killing the final boss quickly: the full amount during a start delay, then falling to 0 over
/// the scoring time. So far only the query the stage broadcasts every frame; the countdown, the stage
/// registration and the boss-destroyed handling come with the bosses.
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

    /// <summary>The bonus still to be won: full while the timer is at or below 0, 0 from the scoring time on.</summary>
    public int GetCurrentScortExtraScore()
    {
        float t = _ScoreTime > 0f ? Math.Clamp(m_Timer / _ScoreTime, 0f, 1f) : (m_Timer > 0f ? 1f : 0f);
        return (int)MathF.Floor(_ExtraScore + (0f - _ExtraScore) * t);
    }
}
