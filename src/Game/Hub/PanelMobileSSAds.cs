using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The stage selection's ad panel, registered as "PanelMobileSSAds": the hub's ship for an empty hangar opens it
/// (through the menu router) to say that the ship is in the hangar, or that no free ship is left for now. No
/// advertisement plays first: the desktop has no ad network, so the offer grants at once. Buttons of the hub lock
/// themselves while it shows and unlock when it has hidden; its button closes it.
/// </summary>
public partial class PanelMobileSSAds : TDialog
{
    public const string DialogName = "PanelMobileSSAds";

    /// <summary>The panel started showing.</summary>
    [WorldLocal] public static partial event Action? EventBecameVisible;

    /// <summary>The panel finished hiding.</summary>
    [WorldLocal] public static partial event Action? EventEndHiding;

    /// <summary>The gift was collected on the panel.</summary>
    [WorldLocal] public static partial event Action? EventBtnCollectGiftPressed;

    /// <summary>The panel's thanks button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnCollectShipPressed;

    /// <summary>The panel's button: closes it.</summary>
    public const string BtnCollectShipName = "BtnCollectShip";

    /// <summary>The panel's looks.</summary>
    public enum ELook
    {
        /// <summary>The offer needs a connection there is not.</summary>
        NoInternet,
        /// <summary>The location has no use left for now.</summary>
        NoOffers,
        /// <summary>An advertisement would play first.</summary>
        WatchAd,
        /// <summary>The ship is in the hangar.</summary>
        ThanksForWatching,
        /// <summary>A gift waits to be collected.</summary>
        CollectGift,
    }

    /// <summary>The panel's looks (editor data).</summary>
    [Setting] public GameObject? _StateNoInternet, _StateNoOffers, _StateWatchAd, _StateThanksForWatching, _StateCollectGift;

    /// <summary>The look shown last.</summary>
    public ELook Look { get; private set; } = ELook.WatchAd;

    /// <summary>Shows one look and hides the others.</summary>
    public void ShowLook(ELook look)
    {
        Look = look;
        SetActive(_StateNoInternet, look == ELook.NoInternet);
        SetActive(_StateNoOffers, look == ELook.NoOffers);
        SetActive(_StateWatchAd, look == ELook.WatchAd);
        SetActive(_StateThanksForWatching, look == ELook.ThanksForWatching);
        SetActive(_StateCollectGift, look == ELook.CollectGift);
    }

    private static void SetActive(GameObject? o, bool on)
    {
        if (o is not null && o.IsAlive) o.SetActive(on);
    }

    public override void ShowDialog()
    {
        ShowLook(ButtonMobileShipsForAds.LastPressGaveShip ? ELook.ThanksForWatching : ELook.NoOffers);
        base.ShowDialog();
        S.EventBecameVisible?.Invoke();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Noctaris.Engine.Rendering.Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == BtnCollectShipName) Close();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Close();
    }

    private void Close()
    {
        if (!Visible) return;
        if (Look == ELook.ThanksForWatching) S.EventBtnCollectShipPressed?.Invoke();
        HideDialog();
    }

    public override void EvEndHiding()
    {
        S.EventEndHiding?.Invoke();
        base.EvEndHiding();
    }
}
