using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.UI;

namespace Noctaris.Shop;

using Noctaris.Cards;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.TextAudio;

/// <summary>
/// The loadout, the last screen before a stage begins. It opens over the ship that is already flying in,
/// lets the player change the ship and the copilot, shows and sells the stage's charges of the laser, the
/// energy shield and the mega bomb, adds the charges the cards give, chooses which charge a hard press
/// fires (Left Shift held on a desktop), and starts the stage. Charges last one stage: each opening empties
/// them, except once after a track was activated in the upgrade shop.
/// </summary>
public partial class DialogMobileEquipShip : TDialog, ILoadout
{
    public const string DialogName = RunRecord.LoadoutDialogName;

    /// <summary>The stage that offers no charges.</summary>
    public const int StageWithoutCharges = 5;

    // The class-wide events belong to the current world.
    /// <summary>The loadout's start button was pressed (the run's own moment, which play hears).</summary>
    public static event Action? EventStartStagePressed
    {
        add => RunRecord.EventStartPressed += value;
        remove => RunRecord.EventStartPressed -= value;
    }

    /// <summary>The loadout's copilot button was pressed.</summary>
    public static event Action? EventBtnSelectCopilotPressed
    {
        add => RunRecord.EventSelectCopilotPressed += value;
        remove => RunRecord.EventSelectCopilotPressed -= value;
    }

    /// <summary>The loadout has been shown and set up.</summary>
    [WorldLocal] public static partial event Action? EventDialogIsVisible;

    /// <summary>Presses the start button: raises <see cref="EventStartStagePressed"/>.</summary>
    internal static void FireStartStagePressed() => RunRecord.RaiseStartPressed();

    /// <summary>Presses the copilot button: raises <see cref="EventBtnSelectCopilotPressed"/>.</summary>
    internal static void FireBtnSelectCopilotPressed() => RunRecord.RaiseSelectCopilotPressed();

    /// <summary>One charge slot.</summary>
    [Serializable]
    public sealed class EquipmentSlot
    {
        public GameObject? _SlotRoot;

        /// <summary>Price of one more charge by the number already carried.</summary>
        public SOPowerupEquipPrice _Price = new();

        /// <summary>One quad per charge, in order.</summary>
        public MeshRenderer?[] _Quads = Array.Empty<MeshRenderer?>();

        public TButton? _BtnPlus;
        public GameObject? _IconLocked;
        public GameObject? _PriceActiveRoot, _PriceDisabledRoot;
        public TextMesh? _PriceActiveText, _PriceDisabledText;
        public GameObject? _ForceTouchMarker;
        public int m_nNumActiveQuads;

        /// <summary>1000 for a negative count, else the list price.</summary>
        public int GetBuyPrice(int count) => count < 0 ? 1000 : _Price[count];

        public static bool CanShowButton(int level, int count, int max) => level >= 0 && count < max;

        public bool CanBuyUpgrade(int level, int count, int max, int stars) => CanShowButton(level, count, max) && stars >= GetBuyPrice(count);

        /// <summary>The first n quads (clamped) take the filled look.</summary>
        public void SetNumQuadsActive(int n, Material? active)
        {
            m_nNumActiveQuads = Math.Clamp(n, 0, _Quads.Length);
            for (int i = 0; i < m_nNumActiveQuads; i++)
                if (_Quads[i] is { } q && Exists(q)) q.SharedMaterial = active;
        }

        /// <summary>All quads back to the empty look.</summary>
        public void ClearQuads(Material? empty)
        {
            foreach (var q in _Quads)
                if (q is not null && Exists(q)) q.SharedMaterial = empty;
            m_nNumActiveQuads = 0;
        }
    }

    // One kind of charge: its slot and what it reads.
    private readonly record struct Kind(int Index, string Button, string OnceKey, Player.ForceTouchTarget Target, GameInput.EGamePadButton Pad);

