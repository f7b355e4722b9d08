using System.Globalization;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Progression;
using Noctaris.SocialPlatform;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using StoredFiles = System.IO.File;

namespace Noctaris.Screens;

/// <summary>
/// The results screen that ends every normal and bonus stage, won or lost. When shown it computes the
/// stage's score lines (base points, the four perfect bonuses, the multiplier of the difficulty and the
/// completed missions, the all-cards share), records the stage hi-score in its secure key and reports the
/// global and stage hi-scores to the game service and the game's own server. Once the fade has cleared it
/// counts the lines row by row (a touch hurries it), then offers its buttons.
/// <para>Totals are 64-bit: a stage score with the boss bonus times a multiplier up to 20 does not fit in
/// 32 bits, and a wrapped total would never be a hi-score and would be reported negative.</para>
/// </summary>
public partial class DialogMobileStageSummary : TDialog
{
    public const string DialogName = "DialogMobileStageSummary";

    // The class-wide events belong to the current world.
    // The start of the counting animation is heard by gameplay too: it is ScreenMoments' EventResultsStarted.
    /// <summary>The run beat the stage hi-score; the argument is the new global hi-score.</summary>
    [WorldLocal] public static partial event Action<long>? EventNewHiScore;

    /// <summary>The player leaves with the next-stage button.</summary>
    [WorldLocal] public static partial event Action? EventBtnNextPressed;

    /// <summary>Raises <see cref="EventBtnNextPressed"/> (tests stand in for the press with it).</summary>
    internal static void RaiseBtnNextPressed() => S.EventBtnNextPressed?.Invoke();

    /// <summary>The screen has been left behind the fade.</summary>
    [WorldLocal] public static partial event Action? EventEndHiding;

    /// <summary>A retry is about to load the stage scene again.</summary>
    [WorldLocal] public static partial event Action? EventRestartStage;

    // ---- Score state (set anew on every show) ----

    public long m_nBasePoints;
    public int m_nPerfectStarPoints;
    public int m_nPerfectSavedHumansPoints;
    public int m_nPerfectDestructionPoints;
    public int m_nPerfectShieldPoints;
    public int m_nMultiplierPoints;
    public int m_nCurrentMultiplierPoints;
    public long m_nTotalPointsNotMultiplied;
    public long m_nTotalPoints;
    public long m_nStageHiScore;
    public long m_nAllStagesHiScore;
    public long m_nCurrentTotalPoints;
    public bool m_bNewHiScore;
    public bool m_bCollectedAllCards;

    /// <summary>The multiplier text's format with one "{0}", taken from the multiplier text mesh at creation.</summary>
    public string m_strTextMultiplier = "x{0}";

    public string m_strScreenShotFilename = "";

    /// <summary>The share of the total added when all permanent cards are held.</summary>
    [Setting] public float _AllCardsPercentExtraPoints = 0.1f;

    /// <summary>Copies of the stage's results, for a results screen shown without a stage (tests and tools).</summary>
    public StageResults? m_Results;

    /// <summary>What the score is computed from; taken from the running stage when none is given.</summary>
    public struct StageResults
    {
        public int Points;
        public int ExtraBossPoints;
        public int StarsCollected;
        public int StarsTotal;
        public int HumansRescued;
        public int HumansTotal;
        public int UnitsDestroyed;
        public int UnitsTotal;
        public bool ShipTookDamage;
        public bool SavedByCopilot;

        /// <summary>The stage was lost (its last ship gone): the screen says so and offers no next stage.</summary>
        public bool Lost;

        /// <summary>The running stage's figures; all zero (and no damage) without a stage.</summary>
        public static StageResults FromStage(Stage? stage)
        {
            if (stage is null || !EngineObject.Exists(stage)) return default;
            return new StageResults
            {
                Points = stage.Points,
                ExtraBossPoints = stage._extra_boss_points,
                StarsCollected = stage._Stats_StarsCollected,
                StarsTotal = stage._Stats_StarsTotal,
                HumansRescued = stage._Stats_HumanRescued,
                HumansTotal = stage._Stats_HumansTotal,
                UnitsDestroyed = stage._Stats_UnitsDestroyed,
                UnitsTotal = stage._Stats_UnitsTotal,
                ShipTookDamage = stage._Stats_ShipTookDamage,
                SavedByCopilot = stage._Stats_SavedByZodurizi,
                Lost = !stage.isGameCompleted(),
            };
        }
    }

