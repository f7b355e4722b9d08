using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Shop;

using Noctaris.Weapons;

/// <summary>
/// One collectible ship: its number, its look and what it changes in play. So far the fields the player's
/// ship reads when it puts the look on; the parts, assembly and showroom come with the ship collection's
/// own issue.
/// </summary>
public partial class Skin : Behaviour
{
    /// <summary>What a ship look changes in play.</summary>
    public enum SkinEffects
    {
        TripleLaser = 0,
        DroneFirerate = 1,
        MaxFirerate = 2,
        MoreCards = 3,
        MiniMissiles = 4,
        NoCollisionDamage = 5,
        MaxFirerateHalved = 6,
        HumanPickupSpeed = 7,
        SwapMainWeapon = 8,
    }

    /// <summary>The ship's number, from 1.</summary>
    [Setting] public int _SkinNumber = 1;

    /// <summary>At least four materials, healthy to wrecked.</summary>
    [Setting] public Material[] damageMaterials = Array.Empty<Material>();

    /// <summary>The main gun this ship swaps in, when it has the <see cref="SkinEffects.SwapMainWeapon"/> effect.</summary>
    [Setting] public WeaponPlayer? MainWeaponOverride;

    [Setting] public float HealthModifier = 1f;

    [Setting] public float SpeedModifier = 1f;

    [Setting] public float CardProbabilityModifier = 1f;

    /// <summary>Factor on the damage of the main guns that scale with the ship (the triple shot and the stream).</summary>
    [Setting] public float DamageMultiplier = 1f;

    [Setting] public List<SkinEffects> _Effects = new();

    [Setting] public bool _IsFinalSkin;

    /// <summary>The ship's fury detonates an EMP bomb.</summary>
    [Setting] public bool _HasEMPFury;

    public bool HasEffect(SkinEffects effect) => _Effects.Contains(effect);
}
