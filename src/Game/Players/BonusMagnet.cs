using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>Switches the ship's magnet on.</summary>
public class BonusMagnet : Bonus
{

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusMagnet>? EventMagnetCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMagnet>? EventMagnetCollected { add => S.EventMagnetCollected += value; remove => S.EventMagnetCollected -= value; }

    public BonusMagnet()
    {
        Type = eBonusType.Magnet;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventMagnetCollected?.Invoke(this);
    }
}
