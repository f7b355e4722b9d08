using System.Globalization;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Social;

/// <summary>
/// The game service's own screen, over the screen that opened it: the achievements (icon, name, description,
/// progress bar with the steps counted where the achievement counts any; done ones ticked), the quests (the same, with the reward) and the boards (the player's best
/// per board), one page at a time behind three tabs. It shows what the game service keeps in the player's save
/// and opens when the service is asked for one of its screens (<see cref="KVGameCenterWrapper.EventPlatformShowScreen"/>,
/// heard by the screens that ask for it). Back returns to the screen beneath.
/// </summary>
public partial class DialogMobileGameServiceScreen : TDialog
{
    public const string DialogName = "DialogMobileGameServiceScreen";
    public const string TemplatePath = Navigator.TemplateFolder + DialogName;
    public const string BtnBackName = "BtnBack";
    public const string BtnAchievementsName = "BtnTabAchievements", BtnQuestsName = "BtnTabQuests", BtnBoardsName = "BtnTabBoards";

    [Setting] public GameObject? _RowPrefab;
    [Setting] public KVScrollableList? _Scroll;
    [Setting] public LocalizationTextMesh? _Title;
    [Setting] public LocalizationTextMesh? _Summary;
    [Setting] public GameObject? _Empty;
    [Setting] public GameObject? _MarkAchievements, _MarkQuests, _MarkBoards;

    private readonly List<GameServiceRow> m_vRows = new();

    /// <summary>The page shown.</summary>
    public EServiceScreen Page { get; private set; }

    /// <summary>The rows of the page, in list order.</summary>
    public IReadOnlyList<GameServiceRow> Rows => m_vRows;

    /// <summary>Shows the screen on <paramref name="page"/> over whatever is shown, making it on first use.</summary>
    public static DialogMobileGameServiceScreen? Open(EServiceScreen page)
    {
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        if (manager?.GetOrCreateDialog(TemplatePath, DialogName) is not DialogMobileGameServiceScreen dialog) return null;
        dialog.ShowPage(page);
        return dialog;
    }

    private bool m_bMirrored;

    /// <summary>Whether the tabs run right to left (Arabic): achievements on the right, each icon right of its label.</summary>
    public bool IsMirrored => m_bMirrored;

