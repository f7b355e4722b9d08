using Noctaris.Core;

namespace Noctaris.Play;

using Noctaris.Players;
using Noctaris.Weapons;

/// <summary>A collectible ship as play flies it: its look, its guns and what it changes.</summary>
public interface IShipLook
{
    /// <summary>The ship's number, from 1.</summary>
    int Number { get; }

    /// <summary>Healthy to wrecked.</summary>
    Material[] DamageMaterials { get; }

    /// <summary>The final ship: its own guns need the last permanent card.</summary>
    bool IsFinal { get; }

    /// <summary>The ship's fury detonates an EMP bomb.</summary>
    bool HasEmpFury { get; }

    /// <summary>The ship swaps in its own main gun.</summary>
    bool SwapsMainWeapon { get; }

    bool FiresMiniMissiles { get; }

    bool TakesNoCollisionDamage { get; }

    WeaponPlayer? MainWeaponOverride { get; }

    WeaponPlayer? DroneWeaponOverride { get; }

    float HealthModifier { get; }

    float SpeedModifier { get; }

    /// <summary>Card luck the ship adds.</summary>
    float CardProbabilityModifier { get; }

    /// <summary>Free fire-rate levels the ship gives.</summary>
    int StartFireRate { get; }

    /// <summary>Wingman yaw in degrees (mirrored for the left wingman).</summary>
    float DroneAngle { get; }

    Material? WingmanMaterial { get; }

    PlayerWingman.BehaviorType DroneBehavior { get; }

    /// <summary>The friend ship's speed factor.</summary>
    float WingmanSpeedModifier { get; }

    /// <summary>The friend ship's health factor on a difficulty.</summary>
    float WingmanHealthFactor(EGameDifficulty difficulty);

    /// <summary>The friend ship's main-gun level factor on a difficulty.</summary>
    float WingmanCannonFactor(EGameDifficulty difficulty);
}
