using System.Globalization;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's start control (named "BtnGO") and its view of the hangar: it shows the ships waiting and the
/// capacity ("03/05"), the ring of the next ship's production, one ship less while it is held, and lets the
/// player start only with a ship in the hangar, a playable stage selected and no panel over the hub. Its
/// press also switches the hangar clock off for the stage; the hub routes the press to the stage start.
/// While a guided shop visit is due it stays hidden, and the guided purchase shows it again.
/// </summary>
public partial class ButtonMobileStartGame : TButton
{
    public const string ControlName = "BtnGO";

    /// <summary>The start was performed while enabled.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    /// <summary>The button was pressed; carries the selected stage (or tournament type).</summary>
    [WorldLocal] public static partial event Action<int>? EventButtonDown;

    /// <summary>The enabled button was released; carries the same value.</summary>
    [WorldLocal] public static partial event Action<int>? EventButtonUp;

    [Setting] public ProgressRingOffset? _ProductionRing;
    [Setting] public GameObject? _SfxMissionBegins;
    [Setting] public ParticleSystem? _FxTap;
    [Setting] public MeshRenderer? _IconShip;
    [Setting] public TextMesh? _NumShips;
    [Setting] public Color _ColorActive = Color.White;
    [Setting] public Color _ColorDisabled = Color.Gray;

    /// <summary>The line shown in the start's place while the guided shop visit is due (why the start is not there).</summary>
    [Setting] public GameObject? _TutorialHint;

    public bool m_bStageUnlocked = true;
    public bool m_bDialogPanelOpened;
    public int m_nSelectedStage = 1;
    private bool m_bEnabledWish = true;

    // The ring follows the production every frame only while the hangar is not full.
    private bool m_bRingRunning = true;

