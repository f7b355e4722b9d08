using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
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
/// <para>The map, the selected node's details and the arrival are parts of their own on the same object
/// (<see cref="Map"/>, <see cref="Details"/>, <see cref="Arrival"/>); the dialog sets them up, routes its
/// controls to them and leads to the other screens.</para>
/// </summary>
public partial class DialogMobileSelectStage : TDialog
{
    public const string DialogName = Navigator.HubName;
    public const string ShowStageSelectorKey = "ShowStageSelector";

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

    /// <summary>The back key on the hub; the quit question answers it.</summary>
    [WorldLocal] public static partial event Action? EventBtnBackPressed;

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

    /// <summary>A text in the player's language (the id itself without the localisation).</summary>
    internal static string Text(string id) =>
        Noctaris.TextAudio.LocalizationManager.IsSingletonCreated ? Noctaris.TextAudio.LocalizationManager.singleton.GetText(id) : id;

    // ---- Scene data ----

    /// <summary>Where the start button and the hangar's panel sit on the hub.</summary>
    [Setting] public Transform? _StartButtonSlot;

    /// <summary>Seconds of real time the deletion of all progress waits for the cloud copy's clearing before it quits.</summary>
    [Setting] public float _ResetQuitTimeout = 3f;

    /// <summary>The state machine that moves the main and the extras buttons.</summary>
    [Setting] public MenuButtonGroups? _ExtraButtonsAnimator;

    // ---- State ----

    private HubMap? m_Map;
    private HubStageDetails? m_Details;
    private HubArrival? m_Arrival;

    /// <summary>The map: its nodes, the selection, the stages just opened and the tournament tiles.</summary>
    public HubMap Map => m_Map ??= GetComponent<HubMap>()!;

    /// <summary>The selected node's details and their difficulty carousel.</summary>
    public HubStageDetails Details => m_Details ??= GetComponent<HubStageDetails>()!;

    /// <summary>The arrival on the map and what follows it.</summary>
    public HubArrival Arrival => m_Arrival ??= GetComponent<HubArrival>()!;

    /// <summary>The map and the selection have been set up once (the details refill only from then on).</summary>
    public bool IsSetUp { get; private set; }

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    // ---- Creation and first showing ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (PlayerPrefsWrapper.GetInt("Stage1Status", 0) == 0) PlayerPrefsWrapper.SetInt("Stage1Status", 1);
        Noctaris.Shop.DialogMobileIAP.OnEventVideoCompleted(this, EvGiftForVideoCompleted);
        // The game server may hold a reset of all progress for this player; the arrival sequence asks for it.
        GiftsManager.OnEventDowloadedResetToken(this, EvRequestToDeleteAllData);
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
        if (BackFromExtras) Arrival.InitSkipDialogIntro();
        else Arrival.InitDialogIntro();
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
        IsSetUp = true;
        var map = Map;
        map.ListenToTournamentStatus(true);
        int stored = GameSettings.SelectedStage;
        map.m_nSelectedStageIndex = Math.Max(stored - 1, 0);
        var type = GameSettings.SelectedStageType;
        int count = type switch
        {
            GameSettings.EStageType.BONUS => map._BonusStages.Length,
            GameSettings.EStageType.TOURNAMENT => map._TournamentStages.Length,
            _ => map._Stages.Length,
        };
        if (count > 0 && map.m_nSelectedStageIndex >= count)
        {
            int used = Math.Min(map.m_nSelectedStageIndex, count - 1);
            ReportBadValue("SelectedStage", stored, used + 1);
            map.m_nSelectedStageIndex = used;
        }
        map.InitStages();
        map.EvBtnStagePressed(map.m_nSelectedStageIndex, type, true);
        if (Alive(Arrival._ActiveTimedCard)) Arrival._ActiveTimedCard!.Init();
        S.EventEndInitializing?.Invoke(this);
        ScreenMoments.RaiseMenuShown();
    }

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name.StartsWith("btnstage_", StringComparison.Ordinal))
        {
            Map.PressNode(name);
            return;
        }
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
        }
        Details.PressDifficulty(name);
    }

    /// <summary>The back key: the router answers with the quit question, or the extras close while they are open.</summary>
    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        S.EventBtnBackPressed?.Invoke();
    }

    /// <summary>A node that takes the keyboard or pad focus is brought into view.</summary>
    public override void SetGamePadSetFocus(TDialogComponent? coSelected) => Map.BringIntoView(coSelected);

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileSelectStage>().Action(nameof(DelayedFadeToStage), c => c.DelayedFadeToStage());
    }
}
