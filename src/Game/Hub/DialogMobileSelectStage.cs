using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Hud;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.TextAudio;
using Noctaris.UI;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Hub;

/// <summary>
/// The main menu: the draggable map of the sixteen stages, the bonus node and the tournament nodes, the
/// details of the selected node with its difficulty carousel, and the start of a stage. One of it lives in
/// the scene "SelectStage" and, hidden, in every stage scene, where it shows itself in place when the
/// results or the pause menu fade back to the menu.
/// <para>At its first showing it shows itself only when the plain key "ShowStageSelector" is 1 (and writes
/// 0). <see cref="InitDialog"/> rebuilds the map from the stored node keys and the selection from
/// "SelectedStage" and "SelectedStageType"; selecting a node stores the stage to play and the difficulty
/// last chosen on it. The start button and the hangar hang under <see cref="_StartButtonSlot"/>; their press
/// ("BtnGO") reaches <see cref="EvBtnStartStagePressed"/>.</para>
/// </summary>
public partial class DialogMobileSelectStage : TDialog
{
    public const string DialogName = "DialogMobileSelectStage";
    public const string ShowStageSelectorKey = "ShowStageSelector";

    /// <summary>Controls that open and close the harder difficulty pages and the dots.</summary>
    public const string BtnDifficultyLeft = "BtnDificulty_L", BtnDifficultyRight = "BtnDificulty_R";

