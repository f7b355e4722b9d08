namespace Noctaris.Progression;

using Noctaris.Shop;
using Noctaris.TextAudio;

/// <summary>
/// A copilot the player takes into a stage. The ship, its guns and its bullets read the copilot's effect
/// through these queries; the base answers the neutral values, and each copilot kind overrides the one it
/// changes. A copilot is unlocked while the player's prestige points reach its requirement; nothing about
/// the unlock is stored.
/// </summary>
public partial class Copilot : Behaviour
{
    /// <summary>The copilot's number, 1 to 9; number 1 is the no-copilot choice.</summary>
    [Setting] public int _CopilotNumber = 1;

    /// <summary>The copilot's strength setting (its meaning depends on the kind).</summary>
    [Setting] public float _ModifierValue = 1f;

    /// <summary>Prestige points needed to unlock the copilot.</summary>
    [Setting] public int _PrestigeRequired;

    [Setting] public string _NameID = string.Empty;

    /// <summary>The name broken into lines for narrow labels.</summary>
    [Setting] public string _BrokenNameID = string.Empty;

    [Setting] public string _DescriptionID = string.Empty;

    public virtual float LuckModifier => 0f;

    public virtual float ShieldModifier => 0f;

    public virtual float PowerupPriceModifier => 1f;

    public virtual float ShipSpeedModifier => 1f;

    public virtual float WingmanPowerModifier => 1f;

    /// <summary>Factor on the speed of enemy bullets.</summary>
    public virtual float BulletSpeedMultiplier => 1f;

    public virtual float FuryMoveDamping => 1f;

    public virtual bool HasDirtyShield => false;

    public virtual bool HasFancyShooting => false;

    public virtual bool HasLightningGun => false;

    public virtual bool FuryCharger => false;

    public virtual bool PanicButton => false;

    public virtual bool DummySpawner => false;

    public virtual bool SavesUntouch => false;

    /// <summary>The copilot turns bonus boxes into point bonuses (by <see cref="_ModifierValue"/>).</summary>
    public virtual bool PointsForPowerups => false;

    /// <summary>The copilot brings a golden chest among the stage's bonus boxes.</summary>
    public virtual bool SpawnGoldenChest => false;

    /// <summary>The player's prestige points, which unlock the copilots.</summary>
    public static int PrestigePoints => PrestigeManager.PrestigeCount;

    /// <summary>The prestige points reach this copilot's requirement.</summary>
    public bool IsUnlocked => PrestigePoints >= _PrestigeRequired;

    private static string Text(string id) =>
        string.IsNullOrEmpty(id) ? string.Empty : LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    /// <summary>The copilot's name in the selected language.</summary>
    public string LocalizedName => Text(_NameID);

    public string BrokenName => Text(_BrokenNameID);

    public string Description => Text(_DescriptionID);

    /// <summary>The selected copilot, without creating the ship collection when there is none.</summary>
    public static Copilot? Selected => SkinsManager.IsSingletonCreated ? SkinsManager.singleton.SelectedCopilot : null;
}

/// <summary>Luck: subtracted from the draws of ship parts and cards, added to lucky shots and the lucky shield.</summary>
public class Copilot_Luck : Copilot
{
    public override float LuckModifier => _ModifierValue;
}

/// <summary>Enemy bullets fly at <see cref="Copilot._ModifierValue"/> times their speed.</summary>
public class Copilot_SlowBullets : Copilot
{
    public override float BulletSpeedMultiplier => _ModifierValue;
}

/// <summary>Boxes pay points (times the modifier, cut to a whole number) instead of their bonus.</summary>
public class Copilot_Points : Copilot
{
    public override bool PointsForPowerups => true;
}

/// <summary>A decoy that lasts the modifier in seconds.</summary>
public class Copilot_Dummy : Copilot
{
    public override bool DummySpawner => true;
}

/// <summary>The ship carries the lightning gun.</summary>
public class Copilot_Lightning : Copilot
{
    public override bool HasLightningGun => true;
}

/// <summary>The dirty shield shows on the ship.</summary>
public class Copilot_DirtyShield : Copilot
{
    public override bool HasDirtyShield => true;
}

/// <summary>One bonus box of the stage becomes a golden chest.</summary>
public class Copilot_GoldenChest : Copilot
{
    public override bool SpawnGoldenChest => true;
}

/// <summary>The first non-lethal hit of a stage does not count as damage taken.</summary>
public class Copilot_Zodurizi : Copilot
{
    public override bool SavesUntouch => true;
}
