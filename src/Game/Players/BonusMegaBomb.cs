namespace Noctaris.Players;

/// <summary>A mega-bomb charge.</summary>
public partial class BonusMegaBomb : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusMegaBomb>? EventMegaBombCollected;

    public BonusMegaBomb()
    {
        Type = eBonusType.MegaBomb;
    }

    public override bool isPrimaryWeapon() => false;

    protected override void AnnounceCollected() => S.EventMegaBombCollected?.Invoke(this);
}
