using Noctaris.Engine;
using Noctaris.Engine.Assets;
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
