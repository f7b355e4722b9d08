using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's arrival, a part of the hub's object beside <see cref="DialogMobileSelectStage"/>: what runs between
/// the fade clearing and input coming back (the stages just opened, the details, the medals just earned, the
/// next difficulty, the menu buttons or the gift button), the way back onto the extras without it, and what
/// follows it once (the announcements, the Nightmare panel, the gift check, the review question).
/// </summary>
public partial class HubArrival : HubPart
{
    /// <summary>The arrival has reached the menu buttons; they show themselves on it.</summary>
    [WorldLocal] public static partial event Action? EventIntroShowButtons;

    /// <summary>The arrival is being prepared (raised first in its preparation).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventIntroStartInitializing;

    /// <summary>The arrival is prepared and waits for the fade to clear.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventIntroEndInitializing;

    /// <summary>The arrival has lit the last medal earned in the last run (or there was none).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventIntroAwardMedalsCompleted;

    /// <summary>A gift waits to be collected: the gift button shows in place of the menu buttons.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventShowGiftButton;

    /// <summary>The arrival is over: input is back on.</summary>
    [WorldLocal] public static partial event Action? EventIntroCompleted;

    /// <summary>The Nightmare panel is about to show (once, after stage 13 is first completed).</summary>
    [WorldLocal] public static partial event Action? EventNightmareUnlocked;

    /// <summary>The arrival found a newer version or unseen news; the router shows the announcement.</summary>
    [WorldLocal] public static partial event Action? EventShowNewVersionAvailable;

    /// <summary>The hub opens straight onto the extras buttons (back from a screen of the extras).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasStartInitializing;

    /// <summary>The hub has opened straight onto the extras buttons.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasEndInitializing;

    // Seconds of game time the arrival waits after each of its steps.
    [Setting] public float _DelayToStartIntro = 0.4f;
    [Setting] public float _DelayToShowUnlockedStage = 0.3f;
    [Setting] public float _DelayToShowStageDetails = 0.3f;
    [Setting] public float _DelayToShowStageMedals = 0.4f;
    [Setting] public float _DelayBtwAwardedMedals = 0.35f;
    [Setting] public float _DelayToShowUnlockedDifficulty = 0.3f;
    [Setting] public float _DelayToShowButtons = 0.3f;
    [Setting] public float _DelayToCompleteIntro = 0.2f;

    /// <summary>The indicator of the running timed card.</summary>
    [Setting] public DialogSelectStageActiveCard? _ActiveTimedCard;

    /// <summary>Seconds of game time from the last medal of the arrival to the review question.</summary>
    [Setting] public float _DelayShowAskForReview = 1f;

    /// <summary>The product page the review question opens.</summary>
    [Setting] public string _ReviewPageUrl = "https://noctaris.game";

    protected override void OnCreate()
    {
        // The review question is earned once stage 3 is open and its first mission done.
        if (AskForReviewActivated == 0 && PlayerPrefsWrapper.GetInt("Stage3Status", 0) != 0
            && PlayerPrefsWrapper.GetInt(MissionsManager.GetNameForMission(3, 0, EGameDifficulty.Default, GameSettings.EStageType.NORMAL), 0) > 0)
            AskForReviewActivated = 1;
        TMission.OnEventMissionCompleted(this, EvMissionCompleted);
        // An awarded gift (or card) that reached its button may leave another waiting: look again.
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
        DialogMobileVLAward.OnEventCardAtTarget(this, EvCardAtTarget);
    }

    /// <summary>Back from a screen of the extras: the details show at once and the extras buttons are open; no arrival runs.</summary>
    public void InitSkipDialogIntro()
    {
        S.EventSkipIntroToExtrasStartInitializing?.Invoke(Hub);
        var node = Map.SelectedNode;
        if (Alive(Details._PopUpStageDetails) && node is not null)
        {
            Details._PopUpStageDetails!.UpdateDetails(Hub, node, Map.m_nSelectedStageIndex, GameSettings.SelectedStageType);
            Details.ShowStageDetails();
        }
        Map.CheckIfStageUnlockedButNotPressed(true);
        if (Alive(_ActiveTimedCard)) _ActiveTimedCard!.ShowNow();
        DialogMobileSelectStage.BackFromExtras = false;
        S.EventSkipIntroToExtrasEndInitializing?.Invoke(Hub);
        OpenExtrasNow();
        GameInput.IsActive = true;
        // A screen that loaded this scene directly leaves it black.
        if (FadeScreen.IsSingletonCreated && FadeScreen.singleton.IsVisible) ScreenFlow.RequestFade(false);
    }

