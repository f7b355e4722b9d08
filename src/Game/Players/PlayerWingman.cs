using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>
/// A wingman that flies at a fixed offset from its ship. So far it binds to its ship and places itself; its
/// springs, guns and flight states come with the ship's own issue.
/// </summary>
public class PlayerWingman : Player
{
    protected Vector3 m_vOffset;
    protected Player? m_CoPlayer;

    /// <summary>The ship this wingman follows.</summary>
    public Player? CoPlayer => m_CoPlayer;

    /// <summary>Binds the wingman to <paramref name="CoPlayer"/> at <paramref name="vOffset"/> and places it.</summary>
    public void Init(Vector3 vOffset, Player CoPlayer)
    {
        m_vOffset = vOffset;
        m_CoPlayer = CoPlayer;
        ResetSpring();
    }

    /// <summary>Puts the wingman at its ship's position plus its offset.</summary>
    public void ResetSpring()
    {
        if (!Exists(m_CoPlayer)) return;
        Transform.Position = m_CoPlayer.Position + m_vOffset;
    }

    /// <summary>A wingman has a set-up of its own: it is not the main ship.</summary>
    protected override void OnCreate()
    {
        LaunchPlayerCreatedEvent();
    }
}
