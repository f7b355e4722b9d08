using Noctaris.Core;
using Noctaris.Engine.Assets;

namespace Noctaris.Shop;

using Noctaris.Progression;

/// <summary>
/// The collectible ships and the copilots: the nine ships of five parts each (their parts live in secure
/// keys, so every instance sees the same collection), the selected ship and copilot, the selected ship's
/// effects answered to the game, part drops with their luck counters, the reveal of a found part after a
/// stage and the friends' part gifts. A manager made on demand takes its ships and copilots from the
/// template "Singletons/SkinsManager"; the object survives scene loads.
/// </summary>
public partial class SkinsManager : TSingleton<SkinsManager>
{
    /// <summary>The template whose ships and copilots a manager made on demand takes.</summary>
    public const string TemplatePath = "Singletons/SkinsManager";

    /// <summary>Collectible ships.</summary>
    public const int NUM_SKINS = 9;

    /// <summary>Wingmen and the friend ship are allowed at all.</summary>
    [Setting] public bool _WingmenEnabled;

    /// <summary>The chance of a friend-ship box on a stage with no run without one yet.</summary>
    [Setting] public float _WingmanProbabilityBase = 0.1f;

    /// <summary>What each run without a friend-ship box on a stage adds to that chance.</summary>
    [Setting] public float _WingmanProbabilityIncrease = 0.1f;

    /// <summary>Every copilot; the first is the no-copilot choice, which the unlock counts leave out.</summary>
    [Setting] public Copilot[] _AllCopilots = Array.Empty<Copilot>();

    /// <summary>The copilot the player flies with; the editor's choice stays while no stored copilot can be selected.</summary>
    [Setting] public Copilot? SelectedCopilot;

    /// <summary>The look of the ship the player flies.</summary>
    public Skin? m_SelectedSkin;

    /// <summary>Last persistent selections, -1 until set.</summary>
    public int m_storedSkinNumber = -1, m_storedCopilotNumber = -1;

    /// <summary>Index of the bonus ship, -1 when none is flagged.</summary>
    public int VeteranRewardSkinIdx = -1;