    /// <summary>The extras buttons open at once; the back key then closes them rather than asking to quit.</summary>
    public void OpenExtrasNow()
    {
        if (!Alive(Hub._ExtraButtonsAnimator)) return;
        bool wasOpen = Hub._ExtraButtonsAnimator!.IsExtraOpen;
        Hub._ExtraButtonsAnimator.SetTrigger(MenuButtonGroups.ShowExtraNow);
        if (!wasOpen) ButtonMobileExtras.RaiseButtonPressed();
    }

    // ---- The arrival ----

    /// <summary>
    /// Prepares the arrival on the map: the details hide at once and stay hidden until the arrival ends, the
    /// running timed card shows at once (unless it was just collected), and the next end of a fade to clear
    /// starts <see cref="StartDialogIntro"/>. A screen that is already clear starts it on the next frame.
    /// </summary>
    public void InitDialogIntro()
    {
        S.EventIntroStartInitializing?.Invoke(Hub);
        IsArriving = true;
        GameInput.IsActive = false;
        var popUp = Details._PopUpStageDetails;
        if (Alive(popUp) && Map.SelectedNode is { } node)
        {
            popUp!.UpdateDetails(Hub, node, Map.m_nSelectedStageIndex, GameSettings.SelectedStageType);
            popUp.m_bUpdateDetailsOnHideEnabled = false;
            popUp.SetVisible(PopUpStageDetails.EPopUpType.NONE);
        }
        if (Alive(_ActiveTimedCard) && !_ActiveTimedCard!.IsJustUnlocked) _ActiveTimedCard.ShowNow();
        ScreenFlow.AtClear(this, EvStartIntro);
        if (m_IntroWatch is { } watch) StopRoutine(watch);
        m_IntroWatch = StartRoutine(StartIntroWhenClear());
        S.EventIntroEndInitializing?.Invoke(Hub);
    }

    /// <summary>The arrival on the map is prepared or runs (input is off meanwhile).</summary>
    public bool IsArriving { get; private set; }

    private Routine? m_IntroWatch;
    private Routine? m_IntroRoutine;

    /// <summary>The fade to clear has ended: the arrival's routine starts.</summary>
    public void EvStartIntro()
    {
        ScreenFlow.Cancel(this, EvStartIntro);
        if (m_IntroWatch is { } watch) StopRoutine(watch);
        m_IntroWatch = null;
        if (m_IntroRoutine is { } running) StopRoutine(running);
        m_IntroRoutine = null;
        // The hub was hidden before its screen cleared (another screen took over): there is nothing to show,
        // and the details may refill again when it shows.
        if (!GameObject.ActiveInHierarchy)
        {
            if (Alive(Details._PopUpStageDetails)) Details._PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
            IsArriving = false;
            return;
        }
        m_IntroRoutine = StartRoutine(StartDialogIntro());
    }

    // A fade asked to clear a screen that is already clear reports no end; the arrival must start all the same.
    private IEnumerator StartIntroWhenClear()
    {
        yield return null;
        while (!FadeScreen.IsScreenClear) yield return null;
        m_IntroWatch = null;
        EvStartIntro();
    }

    /// <summary>The steps of the arrival, each after its wait in seconds of game time; input is off throughout.</summary>
    public enum EIntroStep
    {
        None,
        Start,
        UnlockedStage,
        StageDetails,
        Medals,
        UnlockedDifficulty,
        Buttons,
        Complete,
    }

    /// <summary>The step the arrival reached last (<see cref="EIntroStep.None"/> before the first arrival).</summary>
    public EIntroStep IntroStep { get; private set; }

    private WaitSeconds? Wait(float seconds) => seconds > 0f ? new WaitSeconds(seconds) : null;

