using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.UI;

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
    public const string DialogName = Navigator.HubName;
    public const string ShowStageSelectorKey = "ShowStageSelector";

    /// <summary>Controls that open and close the harder difficulty pages and the dots.</summary>
    public const string BtnDifficultyLeft = "BtnDificulty_L", BtnDifficultyRight = "BtnDificulty_R";

    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial HashSet<string> ReportedKeys { get; }

    /// <summary>Raised at the end of the delete-all-data step, after every preference entry was deleted.</summary>
    [WorldLocal] public static partial event Action? EventResetProgressPerformed;

    /// <summary>Raises <see cref="EventResetProgressPerformed"/>.</summary>
    internal static void FireResetProgressPerformed() => S.EventResetProgressPerformed?.Invoke();

    /// <summary>The hub is back after the gift shop handed the free gift over; the hub's gift button takes it.</summary>
    [WorldLocal] public static partial event Action? EventGiftForVideoCompleted;

    /// <summary>The player started the selected stage from the hub, before the fade to the stage.</summary>
    [WorldLocal] public static partial event Action? EventBtnStartStagePressed;

    /// <summary>
    /// Raises <see cref="EventBtnStartStagePressed"/>, noting the start for the stage scene about to load, and
    /// then tells the stage's side that a start was announced.
    /// </summary>
    internal static void FireStartStagePressed()
    {
        Noctaris.Stages.StageAutoStart.NoteStartAnnounced();
        S.EventBtnStartStagePressed?.Invoke();
        Noctaris.Stages.StageAutoStart.RaiseStartAnnounced();
    }

    /// <summary>The hub starts setting up its map (raised at every set-up).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventStartInitializing;

    /// <summary>Raises <see cref="EventStartInitializing"/>.</summary>
    internal static void FireStartInitializing(DialogMobileSelectStage dialog) => S.EventStartInitializing?.Invoke(dialog);

    /// <summary>The hub has set up its map and selection.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventEndInitializing;

    /// <summary>A normal node was pressed or selected (the node pressed).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, StageData>? EventStageSelected;

    /// <summary>
    /// The tournament timetable changed while a tournament is the selected type (the selected tournament node,
    /// or none when the selection is not one).
    /// </summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, TournamentStageData?>? EventTournamentStatusChanged;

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

    /// <summary>The hub opens straight onto the extras buttons (back from a screen of the extras).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasStartInitializing;

    /// <summary>The hub has opened straight onto the extras buttons.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage>? EventSkipIntroToExtrasEndInitializing;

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
        TMission.OnEventMissionCompleted(this, EvMissionCompleted);
        Noctaris.Shop.DialogMobileIAP.OnEventVideoCompleted(this, EvGiftForVideoCompleted);
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvPanelSSMQuitConfirmBecameVisible);
        if (Alive(_PopUpStageDetails))
        {
            var popUp = _PopUpStageDetails!;
            popUp.OnEventEndHiding(this, EvStageDetailsEndHiding);
            if (Alive(popUp._DifficultyMover))
            {
                var carousel = popUp._DifficultyMover!;
                carousel.OnEventSwitchingDifficulty(this, EvEndShowichingDifficulty);
            }
        }
        // The game server may hold a reset of all progress for this player; the arrival sequence asks for it.
        GiftsManager.OnEventDowloadedResetToken(this, EvRequestToDeleteAllData);
        // An awarded gift (or card) that reached its button may leave another waiting: look again.
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
        DialogMobileVLAward.OnEventCardAtTarget(this, EvCardAtTarget);
        // A promotion that starts while the map shows marks its stage at once.
        Noctaris.Shop.Promocje.OnEventPromocjaVIPAvailable(this, EvVipAvailable);
        Noctaris.Shop.Promocje.OnEventPromocjaCARGOAvailable(this, EvCargoBoxAvailable);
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

    /// <summary>Sets up the map and the selection and tells the menus around it.</summary>
    public void InitDialog()
    {
        S.EventStartInitializing?.Invoke(this);
        m_bInitialized = true;
        ListenToTournamentStatus(true);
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
        ScreenMoments.RaiseMenuShown();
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
            case "BtnOptions" or ButtonMobileGuidedOptions.ObjectName: EvBtnOptionsPressed(); return;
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
            case "BtnTournamentAddFriend": LeaveAtBlack(() => Navigator.ShowNow(this, AddFriendName)); return;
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

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileSelectStage>().Action(nameof(DelayedFadeToStage), c => c.DelayedFadeToStage());
    }
}
