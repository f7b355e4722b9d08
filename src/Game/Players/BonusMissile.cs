using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>The missile upgrade.</summary>
public class BonusMissile : Bonus
{

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusMissile>? EventMissileCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMissile>? EventMissileCollected { add => S.EventMissileCollected += value; remove => S.EventMissileCollected -= value; }

    public BonusMissile()
    {
        Type = eBonusType.WeaponMissile;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventMissileCollected?.Invoke(this);
    }
}