    /// <summary>
    /// The arrival: the stages just opened show their effect and the "unlocked" pop-up (or the next stage to
    /// open blinks), the details show, the medals just earned light one by one, the next difficulty is hinted
    /// at, the menu buttons (or the gift button) appear, then the timed card, and last the one-time
    /// announcements and the gift check.
    /// </summary>
    public IEnumerator StartDialogIntro()
    {
        IsArriving = true;
        IntroStep = EIntroStep.Start;
        GameInput.IsActive = false;
        yield return Wait(_DelayToStartIntro);

        IntroStep = EIntroStep.UnlockedStage;
        if (Map.IsStageJustUnlocked())
        {
            yield return Wait(_DelayToShowUnlockedStage);
            Map.ShowStageJustUnlocked();
        }
        else if (!Map.CheckIfStageUnlockedButNotPressed(false))
        {
            Map.ShowBlinkingLockedStage();
        }
        yield return Wait(_DelayToShowStageDetails);

        IntroStep = EIntroStep.StageDetails;
        Details.ShowStageDetails();
        var stageData = Map.SelectedNode;
        var popUp = Details._PopUpStageDetails;
        if (stageData is not null && stageData.Unlocked && stageData.IsAnyMissionJustCompleted(GameSettings.SelectedDifficulty) && Alive(popUp))
        {
            yield return Wait(_DelayToShowStageMedals);
            IntroStep = EIntroStep.Medals;
            var node = stageData;
            while (node is not null && popUp!.ShowMedalJustCompleted(node, Map.m_nSelectedStageIndex))
            {
                yield return Wait(_DelayBtwAwardedMedals);
                node = Map.SelectedNode;
            }
            AskForReview();
            S.EventIntroAwardMedalsCompleted?.Invoke(Hub);
            yield return Wait(_DelayToShowUnlockedDifficulty);
            IntroStep = EIntroStep.UnlockedDifficulty;
            if (Map.SelectedNode is { } now)
            {
                popUp!.ShowBtnDifficulty(true, now);
                now.ShowSmallMedalsRows();
            }
        }
        else
        {
            S.EventIntroAwardMedalsCompleted?.Invoke(Hub);
            if (stageData is not null && Alive(popUp)) popUp!.ShowBtnDifficulty(false, stageData);
        }
        yield return Wait(_DelayToShowButtons);

        IntroStep = EIntroStep.Buttons;
        if (HasAnyGift()) S.EventShowGiftButton?.Invoke(Hub);
        else S.EventIntroShowButtons?.Invoke();
        yield return Wait(_DelayToCompleteIntro);

        IntroStep = EIntroStep.Complete;
        CompleteIntro();
    }

    private void CompleteIntro()
    {
        if (Alive(_ActiveTimedCard)) _ActiveTimedCard!.Show();
        if (Alive(Details._PopUpStageDetails)) Details._PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
        GameInput.IsActive = true;
        IsArriving = false;
        m_IntroRoutine = null;
        S.EventIntroCompleted?.Invoke();
        GiftsManager.singleton.RetrieveCloudResetToken();
        // A newer game version or an unseen news text comes first; the Nightmare panel follows its hiding.
        if (Noctaris.Online.SystemVersion.IsSingletonCreated && Noctaris.Online.SystemVersion.singleton.HasSomethingToShow
            && DialogManager.IsSingletonCreated)
        {
            DialogMobileNewVersion.EventEndHiding -= EvPanelNewVersionAvailableEndHiding;
            DialogMobileNewVersion.EventEndHiding += EvPanelNewVersionAvailableEndHiding;
            // The menu router shows the announcement.
            S.EventShowNewVersionAvailable?.Invoke();
        }
        else if (!CheckNightmareUnlocked())
        {
            CheckIfGiftIsReadyToCollect();
        }
    }

    private void EvPanelNewVersionAvailableEndHiding(DialogMobileNewVersion dialog)
    {
        DialogMobileNewVersion.EventEndHiding -= EvPanelNewVersionAvailableEndHiding;
        if (!CheckNightmareUnlocked()) CheckIfGiftIsReadyToCollect();
    }

    /// <summary>The Nightmare panel, once: when stage 13 is completed and it has not been shown yet.</summary>
    public bool CheckNightmareUnlocked()
    {
        if (!PanelMobileSSNightmareUnlocked.TakeShowOnce()) return false;
        PanelMobileSSNightmareUnlocked.EventEndHiding -= EvPanelNightmareUnlockedEndHiding;
        PanelMobileSSNightmareUnlocked.EventEndHiding += EvPanelNightmareUnlockedEndHiding;
        Details.HideStageDetails();
        S.EventNightmareUnlocked?.Invoke();
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(PanelMobileSSNightmareUnlocked.DialogName);
        return true;
    }

