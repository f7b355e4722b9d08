using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Shop;

using Noctaris.TextAudio;
using Noctaris.Weapons;

/// <summary>
/// One collectible ship: its number, its look, what it changes in play, and its five parts. A ship can be
/// flown once all five parts are collected. The parts live in two secure keys that always change together:
/// the ship id ("Skin" + number) holds the count, the id + "Parts" a five-bit mask in which part i is bit
/// 4 - i (Body is 16, RightWing 1).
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

    /// <summary>The five parts a ship is built of.</summary>
    public enum SkinParts
    {
        Body = 0,
        LeftShield = 1,
        RightShield = 2,
        LeftWing = 3,
        RightWing = 4,
        NUM_PARTS = 5,
    }

    /// <summary>Parts of a ship.</summary>
    public static readonly int NUM_SKIN_PARTS = (int)SkinParts.NUM_PARTS;

    /// <summary>The largest part mask: every part collected.</summary>
    public const int FullMask = 31;

    /// <summary>The ship's id, "Skin" + its number; the key of its part count (empty: made from the number).</summary>
    [Setting] public string _SkinID = string.Empty;

    /// <summary>The ship's number, from 1.</summary>
    [Setting] public int _SkinNumber = 1;

    /// <summary>The number whose texts the pixel ship uses once its pixel look applies.</summary>
    [Setting] public int _PixelSkinNumber;

    /// <summary>At least four materials, healthy to wrecked.</summary>
    [Setting] public Material[] damageMaterials = Array.Empty<Material>();

    /// <summary>The look of the collected parts of a ship not yet complete.</summary>
    [Setting] public Material? lockedMaterial;

    /// <summary>The main gun this ship swaps in, when it has the <see cref="SkinEffects.SwapMainWeapon"/> effect.</summary>
    [Setting] public WeaponPlayer? MainWeaponOverride;

    [Setting] public float HealthModifier = 1f;

    [Setting] public float SpeedModifier = 1f;

    /// <summary>Card luck the ship adds; above 0 the friend ship flying it may drop cards (the ship data sets it).</summary>
    [Setting] public float CardProbabilityModifier = 1f;

    /// <summary>Factor on the damage of the main guns that scale with the ship (the triple shot and the stream).</summary>
    [Setting] public float DamageMultiplier = 1f;

    [Setting] public List<SkinEffects> _Effects = new();

    /// <summary>Part drop chance on Default, Hard, Insane and Nightmare.</summary>
    [Setting] public float _ProbNormal, _ProbHard, _ProbInsine, _ProbNightmare;

    /// <summary>Entry n - 1 lets this ship's parts drop on normal stage n.</summary>
    [Setting] public bool[] _AvailableAtStage = Array.Empty<bool>();

    /// <summary>This is the bonus ship granted whole to veterans.</summary>
    [Setting] public bool VeteranRewardSkin;

    [Setting] public bool _IsPixelSkin;

    [Setting] public bool _IsFinalSkin;

    /// <summary>The ship's fury detonates an EMP bomb.</summary>
    [Setting] public bool _HasEMPFury;

    /// <summary>Effect flags, set by <see cref="Init"/> from <see cref="_Effects"/>.</summary>
    public bool MaxFirerate, DroneFirerate, IncreasedHumanSpeed, TripleLaser, MiniMissiles, NoCollisionDamage, MaxFirerateHalved;

    /// <summary>The part flags, indexed by <see cref="SkinParts"/>.</summary>
    public readonly bool[] CollectedParts = new bool[NUM_SKIN_PARTS];

    public bool HasEffect(SkinEffects effect) => _Effects.Contains(effect);

    /// <summary>The ship id: the setting, or "Skin" + number when it is empty.</summary>
    public string SkinID => string.IsNullOrEmpty(_SkinID) ? "Skin" + _SkinNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) : _SkinID;

    /// <summary>The key of the part mask.</summary>
    public string PartsKey => SkinID + "Parts";

    /// <summary>Collected parts, 0 to 5 (the count key).</summary>
    public int NumCollectedParts => Math.Clamp(PlayerPrefsWrapper.GetIntSecure(SkinID, 0), 0, NUM_SKIN_PARTS);

    public virtual bool IsCollected() => NumCollectedParts >= NUM_SKIN_PARTS;

    public virtual bool HasCollectedAnyParts() => NumCollectedParts > 0;

    public bool IsCollectedPart(SkinParts part) => (uint)part < (uint)NUM_SKIN_PARTS && CollectedParts[(int)part];

    /// <summary>Clears the effect flags, reads the stored mask and sets one flag per listed effect.</summary>
    public void Init()
    {
        MaxFirerate = DroneFirerate = IncreasedHumanSpeed = TripleLaser = MiniMissiles = NoCollisionDamage = MaxFirerateHalved = false;
        DecodePartsHash(ReadMask());
        foreach (var e in _Effects)
        {
            switch (e)
            {
                case SkinEffects.TripleLaser: TripleLaser = true; break;
                case SkinEffects.DroneFirerate: DroneFirerate = true; break;
                case SkinEffects.MaxFirerate: MaxFirerate = true; break;
                case SkinEffects.MiniMissiles: MiniMissiles = true; break;
                case SkinEffects.NoCollisionDamage: NoCollisionDamage = true; break;
                case SkinEffects.MaxFirerateHalved: MaxFirerateHalved = true; break;
                case SkinEffects.HumanPickupSpeed: IncreasedHumanSpeed = true; break;
            }
        }
    }

    // A stored mask outside the five bits is damaged data: it is clamped (and written back) rather than
    // read as parts that do not exist.
    private int ReadMask()
    {
        int mask = PlayerPrefsWrapper.GetIntSecure(PartsKey, 0);
        if (mask is >= 0 and <= FullMask) return mask;
        int kept = Math.Clamp(mask, 0, FullMask);
        EngineLog.Warning($"Skin: the stored part mask \"{PartsKey}\" = {mask} is outside 0-31; {kept} is kept.");
        PlayerPrefsWrapper.SetIntSecure(PartsKey, kept);
        return kept;
    }

    /// <summary>The part mask of the flags: part i is bit 4 - i.</summary>
    public int EncodePartsHash()
    {
        int mask = 0;
        for (int i = 0; i < NUM_SKIN_PARTS; i++)
            if (CollectedParts[i]) mask |= 1 << (NUM_SKIN_PARTS - 1 - i);
        return mask;
    }

    /// <summary>Sets the five flags from a mask (bits above the five are ignored) and rewrites the count key.</summary>
    public void DecodePartsHash(int hash)
    {
        for (int i = 0; i < NUM_SKIN_PARTS; i++) CollectedParts[i] = (hash & (1 << (NUM_SKIN_PARTS - 1 - i))) != 0;
        WriteCount();
    }

    private void WriteCount() => PlayerPrefsWrapper.SetIntSecure(SkinID, CollectedParts.Count(p => p));

    private void WriteMask() => PlayerPrefsWrapper.SetIntSecure(PartsKey, EncodePartsHash());

    /// <summary>Collects one part and rewrites both keys; true when the part was not collected before.</summary>
    public bool AddCollectedPart(SkinParts thePart)
    {
        if ((uint)thePart >= (uint)NUM_SKIN_PARTS) return false;
        bool isNew = !CollectedParts[(int)thePart];
        CollectedParts[(int)thePart] = true;
        WriteCount();
        WriteMask();
        return isNew;
    }

    /// <summary>Takes the parts of a mask (clamped to 0-31) and rewrites both keys.</summary>
    public void SetCollectedParts(int hash)
    {
        DecodePartsHash(Math.Clamp(hash, 0, FullMask));
        WriteMask();
    }

    /// <summary>Collects all five parts.</summary>
    public void SetCollectedFully()
    {
        for (int i = 0; i < NUM_SKIN_PARTS; i++) AddCollectedPart((SkinParts)i);
    }

    /// <summary>
    /// A part not yet collected: from a start drawn in 0 to 3 (never RightWing) the first missing part going
    /// round the five; Body when all are collected.
    /// </summary>
    public SkinParts UncollectedPart()
    {
        int start = GameRandom.Range(0, NUM_SKIN_PARTS - 1);
        for (int k = 0; k < NUM_SKIN_PARTS; k++)
        {
            int i = (start + k) % NUM_SKIN_PARTS;
            if (!CollectedParts[i]) return (SkinParts)i;
        }
        return SkinParts.Body;
    }

    /// <summary>The part drop chance on a difficulty; 0 for any other value.</summary>
    public float GetProbability(EGameDifficulty eDifficulty) => eDifficulty switch
    {
        EGameDifficulty.Default => _ProbNormal,
        EGameDifficulty.Hard => _ProbHard,
        EGameDifficulty.Insane => _ProbInsine,
        EGameDifficulty.Nightmare => _ProbNightmare,
        _ => 0f,
    };

    public virtual bool IsAvailableAtNormalStage(int nStageNr) =>
        nStageNr >= 1 && nStageNr <= _AvailableAtStage.Length && _AvailableAtStage[nStageNr - 1];

    /// <summary>The ship's parts may drop on that stage: a normal stage it is listed for, the ship not complete, and a chance above 0.</summary>
    public virtual bool IsAvailableAtStage(GameSettings.EStageType eStageType, EGameDifficulty eDifficulty, int nStageNr) =>
        eStageType == GameSettings.EStageType.NORMAL && !IsCollected() && IsAvailableAtNormalStage(nStageNr) && GetProbability(eDifficulty) > 0f;

    // The texts' number: the pixel ship's own once its pixel look applies.
    private int TextNumber =>
        _IsPixelSkin && Players.Player.LastPermanentCardCollected && SkinsManager.IsSingletonCreated && SkinsManager.singleton.NumCollectedSkins > 1
            ? _PixelSkinNumber
            : _SkinNumber;

    private string Text(string prefix)
    {
        string id = prefix + TextNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;
    }

    public string ShipName => Text("ID_SHIP_NAME_");

    public string ShipPositives => Text("ID_SHIP_POSITIVES_");

    public string ShipNegatives => Text("ID_SHIP_NEGATIVES_");
}
