using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Assets;

namespace Noctaris.Cards;

/// <summary>
/// The collectible cards: every definition with the copies held and the timers of timed cards, kept in
/// secure preferences under the card ids; the stage's card offer, drops and luck; the pick-up and the
/// presentation of a collected card; and the gameplay modifiers the held cards grant. It lives across
/// scenes, made on demand (the stage asks for it) with its definitions from the card table.
/// </summary>
public partial class CardsManager : TSingleton<CardsManager>
{
    public const string CARD_ID_PREFIX = "CCard";

    /// <summary>The cards "CCard1".."CCard30" are the ones the cloud copy and compensation records carry.</summary>
    public const int NUM_CARDS = 30;

    public const string PP_FORCE_SPAWN_TIMED_CARD = "ForceSpawnTimedCard";
    public const string PP_SPAWNED_TIMED_CARD = "TimedCardSpawned_";

    /// <summary>Secure integer: 1 while the next box check is sure to pass.</summary>
    public const string PP_SURE_CARD = "TCCG";

    private const string PP_SAVE_TIME = "CardsManagerTime";
    private const string PP_BAD_LUCK = "ELFBL";
    private const string PP_LUCK_GAMES = "ELFGWC";
    private const string PP_GAMES_WITHOUT_CARD = "NGWC";
    private const string TimeSuffix = "_Time";

    /// <summary>The card table the definitions come from (content/tables).</summary>
    public const string DefaultTablePath = "Cards";

    /// <summary>One card definition with what the player holds of it.</summary>
    public sealed class CardData
    {
        /// <summary>Raised with the record when the card's timer reaches 0 while it runs.</summary>
        public event Action<CardData>? EventTimedCardFinished;

        public readonly TCard Card;
        public int m_nNumCollected;
        public float m_fTimer;
        public bool m_bJustCollected;

        public CardData(int count, TCard card) : this(count, card, 0f)
        {
        }

        public CardData(int count, TCard card, float timer)
        {
            Card = card;
            m_nNumCollected = count;
            m_fTimer = timer;
        }

        public string CardID => Card.CardID;
        public int NumCollected => m_nNumCollected;

        /// <summary>Seconds left of a timed card; writing stores at least 0.</summary>
        public float TimeLeft { get => m_fTimer; set => m_fTimer = MathF.Max(value, 0f); }

        public float TimeActive => Card.TimeActive();

        /// <summary>The share of the running time left, 0..1.</summary>
        public float TimeLeft01 => TimeActive > 0f ? Math.Clamp(m_fTimer / TimeActive, 0f, 1f) : 0f;

        public bool IsTimedActive => Card.IsTimedActive();
        public bool IsMaxNumber => Card.IsMaxNumber();
        public bool IsJustCollected { get => m_bJustCollected; set => m_bJustCollected = value; }

        /// <summary>A timed card runs; a permanent card is held.</summary>
        public bool IsActive => IsTimedActive ? m_fTimer > 0f : m_nNumCollected > 0;

        /// <summary>The card's effect: its value times the copies held; 0 for a timed card that does not run.</summary>
        public float Modificator => IsTimedActive && !(m_fTimer > 0f) ? 0f : Card.EffectValue * m_nNumCollected;

        public void SetNumCards(int n) => m_nNumCollected = n;

        public void Reset()
        {
            m_nNumCollected = 0;
            m_fTimer = 0f;
        }

        /// <summary>A timed card gets its count 1 and more time (a running one is extended); a permanent card gains a copy up to its maximum.</summary>
        public void AddCollectedCard()
        {
            if (IsTimedActive)
            {
                m_nNumCollected = 1;
                m_fTimer += TimeActive;
            }
            else if (!IsMaxNumber)
            {
                m_nNumCollected++;
            }
            m_bJustCollected = true;
        }

        /// <summary>The stage selection shows a just-collected card: a timed card's full time starts now.</summary>
        public void InitJustCollected()
        {
            if (IsTimedActive) m_fTimer = TimeActive;
            m_bJustCollected = false;
        }

        /// <summary>Runs a timed card's timer down by <paramref name="d"/> seconds; at 0 it finishes.</summary>
        public void UpdateTimer(float d)
        {
            if (!IsTimedActive || !(m_fTimer > 0f)) return;
            m_fTimer -= d;
            if (m_fTimer > 0f) return;
            m_fTimer = 0f;
            Card.EvTimeCardFinished();
            EventTimedCardFinished?.Invoke(this);
        }

