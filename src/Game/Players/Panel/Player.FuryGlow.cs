namespace Noctaris.Players;

// The fury glow on the ship: the fury mode feeds it through this one call.
public partial class Player
{
    private PlayerFuryGlow? m_FuryGlow;
    private bool m_bFuryGlowLooked;

    /// <summary>The glow component under the ship, looked for once.</summary>
    public PlayerFuryGlow? FuryGlow
    {
        get
        {
            if (!m_bFuryGlowLooked)
            {
                m_FuryGlow = GameObject.GetComponentInChildren<PlayerFuryGlow>(true);
                m_bFuryGlowLooked = true;
            }
            return m_FuryGlow;
        }
    }

    /// <summary>
    /// Shows the fury's state on the ship: its intensity (0..1; 0 or less shows the ship as it is) and whether
    /// it cools down. Fury mode calls it every frame while fury charges or cools, and with 0 when it ends.
    /// </summary>
    public void SetFuryGlow(float intensity, bool cooldown) => FuryGlow?.SetFury(intensity, cooldown);
}