    private void EvPanelNightmareUnlockedEndHiding()
    {
        PanelMobileSSNightmareUnlocked.EventEndHiding -= EvPanelNightmareUnlockedEndHiding;
        CheckIfGiftIsReadyToCollect();
        Details.ShowStageDetails();
    }

    private static bool HasAnyGift() => Noctaris.Progression.GiftQueue.IsSingletonCreated && Noctaris.Progression.GiftQueue.singleton.HasAnyGift();

    /// <summary>A queued gift shows the gift button now; otherwise the hub waits for the next gift to arrive.</summary>
    public void CheckIfGiftIsReadyToCollect()
    {
        Noctaris.Progression.GiftQueue.EventGiftAddedToQueue -= EvGiftAddedToQueue;
        if (HasAnyGift()) S.EventShowGiftButton?.Invoke(Hub);
        else Noctaris.Progression.GiftQueue.EventGiftAddedToQueue += EvGiftAddedToQueue;
    }

    private void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, Noctaris.Progression.GiftQueue.GiftData gift) => CheckIfGiftIsReadyToCollect();

    private void EvCardAtTarget(DialogMobileVLAward.EGiftTarget target, Noctaris.Cards.TCard card) => CheckIfGiftIsReadyToCollect();

    /// <summary>From the stage start on no gift button is raised: the next arrival listens again.</summary>
    internal void StopWaitingForGifts() => Noctaris.Progression.GiftQueue.EventGiftAddedToQueue -= EvGiftAddedToQueue;

    private void EvGiftAddedToQueue(Noctaris.Progression.GiftQueue.GiftSource source, Noctaris.Progression.GiftQueue.GiftType type)
    {
        Noctaris.Progression.GiftQueue.EventGiftAddedToQueue -= EvGiftAddedToQueue;
        S.EventShowGiftButton?.Invoke(Hub);
    }

    // ---- The review question ----

    /// <summary>
    /// The plain key "AskForReview": 0 not earned yet, 1 earned (or asked already), 2 ask at the next
    /// chance.
    /// </summary>
    public static int AskForReviewActivated
    {
        get => PlayerPrefsWrapper.GetInt("AskForReview", 0);
        set => PlayerPrefsWrapper.SetInt("AskForReview", value);
    }

    /// <summary>The review was asked for (the product page opened, or its address shown); tests listen here.</summary>
    [WorldLocal] public static partial event Action<string>? EventReviewRequested;

    // Destroying most of a normal stage's units, on stage 3 or once earned, asks for a review next time.
    private void EvMissionCompleted(TMission mission)
    {
        if (mission is not MissionDestroyObjectsPercent || GameSettings.SelectedStageType != GameSettings.EStageType.NORMAL) return;
        if (GameSettings.SelectedStage == 3 || AskForReviewActivated > 0) AskForReviewActivated = 2;
    }

    /// <summary>After the arrival's medals: a moment later, the review question when one is due and the configuration allows it.</summary>
    public void AskForReview() => StartRoutine(DelayedAskForReview());

    private IEnumerator DelayedAskForReview()
    {
        if (_DelayShowAskForReview > 0f) yield return new WaitSeconds(_DelayShowAskForReview);
        int state = AskForReviewActivated;
        bool enabled = Noctaris.Online.SimpleConfigManager.ActiveContainer.AndroidAskForReviewEnabled;
        if (state <= 0 || !enabled) yield break;
        if (state == 2) RequestReview();
        AskForReviewActivated = 1;
    }

    // On the desktop the review is the product page in the browser; without a browser its address is shown.
    private void RequestReview()
    {
        KVEtceteraWrapper.AskForReview(0, 0, 24f, DialogMobileSelectStage.Text("ID_M_091"), DialogMobileSelectStage.Text("ID_M_092"), _ReviewPageUrl, false);
        if (!Noctaris.Engine.Web.Network.OpenUrl(_ReviewPageUrl))
            KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(DialogMobileSelectStage.Text("ID_M_091"), DialogMobileSelectStage.Text("ID_M_092") + "\n" + _ReviewPageUrl, new[] { "OK" });
        S.EventReviewRequested?.Invoke(_ReviewPageUrl);
    }

}