        /// <summary>After a pause: the saved time, run down by the time spent away.</summary>
        public void UpdateOnResume(float saved, float elapsed)
        {
            if (!IsTimedActive) return;
            m_fTimer = MathF.Max(saved, 0f);
            UpdateTimer(elapsed);
        }
    }

    /// <summary>The collected card's icon has reached the screen corner.</summary>
    [WorldLocal] public static partial event Action? EventMovingCardIconCompleted;

    /// <summary>The presentation of the stage's collected card begins.</summary>
    [WorldLocal] public static partial event Action? EventStartShowingCollectedCard;

    /// <summary>The presented card has reached the middle of the screen.</summary>
    [WorldLocal] public static partial event Action? EventShowingCollectedCardCompleted;

    /// <summary>A card count arrived from the cloud or a compensation record.</summary>
    [WorldLocal] public static partial event Action<CardData>? EventNewCardFromCloud;

    /// <summary>A copy of a card was added.</summary>
    [WorldLocal] public static partial event Action<CardData>? EventCollectedCard;

    /// <summary>
    /// Whether some upgrade track can still be raised, as the upgrade shop tells; until a shop answers, one
    /// can. The timed upgrade speed-up card is offered again only while this holds.
    /// </summary>
    [WorldLocal] public static partial Func<bool>? UpgradeTracksOpen { get; set; }

    internal static bool CanUpgradeAnything() => S.UpgradeTracksOpen?.Invoke() ?? true;

    [Setting] public string _TablePath = DefaultTablePath;
    [Setting] public int CompleteStageToActivate = 2;
    [Setting] public int StarsFromCargo = 50;
    [Setting] public GameObject? PrefabMovingCollectedCard;
    [Setting] public string PrefabShowingCollectedCardPath = "Cards/CollectedCard";
    [Setting] public GameObject? PrefabMovingCollectedCardTimed;
    [Setting] public string PrefabShowingCollectedCardTimedPath = "Cards/CollectedCardTimed";
    [Setting] public GameObject? PrefabSfxCollecedCard;
    [Setting] public Vector3 IconOffset = new(0.45f, -0.55f, 2f);
    [Setting] public float _OffsetIphoneX;
    [Setting] public Vector3 CompletedOffset = new(0f, 0.35f, 0f);
    [Setting] public float DelayShowingCard = 0.5f;
    [Setting] public float TimeMovingCard = 1f;
    [Setting] public float TimeShowingCard = 1f;
    [Setting] public Color GoldTextColor = new(1f, 0.84f, 0.35f, 1f);
    [Setting] public Color GoldIconColor = new(1f, 0.75f, 0.2f, 1f);

    /// <summary>Seconds of the free energy-shield run the lucky-shield card gives on a lethal hit.</summary>
    [Setting] public float _LuckyEShieldActiveTime = 3f;

    [Setting] public float ExtraLuckFromBadLuck = 0.1f;
    [Setting] public float MaxExtraLuckFromBadLuck = 0.5f;
    [Setting] public float ExtraLuckFromGamesWithoutCards = 0.005f;
    [Setting] public float MaxExtraLuckFromGamesWithoutCards = 0.6f;
    [Setting] public int MaxNumGamesWithoutCard = 100;

    /// <summary>Every card definition; its order is the order of every walk over the cards.</summary>
    public readonly List<TCard> AllCards = new();

    private readonly Dictionary<string, CardData> m_vAllCardsData = new(StringComparer.Ordinal);
    private readonly List<CardData> m_vAllCardsList = new();

    public bool m_bActive;
    public bool m_bCardCreatedInBox;
    public bool m_bCardCreatedOnStage;

    /// <summary>The radar's card was put down on this run: no further box of the run carries it.</summary>
    public bool m_bRadarCardPlacedOnStage;

    /// <summary>The player picked up the stage's card in this stage.</summary>
    public bool m_bCollectedCard;

    public bool m_bPlayingWithChristmasCard;
    public int m_nNumGamesWithoutCard;
    public float m_fExtraLuckFromGamesWithoutCard;
    public float m_fExtraLuckForPermanentCards;

