using Noctaris.Core;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The options while the guided shop visit keeps the extras (and with them the options) and the friends button
/// hidden ("BtnOptionsGuided", in the friends button's place): a returning player on a new installation reaches
/// the recovery code field from the first hub. It comes with the arrival's buttons only while the extras stay
/// away, goes when the extras or the friends come (a purchase), makes way for a pending gift and goes dim while
/// the quit question is open. The hub routes its press as the extras' options button.
/// </summary>
public class ButtonMobileGuidedOptions : TButton
{
    /// <summary>The button's object name, by which the hub routes its press.</summary>
    public const string ObjectName = "BtnOptionsGuided";

    /// <summary>Whether the guided visit keeps the extras and the friends away now.</summary>
    public static bool ExtrasHidden => SaveGame.TutorialStatus is not (SaveGame.ETutorialStatus.COMPLETED or SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE);

    protected override void OnCreate()
    {
        base.OnCreate();
        Subscribe<Action<DialogMobileSelectStage>>(h => DialogMobileSelectStage.EventStartInitializing += h,
            h => DialogMobileSelectStage.EventStartInitializing -= h, _ => SetVisible(false));
        Subscribe(h => DialogMobileSelectStage.EventIntroShowButtons += h, h => DialogMobileSelectStage.EventIntroShowButtons -= h, ShowWhileGuided);
        Subscribe(h => DialogMobileUpgradeShop.EventBoughtUpgrade += h, h => DialogMobileUpgradeShop.EventBoughtUpgrade -= h, () => SetVisible(false));
        Subscribe(h => DialogMobileUpgradeShopTutorial.EventBoughtUpgrade += h, h => DialogMobileUpgradeShopTutorial.EventBoughtUpgrade -= h,
            () => SetVisible(false));
        Subscribe<Action<DialogMobileSelectStage>>(h => DialogMobileSelectStage.EventShowGiftButton += h,
            h => DialogMobileSelectStage.EventShowGiftButton -= h, _ => SetVisible(false));
        Subscribe<Action<bool>>(h => DialogMobileVLAward.EventBackgroundEndShowing += h, h => DialogMobileVLAward.EventBackgroundEndShowing -= h,
            _ => ShowWhileGuided());
        Subscribe(h => PanelMobileSSQuitGameConfirm.EventBecameVisible += h, h => PanelMobileSSQuitGameConfirm.EventBecameVisible -= h,
            EvQuitConfirmBecameVisible);
    }

    private void ShowWhileGuided()
    {
        if (ExtrasHidden) Visible = true;
    }

    private void EvQuitConfirmBecameVisible()
    {
        if (!GameObject.ActiveInHierarchy || !Enabled) return;
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        Subscribe(h => PanelMobileSSQuitGameConfirm.EventEndHiding += h, h => PanelMobileSSQuitGameConfirm.EventEndHiding -= h, EvQuitConfirmEndHiding);
        Enabled = false;
    }

    private void EvQuitConfirmEndHiding() => Enabled = true;
}
