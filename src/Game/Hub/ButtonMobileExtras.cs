using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The main buttons' way to the extras ("BtnExtras"): it slides the extras buttons in and carries one
/// marker for a new card ("NewCardUnlocked" = 1), a newly completed ship ("NewSkinUnlocked" above 0) or a
/// new copilot ("NewCopilotUnlocked" above 0). It hides while the hub sets up and comes with the arrival's
/// buttons once the guided shop visit is over or waits for its second purchase; it is disabled while the
/// quit question shows.
/// </summary>
public partial class ButtonMobileExtras : TButton
{
    public const string NewSkinUnlockedKey = "NewSkinUnlocked";
    public const string NewCopilotUnlockedKey = "NewCopilotUnlocked";

    /// <summary>The extras buttons were opened (by this button, or by the hub on a return to them).</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    /// <summary>Raises <see cref="EventButtonPressed"/>: the hub opened the extras itself.</summary>
    internal static void RaiseButtonPressed() => S.EventButtonPressed?.Invoke();

    [Setting] public MenuButtonGroups? _ExtraButtonsAnimator;

    /// <summary>Played when an awarded gift lands on the button.</summary>
    [Setting] public GameObject? _SfxGiftAtTargetExtras;

    public bool m_bNewCardAvailable, m_bNewSkinAvaialable, m_bNewCopilotAvaialable, m_bNewPrestigePointsToCollect;

