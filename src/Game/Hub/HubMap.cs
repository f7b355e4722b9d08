using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.TextAudio;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's map, a part of the hub's object beside <see cref="DialogMobileSelectStage"/>: the nodes built from
/// the stored statuses and medals, the selection of a node (the map moves to it), the stages that open in this
/// showing with their effects, marks and pop-up, the lock that blinks on the next stage to open, and the
/// tournament tiles following the timetable.
/// </summary>
public partial class HubMap : HubPart
{
    /// <summary>A normal node was pressed or selected (the node pressed).</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, StageData>? EventStageSelected;

    /// <summary>
    /// The tournament timetable changed while a tournament is the selected type (the selected tournament node,
    /// or none when the selection is not one).
    /// </summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, TournamentStageData?>? EventTournamentStatusChanged;

    /// <summary>A tournament node was selected.</summary>
    [WorldLocal] public static partial event Action<DialogMobileSelectStage, StageData>? EventTournamentSelected;

    [Setting] public NormalStageData[] _Stages = Array.Empty<NormalStageData>();
    [Setting] public BonusStageData[] _BonusStages = Array.Empty<BonusStageData>();
    [Setting] public TournamentStageData[] _TournamentStages = Array.Empty<TournamentStageData>();
    [Setting] public TStagesMover? _StagesMover;

    /// <summary>The exclamation mark of a newly opened stage (a template).</summary>
    [Setting] public GameObject? _FxStageUnlocked;

    /// <summary>The effect that plays when a stage opens (a template).</summary>
    [Setting] public GameObject? _FxJustUnlocked;

    [Setting] public Material?[] _MaterialMedalsOn = Array.Empty<Material?>();
    [Setting] public Material?[] _MaterialMedalsOff = Array.Empty<Material?>();
    [Setting] public SOColor? _SOColorStageLineLocked;
    [Setting] public SOColor? _SOColorStageLineUnlocked;

    /// <summary>The "stage unlocked" pop-up's transition and its text.</summary>
    [Setting] public DialogInOut? _AnimPopUpStageJustUnlocked;
    [Setting] public TextMesh? _TextAnimPopUpStageJustUnlocked;

    public int m_nSelectedStageIndex;
    public int m_nUnlockedStages;
    public int m_nUnlockedBonusStages;
    public int m_nTotalMedals;
    private StageData? m_BlinkingNode;
    private Routine? m_BlinkingRoutine;

    public StageData? BlinkingNode => m_BlinkingNode;

    protected override void OnCreate()
    {
        // A promotion that starts while the map shows marks its stage at once.
        Noctaris.Shop.Promocje.OnEventPromocjaVIPAvailable(this, CheckRadarCard);
        Noctaris.Shop.Promocje.OnEventPromocjaCARGOAvailable(this, CheckRadarCard);
    }

    /// <summary>Every normal node decides its special-event face again: the radar's card, a VIP or a cargo promotion.</summary>
    public void CheckRadarCard()
    {
        foreach (var node in _Stages) node?.CheckSpecialEvents();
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
            node.Init(i + 1, Hub, GameSettings.EStageType.NORMAL);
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
            node.Init(j + 1, Hub, GameSettings.EStageType.BONUS);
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
            node.Init(k + 1, Hub, GameSettings.EStageType.TOURNAMENT);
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
        if (!bJumpScroll && Hub._ExtraButtonsAnimator is { } groups && Alive(groups) && groups.IsExtraOpen)
        {
            groups.SetTrigger(MenuButtonGroups.TransitionToMain);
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
        Hub.Details.HideStageDetails();
        if (Alive(_StagesMover) && Alive(node._Root))
        {
            var q = node._Root!.LocalPosition;
            if (jump) _StagesMover!.SetFocus(q);
            else _StagesMover!.MoveTo(q);
        }
        if (node.Unlocked) GameSettings.SelectedStage = m_nSelectedStageIndex + 1;
        S.EventStageSelected?.Invoke(Hub, node);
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
        GameSettings.SelectedTournamentType = (Tournament.ETourtnamentType)eType;
        var node = _TournamentStages[m_nSelectedStageIndex];
        node.Selected = true;
        GameSettings.SelectedDifficulty = EGameDifficulty.Default;
        if (Alive(_StagesMover) && Alive(node._Root)) _StagesMover!.MoveTo(node._Root!.LocalPosition);
        Hub.Details.HideStageDetails();
        S.EventTournamentSelected?.Invoke(Hub, node);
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

    // The timetable, the sign-in or the friends changed: every tournament tile looks again.
    // While a tournament is the selected type the start button hears of it, and a tournament that has gone
    // gives its selection back to the first stage.
    private void EvTournamentStatusChanged()
    {
        foreach (var tile in _TournamentStages) tile?.UpdateStatus();
        var popUp = Hub.Details._PopUpStageDetails;
        if (Alive(popUp) && Alive(popUp!._PopUpTournamentsDetails)) popUp._PopUpTournamentsDetails!.UpdateStatus();
        if (GameSettings.SelectedStageType != GameSettings.EStageType.TOURNAMENT) return;
        S.EventTournamentStatusChanged?.Invoke(Hub, SelectedNode as TournamentStageData);
        var tournament = Noctaris.Tournaments.Tournament.IsSingletonCreated ? Noctaris.Tournaments.Tournament.singleton : null;
        if (tournament is not null && !tournament.GetIsTournamentVisible(GameSettings.SelectedTournamentType))
            EvBtnStagePressed(0, GameSettings.EStageType.NORMAL, false);
    }

    /// <summary>The tournament timetable is heard from each set-up until a start (remove, then add).</summary>
    internal void ListenToTournamentStatus(bool listen)
    {
        Unsubscribe((Action)EvTournamentStatusChanged);
        if (listen)
            Noctaris.Tournaments.Tournament.OnEventTournamentStatusChanged(this, EvTournamentStatusChanged);
    }

    /// <summary>A map node's press, told by the node's object name ("btnstage_" and its number or kind).</summary>
    internal void PressNode(string name)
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

    /// <summary>A node that takes the keyboard or pad focus is brought into view.</summary>
    public void BringIntoView(TDialogComponent? coSelected)
    {
        if (coSelected is null || !Alive(_StagesMover)) return;
        foreach (var node in _Stages)
        {
            if (!ReferenceEquals(node._Button, coSelected) || !Alive(node._Root)) continue;
            _StagesMover!.MoveTo(node._Root!.LocalPosition);
            return;
        }
    }
}
