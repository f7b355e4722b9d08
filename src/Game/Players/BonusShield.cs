using Noctaris.Engine;

namespace Noctaris.Players;

using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// The shield refill (also dropped for a forced shield). The collecting ship adds <see cref="Shields"/> to its
/// shield, clamped to its maximum; at full shield the pick-up pays <see cref="_Points"/> instead.
/// </summary>
public class BonusShield : Bonus
{
    /// <summary>Shield added to the collecting ship.</summary>
    [Setting] public int Shields = 1;

    /// <summary>Score paid when the ship's shield is already full.</summary>
    [Setting] public int _Points;

    [Setting] public GameObject? _SfxOnCollectedMaxHealth;

    [Setting] public GameObject? _SfxOnCollectedNotMaxHealth;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusShield, Player>? EventShieldCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection with the pick-up and the collecting ship.</summary>
    public static event Action<BonusShield, Player>? EventShieldCollected { add => S.EventShieldCollected += value; remove => S.EventShieldCollected -= value; }

    public BonusShield()
    {
        Type = eBonusType.Shield;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        bool full = coPlayer.IsMaxShield;
        _PrefabSfxOnCollected = full ? _SfxOnCollectedMaxHealth : _SfxOnCollectedNotMaxHealth;
        if (full)
        {
            var stage = Stage.singleton;
            if (Exists(stage)) stage.Points += _Points;
            if (BonusManager.singleton is { } manager && Exists(manager)) manager.ShowPoints(Position, _Points);
        }
        base.EvCollected(coPlayer);
        S.EventShieldCollected?.Invoke(this, coPlayer);
    }
}
