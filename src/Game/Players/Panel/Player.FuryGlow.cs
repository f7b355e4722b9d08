namespace Noctaris.Players;

public partial class Player
{
    /// <summary>Shows the fury's glow on the ship: its intensity (0 ends it) and whether it cools down.</summary>
    public void SetFuryGlow(float intensity, bool cooldown)
    {
        if (Exists(FuryGlow)) FuryGlow.SetFury(intensity, cooldown);
    }
}
