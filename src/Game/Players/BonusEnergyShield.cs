using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>An energy-shield charge.</summary>
public class BonusEnergyShield : Bonus
{
    /// <summary>Charges the pick-up gives.</summary>
    [Setting] public int Shields = 1;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusEnergyShield>? EventEnergyShieldCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusEnergyShield>? EventEnergyShieldCollected { add => S.EventEnergyShieldCollected += value; remove => S.EventEnergyShieldCollected -= value; }

    public BonusEnergyShield()
    {
        Type = eBonusType.EnergyShield;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventEnergyShieldCollected?.Invoke(this);
    }
}
