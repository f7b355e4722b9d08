using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>The extra-life pick-up. So far only the lives it gives and its collected event.</summary>
public class BonusLife : Bonus
{
    /// <summary>Lives the pick-up gives.</summary>
    [Setting] public int Lifes = 1;

    #pragma warning disable CS0067 // raised on collection, which comes with the pick-up issue
    /// <summary>A life pick-up was collected.</summary>
    public static event Action<BonusLife>? EventLifeCollected;
    #pragma warning restore CS0067
}
