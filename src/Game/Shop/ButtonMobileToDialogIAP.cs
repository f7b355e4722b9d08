using System.Collections;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The upgrade shop's way to the gift shop ("BtnIAP"). Its new-item marker lights while the free gift is
/// ready to collect; while the marker is off it looks again every 2 s. A press on a buy button that cannot
/// buy plays this button's press effect.
/// </summary>
public class ButtonMobileToDialogIAP : TButton
{
    /// <summary>Seconds between two looks at the gift while the marker is off.</summary>
    public const float CheckInterval = 2f;

    protected override void OnCreate()
    {
        base.OnCreate();
        GiftsManager.OnEventGiftAvailable(this, EvGiftAvailable);
        GiftsManager.OnEventGiftConsumed(this, (() => EnableNewItemIndication(false)));
        GiftsManager.OnEventGiftReadyToCollect(this, (() => EnableNewItemIndication(true)));
        DialogMobileUpgradeShop.OnEventBtnClosePressed(this, StopAllRoutines);
        DialogMobileIAP.OnEventBtnBackFromIAPPressed(this, (() => EnableNewItemIndication(GiftsManager.singleton.IsReadyToCollectGift)));
        ButtonMobileBuyUpgrade.OnEventButtonBuyUpgradePressed(this, EvButtonBuyUpgradePressed);
    }

    // An upgrade the player cannot buy: this button's press effect points at the free gift instead.
    private void EvButtonBuyUpgradePressed(ButtonMobileBuyUpgrade button)
    {
        if (!button.Enabled) EnableFxOnTouchDown(true, false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (GiftsManager.singleton.IsGiftAvailable) EvGiftAvailable();
    }

    private void EvGiftAvailable()
    {
        EnableNewItemIndication(GiftsManager.singleton.IsReadyToCollectGift);
        RestartCheck();
    }

    private void RestartCheck()
    {
        StopAllRoutines();
        if (GameObject.ActiveInHierarchy) StartRoutine(CheckGift());
    }

    private IEnumerator CheckGift()
    {
        while (!IsNewItemIndicationVisible)
        {
            EnableNewItemIndication(GiftsManager.singleton.IsReadyToCollectGift);
            if (IsNewItemIndicationVisible) yield break;
            yield return new WaitRealSeconds(CheckInterval);
        }
    }

    public override void SetVisible(bool bVisible)
    {
        base.SetVisible(bVisible);
        StopAllRoutines();
        if (!bVisible) return;
        EnableNewItemIndication(false);
        RestartCheck();
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        StopAllRoutines();
    }

    protected override void OnPause(bool paused)
    {
        if (paused || !GameObject.ActiveInHierarchy) return;
        EnableNewItemIndication(false);
        RestartCheck();
    }
}
