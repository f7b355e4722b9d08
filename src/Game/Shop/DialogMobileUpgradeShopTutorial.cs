using Noctaris.Core;
using Noctaris.Engine.Particles;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Shop;

/// <summary>
/// The guided visits of the upgrade shop. On the first (status <c>FIRST_UPDATE</c>) every buy and info
/// button hides and a welcome panel explains the hangar; then only the single shot can be bought, pointed at;
/// after that purchase a panel with a demonstration countdown explains production time and, once it has run
/// or was sped up, its resume button is pointed at; at the end the shop's leave button comes back (pointed
/// at when nothing more is affordable). On the second visit (status <c>SECOND_UPDATE</c>) the single-shot
/// button is pointed at straight away and that purchase ends the tutorial. The shop beside it drives it:
/// <see cref="ShowDialog"/> and <see cref="Init"/> when it shows, <see cref="Visible"/> after its own set-up,
/// <see cref="UnregisterEvents"/> when it hides. The panels show in the weapon-details pop-up.
/// </summary>
public partial class DialogMobileUpgradeShopTutorial : Behaviour
{
    public enum EState
    {
        SHOWING_WELCOME = 0,
        WAITING_TO_BUY_SHIELD = 1,
        UPGRADING_SHIELD = 2,
        WAITING_TO_PRESS_CLOSE = 3,
    }

    /// <summary>The guided mode is on (read by the shop while it runs).</summary>
    [WorldLocal] public static partial bool m_bTutorialEnabled { get; set; }

    /// <summary>A guided single-shot purchase was made (or the single shot was already at its maximum).</summary>
    [WorldLocal] public static partial event Action? EventBoughtUpgrade;

    [Setting] public DialogMobileUpgradeShop? _DialogUpgradeShop;
    [Setting] public GameObject? _TutorialWelcomeToHangar;
    [Setting] public GameObject? _TutorialExplainTimer;
    [Setting] public GameObject? _TutorialFxPressBtnSmall;
    [Setting] public GameObject? _TutorialFxPressBtn;
    [Setting] public TButton? _BtnInApp;

    public EState m_eState = EState.SHOWING_WELCOME;
    public GameObject? m_goTutorialFxPressUpgrade;
    public GameObject? m_goTutorialFxPressCloseDialog;
    public GameObject? m_goTutorialFxPressBtnBack;
    private DialogMobileWeaponDetails? m_COWeaponDetails;
    private bool m_bRegistered;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    public bool IsEnabled => m_bTutorialEnabled;

    private DialogMobileUpgradeShop? Shop => Alive(_DialogUpgradeShop) ? _DialogUpgradeShop : null;

    private DialogMobileWeaponDetails? WeaponDetails
    {
        get
        {
            if (!Alive(m_COWeaponDetails) && DialogManager.IsSingletonCreated)
                m_COWeaponDetails = DialogManager.singleton.GetDialog(DialogMobileWeaponDetails.DialogName) as DialogMobileWeaponDetails;
            return Alive(m_COWeaponDetails) ? m_COWeaponDetails : null;
        }
    }

    // ---- Driven by the shop ----

