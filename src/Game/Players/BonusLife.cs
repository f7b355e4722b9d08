using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>The extra-life pick-up (placed in stage scenes); the stage adds <see cref="Lifes"/> to the lives.</summary>
public class BonusLife : Bonus
{
    /// <summary>Lives the pick-up gives.</summary>
    [Setting] public int Lifes = 1;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusLife>? EventLifeCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusLife>? EventLifeCollected { add => S.EventLifeCollected += value; remove => S.EventLifeCollected -= value; }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventLifeCollected?.Invoke(this);
    }
}
