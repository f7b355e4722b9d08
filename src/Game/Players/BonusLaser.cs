namespace Noctaris.Players;

/// <summary>A big-laser charge (also dropped for a forced laser).</summary>
public partial class BonusLaser : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusLaser>? EventLaserCollected;

    public BonusLaser()
    {
        Type = eBonusType.WeaponLaser;
    }

    public override bool isPrimaryWeapon() => false;

    protected override void AnnounceCollected() => S.EventLaserCollected?.Invoke(this);
}