    /// <summary>Effective state: the wish and a ship in the hangar, a playable selection and no panel open.</summary>
    public override bool Enabled
    {
        get => base.Enabled;
        set
        {
            m_bEnabledWish = value;
            bool on = value && Hangar.NumPlanesInHangar >= 1 && m_bStageUnlocked && !m_bDialogPanelOpened;
            base.Enabled = on;
            if (_FxTap is not null && Exists(_FxTap))
            {
                _FxTap.Emission.Enabled = on;
                if (on && _FxTap.ParticleCount == 0) _FxTap.Play();
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubInitializing);
        Hangar.OnEventNewPlanesInHangar(this, EvNewPlanesInHangar);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        HubMap.OnEventStageSelected(this, EvStageSelected);
        HubMap.OnEventTournamentSelected(this, EvTournamentSelected);
        DialogMobileSelectStage.OnEventGiftForVideoCompleted(this, EvGiftForVideoCompleted);
        HubArrival.OnEventShowGiftButton(this, EvShowGiftButton);
        PanelMobileSSAds.OnEventBecameVisible(this, EvAdsPanelBecameVisible);
        PanelMobileSSAds.OnEventBtnCollectGiftPressed(this, EvAdsPanelCollectGiftPressed);
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, EvAwardBackgroundEndShowing);
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
        Shop.DialogMobileUpgradeShopTutorial.OnEventBoughtUpgrade(this, EvTutorialBoughtUpgrade);
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvQuitConfirmBecameVisible);
    }

    private void EvStageSelected(DialogMobileSelectStage hub, StageData node)
    {
        SetStageUnlocked(node.Unlocked);
        Unsubscribe((Action<DialogMobileSelectStage, TournamentStageData?>)EvTournamentStatusChanged);
    }

    private void EvTournamentSelected(DialogMobileSelectStage hub, StageData node)
    {
        SetStageUnlocked(node.CanStartStage);
        Unsubscribe((Action<DialogMobileSelectStage, TournamentStageData?>)EvTournamentStatusChanged);
        HubMap.OnEventTournamentStatusChanged(this, EvTournamentStatusChanged);
    }

    /// <summary>While a tournament node is selected its start follows the timetable (a node that is gone leaves the button as it was).</summary>
    private void EvTournamentStatusChanged(DialogMobileSelectStage hub, TournamentStageData? node)
    {
        if (node is null) return;
        SetStageUnlocked(node.CanStartStage);
    }

    // The gift button takes the start's place while a gift waits or the gift shop's video gift comes back.
    private void EvGiftForVideoCompleted() => SetVisible(false);

    private void EvShowGiftButton(DialogMobileSelectStage hub) => Visible = false;

    private void EvAdsPanelCollectGiftPressed() => Visible = false;

    private void EvAwardBackgroundEndShowing(bool wreck) => Visible = true;

    /// <summary>A ship gift flying into the hangar plays the press effects; the award itself has put the ship in the hangar.</summary>
    private void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, GiftQueue.GiftData gift)
    {
        if (target != DialogMobileVLAward.EGiftTarget.HangarShips) return;
        EnableFxOnTouchDown(true, false);
    }

    private void EvAdsPanelBecameVisible()
    {
        m_bDialogPanelOpened = true;
        Enabled = m_bEnabledWish;
        Unsubscribe((Action)EvAdsPanelEndHiding);
        PanelMobileSSAds.OnEventEndHiding(this, EvAdsPanelEndHiding);
    }

    private void EvAdsPanelEndHiding()
    {
        m_bDialogPanelOpened = false;
        Enabled = true;
        Unsubscribe((Action)EvAdsPanelEndHiding);
    }

    /// <summary>The quit question over a shown button turns it off until the question has gone.</summary>
    private void EvQuitConfirmBecameVisible()
    {
        if (!Visible) return;
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvQuitConfirmEndHiding);
        m_bDialogPanelOpened = true;
        Enabled = false;
    }

    private void EvQuitConfirmEndHiding()
    {
        m_bDialogPanelOpened = false;
        Enabled = true;
    }

    /// <summary>While the guided shop visit is due, the way on is the shop: the start stays hidden until the guided purchase.</summary>
    public static bool HiddenByTutorial =>
        SaveGame.TutorialStatus is SaveGame.ETutorialStatus.FIRST_UPDATE or SaveGame.ETutorialStatus.SECOND_UPDATE;

    private void EvIntroShowButtons()
    {
        Enabled = true;
        if (HiddenByTutorial) HideForTutorial();
        else Visible = true;
    }

    private void EvTutorialBoughtUpgrade()
    {
        SetVisible(true);
        if (_TutorialHint is not null && Exists(_TutorialHint)) _TutorialHint.SetActive(false);
    }

    private void HideForTutorial()
    {
        SetVisible(false);
        if (_TutorialHint is not null && Exists(_TutorialHint)) _TutorialHint.SetActive(true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Refresh();
    }

    /// <summary>The hub has set itself up: the hangar clock runs while the hub shows, and the button shows the count.</summary>
    private void EvHubInitializing(DialogMobileSelectStage hub)
    {
        Hangar.EnableCounter = true;
        Refresh();
        // Hidden until the arrival's buttons step, unless the hub opens straight on the extras.
        if (HiddenByTutorial) HideForTutorial();
        else if (!DialogMobileSelectStage.BackFromExtras) SetVisible(false);
    }

    /// <summary>Follows the selected node: only a playable stage can be started.</summary>
    public void SetStageUnlocked(bool unlocked)
    {
        m_bStageUnlocked = unlocked;
        Enabled = true;
    }

    /// <summary>A panel covers the hub (the button is off) or went away.</summary>
    public void SetDialogPanelOpened(bool opened)
    {
        m_bDialogPanelOpened = opened;
        Enabled = !opened || m_bEnabledWish;
    }

    private void EvNewPlanesInHangar(int count)
    {
        UpdateNumShips();
        Enabled = true;
        if (!Hangar.IsMaxPlanesInHangar) m_bRingRunning = true;
    }

    /// <summary>Counter, ring and enabled state from the hangar.</summary>
    public void Refresh()
    {
        Hangar.UpdateNumPlanesInHangar();
        UpdateNumShips();
        if (_ProductionRing is not null && Exists(_ProductionRing)) _ProductionRing.Fill(Hangar.GetTimeLeft01());
        Enabled = true;
        m_bRingRunning = !Hangar.IsMaxPlanesInHangar;
    }

    /// <summary>The counter text: the shown count (one less while held) and the capacity, two digits each.</summary>
    public void UpdateNumShips()
    {
        int ships = Hangar.NumPlanesInHangar;
        int shown = IsPressed && Enabled ? ships - 1 : ships;
        var colour = ships >= 1 ? _ColorActive : _ColorDisabled;
        if (_NumShips is not null && Exists(_NumShips))
        {
            _NumShips.Text = CounterText(shown, Hangar.MaxNumPlanesInHangar);
            _NumShips.Color = colour with { A = _NumShips.Color.A };
        }
        if (_IconShip is not null && Exists(_IconShip)) _IconShip.Material.SetColorKeepAlpha(colour);
    }

    /// <summary>"03/05": ships and capacity with two digits each.</summary>
    public static string CounterText(int ships, int capacity) =>
        Math.Max(0, ships).ToString("D2", CultureInfo.InvariantCulture) + "/" + Math.Max(0, capacity).ToString("D2", CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (!m_bRingRunning) return;
        if (_ProductionRing is not null && Exists(_ProductionRing)) _ProductionRing.Fill(Hangar.GetTimeLeft01());
        if (Hangar.IsMaxPlanesInHangar) m_bRingRunning = false;
    }

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction)) return false;
        UpdateNumShips();
        m_nSelectedStage = GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT
            ? (int)GameSettings.SelectedTournamentType
            : GameSettings.SelectedStage;
        S.EventButtonDown?.Invoke(m_nSelectedStage);
        return true;
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        if (!Enabled) return true;
        UpdateNumShips();
        S.EventButtonUp?.Invoke(m_nSelectedStage);
        return true;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (Enabled)
        {
            if (_SfxMissionBegins is not null && SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_SfxMissionBegins);
            Hangar.EnableCounter = false;
            S.EventButtonPressed?.Invoke();
        }
        base.EvPerformAction(nID, vPos, coCamera, performAction);
    }
}
