using Noctaris.Core;

namespace Noctaris.Shop;

using Noctaris.Cards;
using Noctaris.Players;
using Noctaris.Stages;

// Ship-part drops: which ships may drop in the coming stage, the box step and the ship step with their luck
// counters, and the counters' growth over unlucky stages.
public partial class SkinsManager
{
    /// <summary>Completing this normal stage switches part drops on.</summary>
    [Setting] public int _CompleteStageToActivate = 2;

    /// <summary>Finished stages without a part after which every chance becomes 1.</summary>
    [Setting] public int _MaxNumGamesWithoutSkin = 100;

    /// <summary>Growth and cap of the ship-step luck per failed ship step.</summary>
    [Setting] public float _ExtraLuckFromBadLuck = 0.1f, _MaxExtraLuckFromBadLuck = 0.5f;

    /// <summary>Growth and cap of the box-step luck per stage without a part.</summary>
    [Setting] public float _ExtraLuckFromGamesWithoutSkins = 0.005f, _MaxExtraLuckFromGamesWithoutSkins = 0.6f;

    /// <summary>Part drops are on.</summary>
    public bool m_bActive;

    /// <summary>The ships whose parts can drop in the current stage, by id, in list order.</summary>
    public readonly Dictionary<string, Skin> m_vSkinsAvailable = new(StringComparer.Ordinal);

    /// <summary>The ship whose part this stage drops, or none.</summary>
    public Skin? m_COCreatedSkin;

    /// <summary>A part pick-up was spawned in this stage.</summary>
    public bool m_bSkinCreatedOnStage;

    /// <summary>A ship part was picked up in the current stage.</summary>
    public bool m_bCollectedSkin;

    /// <summary>Finished stages in a row, with drops on, without a part pick-up.</summary>
    public int m_nNumGamesWithoutSkin;

    /// <summary>Box-step and ship-step extra chances.</summary>
    public float m_fExtraLuckFromGamesWithoutSkin, m_fExtraLuckFromBadLuck;

    public bool IsSkinCollected => m_bCollectedSkin;

    public bool WasSkinCreatedInBox => m_bSkinCreatedInBox;

    public bool IsActive { get => m_bActive; protected set => m_bActive = value; }

    public int NumAvailableSkins => m_vSkinsAvailable.Count;

    public IEnumerable<string> AllAvailableSkinsNames => m_vSkinsAvailable.Keys;

    private void LoadLuckCounters()
    {
        m_fExtraLuckFromBadLuck = Math.Clamp(PlayerPrefsWrapper.GetFloatSecure("ELFBLS", 0f), 0f, _MaxExtraLuckFromBadLuck);
        m_fExtraLuckFromGamesWithoutSkin = Math.Clamp(PlayerPrefsWrapper.GetFloatSecure("ELFGWCS", 0f), 0f, _MaxExtraLuckFromGamesWithoutSkins);
        m_nNumGamesWithoutSkin = Math.Max(0, PlayerPrefsWrapper.GetIntSecure("NGWCS", 0));
    }

    /// <summary>Writes the three luck counters (at pause and quit).</summary>
    public void SaveLuckCounters()
    {
        PlayerPrefsWrapper.SetFloatSecure("ELFBLS", m_fExtraLuckFromBadLuck);
        PlayerPrefsWrapper.SetFloatSecure("ELFGWCS", m_fExtraLuckFromGamesWithoutSkin);
        PlayerPrefsWrapper.SetIntSecure("NGWCS", m_nNumGamesWithoutSkin);
    }

    protected override void OnPause(bool paused)
    {
        if (!IsRegisteredInstance) return;
        if (paused)
        {
            SaveLuckCounters();
            BonusSkinOnPause();
        }
        else
        {
            recentlyCollectedGift = false;
            RetrieveSkinForVLClassic();
            RetrieveFriendSkins();
        }
    }

    protected override void OnQuit()
    {
        if (IsRegisteredInstance) SaveLuckCounters();
    }

