using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's panel that describes the selected node. Three faces, at most one showing: the details of an
/// open stage (the difficulty carousel, the stage's name and high score), the requirements of a locked
/// stage (missing medals, the previous stage, or "coming soon") and a tournament's face. The hub decides
/// which face shows and when; the panel fills and switches them and reports the ends of showing and hiding.
/// </summary>
public class PopUpStageDetails : Behaviour
{
    public enum EPopUpType
    {
        NONE = 0,
        STAGE_DETAILS = 1,
        UNLOCK_PREV_STAGE = 2,
        TOURNAMENT = 3,
    }

    [Setting] public string _CompletePreviousLID = "ID_M_090";
    [Setting] public string _CompletePreviousAndMoreMedalsLID = "ID_M_029";
    [Setting] public string _MoreMedalsLID = "ID_M_028";
    [Setting] public string _ComingSoonLID = "ID_GM_057";
    [Setting] public AudioSource? _SfxDetailsFadeIn;
    [Setting] public DialogFadeInOut? _FadeFinishPrevStage;
    [Setting] public GameObject? _MissingRequirements;
    [Setting] public GameObject? _CommingSoon;
    [Setting] public TextMesh? _CommingProgress;
    [Setting] public TDifficultyMover? _DifficultyMover;
    [Setting] public TextMesh? _RequirementsToUnlock;
    [Setting] public TextMesh? _LockedStageName;

    /// <summary>The widest the requirement sentence may be, in world units (the room between the difficulty arrows).</summary>
    [Setting] public float _RequirementsWidth = 3.9f;
    [Setting] public TextMesh?[] _DetailsStageName = Array.Empty<TextMesh?>();
    [Setting] public TextMesh?[] _DetailsStageScore = Array.Empty<TextMesh?>();
    [Setting] public DialogFadeInOut? _PopUpTournament;

    /// <summary>What the tournament face shows for the selected tile (its transition is <see cref="_PopUpTournament"/>).</summary>
    [Setting] public PopUpTournamentsDetails? _PopUpTournamentsDetails;

    /// <summary>Stages numbered below this are shown "100%" on the coming-soon face; 0 shows no percentage.</summary>
    [Setting] public int _CommingSoonProgressStageNr;

    /// <summary>The development progress, in percent, of the stages from <see cref="_CommingSoonProgressStageNr"/> on.</summary>
    [Setting] public int _CommingSoonProgress;

    public event Action? EventEndShowing;
    public event Action? EventEndHiding;

    public bool m_bUpdateDetailsOnHideEnabled = true;
    public bool m_bPlaySfxOnShow;

    public bool UpdateDetailsOnHideEnabled
    {
        get => m_bUpdateDetailsOnHideEnabled;
        set => m_bUpdateDetailsOnHideEnabled = value;
    }

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    /// <summary>The face last asked for.</summary>
    public EPopUpType Shown { get; private set; }

    protected override void OnCreate()
    {
        if (Alive(_DifficultyMover))
        {
            var c = _DifficultyMover!;
            c.OnEventEndHiding(this, EvEndHiding);
            c.OnEventEndShowing(this, EvEndShowingStageDetails);
        }
        if (Alive(_FadeFinishPrevStage))
        {
            var f = _FadeFinishPrevStage!;
            Subscribe(h => f._EvEndHiding += h, h => f._EvEndHiding -= h, (Action)EvEndHiding);
            Subscribe(h => f._EvEndShowing += h, h => f._EvEndShowing -= h, (Action)EvEndShowingOther);
        }
        if (Alive(_PopUpTournament))
        {
            var t = _PopUpTournament!;
            Subscribe(h => t._EvEndHiding += h, h => t._EvEndHiding -= h, (Action)EvEndHiding);
            Subscribe(h => t._EvEndShowing += h, h => t._EvEndShowing -= h, (Action)EvEndShowingOther);
        }
        PanelMobileSSNightmareUnlocked.OnEventStartShowing(this, EvPanelNightmareUnlockedVisible);
        DialogMobileSelectStage.OnEventEndInitializing(this, EvDialogSelectStageMobileEndInitializing);
    }

    private void EvEndShowingStageDetails()
    {
        if (m_bUpdateDetailsOnHideEnabled && Alive(_DifficultyMover)) _DifficultyMover!.UpdateButtonStateNextDifficulty();
        EventEndShowing?.Invoke();
    }

    private void EvEndShowingOther() => EventEndShowing?.Invoke();

    private void EvEndHiding() => EventEndHiding?.Invoke();

    private void EvPanelNightmareUnlockedVisible()
    {
        m_bUpdateDetailsOnHideEnabled = false;
        Unsubscribe((Action)EvPanelNightmareClosed);
        PanelMobileSSNightmareUnlocked.OnEventEndHiding(this, EvPanelNightmareClosed);
    }