    // Laser, energy shield, mega bomb: the order of the slots. The index is the random card's (0 laser, 1 mega bomb, 2 energy shield).
    private static readonly Kind[] Kinds =
    {
        new(0, "plus_laser", "DontResetEquipLaser", Player.ForceTouchTarget.Laser, GameInput.EGamePadButton.ButtonY),
        new(2, "plus_energy_shield", "DontResetEquipShield", Player.ForceTouchTarget.Shield, GameInput.EGamePadButton.ButtonX),
        new(1, "plus_mega_bomb", "DontResetEquipBomb", Player.ForceTouchTarget.Megabomb, GameInput.EGamePadButton.ButtonB),
    };

    [Setting] public float _DelayToShowExtraPowerup = 0.5f;
    [Setting] public float _DelayToShowButtons = 0.75f;
    [Setting] public float _TimeFadeToStage = 1f;
    [Setting] public float _TimeFadeToCopilots = 0.5f;
    [Setting] public float _DelayShowBtnStartFromCopilots = 0.5f;
    [Setting] public string _LocalizationIDMax = "ID_M_060";

    [Setting] public EquipmentSlot _LaserSlot = new(), _EnergyShieldSlot = new(), _MegabombSlot = new();
    [Setting] public Material? _MaterialQuadLaserActive, _MaterialQuadEnergyShieldActive, _MaterialQuadMegabombActive, _MaterialQuadEmpty;
    [Setting] public Color _SOColorMaxLaser = Color.White, _SOColorMaxShield = Color.White, _SOColorMaxBomb = Color.White;
    [Setting] public GameObject? _StarsLeft;

    /// <summary>The panel behind the charge slots: shown only with them.</summary>
    [Setting] public GameObject? _SlotsBand;
    [Setting] public TextMesh? _CurrentNumStart;
    [Setting] public GameObject? SkinChangeButtons;
    [Setting] public TButton? SkinChangeLeft, SkinChangeRight;
    [Setting] public TextMesh? _SkinName, _SkinPositives, _SkinNegatives;
    [Setting] public GameObject? _DescriptionRoot;
    [Setting] public TButton? _BtnSelectCopilots;
    [Setting] public TextMesh? _CopilotName;
    [Setting] public TButton? _BtnStart;

    /// <summary>The kind the random-charge card chose (0 laser, 1 mega bomb, 2 energy shield), -1 for none.</summary>
    public int m_nExtraPowerup = -1;

    /// <summary>A hard press happened during the current touch.</summary>
    public bool wasForceTouchUsed;

    private bool m_bOpened;

    /// <summary>The loadout has been opened in this stage.</summary>
    public bool WasOpened => m_bOpened;

    private EquipmentSlot Slot(int index) => index switch { 0 => _LaserSlot, 1 => _MegabombSlot, _ => _EnergyShieldSlot };

    private Material? ActiveMaterial(int index) => index switch { 0 => _MaterialQuadLaserActive, 1 => _MaterialQuadMegabombActive, _ => _MaterialQuadEnergyShieldActive };

    private Color MaxColour(int index) => index switch { 0 => _SOColorMaxLaser, 1 => _SOColorMaxBomb, _ => _SOColorMaxShield };

    private static int Level(int index) => index switch
    {
        0 => SaveGame.UpgradeLevelLaserEnergy,
        1 => SaveGame.UpgradeLevelMegaBomb,
        _ => SaveGame.UpgradeLevelEnergyShield,
    };

    private static int Charges(int index) => index switch
    {
        0 => SaveGame.CollectedNumLaser,
        1 => SaveGame.CollectedNumMegaBomb,
        _ => SaveGame.CollectedNumEnergyShield,
    };

    private static void SetCharges(int index, int value)
    {
        switch (index)
        {
            case 0: SaveGame.CollectedNumLaser = value; break;
            case 1: SaveGame.CollectedNumMegaBomb = value; break;
            default: SaveGame.CollectedNumEnergyShield = value; break;
        }
    }