    public bool IsNewItemAvailable => m_bNewCardAvailable || m_bNewSkinAvaialable || m_bNewCopilotAvaialable || m_bNewPrestigePointsToCollect;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventStartInitializing(this, EvHubStartInitializing);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        Noctaris.Shop.DialogMobileUpgradeShop.OnEventBoughtUpgrade(this, EvBoughtUpgrade);
        HubArrival.OnEventSkipIntroToExtrasStartInitializing(this, EvSkipIntroToExtras);
        // A gift waiting on the hub takes the button's place; the award's background brings it back.
        DialogMobileSelectStage.OnEventGiftForVideoCompleted(this, () => SetVisible(false));
        HubArrival.OnEventShowGiftButton(this, _ => Visible = false);
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, _ => Visible = true);
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
        PanelMobileSSAds.OnEventBecameVisible(this, EvAdsPanelBecameVisible);
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvQuitConfirmBecameVisible);
        ButtonMobileShipsShowroom.OnEventButtonPressed(this, EvShipsShowroomPressed);
        ButtonMobileCopilots.OnEventButtonPressed(this, EvCopilotsPressed);
        Showrooms.DialogMobileShowroomCopilots.OnEventBtnClosePressed(this, EvCopilotsShowroomClosed);
        DialogMobilePrestigeAchievements.OnEventBtnBackPressed(this, EvPrestigeAchievementsBack);
        PrestigeManager.OnEventMissionCompleted(this, EvPrestigeMissionCompleted);
    }

    private static bool StarReadyToCollect => PrestigeManager.IsSingletonCreated && PrestigeManager.singleton.IsStarReadyToCollect;

    /// <summary>Reads the three keys and the prestige stars and shows the marker when any says something is new.</summary>
    public void RefreshMarker()
    {
        m_bNewCardAvailable = PlayerPrefsWrapper.GetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, 0) == 1;
        m_bNewSkinAvaialable = PlayerPrefsWrapper.GetInt(NewSkinUnlockedKey, 0) > 0;
        m_bNewCopilotAvaialable = PlayerPrefsWrapper.GetInt(NewCopilotUnlockedKey, 0) > 0;
        m_bNewPrestigePointsToCollect = StarReadyToCollect;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    // Cards and ships that arrive while the hub shows (collected, or from the cloud file) are heard from each set-up on.
    private void EvHubStartInitializing(DialogMobileSelectStage hub)
    {
        Unsubscribe((Action<string>)EvCardFromCloud);
        Unsubscribe((Action<CardsManager.CardData>)EvCollectedCard);
        Unsubscribe((Action<string>)EvSkinFromCloud);
        Unsubscribe((Action<Noctaris.Shop.SkinsManager.SkinData, Noctaris.Shop.Skin.SkinParts>)EvCollectedSkin);
        KVCloudGameSpecific.OnEventCardFromCloud(this, EvCardFromCloud);
        CardsManager.OnEventCollectedCard(this, EvCollectedCard);
        KVCloudGameSpecific.OnEventSkinFromCloud(this, EvSkinFromCloud);
        Noctaris.Shop.SkinsManager.OnEventCollectedSkin(this, EvCollectedSkin);
        SetVisible(false);
        RefreshMarker();
    }

    private void EvCardFromCloud(string key) => EvCollectedCard(null!);

    private void EvCollectedCard(CardsManager.CardData card)
    {
        m_bNewCardAvailable = PlayerPrefsWrapper.GetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, 0) == 1;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    private void EvSkinFromCloud(string key) => EvCollectedSkin(null!, default);

    private void EvCollectedSkin(Noctaris.Shop.SkinsManager.SkinData skin, Noctaris.Shop.Skin.SkinParts part)
    {
        m_bNewSkinAvaialable = PlayerPrefsWrapper.GetInt(NewSkinUnlockedKey, 0) > 0;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    private void EvIntroShowButtons()
    {
        var status = SaveGame.TutorialStatus;
        if (status is SaveGame.ETutorialStatus.COMPLETED or SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE) Visible = true;
    }

    private void EvBoughtUpgrade() => SetVisible(true);

    private void EvSkipIntroToExtras(DialogMobileSelectStage hub)
    {
        SetVisible(true);
        RefreshMarker();
        if (_ExtraButtonsAnimator is not { } groups || !Exists(groups)) return;
        groups.ResetTrigger(MenuButtonGroups.TransitionToMain);
        groups.ResetTrigger(MenuButtonGroups.TransitionToExtra);
        groups.SetTrigger(MenuButtonGroups.ShowMainNow);
    }

    /// <summary>A ship part or a card of an award lands here: the press effects, the sound, and the flag it may set (a set flag stays).</summary>
    private void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, GiftQueue.GiftData gift)
    {
        if (target != DialogMobileVLAward.EGiftTarget.ExtraButtons) return;
        EnableFxOnTouchDown(true, false);
        if (_SfxGiftAtTargetExtras is { } sfx && Exists(sfx)) SfxManager.Play(sfx, Transform.Position);
        if (gift.type == GiftQueue.GiftType.Skin && !m_bNewSkinAvaialable)
            m_bNewSkinAvaialable = PlayerPrefsWrapper.GetInt(NewSkinUnlockedKey, 0) > 0;
        else if (gift.type == GiftQueue.GiftType.Card && !m_bNewCardAvailable)
            m_bNewCardAvailable = PlayerPrefsWrapper.GetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, 0) == 1;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    // The ad panel's close gives the button back (once).
    private void EvAdsPanelBecameVisible()
    {
        Unsubscribe((Action)EvAdsPanelEndHiding);
        PanelMobileSSAds.OnEventEndHiding(this, EvAdsPanelEndHiding);
    }

    private void EvAdsPanelEndHiding()
    {
        Enabled = true;
        Unsubscribe((Action)EvAdsPanelEndHiding);
    }

    private void EvCopilotsShowroomClosed()
    {
        m_bNewCopilotAvaialable = false;
        m_bNewPrestigePointsToCollect = StarReadyToCollect;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    private void EvPrestigeAchievementsBack()
    {
        m_bNewPrestigePointsToCollect = StarReadyToCollect;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    private void EvPrestigeMissionCompleted(PrestigeMission mission)
    {
        m_bNewPrestigePointsToCollect = true;
        EnableNewItemIndication(true);
    }

    private void EvQuitConfirmBecameVisible()
    {
        if (!Visible || !Enabled) return;
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvQuitConfirmEndHiding);
        Enabled = false;
    }

    private void EvQuitConfirmEndHiding() => Enabled = true;

    private void EvShipsShowroomPressed()
    {
        m_bNewSkinAvaialable = false;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    private void EvCopilotsPressed()
    {
        m_bNewCopilotAvaialable = false;
        EnableNewItemIndication(IsNewItemAvailable);
    }

    /// <summary>The hub's routing first; then, when enabled and fully shown, the extras buttons slide in.</summary>
    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (!Enabled || !IsActive) return;
        if (_ExtraButtonsAnimator is { } groups && Exists(groups)) groups.SetTrigger(MenuButtonGroups.TransitionToExtra);
        S.EventButtonPressed?.Invoke();
    }
}

