using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>Switches the ship's magnet on.</summary>
public class BonusMagnet : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMagnet>? EventMagnetCollected;

    public BonusMagnet()
    {
        Type = eBonusType.Magnet;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventMagnetCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventMagnetCollected = null;
}
