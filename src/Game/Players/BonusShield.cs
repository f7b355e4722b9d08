namespace Noctaris.Players;

using Noctaris.Stages;

/// <summary>
/// The shield refill (also dropped for a forced shield). The collecting ship adds <see cref="Shields"/> to its
/// shield, clamped to its maximum; at full shield the pick-up pays <see cref="_Points"/> instead.
/// </summary>
public partial class BonusShield : Bonus
{
    /// <summary>Shield added to the collecting ship.</summary>
    [Setting] public int Shields = 1;

    /// <summary>Score paid when the ship's shield is already full.</summary>
    [Setting] public int _Points;

    [Setting] public GameObject? _SfxOnCollectedMaxHealth;

    [Setting] public GameObject? _SfxOnCollectedNotMaxHealth;

    /// <summary>Raised after the base collection with the pick-up and the collecting ship.</summary>
    [WorldLocal] public static partial event Action<BonusShield, Player>? EventShieldCollected;

    public BonusShield()
    {
        Type = eBonusType.Shield;
    }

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