    [WorldLocal] private static partial bool m_bStartAnswered { get; set; }
    [WorldLocal] private static partial bool m_bStartAnnounced { get; set; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial HashSet<string> ReportedKeys { get; }

    /// <summary>Raised at the end of the delete-all-data step, after every preference entry was deleted.</summary>
    [WorldLocal] public static partial event Action? EventResetProgressPerformed;

    /// <summary>Raises <see cref="EventResetProgressPerformed"/>.</summary>
    internal static void FireResetProgressPerformed() => S.EventResetProgressPerformed?.Invoke();

    /// <summary>The hub is back after the gift shop handed the free gift over; the hub's gift button takes it.</summary>
    [WorldLocal] public static partial event Action? EventGiftForVideoCompleted;

    /// <summary>The player started the selected stage from the hub, before the fade to the stage.</summary>
    [WorldLocal] public static partial event Action? EventBtnStartStagePressed;

    /// <summary>The hub has faded to black on its way to the chosen stage.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToStage;

    /// <summary>Raises <see cref="EventEndFadingToStage"/>.</summary>
    internal static void RaiseEndFadingToStage() => S.EventEndFadingToStage?.Invoke();

    /// <summary>Raises <see cref="EventBtnStartStagePressed"/>, and notes the start for the stage scene about to load.</summary>
    internal static void FireStartStagePressed()
    {
        S.m_bStartAnnounced = true;
        S.EventBtnStartStagePressed?.Invoke();
    }

    /// <summary>
    /// Notes that the next stage scene's start was announced already (a restart took its ship and told the
    /// others itself), so the scene does not announce it a second time.
    /// </summary>
    internal static void NoteStartAnnounced() => S.m_bStartAnnounced = true;

    /// <summary>
    /// Whether a start was announced (the hub's start, or a restart) since the last stage scene took it;
    /// the note is cleared. A stage scene opened directly (a benchmark, a test, a developer's run) finds none.
    /// </summary>
    internal static bool TakeStartAnnounced()
    {
        bool announced = S.m_bStartAnnounced;
        S.m_bStartAnnounced = false;
        return announced;
    }

    /// <summary>The hub starts setting up its map (raised at every set-up).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventStartInitializing;

    /// <summary>Raises <see cref="EventStartInitializing"/>.</summary>
    internal static void FireStartInitializing(DialogMobileSelectStage dialog) => S.EventStartInitializing?.Invoke(dialog);

    /// <summary>The hub has set up its map and selection.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventEndInitializing;

    /// <summary>A normal node was pressed or selected (the node pressed).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, StageData>? EventStageSelected;

    /// <summary>A tournament node was selected.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, StageData>? EventTournamentSelected;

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

    /// <summary>The back key on the hub; the quit question answers it.</summary>
    [WorldLocal] public static partial event Action? EventBtnBackPressed;

    /// <summary>The arrival found a newer version or unseen news; the router shows the announcement.</summary>
    [WorldLocal] public static partial event Action? EventShowNewVersionAvailable;

    /// <summary>The hub has faded to black and hidden on its way to the upgrade shop; the router shows it.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToUpgradeShop;

    /// <summary>The hub has faded to black on its way to the signed-in social hub.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToGameCenter;

    /// <summary>The hub has faded to black on its way to the tournament board.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToGameCenterTournament;

    /// <summary>The hub has faded to black on its way to the own-server sign-in.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToRetrieveKVServiceId;

    /// <summary>The hub has faded to black on its way to adding a friend from the tournament.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToAddFriendFromTournament;

    /// <summary>The hub has faded to black and loads the options scene.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToOptions;

    /// <summary>The hub opens straight onto the extras buttons (back from a screen of the extras).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasStartInitializing;

    /// <summary>The hub has opened straight onto the extras buttons.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasEndInitializing;

    /// <summary>The pre-stage screen took over the stage load after <see cref="EventEndFadingToStage"/>.</summary>
    public static void MarkStageStartAnswered() => S.m_bStartAnswered = true;

    /// <summary>
    /// True once a hub of the current scene has shown itself in place after a stage; the stage's screens then
    /// load no other menu scene.
    /// </summary>
    [WorldLocal] public static partial bool ShownInPlace { get; }

    /// <summary>Tells once per key that a stored value was out of range and which value is used instead.</summary>
    internal static void ReportBadValue(string key, int stored, int used)
    {
        if (!S.ReportedKeys.Add(key)) return;
        EngineLog.Warning($"Stored \"{key}\" = {stored.ToString(CultureInfo.InvariantCulture)} is out of range; using {used.ToString(CultureInfo.InvariantCulture)}.");
    }

    // ---- Scene data ----

    [Setting] public NormalStageData[] _Stages = Array.Empty<NormalStageData>();
    [Setting] public BonusStageData[] _BonusStages = Array.Empty<BonusStageData>();
    [Setting] public TournamentStageData[] _TournamentStages = Array.Empty<TournamentStageData>();
    [Setting] public TStagesMover? _StagesMover;
    [Setting] public PopUpStageDetails? _PopUpStageDetails;

    /// <summary>The exclamation mark of a newly opened stage (a template).</summary>
    [Setting] public GameObject? _FxStageUnlocked;

    /// <summary>The effect that plays when a stage opens (a template).</summary>
    [Setting] public GameObject? _FxJustUnlocked;

    [Setting] public Material?[] _MaterialMedalsOn = Array.Empty<Material?>();
    [Setting] public Material?[] _MaterialMedalsOff = Array.Empty<Material?>();
    [Setting] public SOColor? _SOColorStageLineLocked;
    [Setting] public SOColor? _SOColorStageLineUnlocked;

    /// <summary>Where the start button and the hangar's panel sit on the hub.</summary>
    [Setting] public Transform? _StartButtonSlot;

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

    /// <summary>The "stage unlocked" pop-up's transition and its text.</summary>
    [Setting] public DialogInOut? _AnimPopUpStageJustUnlocked;
    [Setting] public TextMesh? _TextAnimPopUpStageJustUnlocked;

    /// <summary>Seconds of game time from the last medal of the arrival to the review question.</summary>
    [Setting] public float _DelayShowAskForReview = 1f;

    /// <summary>The product page the review question opens.</summary>
    [Setting] public string _ReviewPageUrl = "https://noctaris.game";

    /// <summary>Seconds of real time the deletion of all progress waits for the cloud copy's clearing before it quits.</summary>
    [Setting] public float _ResetQuitTimeout = 3f;

    /// <summary>The state machine that moves the main and the extras buttons.</summary>
    [Setting] public MenuButtonGroups? _ExtraButtonsAnimator;

    // ---- State ----

    public int m_nSelectedStageIndex;
    public int m_nUnlockedStages;
    public int m_nUnlockedBonusStages;
    public int m_nTotalMedals;
    private StageData? m_BlinkingNode;
    private Routine? m_BlinkingRoutine;
    private bool m_bStarting;
    private bool m_bToShop;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    public StageData? BlinkingNode => m_BlinkingNode;

    // ---- Creation and first showing ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (PlayerPrefsWrapper.GetInt("Stage1Status", 0) == 0) PlayerPrefsWrapper.SetInt("Stage1Status", 1);
        // The review question is earned once stage 3 is open and its first mission done.
        if (AskForReviewActivated == 0 && PlayerPrefsWrapper.GetInt("Stage3Status", 0) != 0
            && PlayerPrefsWrapper.GetInt(MissionsManager.GetNameForMission(3, 0, EGameDifficulty.Default, GameSettings.EStageType.NORMAL), 0) > 0)
            AskForReviewActivated = 1;
        Subscribe(h => TMission.EventMissionCompleted += h, h => TMission.EventMissionCompleted -= h, (Action<TMission>)EvMissionCompleted);
        Subscribe(h => DialogMobileStageSummary.EventEndFadingToSelectStage += h, h => DialogMobileStageSummary.EventEndFadingToSelectStage -= h,
            (Action)EvDialogStageSummaryEndFadingToSelectStage);
        Subscribe(h => Noctaris.Tournaments.Tournament.EventTournamentStatusChanged += h, h => Noctaris.Tournaments.Tournament.EventTournamentStatusChanged -= h,
            (Action)EvTournamentStatusChanged);
        Subscribe(h => Noctaris.Tournaments.DialogMobileTournamentGC.EventEndFadingToSelectStage += h,
            h => Noctaris.Tournaments.DialogMobileTournamentGC.EventEndFadingToSelectStage -= h, (Action)EvDialogUpgradeShopEndFadingToSelectStage);
        Subscribe(h => DialogMobileStageFriendsToBeat.EventEndFadingToSelectStage += h, h => DialogMobileStageFriendsToBeat.EventEndFadingToSelectStage -= h,
            (Action)ReEnterAfterStage);
        Subscribe(h => DialogMobileQuitStage.EventEndFadingToDialogSelectStage += h, h => DialogMobileQuitStage.EventEndFadingToDialogSelectStage -= h,
            (Action)EvDialogQuitGameEndFadingToSelectStage);
        Subscribe(h => Noctaris.Shop.DialogMobileIAP.EventVideoCompleted += h, h => Noctaris.Shop.DialogMobileIAP.EventVideoCompleted -= h,
            (Action)EvGiftForVideoCompleted);
        Subscribe(h => Noctaris.Shop.DialogMobileUpgradeShop.EventEndFadingToSelectStage += h,
            h => Noctaris.Shop.DialogMobileUpgradeShop.EventEndFadingToSelectStage -= h, (Action)EvDialogUpgradeShopEndFadingToSelectStage);
        Subscribe(h => PanelMobileSSQuitGameConfirm.EventBecameVisible += h, h => PanelMobileSSQuitGameConfirm.EventBecameVisible -= h,
            (Action)EvPanelSSMQuitConfirmBecameVisible);
        Subscribe(h => Showrooms.DialogMobileShowroomShips.EventEndFadingToSelectStage += h,
            h => Showrooms.DialogMobileShowroomShips.EventEndFadingToSelectStage -= h, (Action)EvShowroomEndFadingToSelectStage);
        Subscribe(h => Showrooms.DialogMobileShowroomCopilots.EventEndFadingToSelectStage += h,
            h => Showrooms.DialogMobileShowroomCopilots.EventEndFadingToSelectStage -= h, (Action)EvShowroomEndFadingToSelectStage);
        if (Alive(_PopUpStageDetails))
        {
            var popUp = _PopUpStageDetails!;
            Subscribe(h => popUp.EventEndHiding += h, h => popUp.EventEndHiding -= h, (Action)EvStageDetailsEndHiding);
            if (Alive(popUp._DifficultyMover))
            {
                var carousel = popUp._DifficultyMover!;
                Subscribe(h => carousel._EventSwitchingDifficulty += h, h => carousel._EventSwitchingDifficulty -= h, (Action)EvEndShowichingDifficulty);
            }
        }
        // The game server may hold a reset of all progress for this player; the arrival sequence asks for it.
        Subscribe(h => GiftsManager.EventDowloadedResetToken += h, h => GiftsManager.EventDowloadedResetToken -= h, (Action)EvRequestToDeleteAllData);
        // An awarded gift (or card) that reached its button may leave another waiting: look again.
        Subscribe(h => DialogMobileVLAward.EventGiftAtTarget += h, h => DialogMobileVLAward.EventGiftAtTarget -= h,
            (Action<DialogMobileVLAward.EGiftTarget, Noctaris.Progression.GiftQueue.GiftData>)EvGiftAtTarget);
        Subscribe(h => DialogMobileVLAward.EventCardAtTarget += h, h => DialogMobileVLAward.EventCardAtTarget -= h,
            (Action<DialogMobileVLAward.EGiftTarget, Noctaris.Cards.TCard>)EvCardAtTarget);
        // A promotion that starts while the map shows marks its stage at once.
        Subscribe(h => Noctaris.Shop.Promocje.EventPromocjaVIPAvailable += h, h => Noctaris.Shop.Promocje.EventPromocjaVIPAvailable -= h, (Action)EvVipAvailable);
        Subscribe(h => Noctaris.Shop.Promocje.EventPromocjaCARGOAvailable += h, h => Noctaris.Shop.Promocje.EventPromocjaCARGOAvailable -= h, (Action)EvCargoBoxAvailable);
    }

    private void EvVipAvailable() => CheckRadarCard();

    private void EvCargoBoxAvailable() => CheckRadarCard();

    private void EvEndShowichingDifficulty()
    {
        CheckRadarCard();
        RefreshDifficultyArrows();
    }

    /// <summary>Every normal node decides its special-event face again: the radar's card, a VIP or a cargo promotion.</summary>
    public void CheckRadarCard()
    {
        foreach (var node in _Stages) node?.CheckSpecialEvents();
    }

