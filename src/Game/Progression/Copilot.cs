using Noctaris.Engine;

namespace Noctaris.Progression;

using Noctaris.Shop;

/// <summary>
/// A copilot the player takes into a stage. The ship, its guns and its bullets read the copilot's effect
/// through these queries; the base answers the neutral values, and each copilot kind overrides the ones it
/// changes. So far only the base: the copilot kinds, their selection and unlocking come with the copilots'
/// own issue.
/// </summary>
public class Copilot : Behaviour
{
    /// <summary>The copilot's strength setting (its meaning depends on the kind).</summary>
    [Setting] public float _ModifierValue;

    public virtual float LuckModifier => 0f;

    public virtual float ShipSpeedModifier => 1f;

    public virtual float WingmanPowerModifier => 1f;

    /// <summary>Factor on the speed of enemy bullets.</summary>
    public virtual float BulletSpeedMultiplier => 1f;

    public virtual float FuryMoveDamping => 1f;

    public virtual bool HasDirtyShield => false;

    public virtual bool HasLightningGun => false;

    public virtual bool FuryCharger => false;

    public virtual bool PanicButton => false;

    public virtual bool DummySpawner => false;

    public virtual bool SavesUntouch => false;

    /// <summary>The copilot turns bonus boxes into point bonuses (by <see cref="_ModifierValue"/>).</summary>
    public virtual bool PointsForPowerups => false;

    /// <summary>The copilot brings a golden chest among the stage's bonus boxes.</summary>
    public virtual bool SpawnGoldenChest => false;

    /// <summary>The selected copilot, without creating the ship collection when there is none.</summary>
    public static Copilot? Selected => SkinsManager.IsSingletonCreated ? SkinsManager.singleton.SelectedCopilot : null;

    /// <summary>The selected copilot's <see cref="BulletSpeedMultiplier"/>; 1 without one.</summary>
    public static float SelectedBulletSpeedMultiplier => Selected is { } c ? c.BulletSpeedMultiplier : 1f;
}