    /// <summary>Lays the tabs and their marks out for the reading direction of the selected language.</summary>
    public void MatchReadingDirection()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        foreach (string name in new[] { BtnAchievementsName, BtnQuestsName, BtnBoardsName })
        {
            if (Transform.Find(name) is not { } tab) continue;
            ReadingOrder.MirrorX(tab);
            for (int i = 0; i < tab.ChildCount; i++) ReadingOrder.MirrorX(tab.GetChild(i));
        }
        foreach (var mark in new[] { _MarkAchievements, _MarkQuests, _MarkBoards })
            if (mark is not null) ReadingOrder.MirrorX(mark.Transform);
    }

    /// <summary>Shows <paramref name="page"/>, opening the dialog when it is not shown.</summary>
    public void ShowPage(EServiceScreen page)
    {
        MatchReadingDirection();
        Page = page;
        if (!Visible) ShowDialog();
        Rebuild();
    }

    private static KVGameCenterWrapper? Service => KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;

    private static LocalizationManager? Texts => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton : null;

    private static string Say(string id) => id.Length == 0 ? "" : Texts?.GetText(id) ?? id;

    private static string Say(string id, object arg) => Texts?.GetTextFormat(id, arg) ?? id;

    private static string Number(long n) => UtilText.GroupDigits(n);

    /// <summary>Rebuilds the rows of the page from the game service.</summary>
    public void Rebuild()
    {
        _Scroll?.Clear();
        foreach (var row in m_vRows) Destroy(row.GameObject);
        m_vRows.Clear();
        _MarkAchievements?.SetActive(Page == EServiceScreen.Achievements);
        _MarkQuests?.SetActive(Page == EServiceScreen.Quests);
        _MarkBoards?.SetActive(Page == EServiceScreen.Leaderboards);
        var service = Service;
        switch (Page)
        {
            case EServiceScreen.Achievements: FillAchievements(service); break;
            case EServiceScreen.Quests: FillQuests(service); break;
            default: FillBoards(service); break;
        }
        _Empty?.SetActive(m_vRows.Count == 0);
        _Scroll?.AddRange(m_vRows.Select(r => r.GetComponent<KVScrollableItem>()).ToArray());
        if (m_vRows.Count > 0) _Scroll?.SetFocusOnItem(m_vRows[0].GetComponent<KVScrollableItem>());
    }

    private void FillAchievements(KVGameCenterWrapper? service)
    {
        SetHeader("ID_GSS_ACHIEVEMENTS");
        int done = 0;
        var all = GameServiceCatalog.ShippedAchievements;
        foreach (var a in all)
        {
            float percent = service?.AchievementPercent(a.Id) ?? 0f;
            bool complete = percent >= 100f;
            if (complete) done++;
            string name = a.Arg is int n ? Say(a.NameID, n) : Say(a.NameID);
            string description = a.Arg is int m ? Say(a.DescriptionID, m) : Say(a.DescriptionID);
            // An achievement that counts something shows what it has counted; the others the percent the service keeps.
            float share = percent / 100f;
            string count = complete ? Say("ID_GSS_DONE") : MathF.Floor(percent).ToString("0", CultureInfo.InvariantCulture) + "%";
            if (!complete && AchievementsManager.Progress(a.Id) is (int steps, int of) && of > 0)
            {
                share = steps / (float)of;
                count = Number(steps) + "/" + Number(of);
            }
            AddRow(a.Id)?.Set(a.Icon, name, description, share, count, complete);
        }
        SetSummary(done, all.Count);
    }

    private void FillQuests(KVGameCenterWrapper? service)
    {
        SetHeader("ID_GSS_QUESTS");
        int done = 0;
        var all = GameServiceCatalog.ShippedQuests;
        foreach (var q in all)
        {
            bool complete = service?.IsQuestCompleted(q.Id) ?? false;
            if (complete) done++;
            int steps = complete ? q.Target : Math.Min(q.Target, service?.QuestSteps(q.EventID) ?? 0);
            // Each text is already in display order; the reward follows the task the way the language reads.
            string description = ReadingOrder.Join(Say(q.DescriptionID, Number(q.Target)), RewardText(q));
            string count = complete ? Say("ID_GSS_DONE") : Number(steps) + "/" + Number(q.Target);
            AddRow(q.Id)?.Set(q.Icon, Say(q.NameID), description, steps / (float)q.Target, count, complete);
        }
        SetSummary(done, all.Count);
    }

    private static string RewardText(GameServiceCatalog.Quest q) => q.Reward switch
    {
        "Stars" => Say("ID_GSS_REWARD_STARS", Number(q.Value)),
        "UpgradePromo" => Say("ID_GSS_REWARD_PROMO"),
        "FullHangar" => Say("ID_GSS_REWARD_HANGAR"),
        "RandomCard" => Say("ID_GSS_REWARD_CARD"),
        _ => "",
    };

    private void FillBoards(KVGameCenterWrapper? service)
    {
        SetHeader("ID_GSS_BOARDS");
        if (_Summary is not null)
        {
            _Summary.Text = Say("ID_GSS_BOARDS_CAPTION");
            _Summary.ForceUpdateCharacterSize();
        }
        foreach (var (board, best) in service?.BestScores() ?? [])
        {
            string name = KVGameCenterWrapper.StageOfBoard(board) is int stage ? Say("ID_GSS_BOARD_STAGE", stage)
                : board == "NCT_GlobalHS" ? Say("ID_GSS_BOARD_TOTAL") : board;
            AddRow(board)?.SetBoard(board == "NCT_GlobalHS" ? "GameService/Trophy" : "GameService/Podium", name, Say("ID_GSS_BOARD_BEST"), Number(best));
        }
    }

    private void SetHeader(string titleId)
    {
        if (_Title is not null) _Title.TextID = titleId;
    }

    private void SetSummary(int done, int all)
    {
        if (_Summary is null) return;
        _Summary.Text = Texts?.GetTextFormat("ID_GSS_SUMMARY", done, all) ?? $"{done}/{all}";
        _Summary.ForceUpdateCharacterSize();
    }

    private GameServiceRow? AddRow(string id)
    {
        if (_RowPrefab is null) return null;
        var go = Instantiate(_RowPrefab, Transform);
        go.Name = "Row" + id;
        go.SetActive(true);
        var row = go.GetComponent<GameServiceRow>();
        if (row is null)
        {
            Destroy(go);
            return null;
        }
        if (_DialogInOut is DialogFadeInOut fade) fade.AddFadedObject(go);
        m_vRows.Add(row);
        return row;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnBackName: HideDialog(); return;
            case BtnAchievementsName: ShowPage(EServiceScreen.Achievements); return;
            case BtnQuestsName:
                // Steps counted since the last stage end are sent first, so the page shows what was played.
                Service?.SubmitCachedEvents();
                ShowPage(EServiceScreen.Quests);
                return;
            case BtnBoardsName: ShowPage(EServiceScreen.Leaderboards); return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        HideDialog();
    }
}
