using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>The friendly-ship pick-up. So far only the ship it brings and its collected event.</summary>
public class BonusFriendlyShip : Bonus
{
    /// <summary>The collectible ship the friend ship takes.</summary>
    [Setting] public int SkinId;

    #pragma warning disable CS0067 // raised on collection, which comes with the pick-up issue
    /// <summary>The friendly-ship pick-up was collected.</summary>
    public static event Action<BonusFriendlyShip>? EventFriendlyShip;
    #pragma warning restore CS0067

    public BonusFriendlyShip()
    {
        Type = eBonusType.FriendlyShip;
    }

    public override bool isPrimaryWeapon() => false;
}
