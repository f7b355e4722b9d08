using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>A ship part; the ship-parts manager records and shows it.</summary>
public class BonusSkin : Bonus
{
    /// <summary>The ship part it carries.</summary>
    [Setting] public string _SkinID = string.Empty;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusSkin>? EventSkinCreated;
        public Action<BonusSkin>? EventSkinCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The pick-up's object started.</summary>
    public static event Action<BonusSkin>? EventSkinCreated { add => S.EventSkinCreated += value; remove => S.EventSkinCreated -= value; }

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusSkin>? EventSkinCollected { add => S.EventSkinCollected += value; remove => S.EventSkinCollected -= value; }

    public BonusSkin()
    {
        Type = eBonusType.Skin;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventSkinCollected?.Invoke(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        S.EventSkinCreated?.Invoke(this);
    }
}