    protected override void OnStart()
    {
        // The hub's panels start hidden (their objects switched off): they leave the opened list, so the
        // focus comes back to the hub when a panel closes.
        if (DialogManager.IsSingletonCreated)
        {
            var manager = DialogManager.singleton;
            foreach (var name in new[] { PanelMobileSSQuitGameConfirm.DialogName, PanelMobileSSNightmareUnlocked.DialogName })
                if (manager.GetDialog(name) is { Visible: false }) manager.EvDialogEndHiding(name);
        }
        // A stage scene loaded without being told to show the menu is there to be played.
        int fallback = Noctaris.Stages.GameCamera.IsSingletonCreated ? 0 : 1;
        if (PlayerPrefsWrapper.GetInt(ShowStageSelectorKey, fallback) != 1)
        {
            HideDialogNow();
            return;
        }
        PlayerPrefsWrapper.SetInt(ShowStageSelectorKey, 0);
        InitDialog();
        ShowDialog();
        if (BackFromExtras) InitSkipDialogIntro();
        else InitDialogIntro();
    }

    /// <summary>The plain key "BackFromExtrasDialog": the hub opens without the arrival, on the extras buttons.</summary>
    public static bool BackFromExtras
    {
        get => PlayerPrefsWrapper.GetInt(LevelLoadingScreen.BackFromExtrasDialogKey, 0) > 0;
        set => PlayerPrefsWrapper.SetInt(LevelLoadingScreen.BackFromExtrasDialogKey, value ? 1 : 0);
    }

    /// <summary>Back from a screen of the extras: the details show at once and the extras buttons are open; no arrival runs.</summary>
    public void InitSkipDialogIntro()
    {
        S.EventSkipIntroToExtrasStartInitializing?.Invoke(this);
        var node = SelectedNode;
        if (Alive(_PopUpStageDetails) && node is not null)
        {
            _PopUpStageDetails!.UpdateDetails(this, node, m_nSelectedStageIndex, GameSettings.SelectedStageType);
            ShowStageDetails();
        }
        CheckIfStageUnlockedButNotPressed(true);
        if (Alive(_ActiveTimedCard)) _ActiveTimedCard!.ShowNow();
        BackFromExtras = false;
        S.EventSkipIntroToExtrasEndInitializing?.Invoke(this);
        OpenExtrasNow();
        GameInput.IsActive = true;
        // A screen that loaded this scene directly leaves it black.
        if (FadeScreen.IsSingletonCreated && FadeScreen.singleton.Visible) FadeScreen.singleton.Visible = false;
    }

    /// <summary>The extras buttons open at once; the back key then closes them rather than asking to quit.</summary>
    public void OpenExtrasNow()
    {
        if (!Alive(_ExtraButtonsAnimator)) return;
        bool wasOpen = _ExtraButtonsAnimator!.IsExtraOpen;
        _ExtraButtonsAnimator.SetTrigger(MenuButtonGroups.ShowExtraNow);
        if (!wasOpen) ButtonMobileExtras.RaiseButtonPressed();
    }

    /// <summary>Sets up the map and the selection and tells the menus around it.</summary>
    public void InitDialog()
    {
        S.EventStartInitializing?.Invoke(this);
        m_bInitialized = true;
        int stored = GameSettings.SelectedStage;
        m_nSelectedStageIndex = Math.Max(stored - 1, 0);
        var type = GameSettings.SelectedStageType;
        int count = type switch
        {
            GameSettings.EStageType.BONUS => _BonusStages.Length,
            GameSettings.EStageType.TOURNAMENT => _TournamentStages.Length,
            _ => _Stages.Length,
        };
        if (count > 0 && m_nSelectedStageIndex >= count)
        {
            int used = Math.Min(m_nSelectedStageIndex, count - 1);
            ReportBadValue("SelectedStage", stored, used + 1);
            m_nSelectedStageIndex = used;
        }
        InitStages();
        EvBtnStagePressed(m_nSelectedStageIndex, type, true);
        if (Alive(_ActiveTimedCard)) _ActiveTimedCard!.Init();
        S.EventEndInitializing?.Invoke(this);
    }