    /// <inheritdoc cref="m_SelectedSkin"/>
    public Skin? SelectedSkin => m_SelectedSkin;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        if (_AllSkins.Length == 0 && _AllCopilots.Length == 0) TakeTemplateData();
        InitCollection();
        recentlyCollectedGift = false;
        LoadLuckCounters();
        SubscribeDrops();
        SelectStoredSkin();
        UpdateCollectedSkins();
        SubscribeFriends();
        RegisterShipPartGifts();
    }

    protected override void SingletonStart()
    {
        // Made on demand, the manager may have missed the hub's first set-up: a due bonus ship is queued
        // now, before the hub's arrival looks for gifts.
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED && GiftsUnlocked) DoAwardBonusSkin();
        int stored = PlayerPrefsWrapper.GetIntSecure("SelectedCopilot", 0);
        if (!SelectCopilot(stored, false) && GetCopilot(stored) is not null)
            EngineLog.Warning($"SkinsManager: the stored copilot {stored} is locked; the copilot stays {SelectedCopilot?._CopilotNumber}.");
    }

    // The ships and copilots are children of the template; a manager made on demand gets live copies of them.
    private void TakeTemplateData()
    {
        var template = Resources.Load<SkinsManager>(TemplatePath);
        if (template is null || ReferenceEquals(template, this)) return;
        var skins = new List<Skin>();
        var copilots = new List<Copilot>();
        for (int i = 0; i < template.Transform.ChildCount; i++)
        {
            var copy = Instantiate(template.Transform.GetChild(i).GameObject, Transform);
            skins.AddRange(copy.GetComponentsInChildren<Skin>(includeInactive: true));
            copilots.AddRange(copy.GetComponentsInChildren<Copilot>(includeInactive: true));
        }
        _AllSkins = skins.OrderBy(s => s._SkinNumber).ToArray();
        _AllCopilots = copilots.ToArray();
        int selected = template.SelectedCopilot is { } c ? Array.IndexOf(template._AllCopilots, c) : -1;
        SelectedCopilot = selected >= 0 && selected < _AllCopilots.Length ? _AllCopilots[selected] : _AllCopilots.FirstOrDefault();
        _WingmenEnabled = template._WingmenEnabled;
        _WingmanProbabilityBase = template._WingmanProbabilityBase;
        _WingmanProbabilityIncrease = template._WingmanProbabilityIncrease;
        _CompleteStageToActivate = template._CompleteStageToActivate;
        _MaxNumGamesWithoutSkin = template._MaxNumGamesWithoutSkin;
        _PrefabMovingCollectedSkin = template._PrefabMovingCollectedSkin;
        _PrefabShowingCollectedSkinPath = template._PrefabShowingCollectedSkinPath;
        _PrefabSfxCollecedSkin = template._PrefabSfxCollecedSkin;
        _IconOffset = template._IconOffset;
        _CompletedOffset = template._CompletedOffset;
    }

    // A stored ship that names no complete ship (damaged or foreign data) falls back to the first ship,
    // which is always complete, so a stage never lacks a ship.
    private void SelectStoredSkin()
    {
        int stored = PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 1);
        if (SelectSkin(stored, false)) return;
        if (_AllSkins.Length == 0) return;
        EngineLog.Warning($"SkinsManager: the stored ship {stored} is not a complete ship; ship 1 is selected.");
        SelectSkin(1, false);
    }

    // ---- Selection ----

    /// <summary>The ship data of "Skin" + number, or none.</summary>
    public SkinData? GetCollectedSkin(int nNr) =>
        m_vAllSkinsData.TryGetValue("Skin" + nNr.ToString(System.Globalization.CultureInfo.InvariantCulture), out var d) ? d : null;

    /// <summary>
    /// Selects a complete ship by number; a temporary choice is not stored. Every attempt is reported
    /// through <see cref="EventShowroomShipSelected"/>, a success also through <see cref="EventSkinSelected"/>.
    /// </summary>
    public bool SelectSkin(int skinId, bool temporary)
    {
        var data = GetCollectedSkin(skinId);
        if (data is null || !data.IsCollected)
        {
            S.EventShowroomShipSelected?.Invoke(skinId, false);
            return false;
        }
        m_SelectedSkin = data._Skin;
        if (!temporary)
        {
            m_storedSkinNumber = data._Skin._SkinNumber;
            PlayerPrefsWrapper.SetIntSecure("SelectedSkin", m_storedSkinNumber);
        }
        S.EventShowroomShipSelected?.Invoke(skinId, true);
        S.EventSkinSelected?.Invoke(skinId);
        return true;
    }

    /// <summary>The first copilot with that number, or none.</summary>
    public Copilot? GetCopilot(int copilotId) => _AllCopilots.FirstOrDefault(c => c is not null && c._CopilotNumber == copilotId);

    /// <summary>
    /// Selects an unlocked copilot by number; a temporary choice is not stored. A number no copilot has
    /// changes nothing and raises nothing; a locked copilot keeps the current one and reports the failure.
    /// </summary>
    public bool SelectCopilot(int copilotId, bool temporary)
    {
        var copilot = GetCopilot(copilotId);
        if (copilot is null) return false;
        bool success = copilot.IsUnlocked;
        if (success)
        {
            SelectedCopilot = copilot;
            if (!temporary)
            {
                m_storedCopilotNumber = copilot._CopilotNumber;
                PlayerPrefsWrapper.SetIntSecure("SelectedCopilot", m_storedCopilotNumber);
            }
        }
        RaiseCopilotSelected(copilotId, success);
        return success;
    }

    /// <summary>Selects the stored ship and copilot again after a temporary choice.</summary>
    public void ResetTempSkin()
    {
        if (m_storedSkinNumber > 0) SelectSkin(m_storedSkinNumber, false);
        if (m_storedCopilotNumber > 0) SelectCopilot(m_storedCopilotNumber, false);
    }

    private int SelectedIndex => m_SelectedSkin is { } s ? Array.IndexOf(_AllSkins, s) : 0;

    /// <summary>Selects the next complete ship after the selected one, going round the list.</summary>
    public void selectNextUnlockedSkin() => StepToCompleteSkin(SelectedIndex + 1, +1);

    /// <summary>Selects the previous complete ship before the selected one, going round the list.</summary>
    public void selectPreviousUnlockedSkin() => StepToCompleteSkin(SelectedIndex - 1, -1);

    private void StepToCompleteSkin(int index, int step)
    {
        int n = _AllSkins.Length;
        if (n == 0) return;
        for (int k = 0; k <= n; k++)
        {
            int i = ((index + k * step) % n + n) % n;
            if (IsSkinComplete(i))
            {
                SelectSkin(_AllSkins[i]._SkinNumber, false);
                return;
            }
        }
    }

    // ---- What the game asks of the selected ship and copilot ----

    /// <summary>Free fire-rate levels the selected ship starts with: 10 with the maximum-fire-rate effect, else 0.</summary>
    public int NumExtraFirerates => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MaxFirerate) ? 10 : 0;

    /// <summary>The selected ship halves its maximum fire rate.</summary>
    public bool MaxFirerateHalved => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MaxFirerateHalved);

    public bool TripleLaser => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.TripleLaser);

    public bool NoCollisionDamage => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.NoCollisionDamage);

    /// <summary>The selected ship's damage factor for the main guns that scale with it; 1 without a selected ship.</summary>
    public float DamageMultiplier => m_SelectedSkin is { } s ? s.DamageMultiplier : 1f;

    public float CardProbabilityModifier => m_SelectedSkin is { } s ? s.CardProbabilityModifier : 0f;

    /// <summary>Factor on the time to rescue a human: 0.6 for a ship with faster rescue, else 1.</summary>
    public float SaveHumansTimeModificator => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.HumanPickupSpeed) ? 0.6f : 1f;

    /// <summary>The missiles are cluster missiles: the selected ship has the mini-missile effect, or the stage is the Christmas stage.</summary>
    public bool MiniMissiles =>
        IsChristmasStage || (m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MiniMissiles));

    internal static bool IsChristmasStage => Stages.Stage.singleton is { } stage && EngineObject.Exists(stage) && stage._IsChristmasStage;

    public string ShipName => m_SelectedSkin?.ShipName ?? string.Empty;

    public string ShipPositives => m_SelectedSkin?.ShipPositives ?? string.Empty;

    public string ShipNegatives => m_SelectedSkin?.ShipNegatives ?? string.Empty;

    public string CopilotName => SelectedCopilot?.LocalizedName ?? string.Empty;

    public string CopilotBrokenName => SelectedCopilot?.BrokenName ?? string.Empty;

    public string CopilotDescription => SelectedCopilot?.Description ?? string.Empty;

    /// <summary>Copilots after the first (the no-copilot choice) whose requirement the prestige points reach.</summary>
    public int NumUnlockedCopilots => _AllCopilots.Skip(1).Count(c => c is not null && c.IsUnlocked);

    public bool AnyCopilotUnlocked => NumUnlockedCopilots > 0;

    // ---- Friend ship and wingmen ----

    /// <summary>
    /// The friend ship may fly: wingmen are allowed, stage 3 is unlocked, and at least 2 ships are complete
    /// (3 once the bonus ship is among them).
    /// </summary>
    public virtual bool CanSpawnFriendPlayer =>
        _WingmenEnabled
        && PlayerPrefsWrapper.GetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 3), 0) != 0
        && NumCollectedSkins >= (IsBonusSkinAwarded ? 3 : 2);

    /// <summary>The chance of a friend-ship box on stage <paramref name="stage"/>: the base plus the increase per run without one.</summary>
    public float WingmanProbability(int stage) => _WingmanProbabilityBase + _WingmanProbabilityIncrease * GamesWithoutWingmanSpawn(stage);

    /// <summary>How many games went by without a wingman spawn on stage <paramref name="stage"/>.</summary>
    public int GamesWithoutWingmanSpawn(int stage) =>
        PlayerPrefsWrapper.GetIntSecure("GamesWithoutWingmanSpawn" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>Stores how many games went by without a wingman spawn on stage <paramref name="stage"/>.</summary>
    public void SetGamesWithoutWingmanSpawn(int stage, int value) =>
        PlayerPrefsWrapper.SetIntSecure("GamesWithoutWingmanSpawn" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), value);

    protected override void OnDestroyed()
    {
        StopAllRoutines();
        if (IsRegisteredInstance) UnregisterShipPartGifts();
        base.OnDestroyed();
    }
}
