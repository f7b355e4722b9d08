using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>A mega-bomb charge.</summary>
public class BonusMegaBomb : Bonus
{

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusMegaBomb>? EventMegaBombCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMegaBomb>? EventMegaBombCollected { add => S.EventMegaBombCollected += value; remove => S.EventMegaBombCollected -= value; }

    public BonusMegaBomb()
    {
        Type = eBonusType.MegaBomb;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventMegaBombCollected?.Invoke(this);
    }
}
