using Noctaris.Core;

namespace Noctaris.Hub;

/// <summary>
/// The details of the selected node, a part of the hub's object beside <see cref="DialogMobileSelectStage"/>:
/// refilled and shown again each time they hide, the difficulty the player last chose on the node, the
/// difficulty carousel and its arrows, and the details kept out of the way of the quit question.
/// </summary>
public partial class HubStageDetails : HubPart
{
    /// <summary>Controls that open and close the harder difficulty pages and the dots.</summary>
    public const string BtnDifficultyLeft = "BtnDificulty_L", BtnDifficultyRight = "BtnDificulty_R";

    [Setting] public PopUpStageDetails? _PopUpStageDetails;

    protected override void OnCreate()
    {
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvPanelSSMQuitConfirmBecameVisible);
        if (!Alive(_PopUpStageDetails)) return;
        var popUp = _PopUpStageDetails!;
        popUp.OnEventEndHiding(this, EvStageDetailsEndHiding);
        if (Alive(popUp._DifficultyMover)) popUp._DifficultyMover!.OnEventSwitchingDifficulty(this, EvEndShowichingDifficulty);
    }

    private void EvEndShowichingDifficulty()
    {
        Map.CheckRadarCard();
        RefreshDifficultyArrows();
    }

    /// <summary>
    /// A difficulty control of the details: the arrows and the dots move the carousel (and the nodes look at
    /// their special events again); false for any other control.
    /// </summary>
    public bool PressDifficulty(string name)
    {
        var carousel = Alive(_PopUpStageDetails) ? _PopUpStageDetails!._DifficultyMover : null;
        switch (name)
        {
            case BtnDifficultyLeft: carousel?.MoveToPrevPage(); break;
            case BtnDifficultyRight: carousel?.MoveToNextPage(); break;
            case "Dot_1": carousel?.MoveTo(0); break;
            case "Dot_2": carousel?.MoveTo(1); break;
            case "Dot_3": carousel?.MoveTo(2); break;
            case "Dot_4": carousel?.MoveTo(3); break;
            default:
                if (!name.StartsWith("BtnNextDifficulty", StringComparison.Ordinal)) return false;
                carousel?.MoveToNextPage();
                return true;
        }
        Map.CheckRadarCard();
        return true;
    }

    /// <summary>The details have hidden: they are filled for the selected node and shown again.</summary>
    private void EvStageDetailsEndHiding()
    {
        var popUp = _PopUpStageDetails;
        // The faces' transitions also end a hiding at their creation, before the map is set up (or in a stage
        // scene whose hub stays hidden): nothing is refilled then.
        if (!Hub.IsSetUp || !Alive(popUp) || !popUp!.m_bUpdateDetailsOnHideEnabled || m_bRefilling) return;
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

    private void RefillDetails(PopUpStageDetails popUp)
    {
        var node = Map.SelectedNode;
        if (node is null) return;
        var type = GameSettings.SelectedStageType;
        if (type != GameSettings.EStageType.TOURNAMENT) GameSettings.SelectedDifficulty = RememberedDifficulty(node);
        popUp.UpdateDetails(Hub, node, Map.m_nSelectedStageIndex, type);
        ShowStageDetails();
    }

    /// <summary>The difficulty last chosen on the node (0 when none), clamped to the difficulties it has open.</summary>
    public EGameDifficulty RememberedDifficulty(StageData node)
    {
        string key = TDifficultyMover.SelDifKey(GameSettings.StageNamePrefix, Map.m_nSelectedStageIndex);
        int stored = PlayerPrefsWrapper.GetInt(key, 0);
        int open = 0;
        while (open < 3 && node.IsDifficultyUnlocked((EGameDifficulty)(open + 1))) open++;
        int used = Math.Clamp(stored, 0, open);
        if (used != stored) DialogMobileSelectStage.ReportBadValue(key, stored, used);
        return (EGameDifficulty)used;
    }

    public void ShowStageDetails()
    {
        var popUp = _PopUpStageDetails;
        var node = Map.SelectedNode;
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
    /// chosen one, the right one with an open page after it; neither on a locked or tournament node. Where the
    /// chosen page shows its own button to the next difficulty, the right arrow stays away, so no two "next"
    /// controls stand side by side.
    /// </summary>
    public void RefreshDifficultyArrows()
    {
        var carousel = Alive(_PopUpStageDetails) ? _PopUpStageDetails!._DifficultyMover : null;
        bool pages = carousel is not null && Alive(carousel) && GameSettings.SelectedStageType != GameSettings.EStageType.TOURNAMENT
            && Map.SelectedNode is { Unlocked: true };
        int page = pages ? carousel!.SelectedPage : 0;
        ShowArrow(BtnDifficultyLeft, pages && page > 0);
        bool ownNext = pages && page >= 0 && page < carousel!._Pages.Length
            && carousel._Pages[page]._BtnNextDifficulty is { } next && Alive(next) && next.GameObject.ActiveSelf;
        ShowArrow(BtnDifficultyRight, pages && page < carousel!.NumUnlockedPages - 1 && !ownNext);
    }

    private void ShowArrow(string name, bool show)
    {
        if (Hub.GetDialogComponent(name) is { } arrow && Alive(arrow) && arrow.GameObject.ActiveSelf != show) arrow.GameObject.SetActive(show);
    }

    public void HideStageDetails()
    {
        var popUp = _PopUpStageDetails;
        if (!Alive(popUp)) return;
        // The dots go first: a pop-up with nothing showing ends its hiding at once and is shown again.
        popUp!.DotsVisible = false;
        popUp.Hide();
    }

    private void EvPanelSSMQuitConfirmBecameVisible()
    {
        if (!Alive(_PopUpStageDetails) || !Hub.IsActive) return;
        _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = false;
        _PopUpStageDetails.Hide();
        Unsubscribe((Action)EvBtnCancelQuitGamePressed);
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvBtnCancelQuitGamePressed);
    }

    private void EvBtnCancelQuitGamePressed()
    {
        Unsubscribe((Action)EvBtnCancelQuitGamePressed);
        if (!Alive(_PopUpStageDetails)) return;
        _PopUpStageDetails!.m_bUpdateDetailsOnHideEnabled = true;
        var node = Map.SelectedNode;
        if (node is null) return;
        _PopUpStageDetails.UpdateDetails(Hub, node, Map.m_nSelectedStageIndex, GameSettings.SelectedStageType);
        ShowStageDetails();
    }
}
