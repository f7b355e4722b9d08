using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>A mega-bomb charge.</summary>
public class BonusMegaBomb : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMegaBomb>? EventMegaBombCollected;

    public BonusMegaBomb()
    {
        Type = eBonusType.MegaBomb;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventMegaBombCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventMegaBombCollected = null;
}
