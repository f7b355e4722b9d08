using Noctaris.Core;
using Noctaris.Progression;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Shop;

/// <summary>
/// The upgrade shop: stars buy the next level of the eight equipment tracks (which starts that track's
/// production), finish a running production at once, and activate the six tracks not owned from the
/// start through the details pop-up. It is reached from the hub through a fade and leaves to it the same
/// way; while it shows, productions are counted every frame so they complete under the player's eyes.
/// </summary>
public partial class DialogMobileUpgradeShop : TDialog
{
    public const string DialogName = "DialogMobileUpgradeShop";

    [WorldLocal]
    public static partial event Action? EventBtnClosePressed, EventClosedAtBlack, EventBtnIAPPressed, EventBtnPlusShieldPressed,
        EventBtnPlusSingleShotPressed, EventBoughtUpgrade, EventEndShowing, EventDialogBecameVisible;
    [WorldLocal] public static partial event Action<bool>? EventShowWeaponDetails;

    /// <summary>One row of the track table: the controls that act on the track and its could-buy key.</summary>
    public readonly record struct TrackControls(Track Track, string Plus, string Now, string? Info);

    public static readonly TrackControls[] Tracks =
    {
        new(Track.Shield, "plus_shield", "plus_shield_now", null),
        new(Track.SingleShot, "plus_single_shot", "plus_single_shot_now", null),
        new(Track.DoubleShot, "plus_double_shot", "plus_double_shot_now", "BtnInfoDShot"),
        new(Track.Magnet, "plus_magnet", "plus_magnet_now", "BtnInfoMagnet"),
        new(Track.Missile, "plus_missile", "plus_missile_now", "BtnInfoMissile"),
        new(Track.Laser, "plus_laser", "plus_laser_now", "BtnInfoLaser"),
        new(Track.EnergyShield, "plus_energy_shield", "plus_energy_shield_now", "BtnInfoEnergyShield"),
        new(Track.MegaBomb, "plus_mega_bomb", "plus_mega_bomb_now", "BtnInfoMegaBomb"),
    };

    // The order in which the slots are set up and the could-buy keys written.
    private static readonly Track[] SlotOrder =
        { Track.Shield, Track.SingleShot, Track.DoubleShot, Track.Missile, Track.Magnet, Track.Laser, Track.EnergyShield, Track.MegaBomb };

    [Setting] public TextMesh? _TextPointsLeft;
    [Setting] public TButton? _BtnNext;
    [Setting] public TButton? _BtnInApp;
    [Setting] public GameObject? _BtnPlusSingleShot;
    [Setting] public float _TimeBlinkUpgradingQuad = 0.4f;
    [Setting] public SOColor _SOColorBtnPlusTextEquip = new(), _SOColorBtnPlusTextCanUpgrade = new(), _SOColorBtnPlusTextCanNotUpgrade = new(), _SOColorBtnPlusSale = new();
    [Setting] public SOColor _SOColorNameEquip = new(), _SOColorNameCanUpgrade = new(), _SOColorNameCanNotUpgrade = new(), _SOColorNameFull = new();
    [Setting] public List<Color> _ColorQuadActive = new();
    [Setting] public Material? _MaterialBtnPlusSale, _MaterialBtnPlusStarEquip, _MaterialBtnPlusStarCanUpgrade, _MaterialBtnPlusStarCanNotUpgrade;
    [Setting] public Material? _MaterialSlotBkgCanUpgrade, _MaterialSlotBkgCanNotUpgrade, _MaterialSlotBkgFull;
    [Setting] public Material? _MaterialQuadEquip, _MaterialQuadActive, _MaterialQuadAdded, _MaterialQuadUpgrading, _MaterialQuadNotActive, _MaterialQuadMax;
    [Setting] public List<ShopSlot?> _ShopSlots = new();

    /// <summary>Templates of the slots' effects: the newest quad's glow after a completion, and a new level group.</summary>
    [Setting] public GameObject? _TutorialFxJustCompleted, _LevelUpFx;

    /// <summary>The star beside a sale's old price; the slots' strike-through line spans it.</summary>
    [Setting] public Renderer? _MaterialSaleStar;

    public readonly Dictionary<Track, ShopSlot> m_vEquipmentSlots = new();
    public bool m_bUpgradeQuadActiveMaterial;
    public float m_fTimerUpgradeQuadSwitchMaterial;
    public float current_points_left;
    public float target_points_left;
    private Material?[] m_QuadActiveTinted = Array.Empty<Material?>();
    private DialogMobileUpgradeShopTutorial? m_Tutorial;
    private bool m_bRegistered;
    private readonly char[] m_Digits = new char[16];