    /// <summary>The largest number of charges of a kind.</summary>
    public static int Maximum(int index)
    {
        var g = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton : null;
        return index switch
        {
            0 => g?._MaxNumCollectedLaser ?? 5,
            1 => g?._MaxNumCollectedMegaBomb ?? 3,
            _ => g?._MaxNumCollectedEnergyShield ?? 5,
        };
    }

    private static int CardExtra(int index)
    {
        if (!CardsManager.IsSingletonCreated) return 0;
        var c = CardsManager.singleton;
        return index switch { 0 => c.NumExtraLasers, 1 => c.NumExtraMegaBombs, _ => c.NumExtraEnergyShields };
    }

    private static bool Owned(int index) => Level(index) >= 0;

    private static bool AnyOwned => Kinds.Any(k => Owned(k.Index));

    private static bool RandomCard => CardsManager.IsSingletonCreated && CardsManager.singleton.HasRandomPowerupAtStart;

    /// <summary>The selected stage offers charges.</summary>
    public static bool IsEquipAvailable => GameSettings.SelectedStage != StageWithoutCharges;

    private static int Stars => SaveGame.CurrentNumCollectedStars;

    private static bool Christmas => SkinsManager.IsChristmasStage;

    private static SkinsManager? Skins => SkinsManager.IsSingletonCreated ? SkinsManager.singleton : null;

