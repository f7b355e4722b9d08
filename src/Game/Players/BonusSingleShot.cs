namespace Noctaris.Players;

/// <summary>The primary-gun upgrade: the ship upgrades its main gun and the wingmen follow.</summary>
public partial class BonusSingleShot : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusSingleShot>? EventSingleShotCollected;

    public BonusSingleShot()
    {
        Type = eBonusType.WeaponSingleShoot;
    }

    public override bool isPrimaryWeapon() => true;

    protected override void AnnounceCollected() => S.EventSingleShotCollected?.Invoke(this);
}