    public bool UpgradeQuadActiveMaterial => m_bUpgradeQuadActiveMaterial;

    public ShopSlot? Slot(Track t) => m_vEquipmentSlots.TryGetValue(t, out var s) ? s : null;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    private static int Balance => SaveGame.CurrentNumCollectedStars;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Tutorial = GameObject.GetComponent<DialogMobileUpgradeShopTutorial>();
        foreach (var slot in _ShopSlots)
            if (slot is not null) m_vEquipmentSlots[slot._ShipEquipmentType] = slot;
        // One tinted copy of the active quad per position in a group, made once.
        m_QuadActiveTinted = new Material?[Math.Max(1, _ColorQuadActive.Count)];
        for (int i = 0; i < m_QuadActiveTinted.Length; i++)
        {
            if (_MaterialQuadActive is null) break;
            var m = new Material(_MaterialQuadActive);
            if (i < _ColorQuadActive.Count) m.Color = _ColorQuadActive[i];
            m_QuadActiveTinted[i] = m;
        }
    }

    /// <summary>The active quad material tinted with the colour of position <paramref name="index"/> (clamped).</summary>
    public Material? GetMaterialQuadActive(int index) => m_QuadActiveTinted[Math.Clamp(index, 0, m_QuadActiveTinted.Length - 1)];

    // ---- Showing and hiding ----

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        Tutorial?.ShowDialog();
        Tutorial?.Init();
        ShowGiftShopButton(!Guided && GiftsManager.singleton.Unlocked);
        if (Alive(_BtnNext)) _BtnNext!.GameObject.SetActive(true);
        if (Alive(_TextPointsLeft)) _TextPointsLeft!.GameObject.SetActive(true);
        InitText();
        UpgradeVisibleAllPlusButtons();
        ScreenFlow.AtClear(this, EvFadeEndHiding);
        RegisterEvents();
        UpgradeManager.singleton.EnableCounter = true;
        S.EventDialogBecameVisible?.Invoke();
        Tutorial?.Visible = true;
    }

    /// <summary>Shows or hides the way to the gift shop.</summary>
    public void ShowGiftShopButton(bool visible)
    {
        if (Alive(_BtnInApp) && _BtnInApp!.GameObject.ActiveSelf != visible) _BtnInApp.GameObject.SetActive(visible);
    }

    private void EvGiftUnlocked()
    {
        if (Visible && !Guided) ShowGiftShopButton(true);
    }

    /// <summary>The guided visits' driver beside the shop (none in a shop without the tutorial).</summary>
    public DialogMobileUpgradeShopTutorial? Tutorial => Alive(m_Tutorial) ? m_Tutorial : null;

    private bool Guided => Tutorial is { IsEnabled: true };

    public override void HideDialog()
    {
        Tutorial?.UnregisterEvents();
        base.HideDialog();
        if (UpgradeManager.IsSingletonCreated) UpgradeManager.singleton.EnableCounter = false;
    }

    private void EvFadeEndHiding()
    {
        S.EventEndShowing?.Invoke();
    }

    /// <summary>Sets every slot up from the save and shows the balance at rest.</summary>
    public void InitText()
    {
        int stars = Balance;
        foreach (var t in SlotOrder)
            Slot(t)?.Init(UpgradeManager.Level(t), UpgradeManager.MaxLevel(t), this, stars);
        WritePoints(stars);
        current_points_left = target_points_left = stars;
    }

    /// <summary>Refreshes every slot for the balance and lets the counter run towards it.</summary>
    public void UpgradeVisibleAllPlusButtons()
    {
        int stars = Balance;
        foreach (var slot in _ShopSlots)
            if (Alive(slot)) slot!.UpdateSlot(stars);
        target_points_left = stars;
    }

    public bool CanBuyUpgrade(int stars)
    {
        foreach (var t in SlotOrder)
        {
            int level = UpgradeManager.Level(t);
            if (level < UpgradeManager.MaxLevel(t) && Slot(t) is { } s && s.CanBuyUpgrade(stars, level)) return true;
        }
        return false;
    }

    /// <summary>Writes, for every track, whether it could be bought now; the hub's shop button compares later.</summary>
    public void InitCouldBuy()
    {
        int stars = Balance;
        foreach (var t in SlotOrder)
        {
            int level = UpgradeManager.Level(t);
            bool can = level < UpgradeManager.MaxLevel(t) && Slot(t) is { } s && s.CanBuyUpgrade(stars, level);
            PlayerPrefsWrapper.SetInt(UpgradeManager.CouldBuyKey(t), can ? 1 : 0);
        }
    }

    public void DisableAllFxJustUpgraded()
    {
        foreach (var (t, slot) in m_vEquipmentSlots)
        {
            slot.DisableFxJustCompleted();
            UpgradeManager.SetJustUpgraded(t, false);
            slot.ShowEquipmentJustUpgraded = false;
        }
    }

    // ---- Events ----

    private void RegisterEvents()
    {
        if (m_bRegistered) return;
        m_bRegistered = true;
        UpgradeManager.OnEventUpgradeCompleted(this, ((t, _, _) => EvUpgradeCompleted(t)));
        DialogMobileWeaponDetails.OnEventBtnYesPressed(this, EvWeaponDetailsYes);
        DialogMobileWeaponDetails.OnEventBtnNoPressed(this, EvWeaponDetailsClosed);
        DialogMobileWeaponDetails.OnEventBtnResumePressed(this, EvWeaponDetailsClosed);
        GiftsManager.OnEventGiftUnlocked(this, EvGiftUnlocked);
    }

    /// <summary>A production ended (here or elsewhere): the slot shows its new level and plays its effect.</summary>
    private void EvUpgradeCompleted(Track t)
    {
        if (Slot(t) is not { } slot) return;
        slot.SetUpgradePoints(UpgradeManager.Level(t), Balance);
        slot.ShowFxUpgradeCompleted();
        if (t == Track.Shield && Alive(_BtnInApp) && !_BtnInApp!.GameObject.ActiveSelf && !Guided) ShowGiftShopButton(GiftsManager.singleton.Unlocked);
    }

    private void EvWeaponDetailsYes(string weapon)
    {
        if (Enum.TryParse<Track>(weapon, out var t) && t is not Track.Shield and not Track.SingleShot && Purchase(t)
            && t is Track.Laser or Track.EnergyShield or Track.MegaBomb && !PlayerPrefsWrapper.HasKey("FirstWeaponBought"))
            PlayerPrefsWrapper.SetInt("FirstWeaponBought", 1);
        ShowBackButton();
        if (m_COSelectedDialogComponent is { } sel && Exists(sel))
            foreach (var next in sel._PadData._OnActionPerform)
                if (next is not null && Exists(next) && next.GameObject.ActiveInHierarchy)
                {
                    SetGamePadSetFocus(next);
                    break;
                }
    }

    private void EvWeaponDetailsClosed() => ShowBackButton();

    private void ShowBackButton()
    {
        // While the visit is guided the tutorial decides when the way back returns.
        if (Guided) return;
        if (Alive(_BtnNext)) _BtnNext!.GameObject.SetActive(true);
    }

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera) =>
        Press(coDialogComponent.GameObject.Name);

    /// <summary>Acts on a control by its name (taps, keys and pads all arrive here).</summary>
    public void Press(string name)
    {
        if (Leaving) return;
        switch (name)
        {
            case "BtnClose": EvBtnClosePressed(); return;
            case "BtnIAP": EvBtnIAPPressed(); return;
        }
        foreach (var row in Tracks)
        {
            if (name == row.Plus) { PlusPressed(row.Track); return; }
            if (name == row.Now) { FinishNowPressed(row.Track); return; }
            if (name == row.Info) { InfoPressed(row.Track); return; }
        }
    }

    private void PlusPressed(Track t)
    {
        int level = UpgradeManager.Level(t);
        if (Slot(t) is not { } slot || Balance < slot.GetUpgradePrice(level)) return;
        if (t is not Track.Shield and not Track.SingleShot && level == -1)
        {
            ShowWeaponDetails(true, slot, true, slot.GetUpgradePrice(level));
            return;
        }
        Purchase(t);
    }

    /// <summary>
    /// Pays for the next level and starts its production. Refused without the stars, at the maximum or while
    /// the track already produces, so two presses in one frame never pay twice or take the balance below zero.
    /// </summary>
    public bool Purchase(Track t)
    {
        if (!UpgradeManager.singleton.BuyUpgrade(t)) return false;
        if (t == Track.Shield) S.EventBtnPlusShieldPressed?.Invoke();
        if (t == Track.SingleShot) S.EventBtnPlusSingleShotPressed?.Invoke();
        S.EventBoughtUpgrade?.Invoke();
        if (Tutorial is null) AdvanceTutorial(t);
        UpgradeVisibleAllPlusButtons();
        return true;
    }

    // Without the tutorial beside the shop, the guided visits still end with a single-shot purchase.
    private static void AdvanceTutorial(Track t)
    {
        if (t != Track.SingleShot) return;
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_UPDATE) SaveGame.TutorialStatus = SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE;
        else if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.SECOND_UPDATE) SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
    }

    /// <summary>Finishes a running production for its star cost; refused while the balance is short.</summary>
    public bool FinishNowPressed(Track t)
    {
        if (!UpgradeManager.singleton.BuyUpgradeNow(t)) return false;
        UpgradeVisibleAllPlusButtons();
        return true;
    }

    private void InfoPressed(Track t)
    {
        if (Slot(t) is not { } slot) return;
        int price = slot.GetUpgradePrice(UpgradeManager.Level(t));
        ShowWeaponDetails(true, slot, Balance >= price, price);
    }

    public void ShowWeaponDetails(bool visible, ShopSlot slot, bool canBuy, int price)
    {
        if (!DialogManager.IsSingletonCreated) return;
        var manager = DialogManager.singleton;
        if (visible)
        {
            manager.ShowDialog(DialogMobileWeaponDetails.DialogName);
            (manager.GetDialog(DialogMobileWeaponDetails.DialogName) as DialogMobileWeaponDetails)?.InitDialog(slot._WeaponDetails, slot, canBuy, price);
            if (Alive(_BtnNext)) _BtnNext!.GameObject.SetActive(false);
        }
        else
        {
            manager.HideDialog(DialogMobileWeaponDetails.DialogName);
            ShowBackButton();
        }
        S.EventShowWeaponDetails?.Invoke(visible);
    }

    public override void EvKeyESCPressed()
    {
        if (!Alive(_BtnNext) || !_BtnNext!.GameObject.ActiveInHierarchy) return;
        base.EvKeyESCPressed();
        EvBtnClosePressed();
    }

    /// <summary>Leaves for the hub: could-buy keys written, highlights cleared, then a fade to black.</summary>
    public virtual void EvBtnClosePressed()
    {
        if (!TryLeave()) return;
        InitCouldBuy();
        S.EventBtnClosePressed?.Invoke();
        DisableAllFxJustUpgraded();
        ScreenFlow.FadeToBlack(this, EvEndFadingToSelectStage);
    }

    /// <summary>
    /// To the gift shop through a fade to black. Unlike closing, this keeps the just-upgraded highlights.
    /// </summary>
    public void EvBtnIAPPressed()
    {
        if (!TryLeave()) return;
        InitCouldBuy();
        S.EventBtnIAPPressed?.Invoke();
        Navigator.GoTo(this, DialogMobileIAP.DialogName, _ => Leaving = false);
    }

    private void EvEndFadingToSelectStage()
    {
        Leaving = false;
        FireEventClosedAtBlack();
        Navigator.ShowNow(this, Navigator.PopBack());
    }

    /// <summary>Raises <see cref="EventClosedAtBlack"/>.</summary>
    public virtual void FireEventClosedAtBlack() => S.EventClosedAtBlack?.Invoke();

    // ---- Every frame ----

    protected override void OnUpdate()
    {
        m_fTimerUpgradeQuadSwitchMaterial += Time.DeltaTime;
        if (m_fTimerUpgradeQuadSwitchMaterial >= _TimeBlinkUpgradingQuad && _TimeBlinkUpgradingQuad > 0f)
        {
            m_bUpgradeQuadActiveMaterial = !m_bUpgradeQuadActiveMaterial;
            m_fTimerUpgradeQuadSwitchMaterial -= _TimeBlinkUpgradingQuad;
        }
        if (Math.Abs(target_points_left - current_points_left) > 0.2f)
        {
            current_points_left += (target_points_left - current_points_left) * 0.1f;
            WritePoints((int)Math.Floor(current_points_left));
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) DisableAllFxJustUpgraded();
        else if (Visible) Schedule(nameof(DelayUpdateButtons), 0f);
    }

    public void DelayUpdateButtons() => UpgradeVisibleAllPlusButtons();

    private void WritePoints(int value)
    {
        if (!Alive(_TextPointsLeft)) return;
        value.TryFormat(m_Digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        _TextPointsLeft!.SetText(m_Digits.AsSpan(0, n));
    }

    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileUpgradeShop>().Action(nameof(DelayUpdateButtons), c => c.DelayUpdateButtons());
    }
}
