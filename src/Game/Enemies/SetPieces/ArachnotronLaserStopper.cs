using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// Repeats the walker's laser sequence: the sequence calls <see cref="Loop"/> at its end, which restarts it
/// until the game is over; after that it runs to its end once more and stops.
/// </summary>
public class ArachnotronLaserStopper : Behaviour
{
    [Setting] public KVT_FxSequencer? _LaserSequence;

    public bool m_GameOver;

    protected override void OnStart() =>
        Stage.OnEventGameOver(this, EvGameOver);

    /// <summary>Restarts the laser sequence unless the game is over.</summary>
    public void Loop()
    {
        if (!m_GameOver) _LaserSequence?.ResetSequence();
    }

    public void EvGameOver() => m_GameOver = true;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ArachnotronLaserStopper>().Action("Loop", c => c.Loop());
    }
}
