using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's way into the upgrade shop (named "BtnUpgradeShop"; the hub routes the press to the shop). Its
/// marker lights when something has become affordable since the shop was last left or when the free gift
/// waits to be collected there; it hides while the hub sets up and while the hub's Gift button takes its
/// place, comes with the arrival's buttons once the first stage has been played, pointing at itself while
/// the guided shop visit is due, and stays disabled while the quit question shows.
/// </summary>
public partial class ButtonMobileUpgradeShop : TButton
{
    public const string ControlName = "BtnUpgradeShop";

    // The class-wide event belongs to the current world.
    /// <summary>The button was pressed while enabled and shown.</summary>
    [WorldLocal] public static partial event Action? EventBtnPressed;

    /// <summary>Raises <see cref="EventBtnPressed"/>.</summary>
    internal static void RaiseBtnPressed() => S.EventBtnPressed?.Invoke();

    [Setting] public GameObject? _FxTutorialPressBtn;

    /// <summary>Where the tutorial's marker stands from the button's middle: on a corner, clear of the label.</summary>
    [Setting] public Vector3 _FxTutorialPressBtnOffset = new(0f, 0f, -0.1f);
    /// <summary>Played when an awarded gift (stars) lands on the button.</summary>
    [Setting] public GameObject? _SfxGiftAtTargetExtras;

    public GameObject? m_GOFxTutorialPressBtn;

    /// <summary>Something became affordable since the shop was last left, or the free gift can be collected.</summary>
    public static bool IndicatorVisible => UpgradeManager.singleton.IsNewThingToBuy || GiftReady;

    private static bool GiftReady => GiftsManager.IsSingletonCreated && GiftsManager.singleton.Unlocked && GiftsManager.singleton.IsReadyToCollectGift;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubEndInitializing);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        ButtonMobileStartGame.OnEventButtonPressed(this, DisablePointer);
        DialogMobileUpgradeShop.OnEventBoughtUpgrade(this, EvBoughtUpgrade);
        DialogMobileSelectStage.OnEventGiftForVideoCompleted(this, EvGiftForVideoCompleted);
        HubArrival.OnEventShowGiftButton(this, _ => SetVisibleNow(false));
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, EvAwardBackgroundShown);
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
        GiftsManager.OnEventGiftReadyToCollect(this, EvGiftReady);
        GiftsManager.OnEventGiftConsumed(this, CheckIfHaveOffesrs);
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvQuitConfirmBecameVisible);
    }

    // The free gift was taken in the gift shop: the hub's Gift button takes this button's place.
    private void EvGiftForVideoCompleted()
    {
        CheckIfHaveOffesrs();
        SetVisibleNow(false);
    }

    // The award is up: the button comes back beside it.
    private void EvAwardBackgroundShown(bool wreck)
    {
        SetVisibleNow(true);
        CheckIfHaveOffesrs();
    }

    // Stars of an awarded gift land here: the button's press effect and sound, and a fresh marker.
    private void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, GiftQueue.GiftData gift)
    {
        if (target != DialogMobileVLAward.EGiftTarget.UpgradeShop) return;
        EnableFxOnTouchDown(true, false);
        if (_SfxGiftAtTargetExtras is { } sfx && Exists(sfx)) SfxManager.Play(sfx, Transform.Position);
        CheckIfHaveOffesrs();
    }

    private void EvGiftReady() => CheckIfHaveOffesrs();

    private void EvQuitConfirmBecameVisible()
    {
        if (!GameObject.ActiveInHierarchy || !Enabled) return;
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvQuitConfirmEndHiding);
        Enabled = false;
    }

    private void EvQuitConfirmEndHiding()
    {
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        Enabled = true;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && GameObject.ActiveInHierarchy) CheckIfHaveOffesrs();
    }

    public void CheckIfHaveOffesrs() => EnableNewItemIndication(IndicatorVisible);

    private void EvHubEndInitializing(DialogMobileSelectStage hub)
    {
        CheckIfHaveOffesrs();
        // Back from a screen of the extras the main buttons stay as they were; otherwise the arrival shows it.
        if (!DialogMobileSelectStage.BackFromExtras) SetVisibleNow(false);
    }

    private void EvIntroShowButtons()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_PLAY) return;
        SetVisibleNow(true);
        CheckIfHaveOffesrs();
        if (!UpgradeManager.TutorialRunning) return;
        EnableNewItemIndication(true);
        if (_FxTutorialPressBtn is null || !Exists(_FxTutorialPressBtn) || m_GOFxTutorialPressBtn is not null && Exists(m_GOFxTutorialPressBtn)) return;
        m_GOFxTutorialPressBtn = Instantiate(_FxTutorialPressBtn, Transform);
        m_GOFxTutorialPressBtn.Transform.Position = Transform.Position + _FxTutorialPressBtnOffset;
        m_GOFxTutorialPressBtn.SetActive(true);
    }

    // A guided purchase ends the pointing; the next arrival points again if the tutorial is still due.
    private void EvBoughtUpgrade()
    {
        if (!UpgradeManager.TutorialRunning) DisablePointer();
    }

    private void SetVisibleNow(bool visible) => GameObject.SetActive(visible);

    private void DisablePointer()
    {
        if (m_GOFxTutorialPressBtn is not null && Exists(m_GOFxTutorialPressBtn)) Destroy(m_GOFxTutorialPressBtn);
        m_GOFxTutorialPressBtn = null;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        // Only a gift still to collect keeps the marker: it is collected in the shop's gift corner.
        EnableNewItemIndication(GiftReady);
        DisablePointer();
        S.EventBtnPressed?.Invoke();
    }
}
