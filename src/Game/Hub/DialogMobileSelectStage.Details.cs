using Noctaris.Core;

namespace Noctaris.Hub;

/// <summary>
/// The details of the selected node: refilled and shown again each time they hide, the difficulty the player
/// last chose on the node, the difficulty arrows, and the details kept out of the way of the quit question.
/// </summary>
public partial class DialogMobileSelectStage
{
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

    private void EvPanelSSMQuitConfirmBecameVisible()
    {
        if (!Alive(_PopUpStageDetails) || !IsActive) return;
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
        var node = SelectedNode;
        if (node is null) return;
        _PopUpStageDetails.UpdateDetails(this, node, m_nSelectedStageIndex, GameSettings.SelectedStageType);
        ShowStageDetails();
    }
}
