using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;
using Noctaris.UI;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.UI.Layout;

/// <summary>
/// The dialogs mended to the menus' skin and to the reading direction, each in English, Japanese and Arabic: the
/// layout check finds nothing (texts inside their panels and title bars, none over another), the title stands on
/// the skin's title bar, and the parts a reader meets in order along a line come from the right in Arabic.
/// </summary>
public sealed class MendedLayoutTests(ITestOutputHelper output)
{
    /// <summary>A dialog template, the path of its title bar under the dialog, and pairs of parts in reading order.</summary>
    public static readonly (string Template, string TitleBar, (string First, string Next)[] Order)[] Dialogs =
    [
        ("Dialogs/DialogConfirm", "TitleBar", []),
        ("Dialogs/DialogRodo", "TitleBar", []),
        ("Dialogs/DialogMobileOptions", "TitleBar", []),
        ("Dialogs/DialogMobileNewVersion", "GameVersionRoot/TitleBar", []),
        ("Dialogs/DialogMobileUpgradeShop", "TitleBar", []),
        ("Dialogs/DialogMobileIAP", "TitleBar", []),
        ("Dialogs/DialogMobileChristmasCalendar", "TitleBar", []),
        ("Dialogs/DialogMobilePrestigeAchievements", "TitleBar", []),
        ("Dialogs/DialogMobileGameServiceScreen", "TitleBar", []),
        ("Dialogs/PanelMobileSSAds", "TitleBar", []),
        ("Dialogs/DialogMobileSelectAvatar", "TitleBar",
            [("Avatar00", "Avatar01"), ("Avatar06", "Avatar11"), ("Header/Avatar", "Header/Alias"), ("BtnCancel", "BtnShare_Android")]),
        ("Dialogs/DialogMobileGCCompareFriends", "TitleBar", [("BtnBack", "BtnDelete")]),
    ];

    /// <summary>
    /// Dialogs that a bare dialog layer does not open (the options' pages, the copilots' picker) and the rows a
    /// dialog makes from a template (the prestige achievements' row), made from their template under an active root
    /// instead: whether they stand on a title bar, and their parts in reading order.
    /// </summary>
    public static readonly (string Template, bool TitleBar, (string First, string Next)[] Order)[] Made =
    [
        ("Dialogs/DialogMobileHelp", true, []),
        ("Dialogs/DialogMobileCredits", true, []),
        ("Dialogs/DialogMobileStageCopilots", true, [("BtnCopilot1", "BtnCopilot2"), ("BtnCopilot4", "BtnCopilot6"), ("BtnCopilot7", "BtnCopilot9")]),
        ("Prestige/PrestigeAchievementSlot", false,
            [("StateProgress/Name", "StateProgress/Reward"), ("StateProgress/Star1", "StateProgress/Star2"),
             ("StateProgress/BarBack", "StateProgress/Star3"), ("StateCollect/Description", "StateCollect/BtnCollectStar"),
             ("StateMax/Progress", "StateMax/Star1")]),
    ];

    public static IEnumerable<object[]> MadeCases() =>
        from d in Made from language in LayoutCheckTests.Languages select new object[] { d.Template, language };

    [Theory]
    [MemberData(nameof(MadeCases))]
    public void TheMendedPageHasItsTitleBarAndReadsInTheLanguagesDirection(string template, string language)
    {
        var row = Made.Single(d => d.Template == template);
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
        Assert.Equal(language == "ar", LocalizationManager.singleton.SelectedLanguage == ELanguageID.ARABIC);
        var dialog = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        dialog.SetActive(true);
        t.Step(2);
        var bar = dialog.Transform.Find("TitleBar");
        if (row.TitleBar) Assert.True(bar is not null && bar.GameObject.ActiveSelf, $"{template}: no title bar");
        bool rtl = language == "ar";
        foreach (var (first, next) in row.Order)
        {
            float xa = dialog.Transform.Find(first)!.Position.X, xb = dialog.Transform.Find(next)!.Position.X;
            Assert.True(rtl ? xa > xb : xa < xb, $"{template} ({language}): {first} at x {xa:F2}, {next} at x {xb:F2}");
        }
    }