    /// <summary>The loadout is worth showing: the random-charge card runs, or an owned kind is below its maximum.</summary>
    public static bool CanShow => RandomCard || Kinds.Any(k => Owned(k.Index) && Charges(k.Index) < Maximum(k.Index));

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var k in Kinds)
        {
            var b = Slot(k.Index)._BtnPlus;
            if (b is null) continue;
            var kind = k;
            b.OnEventForceUsed(this, () => SetForceTouch(kind.Target));
        }
        RunRecord.OnEventBackFromCopilots(this, EvBackFromCopilots);
    }

    // Hidden at once in the start step; it opens when the stage's lead-in is over.
    protected override void OnStart()
    {
        if (!m_bOpened) HideDialogNow();
    }

    /// <summary>Opens the loadout: shown, set up, and the random charge once the screen has come back from black.</summary>
    /// <summary>The pre-stage screen's Next brings the player here: the loadout opens.</summary>
    protected internal override bool ArriveFrom(TDialog? from)
    {
        Open();
        return true;
    }

    public void Open()
    {
        if (m_bOpened) return;
        m_bOpened = true;
        // The ship keeps input off until it flies; the loadout is the player's screen meanwhile.
        GameInput.IsActive = true;
        ShowDialog();
        InitDialog();
        S.EventDialogIsVisible?.Invoke();
        StartRoutine(AddRandomPowerupFromCard());
    }

    /// <summary>Sets the screen up: the ship's description, the charges (emptied unless the shop just filled them, plus the cards' extra ones), the buttons.</summary>
    public void InitDialog()
    {
        UpdateSkinDescription();
        ShowStartControls(false);
        foreach (var k in Kinds)
        {
            if (PlayerPrefsWrapper.GetIntSecure(k.OnceKey, 0) != 0) PlayerPrefsWrapper.SetIntSecure(k.OnceKey, 0);
            else SetCharges(k.Index, 0);
            Slot(k.Index).ClearQuads(_MaterialQuadEmpty);
        }
        bool equip = IsEquipAvailable;
        bool slots = (RandomCard || AnyOwned) && equip;
        foreach (var k in Kinds)
            if (Slot(k.Index)._SlotRoot is { } root && Exists(root)) root.SetActive(slots);
        if (Exists(_SlotsBand)) _SlotsBand!.SetActive(slots);
        if (equip)
        {
            if (Exists(_StarsLeft)) _StarsLeft!.SetActive(AnyOwned);
            foreach (var k in Kinds)
            {
                if (!Owned(k.Index)) continue;
                int extra = CardExtra(k.Index);
                if (extra > 0) SetCharges(k.Index, Math.Clamp(Charges(k.Index) + extra, 0, Maximum(k.Index)));
                Slot(k.Index).SetNumQuadsActive(Charges(k.Index), ActiveMaterial(k.Index));
            }
            RefreshButtons();
            CreateRandomPowerupFromCard();
        }
        else
        {
            if (Exists(_StarsLeft)) _StarsLeft!.SetActive(false);
            RefreshButtons();
            StartRoutine(ShowBtnStartGame(0.5f));
        }
        RefreshForceTouchMarkers();
    }

    // The buttons show again after the random charge (or at once without one).
    private void ShowStartControls(bool show)
    {
        bool ships = Skins is { } s && s.NumCollectedSkins > 1 && !Christmas;
        bool copilots = Skins is { } k && (k.AnyCopilotUnlocked || Christmas);
        Show(_BtnStart, show);
        Show(_BtnSelectCopilots, show && copilots);
        if (Exists(SkinChangeButtons)) SkinChangeButtons!.SetActive(show && ships);
        Show(SkinChangeLeft, show && ships);
        Show(SkinChangeRight, show && ships);
        if (Exists(_DescriptionRoot)) _DescriptionRoot!.SetActive(show);
        if (_CopilotName is not null && Exists(_CopilotName)) _CopilotName.GameObject.SetActive(show && copilots && !Christmas);
        if (show) UpdateCopilotName();
    }

    private static void Show(TButton? b, bool visible)
    {
        if (b is not null && Exists(b)) b.GameObject.SetActive(visible);
    }

    /// <summary>Refreshes each slot's buy button, lock icon and price, and the ship-change group and star balance.</summary>
    public void RefreshButtons()
    {
        if (IsEquipAvailable)
        {
            foreach (var k in Kinds)
            {
                var slot = Slot(k.Index);
                int count = Charges(k.Index), max = Maximum(k.Index);
                bool owned = Owned(k.Index);
                bool enabled = owned && count < max && Stars >= slot.GetBuyPrice(count);
                if (slot._BtnPlus is { } b && Exists(b))
                {
                    if (!owned) b.GameObject.SetActive(false);
                    else if (m_nExtraPowerup < 0) b.GameObject.SetActive(true);
                    b.Enabled = enabled;
                }
                if (Exists(slot._IconLocked)) slot._IconLocked!.SetActive(!owned);
                if (count < max)
                {
                    if (Exists(slot._PriceActiveRoot)) slot._PriceActiveRoot!.SetActive(owned && enabled);
                    if (Exists(slot._PriceDisabledRoot)) slot._PriceDisabledRoot!.SetActive(owned && !enabled);
                    string price = slot.GetBuyPrice(count).ToString(CultureInfo.InvariantCulture);
                    SetText(enabled ? slot._PriceActiveText : slot._PriceDisabledText, price, null);
                }
                else
                {
                    if (Exists(slot._PriceActiveRoot)) slot._PriceActiveRoot!.SetActive(true);
                    if (Exists(slot._PriceDisabledRoot)) slot._PriceDisabledRoot!.SetActive(false);
                    SetText(slot._PriceActiveText, Localized(_LocalizationIDMax), MaxColour(k.Index));
                }
            }
        }
        if (Exists(SkinChangeButtons))
            SkinChangeButtons!.SetActive((Skins?.NumCollectedSkins ?? 1) >= 2 && !Christmas && _BtnStart is { } s && Exists(s) && s.GameObject.ActiveSelf);
        if (Exists(_StarsLeft) && _StarsLeft!.ActiveSelf) SetText(_CurrentNumStart, Stars.ToString(CultureInfo.InvariantCulture), null);
    }

    private static string Localized(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private static void SetText(TextMesh? t, string text, Color? colour)
    {
        if (t is null || !Exists(t)) return;
        t.Text = text;
        if (colour is { } c) t.Color = c;
    }

    /// <summary>Buys one charge of a kind (0 laser, 1 mega bomb, 2 energy shield) when the stars allow it.</summary>
    public bool BuyCharge(int index)
    {
        var slot = Slot(index);
        int count = Charges(index);
        if (!Owned(index) || count >= Maximum(index)) return false;
        int price = slot.GetBuyPrice(count);
        if (Stars < price) return false;
        SaveGame.CurrentNumCollectedStars = Stars - price;
        SetCharges(index, count + 1);
        slot.SetNumQuadsActive(count + 1, ActiveMaterial(index));
        RefreshButtons();
        return true;
    }

    // ---- The random charge of the card ----

    private void CreateRandomPowerupFromCard()
    {
        m_nExtraPowerup = -1;
        if (RandomCard)
        {
            foreach (var k in Kinds)
                if (Exists(Slot(k.Index)._IconLocked)) Slot(k.Index)._IconLocked!.SetActive(false);
            GameInput.IsActive = true;
            var list = new List<int>();
            for (int i = 0; i < 3; i++)
                if (Charges(i) < Maximum(i)) list.Add(i);
            if (list.Count > 0)
            {
                m_nExtraPowerup = list[GameRandom.Range(0, list.Count)];
                foreach (var k in Kinds)
                {
                    var slot = Slot(k.Index);
                    if (slot._BtnPlus is { } b && Exists(b)) b.GameObject.SetActive(false);
                    if (Exists(slot._PriceActiveRoot)) slot._PriceActiveRoot!.SetActive(false);
                    if (Exists(slot._PriceDisabledRoot)) slot._PriceDisabledRoot!.SetActive(false);
                }
                return;
            }
        }
        StartRoutine(ShowBtnStartGame(0.5f));
    }

    private IEnumerator AddRandomPowerupFromCard()
    {
        if (m_nExtraPowerup < 0) yield break;
        GameInput.IsActive = false;
        yield return new WaitSeconds(_DelayToShowExtraPowerup);
        int kind = m_nExtraPowerup;
        int charges = Charges(kind) + 1;
        SetCharges(kind, charges);
        Slot(kind).SetNumQuadsActive(charges, ActiveMaterial(kind));
        if (Player.singleton is { } ship && Exists(ship)) ship.SetStageChargeLevel(kind, Math.Max(0, Level(kind)));
        yield return new WaitSeconds(_DelayToShowButtons);
        m_nExtraPowerup = -1;
        foreach (var k in Kinds)
        {
            var slot = Slot(k.Index);
            if (slot._BtnPlus is { } b && Exists(b)) b.GameObject.SetActive(Owned(k.Index));
            if (Exists(slot._IconLocked)) slot._IconLocked!.SetActive(!Owned(k.Index));
        }
        RefreshButtons();
        GameInput.IsActive = true;
        StartRoutine(ShowBtnStartGame(0f));
    }

    private IEnumerator ShowBtnStartGame(float delay)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        ShowStartControls(true);
        RefreshButtons();
        if (_BtnStart is { } start && Exists(start)) GamePadSetFocus(start);
    }

    // ---- Ship and copilot ----

    /// <summary>The selected ship's name, good points and bad points.</summary>
    public void UpdateSkinDescription()
    {
        var skins = Skins;
        SetText(_SkinName, skins?.ShipName ?? string.Empty, null);
        SetText(_SkinPositives, skins?.ShipPositives ?? string.Empty, null);
        SetText(_SkinNegatives, skins?.ShipNegatives ?? string.Empty, null);
    }

    private void UpdateCopilotName()
    {
        if (_BtnSelectCopilots is ButtonMobileStageSelectCopilot portrait && Exists(portrait))
        {
            portrait.Refresh();
            return;
        }
        var c = Skins?.SelectedCopilot;
        SetText(_CopilotName, c is not null && c._CopilotNumber >= 2 ? c.BrokenName : Localized("ID_LOADOUT_NO_COPILOT"), null);
    }

    private void ChangeSkin(bool next)
    {
        var ship = Player.singleton;
        if (ship is null || !Exists(ship)) return;
        Player.OnEventSkinChangeComplete(this, EvSkinChangeComplete);
        if (Exists(_DescriptionRoot)) _DescriptionRoot!.SetActive(false);
        if (next) ship.NextSkin();
        else ship.PreviousSkin();
    }

    private void EvSkinChangeComplete()
    {
        Unsubscribe(EvSkinChangeComplete);
        UpdateSkinDescription();
        if (Exists(_DescriptionRoot)) _DescriptionRoot!.SetActive(true);
    }

    private void ToCopilots()
    {
        if (Christmas) return;
        ShowStartControls(false);
        FireBtnSelectCopilotPressed();
        HideDialog();
        m_bToCopilots = true;
    }

    private bool m_bToCopilots;

    public override void EvEndHiding()
    {
        base.EvEndHiding();
        if (!m_bToCopilots) return;
        m_bToCopilots = false;
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(DialogMobileStageCopilots.DialogName);
    }

    private void EvBackFromCopilots()
    {
        base.ShowDialog();
        StartRoutine(ShowBtnStartGame(_DelayShowBtnStartFromCopilots));
    }

    /// <summary>Starts the stage: on the Christmas stage with ship 1 and copilot 1 for this run only.</summary>
    public void StartStage()
    {
        if (Christmas && Skins is { } s)
        {
            s.SelectCopilot(1, true);
            s.SelectSkin(1, true);
        }
        ShowStartControls(false);
        HideDialog();
        // Input is the ship's again: it switches it on when it begins to fly.
        GameInput.IsActive = false;
        FireStartStagePressed();
    }

    // ---- Hard press ----

    private void SetForceTouch(Player.ForceTouchTarget target)
    {
        wasForceTouchUsed = true;
        Player.ForceTouchType = target;
        RefreshForceTouchMarkers();
    }

    /// <summary>Each slot's marker shows when hard presses can be told and the slot's weapon is the hard-press target.</summary>
    public void RefreshForceTouchMarkers()
    {
        foreach (var k in Kinds)
            if (Slot(k.Index)._ForceTouchMarker is { } m && Exists(m)) m.SetActive(Player.PressureReported && Player.ForceTouchType == k.Target);
    }

    // On a desktop Left Shift held while a buy button is pressed is the hard press: it chooses the target
    // and buys nothing.
    private static bool DesktopHardPress => Player.DesktopStandIns && Input.GetKey(Player.HardPressKey);

    protected override int CheckMouseClicked(int nID, System.Numerics.Vector3 vPos, Camera? coCamera) => wasForceTouchUsed ? -1 : base.CheckMouseClicked(nID, vPos, coCamera);

    protected override bool CheckMouseBtnUp(int nID, System.Numerics.Vector3 vPos, Camera? coCamera)
    {
        wasForceTouchUsed = false;
        return base.CheckMouseBtnUp(nID, vPos, coCamera);
    }

    public override void EvKeyESCPressed()
    {
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        foreach (var k in Kinds)
        {
            if (name != k.Button) continue;
            if (DesktopHardPress) SetForceTouch(k.Target);
            else BuyCharge(k.Index);
            return;
        }
        switch (name)
        {
            case "left_skin": ChangeSkin(false); break;
            case "right_skin": ChangeSkin(true); break;
            case "BtnCopilots": ToCopilots(); break;
            case "BtnClose": StartStage(); break;
        }
    }

    public override void EvGamePadButtonPressed(GameInput.EGamePadButton eButton)
    {
        base.EvGamePadButtonPressed(eButton);
        foreach (var k in Kinds)
        {
            if (eButton != k.Pad) continue;
            if (Slot(k.Index)._BtnPlus is { } b && Exists(b) && b.GameObject.ActiveInHierarchy && b.Enabled) BuyCharge(k.Index);
        }
    }
}
