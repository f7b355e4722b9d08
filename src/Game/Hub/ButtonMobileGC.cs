using Noctaris.Core;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The map's way to the friends hub ("BtnGameCenter"). The hub routes the press by the object name; this
/// class owns when the button shows and whether it takes presses: it belongs to normal and bonus stages,
/// comes with the arrival's buttons, follows every node selection at once, makes way for a pending gift and
/// goes dim while the quit question is open.
/// </summary>
public class ButtonMobileGC : TButton
{
    /// <summary>The stage types the button belongs to.</summary>
    protected virtual bool IsOwnType(GameSettings.EStageType type) => type != GameSettings.EStageType.TOURNAMENT;

    /// <summary>The stage types for which the button keeps its state when the hub opens straight on the extras.</summary>
    protected virtual bool IsKeptType(GameSettings.EStageType type) => type != GameSettings.EStageType.TOURNAMENT;

    /// <summary>Whether the button answers the tutorial's first upgrade by showing.</summary>
    protected virtual bool ShowsOnTutorialUpgrade => true;

    private static GameSettings.EStageType Type => GameSettings.SelectedStageType;

    private static SaveGame.ETutorialStatus Tutorial => SaveGame.TutorialStatus;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubEndInitializing);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        HubArrival.OnEventShowGiftButton(this, EvShowGiftButton);
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, EvAwardBackgroundEndShowing);
        PanelMobileSSAds.OnEventBecameVisible(this, EvAdsBecameVisible);
        PanelMobileSSQuitGameConfirm.DisablesWhileShown(this, () => GameObject.ActiveInHierarchy);
        if (ShowsOnTutorialUpgrade)
            DialogMobileUpgradeShopTutorial.OnEventBoughtUpgrade(this, EvTutorialBoughtUpgrade);
    }

    // ---- Selections ----

    private void SubscribeSelections()
    {
        UnsubscribeSelections();
        HubMap.OnEventStageSelected(this, EvNodeSelected);
        HubMap.OnEventTournamentSelected(this, EvNodeSelected);
    }

    // While a gift is pending, node selections leave the button alone.
    private void UnsubscribeSelections() => Unsubscribe((Action<DialogMobileSelectStage, StageData>)EvNodeSelected);

    private void EvHubEndInitializing(DialogMobileSelectStage hub)
    {
        SubscribeSelections();
        // Back from the extras the button of a kept type stays as it was; otherwise the arrival shows it.
        if (!(DialogMobileSelectStage.BackFromExtras && IsKeptType(Type))) SetVisible(false);
    }

    private void EvIntroShowButtons()
    {
        if (IsOwnType(Type) && Tutorial is SaveGame.ETutorialStatus.COMPLETED or SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE)
            Visible = true;
    }

    private void EvNodeSelected(DialogMobileSelectStage hub, StageData node) =>
        SetVisible(IsOwnType(Type) && Tutorial == SaveGame.ETutorialStatus.COMPLETED);

    private void EvTutorialBoughtUpgrade() => SetVisible(true);

    // ---- Gifts ----

    private void EvShowGiftButton(DialogMobileSelectStage hub)
    {
        if (Visible) Visible = false;
        UnsubscribeSelections();
    }

    private void EvAwardBackgroundEndShowing(bool wreck)
    {
        if (IsOwnType(Type)) Visible = true;
        SubscribeSelections();
    }

    // ---- Panels over the map ----

    private void EvAdsBecameVisible()
    {
        Unsubscribe((Action)EvAdsEndHiding);
        PanelMobileSSAds.OnEventEndHiding(this, EvAdsEndHiding);
    }

    private void EvAdsEndHiding()
    {
        Enabled = true;
        Unsubscribe((Action)EvAdsEndHiding);
    }
}

/// <summary>
/// The map's way to the selected tournament's standings ("BtnGCTournaments"): the same rules as the friends
/// button, for tournament nodes; it keeps its state for bonus and tournament stages when the hub opens on
/// the extras.
/// </summary>
public class ButtonMobileGCTournament : ButtonMobileGC
{
    protected override bool IsOwnType(GameSettings.EStageType type) => type == GameSettings.EStageType.TOURNAMENT;

    protected override bool IsKeptType(GameSettings.EStageType type) => type != GameSettings.EStageType.NORMAL;

    protected override bool ShowsOnTutorialUpgrade => false;
}
