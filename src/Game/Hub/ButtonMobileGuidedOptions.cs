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
        DialogMobileSelectStage.OnEventStartInitializing(this, _ => SetVisible(false));
        HubArrival.OnEventIntroShowButtons(this, ShowWhileGuided);
        DialogMobileUpgradeShop.OnEventBoughtUpgrade(this, () => SetVisible(false));
        DialogMobileUpgradeShopTutorial.OnEventBoughtUpgrade(this, () => SetVisible(false));
        HubArrival.OnEventShowGiftButton(this, _ => SetVisible(false));
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, _ => ShowWhileGuided());
        PanelMobileSSQuitGameConfirm.DisablesWhileShown(this, () => GameObject.ActiveInHierarchy);
    }

    private void ShowWhileGuided()
    {
        if (ExtrasHidden) Visible = true;
    }
}
