using Noctaris.Engine;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The stage selection's ad panel, registered as "PanelMobileSSAds". Buttons of the hub lock themselves while it
/// shows and unlock when it has hidden. No screen of the game opens it (no ad is ever shown), so its events are
/// not raised in play and those buttons keep their normal state.
/// </summary>
public class PanelMobileSSAds : TDialog
{
    public const string DialogName = "PanelMobileSSAds";

    private sealed class Statics
    {
        public Action? EventBecameVisible, EventEndHiding, EventBtnCollectGiftPressed, EventBtnCollectShipPressed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The panel started showing.</summary>
    public static event Action? EventBecameVisible { add => S.EventBecameVisible += value; remove => S.EventBecameVisible -= value; }

    /// <summary>The panel finished hiding.</summary>
    public static event Action? EventEndHiding { add => S.EventEndHiding += value; remove => S.EventEndHiding -= value; }

    /// <summary>The gift was collected on the panel.</summary>
    public static event Action? EventBtnCollectGiftPressed { add => S.EventBtnCollectGiftPressed += value; remove => S.EventBtnCollectGiftPressed -= value; }

    /// <summary>The panel's thanks button was pressed.</summary>
    public static event Action? EventBtnCollectShipPressed { add => S.EventBtnCollectShipPressed += value; remove => S.EventBtnCollectShipPressed -= value; }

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
