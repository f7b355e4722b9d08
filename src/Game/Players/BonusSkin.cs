namespace Noctaris.Players;

/// <summary>A ship part; the ship-parts manager records and shows it.</summary>
public partial class BonusSkin : Bonus
{
    /// <summary>The ship part it carries.</summary>
    [Setting] public string _SkinID = string.Empty;

    /// <summary>The pick-up's object started.</summary>
    [WorldLocal] public static partial event Action<BonusSkin>? EventSkinCreated;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusSkin>? EventSkinCollected;

    public BonusSkin()
    {
        Type = eBonusType.Skin;
    }

    protected override void AnnounceCollected() => S.EventSkinCollected?.Invoke(this);

    protected override void OnStart()
    {
        base.OnStart();
        S.EventSkinCreated?.Invoke(this);
    }
}