    /// <summary>The collected card's object on screen (the flying icon, later the presentation), once there is one.</summary>
    public GameObject? m_GOCollectedCard;

    /// <summary>The card chosen for this stage.</summary>
    public TCard? m_COCreatedCard;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        LoadDefinitions();
        Load();
        SubscribeHandlers();
    }

    /// <summary>The definitions of the card table, unless the manager was given its own.</summary>
    private void LoadDefinitions()
    {
        if (AllCards.Count > 0 || string.IsNullOrEmpty(_TablePath) || !Resources.Cache.HasContent) return;
        var table = Resources.Load<CardTable>(_TablePath);
        if (table is null) return;
        foreach (var problem in table.Problems) EngineLog.Warning(LogPrefix + problem);
        AllCards.AddRange(table.Cards);
    }

    private const string LogPrefix = "CardsManager->";

    /// <summary>Development builds: writes a line of the cards to the information log.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    public static new void Log(string text) => EngineLog.Info(LogPrefix + text);

    /// <summary>
    /// Builds the records: each definition's stored count and, for a timed card, its saved time less the
    /// time since the last save (a timer that runs out here raises nothing); then the luck terms.
    /// </summary>
    private void Load()
    {
        float elapsed = TimeAway();
        foreach (var card in AllCards) AddRecord(card, elapsed);
        m_fExtraLuckForPermanentCards = PlayerPrefsWrapper.GetFloatSecure(PP_BAD_LUCK, 0f);
        m_fExtraLuckFromGamesWithoutCard = PlayerPrefsWrapper.GetFloatSecure(PP_LUCK_GAMES, 0f);
        m_nNumGamesWithoutCard = PlayerPrefsWrapper.GetIntSecure(PP_GAMES_WITHOUT_CARD, 0);
    }

    // The stored timers as one text, in card order: what the save time's check covers.
    private string StoredTimers()
    {
        var text = new System.Text.StringBuilder();
        foreach (var card in AllCards)
        {
            string key = card.CardID + TimeSuffix;
            if (!string.IsNullOrEmpty(card.CardID) && PlayerPrefsWrapper.HasKeySecure(key))
                text.Append(card.CardID).Append('=').Append(PlayerPrefsWrapper.GetFloatSecure(key, 0f).ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return text.ToString();
    }

    /// <summary>
    /// Seconds since the stored save time, checked against the stored timers: an edited save time or timer gets
    /// no time away (logged), nor does a save time after now; an older save's plain time is read as it was
    /// written (the next save stores it checked).
    /// </summary>
    private float TimeAway()
    {
        switch (CheckedExitDate.Load(PP_SAVE_TIME, StoredTimers(), [], out DateTime exit, out string why))
        {
            case CheckedExitDate.Found.Nothing:
                return 0f;
            case CheckedExitDate.Found.Refused:
                EngineLog.Error(LogPrefix + "the timed cards get no time for the time away: " + why + ".");
                return 0f;
        }
        double gap = UtilTime.GetPassedTime(exit, WallClock.Now).TotalSeconds;
        return gap > 0 ? (float)Math.Min(gap, float.MaxValue) : 0f;
    }

    private CardData? AddRecord(TCard card, float elapsed)
    {
        if (string.IsNullOrEmpty(card.CardID) || m_vAllCardsData.ContainsKey(card.CardID))
        {
            EngineLog.Warning(LogPrefix + "the card \"" + card.CardID + "\" is defined twice or has no id; the later definition is left out.");
            return null;
        }
        int count = PlayerPrefsWrapper.GetIntSecure(card.CardID, 0);
        if (count < 0 || (!card.IsTimedActive() && count > card.MaxNumber) || (card.IsTimedActive() && count > 1))
        {
            int kept = Math.Clamp(count, 0, card.IsTimedActive() ? 1 : card.MaxNumber);
            EngineLog.Warning(LogPrefix + card.CardID + " holds " + count.ToString(CultureInfo.InvariantCulture)
                + " copies in the save, outside 0.." + (card.IsTimedActive() ? 1 : card.MaxNumber).ToString(CultureInfo.InvariantCulture)
                + "; it counts " + kept.ToString(CultureInfo.InvariantCulture) + ".");
            count = kept;
        }
        float timer = 0f;
        if (card.IsTimedActive())
        {
            float saved = PlayerPrefsWrapper.GetFloatSecure(card.CardID + TimeSuffix, 0f);
            if (!float.IsFinite(saved) || saved < 0f)
            {
                EngineLog.Warning(LogPrefix + card.CardID + " has the unreadable time left " + saved.ToString(CultureInfo.InvariantCulture) + "; it does not run.");
                saved = 0f;
            }
            timer = MathF.Max(saved - elapsed, 0f);
        }
        var record = new CardData(count, card, timer);
        m_vAllCardsData.Add(card.CardID, record);
        m_vAllCardsList.Add(record);
        return record;
    }

    private void SubscribeHandlers()
    {
        Players.BonusCard.OnEventCardCollected(this, EvCardCollected);
        Players.BonusCard.OnEventCardCreated(this, EvCardCreatedOnStage);
        Stages.Stage.OnEventStageCompleted(this, EvStageCompleted);
        Stages.Stage.OnEventGameOver(this, EvGameOver);
        Hub.DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartGamePressed);
        Screens.DialogMobileStageSummary.OnEventRestartStage(this, EvRestartStage);
        Screens.DialogMobileQuitStage.OnEventRestartStage(this, EvRestartStage);
        Hud.HudEndOfStage.OnEventRestartStage(this, EvRestartStage);
        Stages.Cargo.OnEventCollected(this, EvCargoCollected);
        Players.BonusManager.OnEventPuttingBonus(this, EvPuttingBonus);
        SubscribeFriendCards();
    }

    /// <summary>Timed cards run down in the game's scaled time: they stand still while the game is stopped.</summary>
    protected override void OnUpdate()
    {
        float d = EngineTime.DeltaTime;
        if (!(d > 0f)) return;
        for (int i = 0; i < m_vAllCardsList.Count; i++) m_vAllCardsList[i].UpdateTimer(d);
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveTimedActiveCards();
        else UpdateTimedActiveCardsOnApplicationResume();
    }

    protected override void OnQuit() => SaveTimedActiveCards();

    /// <summary>Stores every timed card's time left, the save time and the luck terms (counts are stored as they change).</summary>
    public void SaveTimedActiveCards()
    {
        foreach (var record in m_vAllCardsList)
            if (record.IsTimedActive) PlayerPrefsWrapper.SetFloatSecure(record.CardID + TimeSuffix, record.m_fTimer);
        // The save time is kept with a check over the stored timers, as the productions keep theirs.
        CheckedExitDate.Save(PP_SAVE_TIME, StoredTimers(), WallClock.UtcNow);
        PlayerPrefsWrapper.SetFloatSecure(PP_BAD_LUCK, m_fExtraLuckForPermanentCards);
        PlayerPrefsWrapper.SetFloatSecure(PP_LUCK_GAMES, m_fExtraLuckFromGamesWithoutCard);
        PlayerPrefsWrapper.SetIntSecure(PP_GAMES_WITHOUT_CARD, m_nNumGamesWithoutCard);
    }

    /// <summary>Back from a pause: each timed card takes its saved time less the time away; one that ran out meanwhile finishes now.</summary>
    public void UpdateTimedActiveCardsOnApplicationResume()
    {
        float elapsed = TimeAway();
        foreach (var record in m_vAllCardsList)
            record.UpdateOnResume(PlayerPrefsWrapper.GetFloatSecure(record.CardID + TimeSuffix, 0f), elapsed);
    }

    /// <summary>
    /// Adds one collected copy: the new-card marker for a first copy (not for the Christmas card), the
    /// record, the stored count and the showroom marker of a permanent card. A copy that does not come from a
    /// stage (<paramref name="fromFriend"/>) runs its collect hook at once; a stage card's runs at the end of
    /// its presentation.
    /// </summary>
    public void IncNumCollectedCard(string strCardId, bool fromFriend)
    {
        if (string.IsNullOrEmpty(strCardId) || !m_vAllCardsData.TryGetValue(strCardId, out var record)) return;
        if (record.Card.IsMaxNumber()) return;
        if (record.m_nNumCollected == 0 && record.Card.CardNumber != 31) PlayerPrefsWrapper.SetInt("NewCardUnlocked", 1);
        record.AddCollectedCard();
        if (!fromFriend && record.IsTimedActive) SendCardToFriends(record);
        PlayerPrefsWrapper.SetIntSecure(strCardId, record.m_nNumCollected);
        if (!record.IsTimedActive) PlayerPrefsWrapper.SetInt("BestiaryJU" + strCardId, 1);
        if (fromFriend) record.Card.EvCollectedCard();
        S.EventCollectedCard?.Invoke(record);
    }

    /// <summary>The gift queue's card gifts: the same as <see cref="IncNumCollectedCard"/>.</summary>
    public void AwardCard(string cardID, bool fromFriend) => IncNumCollectedCard(cardID, fromFriend);

    /// <summary>A timed card found in a stage goes to the friends through the game server.</summary>
    protected virtual void SendCardToFriends(CardData record) => SendCardToFriends(record.CardID);

    /// <summary>The options' progress reset: every count and timer becomes 0 in memory and cards are off; nothing is stored.</summary>
    public void Reset()
    {
        foreach (var record in m_vAllCardsList) record.Reset();
        m_bActive = false;
    }

    // ---- Queries ----

    public CardData? GetCollectedCard(int nNr) => GetRecord(CARD_ID_PREFIX + nNr.ToString(CultureInfo.InvariantCulture));

    private CardData? GetRecord(string id) => !string.IsNullOrEmpty(id) && m_vAllCardsData.TryGetValue(id, out var r) ? r : null;

    public int GetNumCollectedCards(string strCardID) => GetRecord(strCardID)?.m_nNumCollected ?? 0;

    public TCard? GetTimedCard(string strCardID) => GetRecord(strCardID)?.Card;

    /// <summary>The first record, in card order, whose timer runs.</summary>
    public CardData? GetFirstActiveCard()
    {
        foreach (var r in m_vAllCardsList)
            if (r.m_fTimer > 0f) return r;
        return null;
    }

    public List<CardData> AllActiveTimedCards => m_vAllCardsList.Where(r => r.m_fTimer > 0f).ToList();

    /// <summary>Every record, in card order.</summary>
    public IReadOnlyList<CardData> AllCardsData => m_vAllCardsList;

    public bool HasActiveAnyTimedActiveCard => GetFirstActiveCard() is not null;

    public int NumCollectedPermanentCards => m_vAllCardsList.Count(r => !r.IsTimedActive && !r.Card.IgnoreStats && r.m_nNumCollected > 0);

    public int NumCollectedCards => m_vAllCardsList.Count(r => !r.Card.IgnoreStats && r.m_nNumCollected > 0);

    public bool HasCollectedAnyCard => NumCollectedCards > 0;

    public bool AllCardsCollected => m_vAllCardsList.All(r => r.Card.IgnoreStats || r.m_nNumCollected != 0);

    /// <summary>The last permanent card is held: its secure count "CCard24" is above 0.</summary>
    public static bool LastPermanentCardCollected => PlayerPrefsWrapper.GetIntSecure("CCard24", 0) > 0;

    public int GetNumNotTimedActiveCards() => AllCards.Count(c => !c.IsTimedActive());

    public bool IsActive { get => m_bActive; set => m_bActive = value; }
    public bool IsCardCollected => m_bCollectedCard;
    public bool WasCardCreatedInBox => m_bCardCreatedInBox;
    public float ExtraLuckForPermanentCards { get => m_fExtraLuckForPermanentCards; set => m_fExtraLuckForPermanentCards = value; }

    /// <summary>The narrow-screen offset of the icon; always 0.</summary>
    public float OffsetIphoneX => 0f;

    /// <summary>
    /// Records a held card in memory (for scenes and tests that set up a collection): the copies, a timed
    /// card running its full time, and, when given, the card's own effect value in place of its kind's.
    /// A card the definitions lack is made from its id's kind.
    /// </summary>
    internal void MarkCollected(string cardName, float? modifier = null, int copies = 1)
    {
        var record = GetRecord(cardName);
        if (record is null)
        {
            if (CardKinds.CreateForId(cardName) is not { } card) return;
            AllCards.Add(card);
            record = AddRecord(card, 0f);
            if (record is null) return;
            record.m_nNumCollected = 0;
            record.m_fTimer = 0f;
        }
        record.m_nNumCollected = record.IsTimedActive ? 1 : copies;
        if (record.IsTimedActive) record.m_fTimer = MathF.Max(record.m_fTimer, record.TimeActive);
        if (modifier is float v) record.Card.m_fValueOverride = v;
    }
}
