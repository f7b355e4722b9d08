using System.Collections;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// The counting sequence of the results: the base points are counted into the total, then the rows one
/// after another (stars in percent, humans rescued of all humans, destruction in percent, the untouched
/// shield), each earned bonus is added to the total, the difficulty icon and the medals of the completed
/// missions raise the multiplier step by step, the all-cards share follows where it applies, and the
/// final total shows, highlighted on a new hi-score. The total travels down the rows meanwhile. Every
/// wait runs in unscaled time; a touch on the dialog hurries everything still to come. Every scene
/// reference is optional: a missing counter or animation lets its step pass at once.
/// </summary>
public partial class DialogMobileStageSummary
{
    /// <summary>One medal of the medals row.</summary>
    [Serializable]
    public class MedalData
    {
        public Renderer? _Renderer;
        public bool m_bCompleted;

        public bool Completed => m_bCompleted;

        public bool Visible
        {
            get => _Renderer is not null && EngineObject.Exists(_Renderer) && _Renderer.GameObject.ActiveSelf;
            set
            {
                if (_Renderer is not null && EngineObject.Exists(_Renderer)) _Renderer.GameObject.SetActive(value);
            }
        }

        public void SetCompleted(Material? material)
        {
            if (_Renderer is not null && EngineObject.Exists(_Renderer) && material is not null) _Renderer.SharedMaterial = material;
            m_bCompleted = true;
        }
    }

    [Setting] public TextMesh? _TextCurrentStage;

    /// <summary>The widest the title may be drawn (dialog units): beside it in the top row sits the Share button.</summary>
    [Setting] public float _TextCurrentStageMaxWidth = 3.2f;

    private float m_fStageTitleSize;

    [Setting] public ScoreCounter? _BasePointsCounter;

    [Setting] public ScoreCounter? _StarsPointsCounter;
    [Setting] public TextMesh? _StarsSummary;
    [Setting] public GameObject? _StarsBonusSlot;
    [Setting] public TextMesh? _StarsBonusPoints;
    [Setting] public AnimControl? _StarsPerfectPointsAnimControl;
    [Setting] public Renderer? _RendererStarsIcon;
    [Setting] public Material? _MaterialStarsIconPerfect;
    [Setting] public Transform? _StarsPointsAnimControl;

    [Setting] public ScoreCounter? _PeopleSavedPointsCounter;
    [Setting] public TextMesh? _PeopleSavedSummary;
    [Setting] public GameObject? _PeopleSavedBonusSlot;
    [Setting] public TextMesh? _PeopleSavedBonusPoints;
    [Setting] public AnimControl? _PeopleSavedPerfectPointsAnimControl;
    [Setting] public Renderer? _RendererPeopleSavedIcon;
    [Setting] public Material? _MaterialPeopleSavedIconPerfect;
    [Setting] public Transform? _PeopleSavedPointsAnimControl;

    [Setting] public ScoreCounter? _DestroyedObjectsPointsCounter;
    [Setting] public TextMesh? _DestroyedObjects;
    [Setting] public GameObject? _DestroyedObjectsBonusSlot;
    [Setting] public TextMesh? _DestroyedObjectsBonusPoints;
    [Setting] public AnimControl? _DestroyedObjectsPerfectPointsAnimControl;
    [Setting] public Renderer? _RendererDestroyedObjectsIcon;
    [Setting] public Material? _MaterialDestroyedObjectsPerfect;
    [Setting] public Transform? _DestroyedObjectsPointsAnimControl;

    [Setting] public ScoreCounter? _ShieldPointsCounter;
    [Setting] public GameObject? _ShieldBonusSlot;
    [Setting] public TextMesh? _ShieldBonusPoints;
    [Setting] public AnimControl? _ShieldPerfectPointsAnimControl;
    [Setting] public Renderer? _RendererShieldIcon;
    [Setting] public Material? _MaterialShieldPerfect;
    [Setting] public GameObject? _ShieldRoot;
    [Setting] public GameObject? _HeartNotPerfect;
    [Setting] public GameObject? _HeartFailed;
    [Setting] public GameObject? _HeartSavedByCopilot;
    [Setting] public GameObject? _AvatarVozovizevu;