    /// <summary>Builds the map from the stored statuses and the medal count and marks the nodes that open now.</summary>
    public void InitStages()
    {
        m_nUnlockedStages = 0;
        m_nUnlockedBonusStages = 0;
        m_nTotalMedals = MissionsManager.GetMissionsCompletedNum();
        var world = World.Current;
        for (int i = 0; i < _Stages.Length; i++)
        {
            var node = _Stages[i];
            // A stage whose scene this build does not have is announced, never started.
            if (!world.SceneExists(GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL) + (i + 1).ToString(CultureInfo.InvariantCulture)))
                node._CommingSoon = true;
            node.Init(i + 1, this, GameSettings.EStageType.NORMAL);
            if (node.Unlocked) m_nUnlockedStages++;
        }
        for (int i = 1; i < _Stages.Length; i++)
        {
            var node = _Stages[i];
            if (!node._CompletePrevStageToUnlock || node.Unlocked || !_Stages[i - 1].Completed) continue;
            if (!node.CommingSoon && m_nTotalMedals >= node.NumMedalsToUnlock)
            {
                node.SetJustUnlocked();
                m_nUnlockedStages++;
            }
            break;
        }
        for (int i = 1; i < _Stages.Length; i++)
        {
            var node = _Stages[i];
            if (node._CompletePrevStageToUnlock || node.Unlocked || node.CommingSoon || m_nTotalMedals < node.NumMedalsToUnlock) continue;
            node.SetJustUnlocked();
            m_nUnlockedStages++;
        }
        for (int j = 0; j < _BonusStages.Length; j++)
        {
            var node = _BonusStages[j];
            if (!world.SceneExists(GameSettings.GetStageNamePrefix(GameSettings.EStageType.BONUS) + (j + 1).ToString(CultureInfo.InvariantCulture)))
                node._CommingSoon = true;
            node.Init(j + 1, this, GameSettings.EStageType.BONUS);
            if (node.Unlocked) m_nUnlockedBonusStages++;
        }
        for (int j = 0; j < _BonusStages.Length; j++)
        {
            var node = _BonusStages[j];
            if (node.Unlocked) continue;
            if (!node.CommingSoon && m_nTotalMedals >= node._MedalsToUnlock)
            {
                node.SetJustUnlocked();
                m_nUnlockedBonusStages++;
            }
            break;
        }
        for (int k = 0; k < _TournamentStages.Length; k++)
        {
            var node = _TournamentStages[k];
            if (!world.SceneExists(GameSettings.GetStageNamePrefix(GameSettings.EStageType.TOURNAMENT) + (k + 1).ToString(CultureInfo.InvariantCulture)))
                node._CommingSoon = true;
            node.Init(k + 1, this, GameSettings.EStageType.TOURNAMENT);
        }
    }

    /// <summary>The node of a type at an index; an index outside the list gives its first node (null for an empty list).</summary>
    public StageData? GetStage(int nStageIndex, GameSettings.EStageType eStageType)
    {
        StageData[] list = eStageType switch
        {
            GameSettings.EStageType.TOURNAMENT => _TournamentStages,
            GameSettings.EStageType.BONUS => _BonusStages,
            _ => _Stages,
        };
        if (list.Length == 0) return null;
        return nStageIndex >= 0 && nStageIndex < list.Length ? list[nStageIndex] : list[0];
    }

    /// <summary>Whether the node before a stage is completed; true before the first stage.</summary>
    public bool IsStageCompleted(int nStageIndex, GameSettings.EStageType eStageType) =>
        nStageIndex < 0 || (GetStage(nStageIndex, eStageType)?.Completed ?? false);

    public StageData? SelectedNode => GetStage(m_nSelectedStageIndex, GameSettings.SelectedStageType);

    // ---- Selection ----

    /// <summary>A node's press: normal nodes are selected (and the map moves to them); the other types select nothing.</summary>
    public void EvBtnStagePressed(int nStageNr, GameSettings.EStageType eStageType, bool bJumpScroll)
    {
        // A node pressed while the extras are open brings the main buttons back (and the back key's quit question).
        if (!bJumpScroll && Alive(_ExtraButtonsAnimator) && _ExtraButtonsAnimator!.IsExtraOpen)
        {
            _ExtraButtonsAnimator.SetTrigger(MenuButtonGroups.TransitionToMain);
            ButtonMobileCloseExtras.RaiseButtonPressed();
        }
        if (eStageType == GameSettings.EStageType.NORMAL) SelectStage(nStageNr, bJumpScroll);
    }

    /// <summary>Selects normal node <paramref name="i"/>; a locked node is shown but never becomes the stage to play.</summary>
    public void SelectStage(int i, bool jump)
    {
        if (i < 0 || i >= _Stages.Length) return;
        var node = _Stages[i];
        if (node.Unlocked)
        {
            if (node.ExclamationMarkVisible)
            {
                node.ExclamationMarkVisible = false;
                if (PopUpJustUnlockedVisible) PopUpJustUnlockedVisible = false;
            }
        }
        else if (ReferenceEquals(node, m_BlinkingNode))
        {
            StopBlinking();
        }
        GetStage(m_nSelectedStageIndex, GameSettings.SelectedStageType)?.Selected = false;
        m_nSelectedStageIndex = i;
        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        node.Selected = true;
        HideStageDetails();
        if (Alive(_StagesMover) && Alive(node._Root))
        {
            var q = node._Root!.LocalPosition;
            if (jump) _StagesMover!.SetFocus(q);
            else _StagesMover!.MoveTo(q);
        }
        if (node.Unlocked) GameSettings.SelectedStage = m_nSelectedStageIndex + 1;
        S.EventStageSelected?.Invoke(this, node);
        CheckRadarCard();
    }

    /// <summary>Selects a tournament node by its type (clamped to the nodes there are).</summary>
    public void EvBtnTournamentPressed(int eType) => SelectTournament(eType);

    public void SelectTournament(int eType)
    {
        if (_TournamentStages.Length == 0) return;
        if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT)
            foreach (var t in _TournamentStages) t.Selected = false;
        else GetStage(m_nSelectedStageIndex, GameSettings.SelectedStageType)?.Selected = false;
        GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
        m_nSelectedStageIndex = Math.Clamp(eType, 0, _TournamentStages.Length - 1);
        GameSettings.SelectedStage = m_nSelectedStageIndex + 1;
        GameSettings.SelectedTournamentType = (Noctaris.Tournaments.Tournament.ETourtnamentType)eType;
        var node = _TournamentStages[m_nSelectedStageIndex];
        node.Selected = true;
        GameSettings.SelectedDifficulty = EGameDifficulty.Default;
        if (Alive(_StagesMover) && Alive(node._Root)) _StagesMover!.MoveTo(node._Root!.LocalPosition);
        HideStageDetails();
        S.EventTournamentSelected?.Invoke(this, node);
    }

    /// <summary>The details have hidden: they are filled for the selected node and shown again.</summary>
    private void EvStageDetailsEndHiding()
    {
        var popUp = _PopUpStageDetails;
        // The faces' transitions also end a hiding at their creation, before the map is set up (or in a stage
        // scene whose hub stays hidden): nothing is refilled then.
        if (!m_bInitialized || !Alive(popUp) || !popUp!.m_bUpdateDetailsOnHideEnabled || m_bRefilling) return;
        m_bRefilling = true;
        try
        {
            RefillDetails(popUp);
        }
        finally
        {
            m_bRefilling = false;
        }
    }

    private bool m_bRefilling;
    private bool m_bInitialized;

    private void RefillDetails(PopUpStageDetails popUp)
    {
        var node = SelectedNode;
        if (node is null) return;
        var type = GameSettings.SelectedStageType;
        if (type != GameSettings.EStageType.TOURNAMENT) GameSettings.SelectedDifficulty = RememberedDifficulty(node);
        popUp.UpdateDetails(this, node, m_nSelectedStageIndex, type);
        ShowStageDetails();
    }

    /// <summary>The difficulty last chosen on the node (0 when none), clamped to the difficulties it has open.</summary>
    public EGameDifficulty RememberedDifficulty(StageData node)
    {
        string key = TDifficultyMover.SelDifKey(GameSettings.StageNamePrefix, m_nSelectedStageIndex);
        int stored = PlayerPrefsWrapper.GetInt(key, 0);
        int open = 0;
        while (open < 3 && node.IsDifficultyUnlocked((EGameDifficulty)(open + 1))) open++;
        int used = Math.Clamp(stored, 0, open);
        if (used != stored) ReportBadValue(key, stored, used);
        return (EGameDifficulty)used;
    }

    public void ShowStageDetails()
    {
        var popUp = _PopUpStageDetails;
        var node = SelectedNode;
        if (!Alive(popUp) || node is null) return;
        PopUpStageDetails.EPopUpType type;
        bool dots;
        if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT)
        {
            type = PopUpStageDetails.EPopUpType.TOURNAMENT;
            dots = false;
        }
        else if (node.Unlocked)
        {
            type = PopUpStageDetails.EPopUpType.STAGE_DETAILS;
            dots = true;
        }
        else
        {
            type = PopUpStageDetails.EPopUpType.UNLOCK_PREV_STAGE;
            dots = false;
        }
        popUp!.DotsVisible = dots;
        popUp.Show(node, type);
        RefreshDifficultyArrows();
    }

    /// <summary>
    /// The difficulty arrows show only where they lead somewhere: the left one with an open page before the
    /// chosen one, the right one with an open page after it; neither on a locked or tournament node.
    /// </summary>
    public void RefreshDifficultyArrows()
    {
        var carousel = Alive(_PopUpStageDetails) ? _PopUpStageDetails!._DifficultyMover : null;
        bool pages = carousel is not null && Alive(carousel) && GameSettings.SelectedStageType != GameSettings.EStageType.TOURNAMENT
            && SelectedNode is { Unlocked: true };
        int page = pages ? carousel!.SelectedPage : 0;
        ShowArrow(BtnDifficultyLeft, pages && page > 0);
        ShowArrow(BtnDifficultyRight, pages && page < carousel!.NumUnlockedPages - 1);
    }

    private void ShowArrow(string name, bool show)
    {
        if (GetDialogComponent(name) is { } arrow && Alive(arrow) && arrow.GameObject.ActiveSelf != show) arrow.GameObject.SetActive(show);
    }

    public void HideStageDetails()
    {
        var popUp = _PopUpStageDetails;
        if (!Alive(popUp)) return;
        // The dots go first: a pop-up with nothing showing ends its hiding at once and is shown again.
        popUp!.DotsVisible = false;
        popUp.Hide();
    }

    /// <summary>Before the hub leaves its scene: the stage to play is the selected one, or the highest open one.</summary>
    public void UpdateGameSettings()
    {
        var node = SelectedNode;
        if (node is not null && node.Unlocked)
        {
            GameSettings.SelectedStage = m_nSelectedStageIndex + 1;
            return;
        }
        if (GameSettings.SelectedStageType != GameSettings.EStageType.NORMAL)
        {
            node?.Selected = false;
            GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        }
        int highest = 0;
        for (int i = 0; i < _Stages.Length; i++)
            if (_Stages[i].Unlocked) highest = i + 1;
        GameSettings.SelectedStage = Math.Max(1, highest);
    }

    // ---- The arrival ----

    /// <summary>
    /// Prepares the arrival on the map: the details hide at once and stay hidden until the arrival ends, the
    /// running timed card shows at once (unless it was just collected), and the next end of a fade to clear
    /// starts <see cref="StartDialogIntro"/>. A screen that is already clear starts it on the next frame.
    /// </summary>
    public void InitDialogIntro()
    {
        S.EventIntroStartInitializing?.Invoke(this);
        IsArriving = true;
        GameInput.IsActive = false;
        var popUp = _PopUpStageDetails;
        if (Alive(popUp) && SelectedNode is { } node)
        {
            popUp!.UpdateDetails(this, node, m_nSelectedStageIndex, GameSettings.SelectedStageType);
            popUp.m_bUpdateDetailsOnHideEnabled = false;
            popUp.SetVisible(PopUpStageDetails.EPopUpType.NONE);
        }
        if (Alive(_ActiveTimedCard) && !_ActiveTimedCard!.IsJustUnlocked) _ActiveTimedCard.ShowNow();
        ScreenFlow.AtClear(this, EvStartIntro);
        if (m_IntroWatch is { } watch) StopRoutine(watch);
        m_IntroWatch = StartRoutine(StartIntroWhenClear());
        S.EventIntroEndInitializing?.Invoke(this);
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
            if (Alive(_PopUpStageDetails)) _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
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
        if (IsStageJustUnlocked())
        {
            yield return Wait(_DelayToShowUnlockedStage);
            ShowStageJustUnlocked();
        }
        else if (!CheckIfStageUnlockedButNotPressed(false))
        {
            ShowBlinkingLockedStage();
        }
        yield return Wait(_DelayToShowStageDetails);

        IntroStep = EIntroStep.StageDetails;
        ShowStageDetails();
        var stageData = SelectedNode;
        var popUp = _PopUpStageDetails;
        if (stageData is not null && stageData.Unlocked && stageData.IsAnyMissionJustCompleted(GameSettings.SelectedDifficulty) && Alive(popUp))
        {
            yield return Wait(_DelayToShowStageMedals);
            IntroStep = EIntroStep.Medals;
            var node = stageData;
            while (node is not null && popUp!.ShowMedalJustCompleted(node, m_nSelectedStageIndex))
            {
                yield return Wait(_DelayBtwAwardedMedals);
                node = SelectedNode;
            }
            AskForReview();
            S.EventIntroAwardMedalsCompleted?.Invoke(this);
            yield return Wait(_DelayToShowUnlockedDifficulty);
            IntroStep = EIntroStep.UnlockedDifficulty;
            if (SelectedNode is { } now)
            {
                popUp!.ShowBtnDifficulty(true, now);
                now.ShowSmallMedalsRows();
            }
        }
        else
        {
            S.EventIntroAwardMedalsCompleted?.Invoke(this);
            if (stageData is not null && Alive(popUp)) popUp!.ShowBtnDifficulty(false, stageData);
        }
        yield return Wait(_DelayToShowButtons);

        IntroStep = EIntroStep.Buttons;
        if (HasAnyGift()) S.EventShowGiftButton?.Invoke(this);
        else S.EventIntroShowButtons?.Invoke();
        yield return Wait(_DelayToCompleteIntro);

        IntroStep = EIntroStep.Complete;
        CompleteIntro();
    }

    private void CompleteIntro()
    {
        if (Alive(_ActiveTimedCard)) _ActiveTimedCard!.Show();
        if (Alive(_PopUpStageDetails)) _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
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
        HideStageDetails();
        S.EventNightmareUnlocked?.Invoke();
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(PanelMobileSSNightmareUnlocked.DialogName);
        return true;
    }

    private void EvPanelNightmareUnlockedEndHiding()
    {
        PanelMobileSSNightmareUnlocked.EventEndHiding -= EvPanelNightmareUnlockedEndHiding;
        CheckIfGiftIsReadyToCollect();
        ShowStageDetails();
    }

    private static bool HasAnyGift() => Noctaris.Progression.GiftQueue.IsSingletonCreated && Noctaris.Progression.GiftQueue.singleton.HasAnyGift();

    /// <summary>A queued gift shows the gift button now; otherwise the hub waits for the next gift to arrive.</summary>
    public void CheckIfGiftIsReadyToCollect()
    {
        Noctaris.Progression.GiftQueue.EventGiftAddedToQueue -= EvGiftAddedToQueue;
        if (HasAnyGift()) S.EventShowGiftButton?.Invoke(this);
        else Noctaris.Progression.GiftQueue.EventGiftAddedToQueue += EvGiftAddedToQueue;
    }

    private void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, Noctaris.Progression.GiftQueue.GiftData gift) => CheckIfGiftIsReadyToCollect();

    private void EvCardAtTarget(DialogMobileVLAward.EGiftTarget target, Noctaris.Cards.TCard card) => CheckIfGiftIsReadyToCollect();

    private void EvGiftAddedToQueue(Noctaris.Progression.GiftQueue.GiftSource source, Noctaris.Progression.GiftQueue.GiftType type)
    {
        Noctaris.Progression.GiftQueue.EventGiftAddedToQueue -= EvGiftAddedToQueue;
        S.EventShowGiftButton?.Invoke(this);
    }

    /// <summary>Any normal node 0 to 15 or the first bonus node opens in this showing.</summary>
    public bool IsStageJustUnlocked()
    {
        for (int i = 0; i < _Stages.Length && i < 16; i++)
            if (_Stages[i].JustUnlocked) return true;
        return _BonusStages.Length > 0 && _BonusStages[0].JustUnlocked;
    }

    /// <summary>
    /// Every node opening now plays its effect and takes its exclamation mark (the pop-up names the last of
    /// them, and its high score starts at 0); nodes already marked get their mark again.
    /// </summary>
    public void ShowStageJustUnlocked()
    {
        // An effect without an end of its own reports its end at once, inside this pass: the second pass
        // then waits until this one is done, so each node is handled once and in order.
        if (m_bShowingJustUnlocked)
        {
            m_bRepeatJustUnlocked = true;
            return;
        }
        m_bShowingJustUnlocked = true;
        try
        {
            ShowStageJustUnlockedPass();
        }
        finally
        {
            m_bShowingJustUnlocked = false;
        }
        if (!m_bRepeatJustUnlocked) return;
        m_bRepeatJustUnlocked = false;
        ShowStageJustUnlocked();
    }

    private bool m_bShowingJustUnlocked, m_bRepeatJustUnlocked;

    private void ShowStageJustUnlockedPass()
    {
        for (int i = 0; i < _Stages.Length && i < 16; i++)
        {
            var node = _Stages[i];
            if (node.JustUnlocked)
            {
                node.ShowJustUnlocked(_FxJustUnlocked, EvFxStageJustUnlockedDestroyed);
                SetPopUpText(node, i);
                PopUpJustUnlockedVisible = true;
                PlayerPrefsWrapper.SetIntSecure(GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL)
                    + (i + 1).ToString(CultureInfo.InvariantCulture) + "_HiS", 0);
            }
            else if (node.ExclamationMarkVisible)
            {
                node.CreateExclamationMark(_FxStageUnlocked);
            }
        }
        if (_BonusStages.Length == 0) return;
        var bonus = _BonusStages[0];
        if (bonus.JustUnlocked) bonus.ShowJustUnlocked(_FxJustUnlocked, EvFxStageJustUnlockedDestroyed);
        else if (bonus.ExclamationMarkVisible) bonus.CreateExclamationMark(_FxStageUnlocked);
    }

    /// <summary>The opening effect has finished: the marks are placed again over the freshly opened nodes.</summary>
    public void EvFxStageJustUnlockedDestroyed() => ShowStageJustUnlocked();

    /// <summary>
    /// The first normal node still marked from an earlier opening (never pressed since) gets the pop-up:
    /// at once with <paramref name="bSetVisible"/>, else through its transition. False when there is none.
    /// </summary>
    public bool CheckIfStageUnlockedButNotPressed(bool bSetVisible)
    {
        for (int i = 0; i < _Stages.Length && i < 16; i++)
        {
            var node = _Stages[i];
            if (!node.ExclamationMarkVisible) continue;
            SetPopUpText(node, i);
            if (bSetVisible) PopUpStageJustUnlocedSetVisible(true);
            else PopUpJustUnlockedVisible = true;
            return true;
        }
        return false;
    }

    private void SetPopUpText(StageData node, int index)
    {
        if (!Alive(_TextAnimPopUpStageJustUnlocked)) return;
        string number = node is NormalStageData { _BonusStageNumber: { Length: > 0 } bonus } ? bonus : (index + 1).ToString("D2", CultureInfo.InvariantCulture);
        string text = LocalizationManager.IsSingletonCreated
            ? LocalizationManager.singleton.GetTextFormat("ID_STAGE_UNLOCKED", number)
            : number;
        _TextAnimPopUpStageJustUnlocked!.FollowLanguageFont().Text = text;
    }

    private bool m_bPopUpStageJustUnlockedVisible;

    /// <summary>The "stage unlocked" pop-up, shown or hidden through its transition.</summary>
    public bool PopUpJustUnlockedVisible
    {
        get => m_bPopUpStageJustUnlockedVisible;
        set
        {
            m_bPopUpStageJustUnlockedVisible = value;
            if (Alive(_AnimPopUpStageJustUnlocked)) _AnimPopUpStageJustUnlocked!.Visible = value;
        }
    }

    /// <summary>The pop-up put in its end state at once; the stored flag stays as it was.</summary>
    public void PopUpStageJustUnlocedSetVisible(bool bVisible)
    {
        if (Alive(_AnimPopUpStageJustUnlocked)) _AnimPopUpStageJustUnlocked!.SetVisible(bVisible);
    }

    /// <summary>The first locked node whose predecessor is completed (and that is not coming soon) blinks its lock.</summary>
    public void ShowBlinkingLockedStage() => StartBlinkingNextStage();

    /// <summary>The first locked stage whose predecessor is completed (and that is not coming soon) blinks its lock.</summary>
    public void StartBlinkingNextStage()
    {
        StopBlinking();
        for (int i = 1; i < _Stages.Length; i++)
        {
            var node = _Stages[i];
            if (node.Unlocked || node.CommingSoon || !_Stages[i - 1].Completed) continue;
            m_BlinkingNode = node;
            m_BlinkingRoutine = StartRoutine(node.StartBlinking(1.5f));
            return;
        }
    }

    private void StopBlinking()
    {
        if (m_BlinkingRoutine is { } r) StopRoutine(r);
        m_BlinkingRoutine = null;
        m_BlinkingNode?.StopBlinking();
        m_BlinkingNode = null;
    }

    // ---- Returns ----

    private void EvDialogStageSummaryEndFadingToSelectStage() => ReEnterAfterStage();

    private void EvDialogQuitGameEndFadingToSelectStage() => ReEnterAfterStage();

    // The timetable, the sign-in or the friends changed: every tournament tile looks again.
    private void EvTournamentStatusChanged()
    {
        foreach (var tile in _TournamentStages) tile?.UpdateStatus();
        if (Alive(_PopUpStageDetails) && Alive(_PopUpStageDetails!._PopUpTournamentsDetails)) _PopUpStageDetails._PopUpTournamentsDetails!.UpdateStatus();
    }

    /// <summary>The full re-entry after a stage: the map is set up again, the hub shows and the arrival runs.</summary>
    public void ReEnterAfterStage()
    {
        S.ShownInPlace = true;
        m_bStarting = false;
        InitDialog();
        ShowDialog();
        InitDialogIntro();
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
    }

    /// <summary>The gift shop handed the free gift over at black: the hub shows again and the fade clears.</summary>
    private void EvGiftForVideoCompleted()
    {
        ShowDialog();
        S.EventGiftForVideoCompleted?.Invoke();
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
    }

    /// <summary>Back from the upgrade shop: the hub shows again over the black and the fade clears.</summary>
    private void EvDialogUpgradeShopEndFadingToSelectStage()
    {
        if (!m_bInitialized) return;
        ShowDialog();
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
    }

    /// <summary>
    /// The shop button: a fade to black, where the hub hides and the upgrade shop shows and the fade clears.
    /// A second press while the fade runs starts nothing more.
    /// </summary>
    public void EvBtnUpgradeShopPressed()
    {
        if (m_bStarting || m_bToShop) return;
        m_bToShop = true;
        ScreenFlow.FadeToBlack(this, EvEndFadingToUpgradeShop);
    }

    private void EvEndFadingToUpgradeShop()
    {
        m_bToShop = false;
        HideDialog();
        S.EventEndFadingToUpgradeShop?.Invoke();
    }

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name.StartsWith("btnstage_", StringComparison.Ordinal))
        {
            PressNode(name);
            return;
        }
        var carousel = Alive(_PopUpStageDetails) ? _PopUpStageDetails!._DifficultyMover : null;
        switch (name)
        {
            case "BtnGO": EvBtnStartStagePressed(); return;
            case ShowroomButtonName: EvBtnShowroomPressed(); return;
            case "BtnOptions": EvBtnOptionsPressed(); return;
            case "BtnExtras": EvBtnExtrasPressed(); return;
            case "BtnSkins": EvBtnShipsShowroomPressed(); return;
            case "BtnCopilots": EvBtnCopilotsPressed(); return;
            case "BtnSHOWroom": EvBtnBossShowroomPressed(); return;
            case "BtnGameCenter": EvBtnGameCenterPressed(bSocialHub: true); return;
            case "BtnGCTournaments": EvBtnGameCenterPressed(bSocialHub: false); return;
            case "BtnTournamentLogIn":
                if (Noctaris.SocialPlatform.KVGameCenterWrapper.IsSingletonCreated && !Noctaris.SocialPlatform.KVGameCenterWrapper.singleton.PlatformIsLoggedIn)
                    Noctaris.SocialPlatform.KVGameCenterWrapper.singleton.PlatformLogIn();
                return;
            case "BtnTournamentAddFriend": LeaveAtBlack(() => { HideDialog(); S.EventEndFadingToAddFriendFromTournament?.Invoke(); }); return;
            case ButtonMobileUpgradeShop.ControlName: EvBtnUpgradeShopPressed(); return;
            case BtnDifficultyLeft: carousel?.MoveToPrevPage(); CheckRadarCard(); return;
            case BtnDifficultyRight: carousel?.MoveToNextPage(); CheckRadarCard(); return;
            case "Dot_1": carousel?.MoveTo(0); CheckRadarCard(); return;
            case "Dot_2": carousel?.MoveTo(1); CheckRadarCard(); return;
            case "Dot_3": carousel?.MoveTo(2); CheckRadarCard(); return;
            case "Dot_4": carousel?.MoveTo(3); CheckRadarCard(); return;
        }
        if (name.StartsWith("BtnNextDifficulty", StringComparison.Ordinal)) carousel?.MoveToNextPage();
    }

    private void PressNode(string name)
    {
        switch (name)
        {
            case "btnstage_b1": EvBtnStagePressed(0, GameSettings.EStageType.BONUS, false); return;
            case "btnstage_tournament": EvBtnTournamentPressed(0); return;
            case "btnstage_tournament_Christmas": EvBtnTournamentPressed(1); return;
        }
        if (int.TryParse(name.AsSpan("btnstage_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= 16)
            EvBtnStagePressed(n - 1, GameSettings.EStageType.NORMAL, false);
    }

    /// <summary>The back key: the router answers with the quit question, or the extras close while they are open.</summary>
    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        S.EventBtnBackPressed?.Invoke();
    }

    /// <summary>A node that takes the keyboard or pad focus is brought into view.</summary>
    public override void SetGamePadSetFocus(TDialogComponent? coSelected)
    {
        if (coSelected is null || !Alive(_StagesMover)) return;
        foreach (var node in _Stages)
        {
            if (!ReferenceEquals(node._Button, coSelected) || !Alive(node._Root)) continue;
            _StagesMover!.MoveTo(node._Root!.LocalPosition);
            return;
        }
    }

    private void EvPanelSSMQuitConfirmBecameVisible()
    {
        if (!Alive(_PopUpStageDetails) || !IsActive) return;
        _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = false;
        _PopUpStageDetails.Hide();
        Unsubscribe((Action)EvBtnCancelQuitGamePressed);
        Subscribe(h => PanelMobileSSQuitGameConfirm.EventEndHiding += h, h => PanelMobileSSQuitGameConfirm.EventEndHiding -= h,
            (Action)EvBtnCancelQuitGamePressed);
    }

    private void EvBtnCancelQuitGamePressed()
    {
        Unsubscribe((Action)EvBtnCancelQuitGamePressed);
        if (!Alive(_PopUpStageDetails)) return;
        _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
        var node = SelectedNode;
        if (node is null) return;
        _PopUpStageDetails.UpdateDetails(this, node, m_nSelectedStageIndex, GameSettings.SelectedStageType);
        ShowStageDetails();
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
        KVEtceteraWrapper.AskForReview(0, 0, 24f, Text("ID_M_091"), Text("ID_M_092"), _ReviewPageUrl, false);
        if (!Noctaris.Engine.Web.Network.OpenUrl(_ReviewPageUrl))
            KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(Text("ID_M_091"), Text("ID_M_092") + "\n" + _ReviewPageUrl, new[] { "OK" });
        S.EventReviewRequested?.Invoke(_ReviewPageUrl);
    }

    private static string Text(string id) =>
        Noctaris.TextAudio.LocalizationManager.IsSingletonCreated ? Noctaris.TextAudio.LocalizationManager.singleton.GetText(id) : id;

    // ---- Deleting all progress at the game server's request ----

    private int m_nResetAlertID;
    private bool m_bResetting;

    /// <summary>
    /// The game server holds a reset of all progress for this player: the question, with the reset and
    /// the cancel button. The answer counts by the pressed button's position, never by its label.
    /// </summary>
    public void EvRequestToDeleteAllData()
    {
        if (m_bResetting) return;
        m_nResetAlertID = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(string.Empty, Text("ID_RESTART_PROMPT"),
            new[] { Text("ID_RESTART_OK"), Text("ID_RESTART_CANCEL") }, EvAlertButtonResetProgress);
    }

    private void EvAlertButtonResetProgress(Noctaris.Engine.Platform.AlertAnswer answer)
    {
        if (answer.AlertId != m_nResetAlertID) return;
        m_nResetAlertID = 0;
        if (answer.ButtonIndex != 0 || m_bResetting) return;
        m_bResetting = true;
        GameInput.IsActive = false;
        ScreenFlow.FadeToBlack(this, EvEndFadingToDeleteAllData);
    }

    /// <summary>
    /// At black: every preference goes, the cloud copy is asked to clear, and the game quits a moment
    /// later (the cloud's answer is not waited for: nothing is left to keep, and a silent cloud must not
    /// hold the player on black).
    /// </summary>
    private void EvEndFadingToDeleteAllData()
    {
        Noctaris.Engine.Storage.Preferences.DeleteAll();
        Noctaris.Online.KVCloudManager.DisableCloud();
        S.EventResetProgressPerformed?.Invoke();
        StartRoutine(QuitAfterReset());
    }

    private IEnumerator QuitAfterReset()
    {
        if (_ResetQuitTimeout > 0f) yield return new WaitRealSeconds(_ResetQuitTimeout);
        SystemManager.QuitGame();
    }

    // ---- The other exits ----

    public const string ShipsShowroomName = "DialogMobileShowroomShips", CopilotsShowroomName = "DialogMobileShowroomCopilots";

    private Action? m_AtBlack;

    /// <summary>
    /// An exit of the hub: a fade to black, at which <paramref name="atBlack"/> runs once. A second exit
    /// pressed while one is fading starts nothing.
    /// </summary>
    private void LeaveAtBlack(Action atBlack)
    {
        if (m_bStarting || m_AtBlack is not null || m_bToShop || m_bLeavingToShowroom) return;
        m_AtBlack = atBlack;
        ScreenFlow.FadeToBlack(this, EvEndFadingAtBlack);
    }

    private void EvEndFadingAtBlack()
    {
        var atBlack = m_AtBlack;
        m_AtBlack = null;
        atBlack?.Invoke();
    }

    /// <summary>An exit is fading to black.</summary>
    public bool IsLeaving => m_AtBlack is not null || m_bToShop || m_bLeavingToShowroom;

    /// <summary>The extras button: no gift announcement while the extras are open (the button opens them itself).</summary>
    public void EvBtnExtrasPressed()
    {
    }

    /// <summary>The options: at black the map's effects clear, a playable stage is stored and the scene "Options" loads.</summary>
    public void EvBtnOptionsPressed() => LeaveAtBlack(() =>
    {
        ClearStagesFx();
        UpdateGameSettings();
        S.EventEndFadingToOptions?.Invoke();
        World.Current.LoadScene(ns.Scenes.OPTIONS + GameSettings.FileNameExtension);
    });

    /// <summary>The boss showroom: at black its scene loads through the loading screen.</summary>
    public void EvBtnBossShowroomPressed() => LeaveAtBlack(() =>
    {
        ClearStagesFx();
        UpdateGameSettings();
        string scene = ns.Scenes.SHOWROOM_BOSSES + GameSettings.FileNameExtension;
        if (LevelLoadingScreen.IsSingletonCreated)
        {
            LevelLoadingScreen.singleton._SceneToLoadOverride = scene;
            LevelLoadingScreen.singleton.Visible = true;
        }
        else World.Current.LoadScene(scene);
    });

    /// <summary>The ships showroom: at black the hub hides and shows it.</summary>
    public void EvBtnShipsShowroomPressed() => LeaveAtBlack(() => ShowInstead(ShipsShowroomName));

    /// <summary>The copilots showroom: at black the hub hides and shows it.</summary>
    public void EvBtnCopilotsPressed() => LeaveAtBlack(() => ShowInstead(CopilotsShowroomName));

    /// <summary>Back from the ships or copilots showroom: the hub shows again on its extras and the fade clears.</summary>
    private void EvShowroomEndFadingToSelectStage()
    {
        ShowDialog();
        GameInput.IsActive = true;
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
    }

    private void ShowInstead(string name)
    {
        HideDialog();
        DialogManagerEventListener.Show(name);
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
    }

    /// <summary>
    /// The social hub or the tournament board: signed in to the own server, the router shows it at black;
    /// otherwise the own-server sign-in starts and its dialog shows. The way is chosen at the press.
    /// </summary>
    public void EvBtnGameCenterPressed(bool bSocialHub)
    {
        bool signedIn = Noctaris.Friends.KVServiceGameCenter.IsSingletonCreated && Noctaris.Friends.KVServiceGameCenter.singleton.IsLoggedIn;
        bool social = bSocialHub;
        LeaveAtBlack(() =>
        {
            HideDialog();
            if (!signedIn)
            {
                Noctaris.Friends.KVServiceGameCenter.singleton.LogIn();
                S.EventEndFadingToRetrieveKVServiceId?.Invoke();
            }
            else if (social) S.EventEndFadingToGameCenter?.Invoke();
            else S.EventEndFadingToGameCenterTournament?.Invoke();
        });
    }

    /// <summary>
    /// Before the scene goes: nodes still marked as just opened (their effects not yet shown) drop their
    /// marks and effects, so no half-shown effect is left.
    /// </summary>
    public void ClearStagesFx()
    {
        for (int i = 0; i < _Stages.Length && i < 16; i++)
            if (_Stages[i].JustUnlocked) ClearFx(_Stages[i]);
        if (_BonusStages.Length > 0 && _BonusStages[0].JustUnlocked) ClearFx(_BonusStages[0]);
    }

    private static void ClearFx(StageData node)
    {
        node.HideExclamationMark();
        node.HideJustUnlockedFx();
    }

    // ---- The card showroom ----

    /// <summary>The hub's button that opens the card showroom.</summary>
    public const string ShowroomButtonName = "BtnBestiary";

    /// <summary>The showroom's scene for the screen's layout (the portrait one has no suffix).</summary>
    public static string ShowroomSceneName => ns.Scenes.BESTIARY + GameSettings.FileNameExtension;

    private bool m_bLeavingToShowroom;

    /// <summary>The showroom button: input stops, the screen fades to black and the loading screen takes the showroom.</summary>
    public void EvBtnShowroomPressed()
    {
        if (m_bStarting || m_bLeavingToShowroom) return;
        m_bLeavingToShowroom = true;
        GameInput.IsActive = false;
        ScreenFlow.FadeToBlack(this, EvEndFadingToShowroom);
    }

    private void EvEndFadingToShowroom()
    {
        m_bLeavingToShowroom = false;
        HideDialog();
        if (LevelLoadingScreen.IsSingletonCreated)
        {
            LevelLoadingScreen.singleton._SceneToLoadOverride = ShowroomSceneName;
            LevelLoadingScreen.singleton.Visible = true;
        }
        else World.Current.LoadScene(ShowroomSceneName);
    }

    // ---- The stage start ----

    /// <summary>
    /// The start of the selected stage: it is stored, input stops, the hangar and the others hear of it, and
    /// after half a second the screen fades to black, where the hub hides and hands over to the stage load.
    /// A node that cannot start (locked or coming soon) starts nothing.
    /// </summary>
    public void EvBtnStartStagePressed()
    {
        var node = SelectedNode;
        if (m_bStarting || node is null || !node.CanStartStage) return;
        m_bStarting = true;
        GameSettings.SelectedStage = m_nSelectedStageIndex + 1;
        GameInput.IsActive = false;
        StageStart.AdvanceTutorial();
        Schedule(nameof(DelayedFadeToStage), 0.5f);
        // The card collection builds the stage's card offer on this press; once made it lives across scenes.
        _ = Cards.CardsManager.singleton;
        FireStartStagePressed();
    }

    public void DelayedFadeToStage() => ScreenFlow.FadeToBlack(this, EvEndFadingToStage);

    private void EvEndFadingToStage()
    {
        HideDialog();
        S.m_bStartAnswered = false;
        S.EventEndFadingToStage?.Invoke();
        if (S.m_bStartAnswered) return;
        // No pre-stage screen in this scene (the hub shown in a stage): the loading screen takes the stage.
        PlayerPrefsWrapper.SetInt(ShowStageSelectorKey, 0);
        if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.Visible = true;
        else World.Current.LoadScene(GameSettings.SelectedStageFileName);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileSelectStage>().Action(nameof(DelayedFadeToStage), c => c.DelayedFadeToStage());
    }
}
