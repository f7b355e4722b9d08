namespace Noctaris.Players;

/// <summary>Switches the ship's magnet on.</summary>
public partial class BonusMagnet : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusMagnet>? EventMagnetCollected;

    public BonusMagnet()
    {
        Type = eBonusType.Magnet;
    }

    public override bool isPrimaryWeapon() => false;

    protected override void AnnounceCollected() => S.EventMagnetCollected?.Invoke(this);
}