    /// <summary>
    /// Screens that a scene opens on its own rather than a dialog layer, each pictured as a player meets it: the
    /// loadout as the screen review opens it (in its stage, over the ship), and the bomber mini-game's controls and
    /// its two end pages. For each: the texts it must show from the table, and pairs of parts in reading order.
    /// </summary>
    public static readonly (string Screen, string[] TextIds, (string First, string Next)[] Order)[] Screens =
    [
        ("Loadout", [], [("SlotLaser", "SlotShield"), ("SlotShield", "SlotBomb")]),
        ("Bomber", ["ID_BOMBER_BOMB", "ID_BOMBER_FIRE", "ID_BOMBER_HINT"], [("HUDPage/TopRow/Score", "HUDPage/TopRow/WaveLife")]),
        ("BomberWon", ["ID_BOMBER_WON"], []),
        ("BomberLost", ["ID_BOMBER_LOST"], []),
    ];

    public static IEnumerable<object[]> ScreenCases() =>
        from s in Screens from language in LayoutCheckTests.Languages select new object[] { s.Screen, language };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void TheScreenAScenesOpensKeepsItsTextsInsideAndReadsInTheLanguagesDirection(string screen, string language)
    {
        var row = Screens.Single(s => s.Screen == screen);
        using var t = LayoutCheckTests.ScreenWorld(language);
        var problems = new List<string>();
        Transform root;
        if (screen == "Loadout")
        {
            // The review's own driver: it loads the stage and waits for the stage to open its loadout.
            var review = new GameObject("ScreenReview").AddComponent<Noctaris.UI.Dev.ScreenReviewScene>();
            review._Scene = "LoadoutSample";
            review._Dialog = Noctaris.Play.RunRecord.LoadoutDialogName;
            // A dialog made in the stage shows for a frame as it is made and hides itself; the loadout opens a second later.
            t.Step(600);
            var loadout = Assert.IsType<Noctaris.Shop.DialogMobileEquipShip>(Noctaris.Stages.StageAutoStart.Loadout);
            Assert.True(loadout.IsActive, "the stage did not open its loadout");
            if (DialogManager.singleton.GetDialog(Noctaris.Hub.DialogMobileSelectStage.DialogName) is { Visible: true })
                problems.Add("the hub shows under the loadout");
            if (loadout.SkinChangeLeft is not { } left || !left.GameObject.ActiveInHierarchy) problems.Add("no ship arrows");
            root = loadout.Transform;
            problems.AddRange(CopilotButtonFaults(loadout, language == "ar"));
        }
        else
        {
            Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
            t.Step(30);
            var gui = GameObject.FindAllOfType<Noctaris.Enemies.BomberGUI>().Single();
            if (screen == "BomberWon") gui.Win();
            if (screen == "BomberLost") gui.Fail();
            t.Step(5);
            root = gui.Transform;
        }
        // Each text the screen must show is on it, in the language, from the table.
        var shown = GameObject.FindAllOfType<LocalizationTextMesh>().Where(m => m.GameObject.ActiveInHierarchy).ToList();
        foreach (string id in row.TextIds)
        {
            string want = LocalizationManager.singleton.GetText(id);
            if (string.IsNullOrEmpty(want) || want == id) problems.Add($"{id} has no text in {language}");
            if (!shown.Any(m => m.TextID == id && m.m_coTextMesh?.Text.Length > 0)) problems.Add($"{id} is not shown");
        }
        bool rtl = language == "ar";
        var camera = Camera.Main;
        foreach (var (first, next) in row.Order)
        {
            var a = Find(first);
            var b = Find(next);
            if (a is null || b is null)
            {
                problems.Add($"{first} or {next} is missing");
                continue;
            }
            // Read across the screen: the parts hang under the camera, which looks at them from the front.
            float xa = a.Position.X, xb = b.Position.X;
            if (camera is not null)
            {
                xa = camera.WorldToScreenPoint(a.Position).X;
                xb = camera.WorldToScreenPoint(b.Position).X;
            }
            if (rtl ? xa <= xb : xa >= xb) problems.Add($"{first} at x {xa:F0} does not come before {next} at x {xb:F0}");
        }
        problems.AddRange(LayoutCheckTests.CheckNow(t));
        foreach (var p in problems) output.WriteLine($"{screen} ({language}): {p}");
        Assert.True(problems.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", problems));

        Transform? Find(string path)
        {
            var gui = GameObject.FindAllOfType<Noctaris.Enemies.BomberGUI>().FirstOrDefault();
            var first = path.Split('/')[0];
            var page = gui is null ? null : new[] { gui._HUDPage, gui._GameWonPage, gui._GameOverPage }.FirstOrDefault(p => p?.Name == first);
            return page?.Transform.Find(path[(first.Length + 1)..]) ?? root.Find(path);
        }
    }

    /// <summary>
    /// The loadout's copilot button: its label at its full size, the portrait and the label side by side (the
    /// portrait first in the reading direction) and centred together in the face.
    /// </summary>
    private static IEnumerable<string> CopilotButtonFaults(Noctaris.Shop.DialogMobileEquipShip loadout, bool rtl)
    {
        if (loadout._BtnSelectCopilots is not Noctaris.Shop.ButtonMobileStageSelectCopilot button || !button.GameObject.ActiveInHierarchy)
        {
            yield return "no copilot button";
            yield break;
        }
        var label = button.Label!;
        var icon = button.PilotIconRenderer.Select(f => f?.GameObject).Concat(button.PilotIconPlus)
            .FirstOrDefault(g => g is not null && g.ActiveInHierarchy)?.GetComponent<MeshRenderer>();
        if (icon is null)
        {
            yield return "the copilot button shows no portrait";
            yield break;
        }
        if (label.CharacterSize < 0.8f * 0.045f) yield return $"the copilot label is shrunk to {label.CharacterSize:F3}";
        Bounds text = label.Bounds, portrait = icon.Bounds;
        if (rtl ? portrait.Min.X < text.Max.X : portrait.Max.X > text.Min.X)
            yield return $"the portrait ({portrait.Min.X:F2}..{portrait.Max.X:F2}) does not come before the label ({text.Min.X:F2}..{text.Max.X:F2})";
        float centre = (MathF.Min(text.Min.X, portrait.Min.X) + MathF.Max(text.Max.X, portrait.Max.X)) / 2f;
        float face = button.Transform.Position.X;
        if (MathF.Abs(centre - face) > 0.1f) yield return $"the portrait and label centre at x {centre:F2}, the button at {face:F2}";
    }

    public static IEnumerable<object[]> Cases() =>
        from d in Dialogs from language in LayoutCheckTests.Languages select new object[] { d.Template, language };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMendedDialogKeepsItsTextsInsideItsPanelsAndReadsInTheLanguagesDirection(string template, string language)
    {
        var row = Dialogs.Single(d => d.Template == template);
        var problems = new List<string>();
        bool pictured = false;
        var faults = LayoutCheckTests.CheckTemplate(template, language, _ =>
        {
            pictured = true;
            var dialog = DialogManager.singleton.GetDialog(Path.GetFileName(template));
            if (dialog is null)
            {
                problems.Add("not shown");
                return;
            }
            var bar = dialog.Transform.Find(row.TitleBar);
            if (bar is null || !bar.GameObject.ActiveInHierarchy) problems.Add($"no title bar at {row.TitleBar}");
            bool rtl = language == "ar";
            foreach (var (first, next) in row.Order)
            {
                Transform? a = dialog.Transform.Find(first), b = dialog.Transform.Find(next);
                if (a is null || b is null)
                {
                    problems.Add($"{first} or {next} is missing");
                    continue;
                }
                float xa = a.Position.X, xb = b.Position.X;
                if (rtl ? xa <= xb : xa >= xb) problems.Add($"{first} at x {xa:F2} does not come before {next} at x {xb:F2}");
            }
        });
        if (!pictured) problems.Add("not pictured (not a dialog template)");
        problems.AddRange(faults);
        foreach (var p in problems) output.WriteLine($"{template} ({language}): {p}");
        Assert.True(problems.Count == 0, $"{template} in {language}:\n" + string.Join("\n", problems));
    }
}
