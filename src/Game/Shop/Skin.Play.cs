/*
 * Presents the ship to play through explicit interface members, reachable only via an IShipLook
 * reference; each reads the current settings or effect list when asked and stores nothing.
 */
using Noctaris.Core;

namespace Noctaris.Shop;

using Noctaris.Play;
using Noctaris.Weapons;

// The ship as play flies it: the run's record hands it out as its look.
public partial class Skin : IShipLook
{
    int IShipLook.Number => _SkinNumber;

    /// <summary>
    /// Hands out the array itself, so a caller's write to an element changes this ship's setting.
    /// </summary>
    Material[] IShipLook.DamageMaterials => damageMaterials;

    bool IShipLook.IsFinal => _IsFinalSkin;

    bool IShipLook.HasEmpFury => _HasEMPFury;

    /// <summary>
    /// Searches the effect list directly, so the answer doesn't depend on Init having run.
    /// </summary>
    bool IShipLook.SwapsMainWeapon => HasEffect(SkinEffects.SwapMainWeapon);

    bool IShipLook.FiresMiniMissiles => HasEffect(SkinEffects.MiniMissiles);

    bool IShipLook.TakesNoCollisionDamage => HasEffect(SkinEffects.NoCollisionDamage);

    /// <summary>
    /// Not tied to SwapsMainWeapon: it can be null while that is true.
    /// </summary>
    WeaponPlayer? IShipLook.MainWeaponOverride => MainWeaponOverride;

    WeaponPlayer? IShipLook.DroneWeaponOverride => DroneWeaponOverride;

    float IShipLook.HealthModifier => HealthModifier;

    float IShipLook.SpeedModifier => SpeedModifier;

    float IShipLook.CardProbabilityModifier => CardProbabilityModifier;

    float IShipLook.DroneAngle => _DroneAngle;

    Material? IShipLook.WingmanMaterial => _WingmanMaterial;

    float IShipLook.WingmanSpeedModifier => WingmanSpeedModifier;

    /// <summary>
    /// With three entries, difficulty value 3 is clamped to index 2; a null or empty table gives 1.
    /// </summary>
    float IShipLook.WingmanHealthFactor(EGameDifficulty difficulty) => ByDifficulty(WingmanHealthModifier, difficulty);

    float IShipLook.WingmanCannonFactor(EGameDifficulty difficulty) => ByDifficulty(WingmanCannonModifier, difficulty);
}
