namespace Noctaris.Player;

/// <summary>The star pick-up (the currency). So far only its kind and the points it gives.</summary>
public class BonusStar : Bonus
{
    /// <summary>Points the star adds to the stage score.</summary>
    [Noctaris.Engine.Setting] public int Points;

    public BonusStar()
    {
        Type = eBonusType.Star;
    }
}
