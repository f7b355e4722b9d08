namespace Noctaris.Players;

/// <summary>The missile upgrade.</summary>
public partial class BonusMissile : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusMissile>? EventMissileCollected;

    public BonusMissile()
    {
        Type = eBonusType.WeaponMissile;
    }

    public override bool isPrimaryWeapon() => false;

    protected override void AnnounceCollected() => S.EventMissileCollected?.Invoke(this);
}