    private void SubscribeDrops()
    {
        BonusSkin.OnEventSkinCollected(this, EvSkinCollected);
        BonusSkin.OnEventSkinCreated(this, EvSkinCreatedOnStage);
        BonusManager.OnEventPuttingBonus(this, EvPuttingBonus);
        Stage.OnEventStageCompleted(this, EvStageCompleted);
        Stage.OnEventGameOver(this, EvGameOver);
        Hub.DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartGamePressed);
        Screens.DialogMobileStageSummary.OnEventRestartStage(this, EvRestartStage);
        Screens.DialogMobileQuitStage.OnEventRestartStage(this, EvRestartStageFromPause);
        Hud.HudEndOfStage.OnEventRestartStage(this, EvRestartStageFromPanel);
        UI.DialogManager.OnEventDialogOpened(this, EvDialogOpened);
        Online.KVCloudGameSpecific.OnEventSkinFromCloud(this, EvSkinFromCloud);
        Online.KVRefundator.OnEventSkinFromCloud(this, EvSkinFromCloudRefund);
        Hub.DialogMobileSelectStage.OnEventStartInitializing(this, _ => EvDialogSelectStageMobileStartInitializing());
    }

    // The compensation's downloaded mask is applied like the cloud's; a handler of its own keeps the two subscriptions apart.
    private void EvSkinFromCloudRefund(string strKey) => EvSkinFromCloud(strKey);

    // Each restart source has its own handler, so the three subscriptions stay apart.
    private void EvRestartStageFromPause() => EvRestartStage();

    private void EvRestartStageFromPanel() => EvRestartStage();

    /// <summary>The hub's start: the ships of the coming stage and whether drops are on.</summary>
    public void EvBtnStartGamePressed()
    {
        recentlyCollectedGift = false;
        PrepareStage();
    }

    /// <summary>Any restart prepares the stage again.</summary>
    public void EvRestartStage() => PrepareStage();

    /// <summary>The hub begins to set itself up: stored choices back after a temporary one, then the stage preparation.</summary>
    public void EvDialogSelectStageMobileStartInitializing()
    {
        ResetTempSkin();
        PrepareStage();
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED && GiftsUnlocked) DoAwardBonusSkin();
    }

    // Drops are on once the activating normal stage is completed: its stored status is 2. The same rule
    // is used at every start, so the setting decides it for good rather than only until the next start.
    private void PrepareStage()
    {
        UpdateCollectedSkins();
        m_bActive = PlayerPrefsWrapper.GetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, _CompleteStageToActivate), 0) == 2;
    }

    /// <summary>Clears the stage's part state and lists the ships that may drop in the selected stage.</summary>
    public void UpdateCollectedSkins()
    {
        m_bCollectedSkin = false;
        m_bSkinCreatedInBox = false;
        m_GOCollectedSkin = null;
        m_COCreatedSkin = null;
        m_vSkinsAvailable.Clear();
        if (CardsManager.IsSingletonCreated && !CardsManager.singleton.HasActiveAnyTimedActiveCard
            && PlayerPrefsWrapper.GetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, 0) == 1) return;
        foreach (var s in _AllSkins)
        {
            if (s is not null && s.IsAvailableAtStage(GameSettings.m_eStageType, GameSettings.m_eSelectedDifficulty, GameSettings.m_nSelectedStage))
                m_vSkinsAvailable.TryAdd(s.SkinID, s);
        }
    }

    /// <summary>
    /// The box step: whether a box may carry a part. Never on a radar-card or tournament stage, with drops
    /// off, after a part or a card came from a box of this stage, or with no ship available; else a draw
    /// against the box's chance plus the cards' and the unlucky stages' extra luck (certain after
    /// <see cref="_MaxNumGamesWithoutSkin"/> stages without a part).
    /// </summary>
    public virtual bool CheckIfCanSpawnSkin(float fMinProb, bool lastBox)
    {
        var cards = CardsManager.IsSingletonCreated ? CardsManager.singleton : null;
        if (cards is not null && cards.IsPlayingRadarStage()) return false;
        if (GameSettings.m_eStageType == GameSettings.EStageType.TOURNAMENT) return false;
        if (lastBox && Online.ConfigManager.IsSingletonCreated && Online.ConfigManager.singleton.getProperty("BoxSkinProb") is > 0f and var box)
            fMinProb = box;
        float chance = fMinProb + (cards?.ExtraSkinLuckModificator ?? 0f);
        if (m_nNumGamesWithoutSkin >= _MaxNumGamesWithoutSkin) chance = 1f;
        if (!m_bActive || m_bSkinCreatedInBox || (cards?.m_bCardCreatedInBox ?? false) || m_vSkinsAvailable.Count == 0) return false;
        return GameRandom.Value <= chance + m_fExtraLuckFromGamesWithoutSkin;
    }

    /// <summary>The ship step with a fresh draw: true when a ship was chosen for the box's part.</summary>
    public virtual bool CreateRandomSkin(EGameDifficulty eDifficulty, bool lastBox) => CreateRandomSkin(eDifficulty, GameRandom.Value, lastBox);

    /// <summary>The ship step with a given draw.</summary>
    public bool CreateRandomSkin(EGameDifficulty eDifficulty, float fLuck, bool lastBox)
    {
        if (!m_bActive) return false;
        m_COCreatedSkin = GetRandomSkin(eDifficulty, fLuck, lastBox);
        return m_COCreatedSkin is not null;
    }

    public Skin? GetRandomSkin(EGameDifficulty eDifficulty, bool lastBox) => GetRandomSkin(eDifficulty, GameRandom.Value, lastBox);

    /// <summary>
    /// The ship of the box's part: the available ships whose chance plus the ship-step luck reaches the
    /// draw (less the copilot's luck); after <see cref="_MaxNumGamesWithoutSkin"/> stages without a part,
    /// every available ship when none reaches it. None grows the ship-step luck.
    /// </summary>
    public Skin? GetRandomSkin(EGameDifficulty eDifficulty, float fLuck, bool lastBox)
    {
        if (m_vSkinsAvailable.Count == 0) return null;
        fLuck -= SelectedCopilot?.LuckModifier ?? 0f;
        if (lastBox && Online.ConfigManager.IsSingletonCreated && Online.ConfigManager.singleton.getProperty("LuckInSkins") is > 0f and var luck)
            fLuck = 1f - luck;
        var candidates = m_vSkinsAvailable.Values.Where(s => s.GetProbability(eDifficulty) + m_fExtraLuckFromBadLuck >= fLuck).ToList();
        if (candidates.Count == 0 && m_nNumGamesWithoutSkin >= _MaxNumGamesWithoutSkin) candidates = m_vSkinsAvailable.Values.ToList();
        if (candidates.Count == 0)
        {
            m_fExtraLuckFromBadLuck = Math.Clamp(m_fExtraLuckFromBadLuck + _ExtraLuckFromBadLuck, 0f, _MaxExtraLuckFromBadLuck);
            return null;
        }
        m_bSkinCreatedInBox = true;
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    /// <summary>A part pick-up was spawned: the luck counters start again.</summary>
    public void EvSkinCreatedOnStage(BonusSkin coSkin)
    {
        m_nNumGamesWithoutSkin = 0;
        if (m_COCreatedSkin is not null)
        {
            m_fExtraLuckFromBadLuck = 0f;
            if (coSkin is not null && EngineObject.Exists(coSkin)) coSkin._SkinID = m_COCreatedSkin.SkinID;
        }
        m_bSkinCreatedOnStage = true;
        m_fExtraLuckFromGamesWithoutSkin = 0f;
    }

    /// <summary>The stage was completed: the reveal of a picked-up part, the counters of a stage without one, drops on after the activating stage.</summary>
    public void EvStageCompleted()
    {
        if (m_bCollectedSkin && m_COCreatedSkin is not null) StartRoutine(ShowCollectedSkin(_DelayShowingSkin));
        CountStageWithoutPart();
        m_bSkinCreatedOnStage = false;
        if (!m_bActive && GameSettings.m_nSelectedStage == _CompleteStageToActivate && GameSettings.m_eStageType == GameSettings.EStageType.NORMAL)
            m_bActive = true;
    }

    /// <summary>Game over: a picked-up part is lost; the stage counts as one without a part when none was spawned.</summary>
    public void EvGameOver()
    {
        CountStageWithoutPart();
        m_bSkinCreatedOnStage = false;
    }

    private void CountStageWithoutPart()
    {
        if (!m_bActive || m_bSkinCreatedOnStage) return;
        m_nNumGamesWithoutSkin++;
        m_fExtraLuckFromGamesWithoutSkin = Math.Clamp(m_fExtraLuckFromGamesWithoutSkin + _ExtraLuckFromGamesWithoutSkins, 0f, _MaxExtraLuckFromGamesWithoutSkins);
    }
}
