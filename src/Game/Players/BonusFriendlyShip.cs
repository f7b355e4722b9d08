using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>The friendly-ship pick-up. So far only the ship it brings and its collected event.</summary>
public class BonusFriendlyShip : Bonus
{
    /// <summary>The collectible ship the friend ship takes.</summary>
    [Setting] public int SkinId;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusFriendlyShip>? EventFriendlyShip;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The friendly-ship pick-up was collected.</summary>
    public static event Action<BonusFriendlyShip>? EventFriendlyShip { add => S.EventFriendlyShip += value; remove => S.EventFriendlyShip -= value; }

    public BonusFriendlyShip()
    {
        Type = eBonusType.FriendlyShip;
    }

    public override bool isPrimaryWeapon() => false;
}