    [Setting] public ScoreCounter? _AllCardsCounter;
    [Setting] public GameObject? _AllCardsBonusSlot;
    [Setting] public TextMesh? _AllCardsBonusPoints;
    [Setting] public AnimControl? _AllCardsPerfectAnimControl;
    [Setting] public Renderer? _RendererAllCardsIcon;
    [Setting] public Material? _MaterialAllCardsPerfect;
    [Setting] public GameObject? _CardRoot;

    [Setting] public ScoreCounter? _TotalPointsCounter;
    [Setting] public Transform? _TotalPointsAnimControl;
    [Setting] public TotalPointsMover? _TotalPointsMover;
    [Setting] public TextMesh? _TextTotalPointsTitleBar;
    [Setting] public GameObject? _HidingQuad;
    [Setting] public SOColor? _SOColorPerfect;
    [Setting] public DialogInOut? _TextBasePointsScaleAnim;
    [Setting] public TextMesh? _Multiplier;
    [Setting] public DialogInOut? _AnimScaleMultiplier;
    [Setting] public GameObject? _MedalsAllMissionsCompleted;
    [Setting] public MedalData[] _MedalsDataAllMissionsCompleted = Array.Empty<MedalData>();
    [Setting] public Renderer? _RendererDifficultyIcon;
    [Setting] public Renderer? _RendererCircleDifficultyIcon;
    [Setting] public Material?[] _DifficultyMaterials = Array.Empty<Material?>();
    [Setting] public AudioClip? _SfxMultiplierUp;
    [Setting] public AudioClip? _SfxNewHiScore;
    [Setting] public GameObject? _FxNewHiScore;

    [Setting] public float _IntroDelayMoveToNextStat = 0.25f;
    [Setting] public float _DelayToShowSavedByCopilot = 0.25f;
    [Setting] public float _DelayAfterShowedSavedByCopilot = 0.5f;
    [Setting] public float _FastForwardAnim = 3f;

    /// <summary>Seconds between the medal steps, which the medals' presentation would otherwise time.</summary>
    [Setting] public float _MedalStepTime = 0.35f;

    /// <summary>The total stands this far in front of the row it moves to (world units of the dialog's layout).</summary>
    [Setting] public Vector3 _TotalDepthOffset = new(0f, 0f, -5f);

    /// <summary>The total sits this far below the shield and card rows' roots.</summary>
    [Setting] public Vector3 _RowOffset = new(0f, -18f, 0f);

    /// <summary>With the all-cards share the total comes home this much lower, clear of the card row.</summary>
    [Setting] public Vector3 _AllCardsHomeOffset = new(0f, -2f, 0f);

    private Vector3 TotalDepthOffset => _TotalDepthOffset;

    private Vector3 RowOffset => _RowOffset;

    public bool m_bShowAnimation;
    public bool m_bSkipAnimation;
    public bool m_bFxNewHiScorePlayed;
    public Vector3 m_vTotalPointsInitPos;

    private Routine? m_MedalsRoutine;

    /// <summary>The steps the sequence has passed, in order (for the screen's own log and its tests).</summary>
    public readonly List<string> m_vSteps = new();

    private float Wait => m_bSkipAnimation ? 0f : _IntroDelayMoveToNextStat;

    // ---- A. Reset on show ----