/// <summary>
/// The extras buttons' way back to the main buttons: its press or the back key (while the extras are open)
/// slides the main buttons back and raises <see cref="EventButtonPressed"/>. The back key is listened to
/// only while the extras are open, so a back key on the main buttons only asks to quit.
/// </summary>
public partial class ButtonMobileCloseExtras : TButton
{
    /// <summary>The extras were closed by this button, the back key or a node pressed on the map.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    /// <summary>Raises <see cref="EventButtonPressed"/>.</summary>
    internal static void RaiseButtonPressed() => S.EventButtonPressed?.Invoke();

    [Setting] public MenuButtonGroups? _ExtraButtonsAnimator;

    /// <summary>The back key is taken by this button now.</summary>
    public bool ListensToBackKey { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        ButtonMobileExtras.OnEventButtonPressed(this, EvExtrasOpened);
        ButtonMobileCloseExtras.OnEventButtonPressed(this, EvExtrasClosed);
    }

    private void EvExtrasOpened()
    {
        Unsubscribe((Action)EvBtnBackPressed);
        DialogMobileSelectStage.OnEventBtnBackPressed(this, EvBtnBackPressed);
        ListensToBackKey = true;
    }

    // However the extras closed, the back key goes back to the quit question.
    private void EvExtrasClosed()
    {
        Unsubscribe((Action)EvBtnBackPressed);
        ListensToBackKey = false;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (Enabled) Close();
    }

    private void EvBtnBackPressed()
    {
        if (!Enabled) return;
        PlayAudio(_SfxOnTouchDownActive);
        Close();
    }

    private void Close()
    {
        if (_ExtraButtonsAnimator is { } groups && Exists(groups)) groups.SetTrigger(MenuButtonGroups.TransitionToMain);
        S.EventButtonPressed?.Invoke();
    }
}

/// <summary>
/// The extras' button to the ships showroom ("BtnSkins"): enabled once a part of a second ship is held,
/// with a marker while a newly completed ship waits to be looked at.
/// </summary>
public partial class ButtonMobileShipsShowroom : TButton
{
    /// <summary>Raised on every press of the button.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventStartInitializing(this, EvHubStartInitializing);
    }

    /// <summary>Any part of a ship beyond the first (which is always whole) is held.</summary>
    public static bool HasCollectedAnySkinParts
    {
        get
        {
            for (int n = 2; n <= 9; n++)
                if (PlayerPrefsWrapper.GetIntSecure("Skin" + n, 0) > 0) return true;
            return false;
        }
    }

    // A ship from the cloud file or a compensation, or a part collected while the hub shows, enables it at once.
    private void EvHubStartInitializing(DialogMobileSelectStage hub)
    {
        Unsubscribe((Action<string>)EvSkinArrived);
        Unsubscribe((Action<Noctaris.Shop.SkinsManager.SkinData, Noctaris.Shop.Skin.SkinParts>)EvCollectedSkin);
        KVCloudGameSpecific.OnEventSkinFromCloud(this, EvSkinArrived);
        KVRefundator.OnEventSkinFromCloud(this, EvSkinArrived);
        Noctaris.Shop.SkinsManager.OnEventCollectedSkin(this, EvCollectedSkin);
        Enabled = HasCollectedAnySkinParts;
        EnableNewItemIndication(PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewSkinUnlockedKey, 0) > 0);
    }

    private void EvSkinArrived(string key)
    {
        Enabled = true;
        EnableNewItemIndication(PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewSkinUnlockedKey, 0) > 0);
    }

    private void EvCollectedSkin(Noctaris.Shop.SkinsManager.SkinData skin, Noctaris.Shop.Skin.SkinParts part) => EvSkinArrived(string.Empty);

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        EnableNewItemIndication(false);
        S.EventButtonPressed?.Invoke();
    }
}

/// <summary>The extras' button to the boss showroom ("BtnSHOWroom"): enabled once stage 1 is completed.</summary>
public class ButtonMobileBossShowroom : TButton
{
    protected override void OnStart()
    {
        base.OnStart();
        Enabled = PlayerPrefsWrapper.GetInt("Stage1Status", 0) == 2;
    }
}
