using Noctaris.Engine;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The stage selection's ad panel, registered as "PanelMobileSSAds". Buttons of the hub lock themselves while it
/// shows and unlock when it has hidden. No screen of the game opens it (no ad is ever shown), so its events are
/// not raised in play and those buttons keep their normal state.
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

    /// <summary>The panel's looks (editor data).</summary>
    [Setting] public GameObject? _StateNoInternet, _StateNoOffers, _StateWatchAd, _StateThanksForWatching, _StateCollectGift;

    public override void ShowDialog()
    {
        base.ShowDialog();
        S.EventBecameVisible?.Invoke();
    }

    public override void EvEndHiding()
    {
        S.EventEndHiding?.Invoke();
        base.EvEndHiding();
    }
}