    private StageResults m_Figures;

    /// <summary>The figures the last show was computed from.</summary>
    public StageResults Figures => m_Figures;

    /// <summary>
    /// The run beat a score the stage had before: the screen calls it a new high score only then (the first
    /// score of a stage is recorded as its best but beats nothing).
    /// </summary>
    public bool ShowsNewHiScore => m_bNewHiScore && m_nStageHiScore > 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_Multiplier is not null && Exists(_Multiplier) && _Multiplier.Text.Contains("{0}", StringComparison.Ordinal))
            m_strTextMultiplier = _Multiplier.Text;
        if (_BtnShareAndroid is not null && Exists(_BtnShareAndroid)) _BtnShareAndroid.SetVisible(false);
        if (_BtnShareIOS is not null && Exists(_BtnShareIOS)) _BtnShareIOS.SetVisible(false);
        m_strScreenShotFilename = AcceptedShareName(PlayerPrefsWrapper.GetString(ScreenShotFilenameKey, ""));
    }

    protected override void OnStart()
    {
        // The results wait hidden until the router shows them.
        if (!m_bShownBeforeStart) HideDialogNow();
    }

    private bool m_bShownBeforeStart;

    protected override void OnDestroyed()
    {
        Noctaris.Ads.KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
        base.OnDestroyed();
        DeleteSharePicture();
    }

    /// <summary>
    /// Deletes the last share picture, accepting only a bare name of the form the share gives it
    /// ("NCT_score_" + 14 digits + ".png") inside the data folder: a stored name decides which file goes.
    /// </summary>
    private void DeleteSharePicture()
    {
        string name = m_strScreenShotFilename;
        if (!IsSharePictureName(name)) return;
        try
        {
            if (Noctaris.Engine.Storage.DataFolder.Current.TryGetFullPath(name, out string path) && StoredFiles.Exists(path)) StoredFiles.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    internal static bool IsSharePictureName(string name)
    {
        if (name.Length != "NCT_score_".Length + 14 + ".png".Length || Path.GetFileName(name) != name) return false;
        if (!name.StartsWith("NCT_score_", StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal)) return false;
        for (int i = "NCT_score_".Length; i < "NCT_score_".Length + 14; i++)
            if (name[i] < '0' || name[i] > '9') return false;
        return true;
    }

    /// <summary>Computes and records the score, resets the display, shows the dialog and waits for the fade to clear.</summary>
    public override void ShowDialog()
    {
        if (!IsStarted) m_bShownBeforeStart = true;
        InitPoints();
        InitDialog();
        base.ShowDialog();
        ScreenFlow.AtClear(this, EvFadeScreenEndHiding);
        // A screen that is clear already (the end of the stage covered it with its own dialog, not the
        // fade) never reports the end of a hiding: the count starts once the fade is seen to be idle.
        m_bAwaitingClearScreen = true;
        if (m_ClearScreenWatch is { } watch) StopRoutine(watch);
        m_ClearScreenWatch = StartRoutine(StartWhenScreenClear());
    }

    /// <summary>The multiplier of the selected difficulty: 1, 6, 11, 16 (any other value 1).</summary>
    public static int GetDifficultyMultiplier() => GameSettings.m_eSelectedDifficulty switch
    {
        EGameDifficulty.Hard => 6,
        EGameDifficulty.Insane => 11,
        EGameDifficulty.Nightmare => 16,
        _ => 1,
    };

    private static MissionsManager Missions => MissionsManager.singleton;

    /// <summary>The score computation and the records.</summary>
    public void InitPoints()
    {
        m_Figures = m_Results ?? StageResults.FromStage(Stage.singleton);
        var f = m_Figures;
        int difficulty = GetDifficultyMultiplier();
        m_nCurrentMultiplierPoints = difficulty;
        m_nMultiplierPoints = difficulty + Missions.GetMultiplier();

        m_nBasePoints = (long)f.Points + f.ExtraBossPoints;

        var data = GlobalGameData.singleton;
        m_nPerfectStarPoints = f.StarsCollected >= f.StarsTotal ? data._BonusPointsForAllStars : 0;
        m_nPerfectSavedHumansPoints = f.HumansTotal > 0 && f.HumansRescued == f.HumansTotal ? data._BonusPointsForSavedPeople : 0;
        m_nPerfectDestructionPoints = f.UnitsTotal > 0 && f.UnitsDestroyed == f.UnitsTotal ? data._BonusPointsForDestroyedObjects : 0;
        m_nPerfectShieldPoints = !f.ShipTookDamage ? data._BonusPointsForUntouched : 0;

        m_nTotalPointsNotMultiplied = m_nBasePoints + m_nPerfectShieldPoints + m_nPerfectStarPoints + m_nPerfectDestructionPoints + m_nPerfectSavedHumansPoints;
        m_nTotalPoints = m_nMultiplierPoints * m_nTotalPointsNotMultiplied;

        m_bCollectedAllCards = CardsManager.LastPermanentCardCollected;
        if (m_bCollectedAllCards)
            m_nTotalPoints += (long)MathF.Round(_AllCardsPercentExtraPoints * m_nTotalPoints, MidpointRounding.ToEven);

        string key = GameSettings.SelectedStageName + "_HiS";
        m_nStageHiScore = PlayerPrefsWrapper.GetLongSecure(key, 0);
        m_bNewHiScore = false;
        if (m_nTotalPoints > m_nStageHiScore)
        {
            PlayerPrefsWrapper.SetLongSecure(key, m_nTotalPoints);
            ReportGlobal();
            m_bNewHiScore = true;
            if (GameSettings.m_eStageType == GameSettings.EStageType.NORMAL) ReportStage(m_nTotalPoints);
            S.EventNewHiScore?.Invoke(m_nAllStagesHiScore);
        }
        else
        {
            PlayerPrefsWrapper.SetLongSecure(key, m_nStageHiScore);
            ReportGlobal();
            if (GameSettings.m_eStageType == GameSettings.EStageType.NORMAL) ReportStage(m_nStageHiScore);
        }
    }

    /// <summary>The stage's leaderboard id: "NCT_HS_" and the stage number in two digits.</summary>
    public static string StageLeaderboardID(int nStage) => "NCT_HS_" + nStage.ToString("D2", CultureInfo.InvariantCulture);

    private void ReportGlobal()
    {
        m_nAllStagesHiScore = GlobalGameData.GlobalHiScore;
        FriendsManager.singleton.CacheSortedAllAppFriends();
        KVGameCenterWrapper.singleton.ReportScore(m_nAllStagesHiScore, "NCT_GlobalHS", true);
        // The own server's boards are keyed by the player id: only a signed-in player reports (the log-in
        // reports the global score itself).
        if (KVServiceGameCenter.singleton.IsLoggedIn) KVServiceGameCenter.singleton.ReportScore(KVServiceGameCenter.GlobalBoardId, m_nAllStagesHiScore);
    }

    private static void ReportStage(long score) =>
        KVGameCenterWrapper.singleton.ReportScore(score, StageLeaderboardID(GameSettings.m_nSelectedStage), false);

    /// <summary>Resets the display, arms the sequence, decides the retry button and hides the copilot.</summary>
    public void InitDialog()
    {
        InitComponents();
        m_bShowAnimation = true;
        InitRestartButton();
        SetActive(_AvatarVozovizevu, false);
    }

    /// <summary>The text of an id in the selected language (the id itself without localization).</summary>
    internal static string Text(string id) =>
        LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    /// <summary>
    /// <paramref name="format"/> with <paramref name="value"/> in place of "{0}"; a text whose placeholders
    /// do not fit (a bad translation) gives the text followed by the number instead of failing.
    /// </summary>
    internal static string FormatOr(string format, long value)
    {
        string number = value.ToString(CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            return format + " " + number;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && Exists(go)) go.SetActive(active);
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c is not null && Exists(c)) c.GameObject.SetActive(active);
    }
}
