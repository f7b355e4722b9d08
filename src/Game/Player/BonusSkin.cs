using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>A ship part; the ship-parts manager records and shows it.</summary>
public class BonusSkin : Bonus
{
    /// <summary>The ship part it carries.</summary>
    [Setting] public string _SkinID = string.Empty;

    /// <summary>The pick-up's object started.</summary>
    public static event Action<BonusSkin>? EventSkinCreated;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusSkin>? EventSkinCollected;

    public BonusSkin()
    {
        Type = eBonusType.Skin;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventSkinCollected?.Invoke(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        EventSkinCreated?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventSkinCreated = EventSkinCollected = null;
}