    /// <summary>Puts every display element back to its state before the count.</summary>
    public void InitComponents()
    {
        m_vSteps.Clear();
        if (_TextCurrentStage is not null && Exists(_TextCurrentStage))
        {
            string stageName = LocalizationManager.IsSingletonCreated
                ? LocalizationManager.singleton.GetStageName(GameSettings.m_eStageType, GameSettings.m_nSelectedStage)
                : GameSettings.SelectedStageName;
            // A lost stage says so in the title, in place of the stage's name.
            var title = _TextCurrentStage.FollowLanguageFont();
            if (m_fStageTitleSize <= 0f) m_fStageTitleSize = title.CharacterSize;
            title.CharacterSize = m_fStageTitleSize;
            title.Text = Figures.Lost ? Text(StageFailedTextId) : stageName;
            // A long title or translation is drawn smaller rather than under the Share button.
            float width = title.LocalBounds.Size.X;
            if (width > _TextCurrentStageMaxWidth) title.CharacterSize = m_fStageTitleSize * _TextCurrentStageMaxWidth / width;
        }
        ShowStarsEarned();
        _BasePointsCounter?.Init(m_nBasePoints, m_nBasePoints);
        _TotalPointsCounter?.Init(0, 0);

        SetActive(_StarsPointsCounter, false);
        SetActive(_PeopleSavedPointsCounter, false);
        SetActive(_DestroyedObjectsPointsCounter, false);
        SetActive(_ShieldPointsCounter, false);
        SetActive(_AllCardsCounter, false);
        SetActive(_StarsBonusSlot, false);
        SetActive(_PeopleSavedBonusSlot, false);
        SetActive(_DestroyedObjectsBonusSlot, false);
        SetActive(_ShieldBonusSlot, false);
        SetActive(_AllCardsBonusSlot, false);
        SetActive(_CardRoot, false);
        SetActive(_ShieldRoot, false);
        SetActive(_MedalsAllMissionsCompleted, false);
        if (_AnimScaleMultiplier is not null && Exists(_AnimScaleMultiplier)) _AnimScaleMultiplier.SetVisible(false);

        int difficulty = (int)GameSettings.m_eSelectedDifficulty;
        if (_RendererDifficultyIcon is not null && Exists(_RendererDifficultyIcon))
        {
            if (difficulty >= 0 && difficulty < _DifficultyMaterials.Length && _DifficultyMaterials[difficulty] is { } m)
                _RendererDifficultyIcon.SharedMaterial = m;
            _RendererDifficultyIcon.GameObject.SetActive(false);
        }

        var missions = MissionsManager.singleton.Missions;
        var medals = _MedalsDataAllMissionsCompleted;
        for (int j = 0; j < missions.Length && j < medals.Length; j++)
            if (missions[j].Completed && medals[j] is { } medal) medal.SetCompleted(missions[j].MaterialIconMissionCompleted);
        for (int j = 0; j < medals.Length; j++)
            if (medals[j] is { } medal) medal.Visible = false;

        if (_TextTotalPointsTitleBar is not null && Exists(_TextTotalPointsTitleBar)) _TextTotalPointsTitleBar.FollowLanguageFont().Text = Text("ID_GM_002");

        if (_TotalPointsAnimControl is not null && Exists(_TotalPointsAnimControl))
        {
            m_vTotalPointsInitPos = _TotalPointsAnimControl.Position;
            if (_StarsPointsAnimControl is not null && Exists(_StarsPointsAnimControl))
                _TotalPointsAnimControl.Position = _StarsPointsAnimControl.Position + TotalDepthOffset;
        }

        if (_BtnNextStage is not null && Exists(_BtnNextStage))
        {
            _BtnNextStage.Visible = true;
            // Only a won stage leads on to the next one; a lost one goes back to the map.
            if (_BtnNextStage.GetComponentInChildren<LocalizationTextMesh>(true) is { } label)
                label.TextID = Figures.Lost ? ContinueTextId : NextStageTextId;
        }
        ActivateButtons(false);

        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_PLAY)
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.FIRST_UPDATE;
            GameStatistics.ShopTutorialLaunched();
        }
    }

    /// <summary>The title's first line on a lost stage.</summary>
    public const string StageFailedTextId = "ID_STAGE_FAILED";

    /// <summary>The way on: to the next stage after a win, on to the map after a loss.</summary>
    public const string NextStageTextId = "ID_NEXT_STAGE", ContinueTextId = "ID_RESULTS_CONTINUE";

    /// <summary>The stars line's format, "{0}" the stars the run collected.</summary>
    public const string StarsEarnedTextId = "ID_RESULTS_STARS_EARNED";

    /// <summary>The number of stars the run collected, under the stars row (what goes into the star balance).</summary>
    [Setting] public TextMesh? _StarsEarned;

    private void ShowStarsEarned()
    {
        if (_StarsEarned is null || !Exists(_StarsEarned)) return;
        _StarsEarned.FollowLanguageFont().Text = FormatOr(Text(StarsEarnedTextId), Figures.StarsCollected);
    }

    // ---- B. Beginning ----

    /// <summary>The fade has cleared after the show: the count begins (when armed) and the start is announced.</summary>
    public void EvFadeScreenEndHiding()
    {
        ScreenFlow.Cancel(this, EvFadeScreenEndHiding);
        m_bAwaitingClearScreen = false;
        if (m_bShowAnimation)
        {
            if (_TextBasePointsScaleAnim is not null && Exists(_TextBasePointsScaleAnim))
            {
                _TextBasePointsScaleAnim.SetVisible(false);
                _TextBasePointsScaleAnim.Visible = true;
            }
            Step("base");
            m_nCurrentTotalPoints = m_nBasePoints;
            CountTotal(0, m_nBasePoints, StepStars);
        }
        ScreenMoments.RaiseResultsStarted();
    }

    // The count waits for the fade to clear; a screen already clear is caught by this watch instead.
    private bool m_bAwaitingClearScreen;
    private Routine? m_ClearScreenWatch;

    private IEnumerator StartWhenScreenClear()
    {
        yield return null;
        while (m_bAwaitingClearScreen && !FadeScreen.IsScreenClear) yield return null;
        m_ClearScreenWatch = null;
        if (m_bAwaitingClearScreen && Visible) EvFadeScreenEndHiding();
    }

    /// <summary>A second way to start, for a show transition that reports its end to the dialog.</summary>
    public void EvEndShowingFromOutro()
    {
        if (_DialogInOut is not null && Exists(_DialogInOut)) _DialogInOut._EvEndShowing -= EvEndShowingFromOutro;
        _DialogInOut = null;
        EvFadeScreenEndHiding();
    }

    // ---- C. Row by row ----

    private void StepStars() => Delayed(() =>
    {
        Step("stars");
        var f = Figures;
        int percent = f.StarsTotal >= 1 ? (int)(f.StarsCollected * 100f / f.StarsTotal) : 0;
        CountRow(_StarsPointsCounter, 0, percent, null, StepStarsBonus);
        MoveTotalTo(_PeopleSavedPointsAnimControl, null);
    });

    private void StepStarsBonus() =>
        Bonus(_StarsBonusSlot, _StarsBonusPoints, _StarsPerfectPointsAnimControl, _RendererStarsIcon, _MaterialStarsIconPerfect,
            _StarsSummary, m_nPerfectStarPoints, true, StepHumans);

    private void StepHumans() => Delayed(() =>
    {
        Step("humans");
        var f = Figures;
        if (f.HumansTotal <= 0 && _PeopleSavedPointsCounter is { } counter && Exists(counter))
        {
            // A stage without people to rescue has nothing to count: its row reads a dash, not "0/0".
            counter.GameObject.SetActive(true);
            if (counter._TextMesh is { } text && Exists(text)) text.Text = "-";
            StepHumansBonus();
        }
        else
        {
            CountRow(_PeopleSavedPointsCounter, 0, f.HumansRescued, f.HumansTotal, StepHumansBonus);
        }
        MoveTotalTo(_DestroyedObjectsPointsAnimControl, null);
    });

    private void StepHumansBonus() =>
        Bonus(_PeopleSavedBonusSlot, _PeopleSavedBonusPoints, _PeopleSavedPerfectPointsAnimControl, _RendererPeopleSavedIcon,
            _MaterialPeopleSavedIconPerfect, _PeopleSavedSummary, m_nPerfectSavedHumansPoints, true, StepDestruction);

    private void StepDestruction() => Delayed(() =>
    {
        Step("destruction");
        var f = Figures;
        int percent = f.UnitsTotal > 0 ? (int)MathF.Floor((float)f.UnitsDestroyed / f.UnitsTotal * 100f) : 0;
        CountRow(_DestroyedObjectsPointsCounter, 0, percent, null, StepDestructionBonus);
        MoveTotalTo(_ShieldRoot?.Transform, null);
    });

    private void StepDestructionBonus() =>
        Bonus(_DestroyedObjectsBonusSlot, _DestroyedObjectsBonusPoints, _DestroyedObjectsPerfectPointsAnimControl,
            _RendererDestroyedObjectsIcon, _MaterialDestroyedObjectsPerfect, _DestroyedObjects, m_nPerfectDestructionPoints, true, StepShield);

    private void StepShield() => Delayed(() =>
    {
        Step("shield");
        SetActive(_ShieldRoot, true);
        var below = RowPosition(_ShieldRoot?.Transform);
        if (m_nPerfectShieldPoints < 1)
        {
            SetActive(_ShieldBonusSlot, false);
            // The row still shows its value: a ship that was hit was untouched 0% of the way.
            if (_ShieldPointsCounter is { } shown && Exists(shown))
            {
                shown.Init(0, 0);
                shown.GameObject.SetActive(true);
            }
            SetTotalPointsPosition(below, () => StartRoutine(ShieldFailed()));
            return;
        }
        var counter = _ShieldPointsCounter;
        CountPercent(counter, StepShieldBonus);
        SetTotalPointsPosition(below, null);
        if (Figures.SavedByCopilot) StartRoutine(SavedByCopilotThenCount());
        else StartShieldCounter();
    });

    private IEnumerator ShieldFailed()
    {
        yield return new WaitRealSeconds(Wait);
        SetActive(_HeartNotPerfect, false);
        SetActive(_HeartFailed, true);
        yield return new WaitRealSeconds(Wait);
        EvEndCounterShieldPointsToTotalPoints();
    }

    private IEnumerator SavedByCopilotThenCount()
    {
        yield return new WaitRealSeconds(m_bSkipAnimation ? 0f : _DelayToShowSavedByCopilot);
        SetActive(_HeartNotPerfect, false);
        SetActive(_HeartSavedByCopilot, true);
        yield return new WaitRealSeconds(m_bSkipAnimation ? 0f : _DelayAfterShowedSavedByCopilot);
        SetActive(_HeartNotPerfect, true);
        SetActive(_AvatarVozovizevu, true);
        SetActive(_HeartSavedByCopilot, false);
        StartShieldCounter();
    }

    private void StartShieldCounter()
    {
        var counter = _ShieldPointsCounter;
        if (counter is null || !Exists(counter))
        {
            StepShieldBonus();
            return;
        }
        counter.StartAnim();
        if (m_bSkipAnimation && counter.IsCounting) counter.FastForward(_FastForwardAnim);
    }

    private void StepShieldBonus() =>
        Bonus(_ShieldBonusSlot, _ShieldBonusPoints, _ShieldPerfectPointsAnimControl, _RendererShieldIcon, _MaterialShieldPerfect,
            null, m_nPerfectShieldPoints, false, EvEndCounterShieldPointsToTotalPoints);

    /// <summary>Back home and the multiplier.</summary>
    public void EvEndCounterShieldPointsToTotalPoints()
    {
        Step("multiplier");
        SetActive(_MedalsAllMissionsCompleted, true);
        var home = m_vTotalPointsInitPos + (m_bCollectedAllCards ? _AllCardsHomeOffset : Vector3.Zero);
        SetTotalPointsPositionAbsolute(home, () =>
        {
            if (!m_bCollectedAllCards) SetActive(_HidingQuad, false);
        });
        ShowDifficultyIcon();
        if (!m_bSkipAnimation)
        {
            m_MedalsRoutine = StartRoutine(MedalEvents());
            return;
        }
        var medals = _MedalsDataAllMissionsCompleted;
        for (int i = 0; i < medals.Length; i++)
            if (medals[i] is { Completed: true, Visible: false }) UpdateAnimMedal(i);
        if (AllMedalsCompleted()) TintDifficultyIcons();
        AfterMultiplier();
    }

    private void AfterMultiplier()
    {
        if (m_bCollectedAllCards) StepAllCards();
        else EvAnimationCompleted();
    }

    private void StepAllCards() => Delayed(() =>
    {
        Step("allcards");
        var counter = _AllCardsCounter;
        CountPercent(counter, StepAllCardsBonus);
        SetActive(_CardRoot, true);
        SetTotalPointsPosition(RowPosition(_CardRoot?.Transform), () =>
        {
            SetActive(_HidingQuad, false);
            if (counter is null || !Exists(counter))
            {
                StepAllCardsBonus();
                return;
            }
            counter.StartAnim();
            if (m_bSkipAnimation && counter.IsCounting) counter.FastForward(_FastForwardAnim);
        });
    });

    private void StepAllCardsBonus()
    {
        var anim = _AllCardsPerfectAnimControl;
        bool waits = anim is not null && Exists(anim);
        if (waits) Once(anim!, () => Delayed(EvAnimationCompleted));
        SetActive(_AllCardsBonusSlot, true);
        PlaySourceOf(_AllCardsBonusPoints);
        if (_RendererAllCardsIcon is not null && Exists(_RendererAllCardsIcon) && _MaterialAllCardsPerfect is not null)
            _RendererAllCardsIcon.SharedMaterial = _MaterialAllCardsPerfect;
        if (!waits)
        {
            Delayed(EvAnimationCompleted);
            return;
        }
        StartOnce(anim!);
    }

    /// <summary>The finish: the total shows its final value, a new hi-score is highlighted, and the buttons appear.</summary>
    public void EvAnimationCompleted()
    {
        if (!m_bShowAnimation) return;
        Step("finish");
        _TotalPointsCounter?.Init(m_nTotalPoints, m_nTotalPoints);
        if (ShowsNewHiScore)
        {
            if (_SOColorPerfect is not null)
            {
                if (_TotalPointsCounter?._TextMesh is { } total && Exists(total)) total.SetColorKeepAlpha(_SOColorPerfect);
                if (_TextTotalPointsTitleBar is not null && Exists(_TextTotalPointsTitleBar)) _TextTotalPointsTitleBar.SetColorKeepAlpha(_SOColorPerfect);
            }
            if (_TextTotalPointsTitleBar is not null && Exists(_TextTotalPointsTitleBar)) _TextTotalPointsTitleBar.FollowLanguageFont().Text = Text("ID_GM_001");
            if (!m_bFxNewHiScorePlayed)
            {
                m_bFxNewHiScorePlayed = true;
                PlayOwn(_SfxNewHiScore);
                SetActive(_FxNewHiScore, true);
            }
        }
        m_bShowAnimation = false;
        ActivateButtons(true);
        if (m_bSkipAnimation && _ButtonsRoot is not null && Exists(_ButtonsRoot))
            foreach (var a in _ButtonsRoot.GetComponentsInChildren<AnimControl>()) a.FastForward(_FastForwardAnim);
    }

    // ---- D. Multiplier and medals ----

    private void ShowDifficultyIcon()
    {
        SetMultiplierText(GetDifficultyMultiplier());
        if (_AnimScaleMultiplier is not null && Exists(_AnimScaleMultiplier)) _AnimScaleMultiplier.SetVisible(true);
        if (_RendererDifficultyIcon is not null && Exists(_RendererDifficultyIcon)) _RendererDifficultyIcon.GameObject.SetActive(true);
        _TotalPointsCounter?.Init(m_nTotalPointsNotMultiplied, m_nTotalPointsNotMultiplied);
        m_nCurrentTotalPoints = m_nTotalPointsNotMultiplied;
    }

    private IEnumerator MedalEvents()
    {
        yield return new WaitRealSeconds(_MedalStepTime);
        ShowMedal1();
        yield return new WaitRealSeconds(_MedalStepTime);
        ShowMedal2();
        yield return new WaitRealSeconds(_MedalStepTime);
        ShowMedal3();
        yield return new WaitRealSeconds(_MedalStepTime);
        ShowMedal4();
    }

    public void ShowMedal1() => ShowMedal();

    public void ShowMedal2() => ShowMedal();

    public void ShowMedal3() => ShowMedal();

    /// <summary>The last medal event: a medal as the others, then the difficulty icons are tinted when every medal is completed.</summary>
    public void ShowMedal4()
    {
        ShowMedal();
        if (AllMedalsCompleted()) TintDifficultyIcons();
    }

    private void ShowMedal()
    {
        if (m_MedalsRoutine is null) return;
        var medals = _MedalsDataAllMissionsCompleted;
        for (int i = 0; i < medals.Length; i++)
        {
            if (medals[i] is not { Completed: true, Visible: false }) continue;
            UpdateAnimMedal(i);
            if (i == medals.Length - 1) StopMedalsAndGoOn();
            return;
        }
        StopMedalsAndGoOn();
    }

    private void StopMedalsAndGoOn()
    {
        // The stop can come from inside the medal routine itself: it ends after this step.
        var routine = m_MedalsRoutine;
        m_MedalsRoutine = null;
        if (routine is not null && !routine.IsDone) StopRoutine(routine);
        AfterMultiplier();
    }

    private bool AllMedalsCompleted()
    {
        var medals = _MedalsDataAllMissionsCompleted;
        if (medals.Length == 0) return false;
        for (int i = 0; i < medals.Length; i++)
            if (medals[i] is not { Completed: true }) return false;
        return true;
    }

    private void TintDifficultyIcons()
    {
        if (_SOColorPerfect is null) return;
        if (_RendererDifficultyIcon is not null && Exists(_RendererDifficultyIcon)) _RendererDifficultyIcon.Material.SetColorKeepAlpha(_SOColorPerfect._Color);
        if (_RendererCircleDifficultyIcon is not null && Exists(_RendererCircleDifficultyIcon)) _RendererCircleDifficultyIcon.Material.SetColorKeepAlpha(_SOColorPerfect._Color);
    }

    /// <summary>One more medal: the multiplier goes up by one and the total shows the product at once.</summary>
    private void UpdateAnimMedal(int i)
    {
        m_nCurrentMultiplierPoints += 1;
        _MedalsDataAllMissionsCompleted[i].Visible = true;
        SetMultiplierText(m_nCurrentMultiplierPoints);
        m_nCurrentTotalPoints = m_nCurrentMultiplierPoints * m_nTotalPointsNotMultiplied;
        _TotalPointsCounter?.Init(m_nCurrentTotalPoints, m_nCurrentTotalPoints);
        if (_AnimScaleMultiplier is not null && Exists(_AnimScaleMultiplier))
        {
            _AnimScaleMultiplier.SetVisible(false);
            _AnimScaleMultiplier.Visible = true;
        }
        PlayOwn(_SfxMultiplierUp);
        Step("medal " + (i + 1));
    }

    private void SetMultiplierText(int multiplier)
    {
        if (_Multiplier is not null && Exists(_Multiplier)) _Multiplier.Text = FormatOr(m_strTextMultiplier, multiplier);
    }

    // ---- E. Skipping ----

    /// <summary>The first touch on the dialog hurries the sequence, then the touch is handled as usual.</summary>
    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (!m_bSkipAnimation) SkipAnimation();
        return base.EvMouseButtonDown(nID, vPos, coCamera);
    }

    /// <summary>Everything running in the dialog goes faster, and every wait still to come is 0.</summary>
    public void SkipAnimation()
    {
        foreach (var a in GetComponentsInChildren<AnimControl>()) a.FastForward(_FastForwardAnim);
        foreach (var c in GetComponentsInChildren<ScoreCounter>()) c.FastForward(_FastForwardAnim);
        m_bSkipAnimation = true;
        Step("skip");
    }

    // ---- Helpers ----

    private void Step(string name) => m_vSteps.Add(name);

    /// <summary>Runs <paramref name="step"/> after the delay between rows (none when skipping).</summary>
    private void Delayed(Action step) => StartRoutine(DelayedStep(step));

    private IEnumerator DelayedStep(Action step)
    {
        yield return new WaitRealSeconds(Wait);
        step();
    }

    // A row of a share counts from 0 to 100 %, shown, and then goes on to its bonus.
    private void CountPercent(ScoreCounter? counter, Action then)
    {
        if (counter is null || !Exists(counter)) return;
        counter.Init(0, 100);
        Once(counter, then);
        counter.GameObject.SetActive(true);
    }

    private static void Once(ScoreCounter counter, Action next) =>
        Once(h => counter.EventEndCounting += h, h => counter.EventEndCounting -= h, next);

    private static void Once(AnimControl anim, Action next) =>
        Once(h => anim.EventEndAnimation += h, h => anim.EventEndAnimation -= h, next);

    // Calls next at the event's first raising and lets go of the event there.
    private static void Once(Action<Action> subscribe, Action<Action> unsubscribe, Action next)
    {
        Action? handler = null;
        handler = () =>
        {
            unsubscribe(handler!);
            next();
        };
        subscribe(handler);
    }

    /// <summary>
    /// A slot's first activation starts its clip by itself; a slot shown again is started here. A skipped
    /// sequence hurries it either way.
    /// </summary>
    private void StartOnce(AnimControl anim)
    {
        if (anim.IsStarted && !anim.IsPlaying) anim.StartAnim();
        if (m_bSkipAnimation) anim.FastForward(_FastForwardAnim);
    }

    /// <summary>The total counts from one value to another and then calls <paramref name="next"/>.</summary>
    private void CountTotal(long from, long to, Action next)
    {
        var total = _TotalPointsCounter;
        if (total is null || !Exists(total))
        {
            next();
            return;
        }
        total.Init(from, to);
        Once(total, next);
        total.StartAnim();
        if (m_bSkipAnimation && total.IsCounting) total.FastForward(_FastForwardAnim);
    }

    /// <summary>A row's counter shows its object and counts; its end calls <paramref name="next"/>.</summary>
    private void CountRow(ScoreCounter? counter, int from, int to, int? max, Action next)
    {
        if (counter is null || !Exists(counter))
        {
            next();
            return;
        }
        if (max is { } m) counter.Init(from, to, m);
        else counter.Init(from, to);
        Once(counter, next);
        counter.GameObject.SetActive(true);
        counter.StartAnim();
        if (m_bSkipAnimation && counter.IsCounting) counter.FastForward(_FastForwardAnim);
    }

    /// <summary>
    /// A row's bonus: without points the slot is hidden and the chain goes on; with points the slot shows
    /// "+points" (its animation plays), and once it has played the total counts the bonus in.
    /// </summary>
    private void Bonus(GameObject? slot, TextMesh? text, AnimControl? anim, Renderer? icon, Material? perfect, TextMesh? label,
        int points, bool iconFirst, Action next)
    {
        if (points < 1)
        {
            SetActive(slot, false);
            next();
            return;
        }
        if (iconFirst) SetIcon(icon, perfect);
        if (label is not null && Exists(label) && _SOColorPerfect is not null) label.SetColorKeepAlpha(_SOColorPerfect);
        if (text is not null && Exists(text)) text.Text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        void AddBonus()
        {
            long from = m_nCurrentTotalPoints;
            m_nCurrentTotalPoints += points;
            CountTotal(from, m_nCurrentTotalPoints, next);
        }
        bool waits = anim is not null && Exists(anim);
        if (waits) Once(anim!, AddBonus);
        SetActive(slot, true);
        PlaySourceOf(text);
        if (!iconFirst) SetIcon(icon, perfect);
        if (!waits)
        {
            AddBonus();
            return;
        }
        StartOnce(anim!);
    }

    private static void SetIcon(Renderer? icon, Material? perfect)
    {
        if (icon is not null && Exists(icon) && perfect is not null) icon.SharedMaterial = perfect;
    }

    private static void PlaySourceOf(Component? c)
    {
        if (c is null || !Exists(c)) return;
        var source = c.GetComponent<AudioSource>();
        if (source is not null) source.Play();
    }

    private void PlayOwn(AudioClip? clip)
    {
        if (clip is null) return;
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        source.PlayOneShot(clip, GameSettings.SfxVolume);
    }

    private Vector3 RowPosition(Transform? root) =>
        root is not null && Exists(root) ? root.Position + RowOffset : (_TotalPointsAnimControl?.Position ?? Vector3.Zero) - TotalDepthOffset;

    private void MoveTotalTo(Transform? anchor, Action? onEnd)
    {
        if (anchor is null || !Exists(anchor))
        {
            onEnd?.Invoke();
            return;
        }
        SetTotalPointsPosition(anchor.Position, onEnd);
    }

    /// <summary>Moves the total in front of a row: from where it is to <paramref name="position"/> + (0, 0, -5) over 0.25 s.</summary>
    public void SetTotalPointsPosition(Vector3 position) => SetTotalPointsPosition(position, null);

    private void SetTotalPointsPosition(Vector3 position, Action? onEnd) => SetTotalPointsPositionAbsolute(position + TotalDepthOffset, onEnd);

    private void SetTotalPointsPositionAbsolute(Vector3 target, Action? onEnd)
    {
        var anchor = _TotalPointsAnimControl;
        var mover = _TotalPointsMover;
        if (anchor is null || !Exists(anchor) || mover is null || !Exists(mover))
        {
            if (anchor is not null && Exists(anchor)) anchor.Position = target;
            onEnd?.Invoke();
            return;
        }
        if (onEnd is not null)
        {
            Action? handler = null;
            handler = () =>
            {
                mover.EventEndMoving -= handler;
                onEnd();
            };
            mover.EventEndMoving += handler;
        }
        mover.MoveFromTo(anchor.Position, target, 0.25f, TotalPointsMover.EType.GLOBAL);
    }
}