    /// <summary>Decides whether this visit is guided; a guided visit finishes a running single-shot production for free.</summary>
    public void ShowDialog()
    {
        m_eState = EState.SHOWING_WELCOME;
        m_bTutorialEnabled = SaveGame.TutorialStatus is SaveGame.ETutorialStatus.FIRST_UPDATE or SaveGame.ETutorialStatus.SECOND_UPDATE;
        if (!m_bTutorialEnabled) return;
        if (UpgradeManager.IsSingletonCreated && UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.SingleShot))
            UpgradeManager.singleton.SpeedUpProduction(Track.SingleShot);
        RegisterEvents();
    }

    public void Init()
    {
        if (m_bTutorialEnabled) SetActive(_BtnInApp, false);
    }

    /// <summary>Set once the shop has set itself up: a guided visit hides the way out and starts its first step.</summary>
    public bool Visible
    {
        set
        {
            if (!value || !m_bTutorialEnabled || Shop is not { } shop) return;
            SetActive(shop._BtnNext, false);
            if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_UPDATE) ShowWelcome(shop);
            else Resume();
        }
    }

    public void RegisterEvents()
    {
        UnregisterEvents();
        m_bRegistered = true;
        DialogMobileUpgradeShop.OnEventBtnClosePressed(this, EvClose);
        DialogMobileUpgradeShop.OnEventBtnIAPPressed(this, EvClose);
        DialogMobileUpgradeShop.OnEventBtnPlusSingleShotPressed(this, EvSingleShotBought);
        DialogMobileUpgradeShop.OnEventBoughtUpgrade(this, EvAnyBought);
        DialogMobileUpgradeShop.OnEventShowWeaponDetails(this, EvShowWeaponDetails);
        UpgradeManager.OnEventSingleShotCompleted(this, EvProductionDone);
        TutorialDialogTimer.OnEventBtnSpeedUpPressed(this, EvProductionDone);
        TutorialDialogTimer.OnEventCounterFinished(this, EvProductionDone);
        DialogMobileWeaponDetails.OnEventBtnResumePressed(this, Resume);
    }

    public void UnregisterEvents()
    {
        if (!m_bRegistered) return;
        m_bRegistered = false;
        Unsubscribe((Action)EvClose);
        Unsubscribe((Action)EvSingleShotBought);
        Unsubscribe((Action)EvAnyBought);
        Unsubscribe((Action<bool>)EvShowWeaponDetails);
        Unsubscribe((Action)EvProductionDone);
        Unsubscribe((Action)Resume);
    }

    // ---- Steps ----

    private void ShowWelcome(DialogMobileUpgradeShop shop)
    {
        foreach (var slot in shop._ShopSlots)
        {
            if (!Alive(slot)) continue;
            SetActive(slot!._BtnPlus, false);
            SetActive(slot._BtnInfo, false);
        }
        ShowPanel(_TutorialWelcomeToHangar);
    }

    /// <summary>The panel's resume button (or the start of the second guided visit).</summary>
    public void Resume()
    {
        if (Shop is not { } shop) return;
        if (UpgradeManager.Level(Track.SingleShot) >= UpgradeManager.MaxLevel(Track.SingleShot))
        {
            ShowSingleShotButtons(shop);
            m_eState = EState.WAITING_TO_PRESS_CLOSE;
            AdvanceStatus();
            S.EventBoughtUpgrade?.Invoke();
        }
        if (m_eState == EState.SHOWING_WELCOME)
        {
            m_eState = EState.WAITING_TO_BUY_SHIELD;
            ShowSingleShotButtons(shop);
            if (Alive(_TutorialFxPressBtnSmall) && Alive(shop._BtnPlusSingleShot))
                m_goTutorialFxPressUpgrade = CreateFx(_TutorialFxPressBtnSmall!, shop._BtnPlusSingleShot!.Transform, Transform);
            return;
        }
        SetActive(_BtnInApp, Noctaris.Progression.GiftsManager.singleton.Unlocked);
        SetActive(shop._BtnNext, true);
        m_bTutorialEnabled = false;
        if (Alive(m_goTutorialFxPressBtnBack)) m_goTutorialFxPressBtnBack!.SetActive(true);
        if (shop.CanBuyUpgrade(SaveGame.CurrentNumCollectedStars)) return;
        DisableFx(ref m_goTutorialFxPressCloseDialog);
        if (Alive(_TutorialFxPressBtn) && !Alive(m_goTutorialFxPressBtnBack) && Alive(shop._BtnNext))
            m_goTutorialFxPressBtnBack = CreateFx(_TutorialFxPressBtn!, shop._BtnNext!.Transform, Transform);
    }

    private static void ShowSingleShotButtons(DialogMobileUpgradeShop shop)
    {
        if (shop.Slot(Track.SingleShot) is not { } slot) return;
        slot.UpdateSlot(SaveGame.CurrentNumCollectedStars);
        SetActive(slot._BtnInfo, true);
    }

    private void EvSingleShotBought()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_UPDATE)
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE;
            S.EventBoughtUpgrade?.Invoke();
            if (Shop is { } shop) shop.UpgradeVisibleAllPlusButtons();
            var details = ShowPanel(_TutorialExplainTimer);
            details?.BtnResumeVisible = false;
            DisableFx(ref m_goTutorialFxPressUpgrade);
            m_eState = EState.UPGRADING_SHIELD;
            return;
        }
        AdvanceStatus();
        S.EventBoughtUpgrade?.Invoke();
        DisableFx(ref m_goTutorialFxPressCloseDialog);
        DisableFx(ref m_goTutorialFxPressUpgrade);
        m_eState = EState.WAITING_TO_PRESS_CLOSE;
        Resume();
    }

    private static void AdvanceStatus()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_UPDATE) SaveGame.TutorialStatus = SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE;
        else if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.SECOND_UPDATE) SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
    }

    /// <summary>The first of: the real production completed, the countdown sped up, the countdown ended.</summary>
    private void EvProductionDone()
    {
        Unsubscribe((Action)EvProductionDone);
        m_bTutorialEnabled = false;
        if (WeaponDetails is { } details && details.Visible)
        {
            if (Alive(_TutorialFxPressBtn) && details.BtnResumeTransform is { } resume)
            {
                DisableFx(ref m_goTutorialFxPressCloseDialog);
                m_goTutorialFxPressCloseDialog = CreateFx(_TutorialFxPressBtn!, resume, resume);
            }
            details.BtnResumeVisible = true;
        }
        m_eState = EState.WAITING_TO_PRESS_CLOSE;
    }

    private void EvAnyBought()
    {
        if (Shop is not { } shop || !Alive(shop._BtnNext) || !shop._BtnNext!.GameObject.ActiveSelf) return;
        if (shop.CanBuyUpgrade(SaveGame.CurrentNumCollectedStars)) return;
        DisableFx(ref m_goTutorialFxPressBtnBack);
        if (Alive(_TutorialFxPressBtn)) m_goTutorialFxPressBtnBack = CreateFx(_TutorialFxPressBtn!, shop._BtnNext.Transform, Transform);
    }

    private void EvShowWeaponDetails(bool visible)
    {
        if (Alive(m_goTutorialFxPressBtnBack)) m_goTutorialFxPressBtnBack!.SetActive(!visible);
    }

    private void EvClose()
    {
        m_bTutorialEnabled = false;
        DisableFx(ref m_goTutorialFxPressBtnBack);
        DisableFx(ref m_goTutorialFxPressCloseDialog);
    }

    // ---- Panels and pointers ----

    private DialogMobileWeaponDetails? ShowPanel(GameObject? content)
    {
        if (!DialogManager.IsSingletonCreated) return null;
        DialogManager.singleton.ShowDialog(DialogMobileWeaponDetails.DialogName);
        var details = WeaponDetails;
        details?.InitDialog(content);
        return details;
    }

    private GameObject CreateFx(GameObject template, Transform target, Transform parent)
    {
        var fx = Instantiate(template, parent);
        fx.Transform.Position = target.Position + new System.Numerics.Vector3(0f, 0f, -0.35f);
        fx.Transform.Rotation = template.Transform.Rotation;
        fx.SetActive(true);
        return fx;
    }

    /// <summary>An effect with particles is stopped and stays; any other is destroyed; a missing one is ignored.</summary>
    private static void DisableFx(ref GameObject? fx)
    {
        if (!Alive(fx)) return;
        var systems = fx!.GetComponentsInChildren<ParticleSystem>(true);
        if (systems.Length > 0)
        {
            foreach (var ps in systems) ps.Stop(true);
            return;
        }
        Destroy(fx);
        fx = null;
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c is not null && Exists(c)) c.GameObject.SetActive(active);
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o is not null && Exists(o)) o.SetActive(active);
    }

    protected override void OnDestroyed()
    {
        m_bTutorialEnabled = false;
        base.OnDestroyed();
    }
}
