using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>The extra-life pick-up (placed in stage scenes); the stage adds <see cref="Lifes"/> to the lives.</summary>
public class BonusLife : Bonus
{
    /// <summary>Lives the pick-up gives.</summary>
    [Setting] public int Lifes = 1;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusLife>? EventLifeCollected;

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventLifeCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventLifeCollected = null;
}