    private void EvPanelNightmareClosed()
    {
        Unsubscribe((Action)EvPanelNightmareClosed);
        m_bUpdateDetailsOnHideEnabled = true;
    }

    private void EvDialogSelectStageMobileEndInitializing(DialogMobileSelectStage hub)
    {
        Unsubscribe((Action<DialogMobileSelectStage, StageData>)EvStageSelected);
        HubMap.OnEventStageSelected(this, EvStageSelected);
    }

    private void EvStageSelected(DialogMobileSelectStage hub, StageData node)
    {
        Unsubscribe((Action<DialogMobileSelectStage, StageData>)EvStageSelected);
        m_bPlaySfxOnShow = true;
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private static string StageName(GameSettings.EStageType type, int number) =>
        LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetStageName(type, number)
            : GameSettings.GetStageNamePrefix(type) + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A high score in nine digits with a blank before the fourth and the seventh: 12345 gives "000 012 345".</summary>
    public static string FormatHighScore(long score)
    {
        string d = Math.Clamp(score, 0L, 999_999_999L).ToString("D9", CultureInfo.InvariantCulture);
        return d[..3] + " " + d[3..6] + " " + d[6..];
    }

    /// <summary>The requirement text of a locked node.</summary>
    public static string RequirementText(StageData node, int medals, bool previousCompleted, Func<string, string> text)
    {
        int needed = node.NumMedalsToUnlock;
        if (medals >= needed) return text("ID_M_090");
        string id = node._CompletePrevStageToUnlock && !previousCompleted ? "ID_M_029" : "ID_M_028";
        return LocalizationManager.SafeFormat(text(id), id, needed - medals);
    }

    /// <summary>Fills the details face (open node) or the requirements face (locked node).</summary>
    public void UpdateDetails(DialogMobileSelectStage hub, StageData node, int index, GameSettings.EStageType type)
    {
        if (type == GameSettings.EStageType.TOURNAMENT) return;
        // The coming-soon progress is the game server's, from the last version check.
        if (Noctaris.Online.SystemVersion.IsSingletonCreated)
        {
            var version = Noctaris.Online.SystemVersion.singleton;
            _CommingSoonProgress = version.CommingSoonProgress;
            _CommingSoonProgressStageNr = version.CommingSoonProgressStageNr;
        }
        if (node.Unlocked)
        {
            if (Alive(_DifficultyMover)) _DifficultyMover!.Init(node, GameSettings.SelectedDifficulty);
            string name = StageName(GameSettings.SelectedStageType, index + 1);
            foreach (var t in _DetailsStageName)
                if (Alive(t)) t!.Text = name;
            string key = GameSettings.StageNamePrefix + (index + 1).ToString(CultureInfo.InvariantCulture) + "_HiS";
            string score = FormatHighScore(PlayerPrefsWrapper.GetLongSecure(key, 0));
            foreach (var t in _DetailsStageScore)
                if (Alive(t)) t!.Text = score;
            return;
        }
        bool prevCompleted = hub.Map.IsStageCompleted(index - 1, GameSettings.SelectedStageType);
        if (Alive(_RequirementsToUnlock))
        {
            string requirement = node.NumMedalsToUnlock > hub.Map.m_nTotalMedals
                ? RequirementText(node, hub.Map.m_nTotalMedals, prevCompleted, Text)
                : Text(_CompletePreviousLID);
            // The sentence stays between the difficulty arrows on either side of the panel.
            bool rightToLeft = LocalizationManager.IsSingletonCreated && LocalizationManager.singleton.SelectedLanguage == ELanguageID.ARABIC;
            _RequirementsToUnlock!.SetWrappedText(requirement, _RequirementsWidth, rightToLeft);
        }
        if (Alive(_LockedStageName)) _LockedStageName!.Text = StageName(GameSettings.SelectedStageType, index + 1);
    }

    /// <summary>The coming-soon label with the development progress of the stage.</summary>
    public string ComingSoonText(int stageNumber)
    {
        string label = Text(_ComingSoonLID);
        if (_CommingSoonProgressStageNr <= 0) return label;
        return stageNumber < _CommingSoonProgressStageNr
            ? label + " 100%"
            : label + " " + _CommingSoonProgress.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows the face of <paramref name="type"/> with its transition and hides the others.</summary>
    public void Show(StageData node, EPopUpType type)
    {
        Shown = type;
        ShowStageTexts(type == EPopUpType.STAGE_DETAILS);
        if (Alive(_DifficultyMover))
        {
            bool details = type == EPopUpType.STAGE_DETAILS;
            if (_DifficultyMover!.m_bIsActive != details) _DifficultyMover.Visible = details;
            if (type != EPopUpType.STAGE_DETAILS) _DifficultyMover.DisableFxJustCompleted();
        }
        if (Alive(_FadeFinishPrevStage))
        {
            if (Alive(_MissingRequirements)) _MissingRequirements!.SetActive(!node.CommingSoon);
            if (Alive(_CommingSoon)) _CommingSoon!.SetActive(node.CommingSoon);
            if (Alive(_CommingProgress)) _CommingProgress!.Text = ComingSoonText(node.StageNumber);
            bool locked = type == EPopUpType.UNLOCK_PREV_STAGE;
            if (_FadeFinishPrevStage!.Visible != locked) _FadeFinishPrevStage.Visible = locked;
        }
        if (Alive(_PopUpTournamentsDetails))
        {
            if (type == EPopUpType.TOURNAMENT && node is TournamentStageData tile) _PopUpTournamentsDetails!.Show(tile);
            else _PopUpTournamentsDetails!.Hide();
        }
        if (Alive(_PopUpTournament) && _PopUpTournament!.Visible != (type == EPopUpType.TOURNAMENT))
            _PopUpTournament.Visible = type == EPopUpType.TOURNAMENT;
        if (m_bPlaySfxOnShow && Alive(_SfxDetailsFadeIn)) _SfxDetailsFadeIn!.Play();
        // Without any transition there is nothing that would report the end of the showing.
        if (!Alive(_DifficultyMover) && !Alive(_FadeFinishPrevStage) && !Alive(_PopUpTournament)) EventEndShowing?.Invoke();
    }

    /// <summary>The same switch at once, without transitions, texts or sound.</summary>
    public void SetVisible(EPopUpType type)
    {
        Shown = type;
        ShowStageTexts(type == EPopUpType.STAGE_DETAILS);
        if (Alive(_DifficultyMover))
        {
            _DifficultyMover!.SetVisible(type == EPopUpType.STAGE_DETAILS);
            if (type != EPopUpType.STAGE_DETAILS) _DifficultyMover.DisableFxJustCompleted();
        }
        if (Alive(_FadeFinishPrevStage)) _FadeFinishPrevStage!.SetVisible(type == EPopUpType.UNLOCK_PREV_STAGE);
        if (Alive(_PopUpTournament)) _PopUpTournament!.SetVisible(type == EPopUpType.TOURNAMENT);
    }

    // The stage's name and high score belong to the details face alone: the locked and tournament faces put
    // their own name and lock in the same place.
    private void ShowStageTexts(bool show)
    {
        foreach (var t in _DetailsStageName.Concat(_DetailsStageScore))
            if (Alive(t)) t!.GameObject.SetActive(show);
    }

    /// <summary>Hides whatever face shows; the end of the hiding is reported through <see cref="EventEndHiding"/>.</summary>
    public void Hide()
    {
        Shown = EPopUpType.NONE;
        bool any = false;
        if (Alive(_DifficultyMover) && _DifficultyMover!.m_bIsActive)
        {
            _DifficultyMover.DisableFxJustCompleted();
            _DifficultyMover.Visible = false;
            any = true;
        }
        if (Alive(_FadeFinishPrevStage) && _FadeFinishPrevStage!.Visible)
        {
            _FadeFinishPrevStage.Visible = false;
            any = true;
        }
        if (Alive(_PopUpTournament) && _PopUpTournament!.Visible)
        {
            _PopUpTournament.Visible = false;
            any = true;
        }
        if (Alive(_PopUpTournamentsDetails)) _PopUpTournamentsDetails!.Hide();
        // Nothing was showing: the hiding is over at once, so the hub can refill the panel.
        if (!any) EventEndHiding?.Invoke();
    }

    public bool DotsVisible
    {
        set
        {
            if (Alive(_DifficultyMover) && Alive(_DifficultyMover!._DotsFadeInOut)) _DifficultyMover._DotsFadeInOut!.Visible = value;
        }
    }

    public void DotsSetVisible(bool visible)
    {
        if (Alive(_DifficultyMover) && Alive(_DifficultyMover!._DotsFadeInOut)) _DifficultyMover._DotsFadeInOut!.SetVisible(visible);
    }

    public bool ShowBtnDifficulty(bool playSound, StageData node) =>
        Alive(_DifficultyMover) && _DifficultyMover!.PlayAnimPressNextDifficulty(node, GameSettings.SelectedDifficulty, playSound);

    public bool ShowMedalJustCompleted(StageData node, int index) =>
        Alive(_DifficultyMover) && _DifficultyMover!.ShowMedalJustCompleted(node, index);
}
