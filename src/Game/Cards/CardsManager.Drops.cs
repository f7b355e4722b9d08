using Noctaris.Core;
using Noctaris.Players;

namespace Noctaris.Cards;

// The stage's card offer, the box check, the weighted choice with its luck terms, the radar's card, and
// the pickers the gifts use.
public partial class CardsManager
{
    /// <summary>The cards that may drop in the current stage, in offer order.</summary>
    public readonly OrderedDictionary<string, TCard> m_vCardsAvailable = new(StringComparer.Ordinal);

    /// <summary>The permanent cards that are complete, built with the offer.</summary>
    public readonly OrderedDictionary<string, TCard> m_vCardsAllCollected = new(StringComparer.Ordinal);

    // Set by tests and scenes that decide the stage's card kind without a chosen card.
    private bool? m_bCreatedTimedOverride;

    /// <summary>The card chosen for this stage is a timed one.</summary>
    public virtual bool CreatedTimedCard
    {
        get => m_COCreatedCard is { } card ? card.IsTimedActive() : m_bCreatedTimedOverride ?? false;
        set => m_bCreatedTimedOverride = value;
    }

    public int NumAvailableCards => m_vCardsAvailable.Count;

    public Dictionary<string, TCard> AllAvailableCards => new(m_vCardsAvailable, StringComparer.Ordinal);

    public string[] AllAvailableCardsNames => m_vCardsAvailable.Keys.ToArray();

    private static EGameDifficulty SelectedDifficulty => GameSettings.m_eSelectedDifficulty;

    /// <summary>A stage was restarted: its offer is built again.</summary>
    public void EvRestartStage() => EvBtnStartGamePressed();

    /// <summary>
    /// A stage starts: the stage state is cleared and the offer built. Timed cards come first, only while
    /// none runs, each until it has dropped once in the cycle; after a permanent card they are the whole
    /// offer when any is there. Card 24 waits until every other permanent card is complete. Cards are on
    /// once stage <see cref="CompleteStageToActivate"/> is completed.
    /// </summary>
    public void EvBtnStartGamePressed()
    {
        m_bCollectedCard = false;
        m_bCardCreatedInBox = false;
        m_bRadarCardPlacedOnStage = false;
        m_GOCollectedCard = null;
        m_COCreatedCard = null;
        m_bCreatedTimedOverride = null;
        StopCardMove();
        m_vCardsAvailable.Clear();
        m_vCardsAllCollected.Clear();
        FreezeChristmasCardState();

        var type = GameSettings.m_eStageType;
        var difficulty = SelectedDifficulty;
        int stage = GameSettings.m_nSelectedStage;
        bool onlyTimed = false;
        if (!HasActiveAnyTimedActiveCard)
        {
            var noted = new List<string>();
            foreach (var card in AllCards)
            {
                if (!card.IsTimedActive() || !card.IsAvailableAtStage(type, difficulty, stage)) continue;
                m_vCardsAvailable[card.CardID] = card;
                noted.Add(card.CardID);
            }
            if (m_vCardsAvailable.Count > 0)
            {
                var spawned = noted.Where(id => PlayerPrefsWrapper.GetInt(PP_SPAWNED_TIMED_CARD + id, 0) == 1).ToList();
                if (spawned.Count < noted.Count)
                {
                    foreach (var id in spawned) m_vCardsAvailable.Remove(id);
                }
                else
                {
                    foreach (var id in noted) PlayerPrefsWrapper.SetInt(PP_SPAWNED_TIMED_CARD + id, 0);
                }
                onlyTimed = PlayerPrefsWrapper.GetInt(PP_FORCE_SPAWN_TIMED_CARD, 0) == 1 && m_vCardsAvailable.Count > 0;
            }
        }
        if (!onlyTimed)
        {
            foreach (var card in AllCards)
            {
                if (card.IsTimedActive()) continue;
                if (card.IsAvailableAtStage(type, difficulty, stage)) m_vCardsAvailable[card.CardID] = card;
                else if (!card.IgnoreStats && card.IsMaxNumber()) m_vCardsAllCollected[card.CardID] = card;
            }
        }
        if (m_vCardsAvailable.ContainsKey("CCard24") && m_vCardsAllCollected.Count < GetNumNotTimedActiveCards() - 1)
            m_vCardsAvailable.Remove("CCard24");

        m_bActive = GameSettings.GetIsStageCompleted(GameSettings.EStageType.NORMAL, CompleteStageToActivate);
    }

