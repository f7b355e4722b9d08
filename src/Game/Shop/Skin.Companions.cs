using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Shop;

using Noctaris.Players;
using Noctaris.Weapons;

// What a collectible ship gives its wingmen, and what it is as the friend ship.
public partial class Skin
{
    /// <summary>Wingman yaw in degrees (mirrored for the left wingman).</summary>
    [Setting] public float _DroneAngle;

    /// <summary>The wingman gun this ship gives its wingmen, or none for the wingman's own.</summary>
    [Setting] public WeaponPlayer? DroneWeaponOverride;

    /// <summary>How the wingmen move with this ship.</summary>
    [Setting] public PlayerWingman.BehaviorType _DroneBehavior = PlayerWingman.BehaviorType.Default;

    /// <summary>How the wingmen of the final ship move once the last permanent card is collected.</summary>
    [Setting] public PlayerWingman.BehaviorType _DroneBehaviorFinalSkin = PlayerWingman.BehaviorType.Default;

    /// <summary>The wingmen's material with this ship.</summary>
    [Setting] public Material? _WingmanMaterial;

    /// <summary>The friend ship's health factor by difficulty.</summary>
    [Setting] public float[] WingmanHealthModifier = { 1f, 1f, 1f, 1f };

    /// <summary>The friend ship's main-gun level factor by difficulty.</summary>
    [Setting] public float[] WingmanCannonModifier = { 1f, 1f, 1f, 1f };

    /// <summary>The friend ship's speed factor.</summary>
    [Setting] public float WingmanSpeedModifier = 1f;

    /// <summary>The wingmen's behaviour: the final ship's own once the last permanent card is collected.</summary>
    public PlayerWingman.BehaviorType DroneBehavior =>
        _IsFinalSkin && Player.LastPermanentCardCollected ? _DroneBehaviorFinalSkin : _DroneBehavior;

    /// <summary>Free fire-rate levels: 10 for a ship with the maximum fire rate, else 0.</summary>
    public int StartFireRate => HasEffect(SkinEffects.MaxFirerate) ? 10 : 0;

    /// <summary>Factor on the time to rescue a human: 0.6 for a ship with faster rescue, else 1.</summary>
    public float HumanCollectTimeMultiplier => HasEffect(SkinEffects.HumanPickupSpeed) ? 0.6f : 1f;

    /// <summary>An entry of a per-difficulty table; the last one when the table is short, 1 when it is empty.</summary>
    public static float ByDifficulty(float[] table, EGameDifficulty difficulty) =>
        table is { Length: > 0 } ? table[Math.Clamp((int)difficulty, 0, table.Length - 1)] : 1f;
}