    /// <summary>Whether a box yields a card: its chance plus the card luck and the luck of games without cards.</summary>
    public virtual bool CheckIfCanSpawnCard(float fMinProb, bool lastBox)
    {
        if (GameSettings.IsSelectedTournamentStage) return false;
        float configured = ConfigFloat("BoxCardProb");
        float p = configured > 0f ? configured : fMinProb;
        float luck = ExtraCardLuckModificator;
        if (PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1) > 0) return false;
        p += luck;
        if (lastBox && m_nNumGamesWithoutCard >= MaxNumGamesWithoutCard) p = 1f;
        if (PlayerPrefsWrapper.GetIntSecure(PP_SURE_CARD, 0) == 1) p = 1f;
        bool skinInBox = Shop.SkinsManager.IsSingletonCreated && Shop.SkinsManager.singleton.m_bSkinCreatedInBox;
        if (!m_bActive || m_bCardCreatedInBox || skinInBox || m_vCardsAvailable.Count == 0) return false;
        if (GameRandom.Value <= p + m_fExtraLuckFromGamesWithoutCard)
        {
            Log("WillSpawnCard!");
            return true;
        }
        return false;
    }

    /// <summary>The roll of the box check alone (developer tools).</summary>
    public bool SimulateCheckIfCanSpawnCard(float fMinProb) => GameRandom.Value <= fMinProb + m_fExtraLuckFromGamesWithoutCard;

    private static float ConfigFloat(string name)
    {
        if (!Online.ConfigManager.IsSingletonCreated) return 0f;
        float v = Online.ConfigManager.singleton.getProperty(name);
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>Chooses the stage's card with a uniform random luck value.</summary>
    public TCard? GetRandomCard(EGameDifficulty eDifficulty, bool lastBox) => GetRandomCard(eDifficulty, GameRandom.Value, lastBox);

    /// <summary>
    /// Chooses the stage's card: the candidates are the offered cards whose weight (plus the bad-luck term
    /// for permanent cards) reaches the luck value; one is drawn by weight, and a timed card drawn is
    /// replaced by a draw among all offered timed cards. No candidate raises the bad-luck term.
    /// </summary>
    public TCard? GetRandomCard(EGameDifficulty eDifficulty, float fLuck, bool lastBox)
    {
        if (Progression.Copilot.Selected is { } copilot) fLuck -= copilot.LuckModifier;
        if (m_vCardsAvailable.Count == 0) return null;
        float luckInCards = ConfigFloat("LuckInCards");
        if (lastBox && luckInCards > 0f) fLuck = 1f - luckInCards;

        var candidates = new List<TCard>();
        if (m_nNumGamesWithoutCard < MaxNumGamesWithoutCard)
        {
            foreach (var card in m_vCardsAvailable.Values)
            {
                float bonus = card.IsTimedActive() ? 0f : m_fExtraLuckForPermanentCards;
                if (fLuck <= card.GetProbability(eDifficulty) + bonus) candidates.Add(card);
            }
        }
        else
        {
            candidates.AddRange(m_vCardsAvailable.Values.Where(c => !c.IsTimedActive()));
            if (candidates.Count == 0)
                candidates.AddRange(m_vCardsAvailable.Values.Where(c => fLuck <= c.GetProbability(eDifficulty)));
        }
        if (candidates.Count == 0)
        {
            m_fExtraLuckForPermanentCards = Math.Clamp(m_fExtraLuckForPermanentCards + ExtraLuckFromBadLuck, 0f, MaxExtraLuckFromBadLuck);
            return null;
        }
        m_bCardCreatedInBox = true;
        var drawn = DrawByWeight(candidates, SelectedDifficulty);
        if (drawn is null || !drawn.IsTimedActive()) return drawn;
        return DrawByWeight(m_vCardsAvailable.Values.Where(c => c.IsTimedActive()).ToList(), SelectedDifficulty);
    }

    /// <summary>The first card whose running weight reaches a draw in 0..sum (both ends); the first card when every weight is 0.</summary>
    private static TCard? DrawByWeight(List<TCard> cards, EGameDifficulty difficulty)
    {
        if (cards.Count == 0) return null;
        float sum = 0f;
        foreach (var c in cards) sum += c.GetProbability(difficulty);
        if (sum == 0f) return cards[0];
        float x = GameRandom.Range(0f, sum);
        float running = 0f;
        foreach (var c in cards)
        {
            running += c.GetProbability(difficulty);
            if (x <= running) return c;
        }
        return null;
    }

    /// <summary>The choice over a given offer (developer tools): the offer is set aside for the call.</summary>
    public TCard? SimulateGetRandom(EGameDifficulty eDifficulty, float fLuck, IDictionary<string, TCard> map)
    {
        var saved = m_vCardsAvailable.ToList();
        bool savedCreated = m_bCardCreatedInBox;
        m_vCardsAvailable.Clear();
        foreach (var kv in map) m_vCardsAvailable[kv.Key] = kv.Value;
        var card = GetRandomCard(eDifficulty, fLuck, false);
        m_vCardsAvailable.Clear();
        foreach (var kv in saved) m_vCardsAvailable[kv.Key] = kv.Value;
        m_bCardCreatedInBox = savedCreated;
        return card;
    }

    /// <summary>Chooses the stage's card with a uniform random luck value; false while cards are off or when none was chosen.</summary>
    public virtual bool CreateRandomCard(EGameDifficulty difficulty, bool lastBox) => CreateRandomCard(difficulty, GameRandom.Value, lastBox);

    /// <summary>Chooses the stage's card with the given luck; false while cards are off or when none was chosen.</summary>
    public virtual bool CreateRandomCard(EGameDifficulty difficulty, float luck, bool lastBox)
    {
        if (!m_bActive) return false;
        m_COCreatedCard = GetRandomCard(difficulty, luck, lastBox);
        return m_COCreatedCard is not null;
    }

    /// <summary>
    /// A card pick-up was put on the stage: the games without a card start again, the timed cycle marks
    /// it, and after a permanent card the next stage offers timed cards.
    /// </summary>
    public void EvCardCreatedOnStage(BonusCard pickup)
    {
        m_nNumGamesWithoutCard = 0;
        if (m_COCreatedCard is { } card)
        {
            if (card.IsTimedActive())
            {
                PlayerPrefsWrapper.SetInt(PP_SPAWNED_TIMED_CARD + card.CardID, 1);
                PlayerPrefsWrapper.SetInt(PP_FORCE_SPAWN_TIMED_CARD, 0);
            }
            else
            {
                m_fExtraLuckForPermanentCards = 0f;
                PlayerPrefsWrapper.SetInt(PP_FORCE_SPAWN_TIMED_CARD, 1);
            }
        }
        m_bCardCreatedOnStage = true;
        m_fExtraLuckFromGamesWithoutCard = 0f;
    }

    /// <summary>A ship part was picked up on a stage: the next stage offers timed cards.</summary>
    public void EvCollectedSkinOnStage(string skinId) => PlayerPrefsWrapper.SetInt(PP_FORCE_SPAWN_TIMED_CARD, 1);

    private void CountStageWithoutCard()
    {
        m_nNumGamesWithoutCard = Saturating.Add(m_nNumGamesWithoutCard, 1);
        m_fExtraLuckFromGamesWithoutCard = Math.Clamp(m_fExtraLuckFromGamesWithoutCard + ExtraLuckFromGamesWithoutCards, 0f, MaxExtraLuckFromGamesWithoutCards);
    }

    /// <summary>The stage was completed: the luck of games without cards, cards switched on after the activating stage, then the presentation.</summary>
    public void EvStageCompleted()
    {
        if (m_bActive)
        {
            if (!m_bCardCreatedOnStage) CountStageWithoutCard();
            m_bCardCreatedOnStage = false;
        }
        else
        {
            m_bCardCreatedOnStage = false;
            if (GameSettings.m_nSelectedStage == CompleteStageToActivate && GameSettings.IsSelectedNormalStage) m_bActive = true;
        }
        Log("stage completed; the stage's card " + (m_COCreatedCard?.CardID ?? "none") + (m_bCollectedCard ? " is held" : " is not held"));
        // The radar's card is credited now, so it is no longer pending; a run lost, or won without the
        // card, leaves it waiting for the next run of its stage.
        if (m_bCollectedCard && IsDroppingRadarCard()) ClearRadarCard();
        if (m_bCollectedCard && m_COCreatedCard is not null) StartRoutine(ShowCollectedCard(DelayShowingCard));
    }

    /// <summary>The stage was lost: the luck of games without cards; nothing is counted.</summary>
    public void EvGameOver()
    {
        if (m_bActive && !m_bCardCreatedOnStage) CountStageWithoutCard();
        m_bCardCreatedOnStage = false;
    }

    // ---- The radar's card ----

    public bool IsRadarCardGenerated => PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1) > 0;

    /// <summary>The radar's card is pending for this stage and difficulty and no box of this run has carried it yet.</summary>
    public bool IsRadarCardToPlace => IsPlayingRadarStage() && !m_bRadarCardPlacedOnStage;

    /// <summary>No radar card is pending any more.</summary>
    public static void ClearRadarCard()
    {
        PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", -1);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", -1);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", -1);
    }

    /// <summary>A radar card is pending for the selected stage and difficulty.</summary>
    public virtual bool IsPlayingRadarStage() =>
        PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1) > 0
        && PlayerPrefsWrapper.GetIntSecure("ForceCardStageNum", -1) == GameSettings.m_nSelectedStage
        && PlayerPrefsWrapper.GetIntSecure("ForceCardStageDifficulty", -1) == (int)GameSettings.m_eSelectedDifficulty;

    /// <summary>On the radar's stage the radar's card becomes the stage's card; elsewhere there is none.</summary>
    public virtual bool CreateRadarCard()
    {
        if (!m_bActive) return false;
        if (!IsPlayingRadarStage())
        {
            m_COCreatedCard = null;
            return false;
        }
        int n = PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1);
        Log("Playing a stage with the radar's card.");
        var card = AllCards.LastOrDefault(c => c.CardNumber == n);
        if (card is null)
        {
            EngineLog.Error(LogPrefix + "the radar's card cannot be given; a random card takes its place.");
            return CreateRandomCard(SelectedDifficulty, 0f, true);
        }
        Log("The radar's card goes into the box: " + card.CardID);
        m_bCardCreatedInBox = true;
        m_COCreatedCard = card;
        return true;
    }

    /// <summary>
    /// Whether a card pick-up being put down is the radar's pending card on its own stage and difficulty;
    /// only then does the drop use up the radar's card.
    /// </summary>
    public bool IsDroppingRadarCard() =>
        IsPlayingRadarStage() && m_COCreatedCard is { } card && card.CardNumber == PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", -1);

    /// <summary>Some permanent card can still drop on a stage the player has reached (asked before the radar is offered).</summary>
    public bool CanSpawnAnyCardOnAvailableStages()
    {
        int u = GameSettings.GetMaxStageUnlocked();
        int k = NumCollectedPermanentCards;
        foreach (var card in AllCards)
        {
            if (card.CardNumber == 24 && k != 23) continue;
            if (card.IsTimedActive() || card.IsMaxNumber()) continue;
            for (int s = 0; s <= u; s++)
            {
                if (s == 5 && DontSpawnOnStage5) continue;
                int maxD = Math.Min(3, (int)GameSettings.GetMaxStageDifficulty(GameSettings.EStageType.NORMAL, s));
                for (int d = 0; d <= maxD; d++)
                    if (card.IsAvailableAtStage(GameSettings.EStageType.NORMAL, (EGameDifficulty)d, s)) return true;
            }
        }
        return false;
    }

    /// <summary>The radar leaves out stage 5 while it says so (the radar dialog sets it).</summary>
    [WorldLocal] public static partial bool DontSpawnOnStage5 { get; set; }

    // ---- Pickers for gifts ----

    public TCard? GetRandomPermanentCard() =>
        PickByNormalWeight(AllCards.Where(c => !c.IsTimedActive() && c.IsAvailable() && c.CardID != "CCard24").ToList());

    public TCard? GetRandomTimedCard() => PickByNormalWeight(AllCards.Where(c => c.IsTimedActive() && c.IsAvailable()).ToList());

    public TCard? GetRandomTimedCard(IEnumerable<int> vExcludeCardNumbers)
    {
        var excluded = new HashSet<int>(vExcludeCardNumbers);
        return PickByNormalWeight(AllCards.Where(c => c.IsTimedActive() && c.IsAvailable() && !excluded.Contains(c.CardNumber)).ToList());
    }

    public int GetNumAvailableTimedCards() => AllCards.Count(c => c.IsTimedActive() && c.IsAvailable());

    public int GetNumAvailablePermanentCards() => AllCards.Count(c => !c.IsTimedActive() && c.IsAvailable() && c.CardID != "CCard24");

    private static TCard? PickByNormalWeight(List<TCard> cards)
    {
        if (cards.Count == 0) return null;
        float sum = cards.Sum(c => c.ProbNormal);
        float x = GameRandom.Range(0f, sum);
        float running = 0f;
        foreach (var c in cards)
        {
            running += c.ProbNormal;
            if (running > x) return c;
        }
        return null;
    }
}
