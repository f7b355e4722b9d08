using Noctaris.Core;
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
/// Every dialog template shown on the 540 x 960 screen in English, Japanese and Arabic, pictured headless and
/// judged by <see cref="LayoutCheck"/>.
/// </summary>
public sealed class LayoutCheckTests
{
    private readonly ITestOutputHelper _output;

    public LayoutCheckTests(ITestOutputHelper output) => _output = output;

    public static readonly string[] Languages = ["en", "ja", "ar"];

    /// <summary>
    /// Faults left on purpose: a part of the fault's text (the path of what it names) and why it stays.
    /// </summary>
    public static readonly (string Fault, string Reason)[] Exceptions =
    [
    ];

    private static List<string> Judged(List<string> faults) =>
        faults.Where(f => !Exceptions.Any(e => f.Contains(e.Fault, StringComparison.Ordinal))).ToList();

    /// <summary>The dialog templates: every file under content/templates/Dialogs whose root is a dialog.</summary>
    public static IEnumerable<string> DialogTemplates()
    {
        var root = Path.Combine(ContentRoot.Discover().Directory, "templates", "Dialogs");
        foreach (var file in Directory.GetFiles(root, "*.json").Order(StringComparer.Ordinal))
            yield return "Dialogs/" + Path.GetFileNameWithoutExtension(file);
    }

    public static IEnumerable<object[]> Cases() =>
        from template in DialogTemplates() from language in Languages select new object[] { template, language };

    /// <summary>A test world with the content, the 540 x 960 screen and the texts shown in a language.</summary>
    public static TestWorld ScreenWorld(string language)
    {
        var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
        return t;
    }

    /// <summary>Shows one template as a dialog of a dialog layer and returns what the check finds.</summary>
    public static List<string> CheckTemplate(string template, string language, Action<ScreenPicture>? look = null)
    {
        using var t = ScreenWorld(language);
        var input = new GameObject("Input").AddComponent<GameInput>();
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>("Dialogs/DialogLayer")!);
        var manager = layer.GetComponent<DialogManager>()!;
        input._DialogManager = manager;
        t.Step();
        var prefab = Resources.Load<GameObject>(template)!;
        // Not a dialog (a part other templates use), or a variant of another template checked under its own name.
        if (prefab.GetComponent<TDialog>() is null || prefab.Name != Path.GetFileName(template)) return new List<string>();
        var name = prefab.Name;
        manager._DialogPrefabOnDemand = [template];
        manager.ShowDialog(name);
        var dialog = manager.GetDialog(name);
        if (dialog is null) return new List<string> { $"{template}: not made" };
        t.StepUntil(() => dialog.IsActive, 600);
        t.Step(30);
        var picture = new ScreenPicture();
        RenderSystem.Current.Backend = picture;
        t.Step();
        RenderSystem.Current.Backend = null;
        look?.Invoke(picture);
        return LayoutCheck.Run(picture, manager.OpenedDialogs.ToArray());
    }

    /// <summary>Loads a scene, lets it settle and returns what the check finds over the dialogs it shows.</summary>
    public static List<string> CheckScene(string scene, string language, int frames = 600, Action<ScreenPicture>? look = null)
    {
        using var t = ScreenWorld(language);
        t.World.LoadScene(scene);
        t.Step(frames);
        var picture = new ScreenPicture();
        RenderSystem.Current.Backend = picture;
        t.Step();
        RenderSystem.Current.Backend = null;
        look?.Invoke(picture);
        var manager = DialogManager.singleton;
        return LayoutCheck.Run(picture, manager is null ? [] : manager.OpenedDialogs.ToArray());
    }

    /// <summary>Writes every fault the exceptions leave to the test's output and fails on the first of them.</summary>
    private void AssertNoFaults(List<string> found, string heading = "")
    {
        var faults = Judged(found);
        foreach (var f in faults) _output.WriteLine(f);
        Assert.True(faults.Count == 0, heading + string.Join("\n", faults));
    }

    /// <summary>The hub test world with its texts shown in a language.</summary>
    private static Noctaris.Game.Tests.Hub.HubWorld HubIn(string language) => new(seed: () =>
    {
        LocalizationManager.TryParseLanguage(language, out var lang);
        LocalizationManager.ForcedLanguage = lang;
    });

    /// <summary>What the check finds in the next frame of a running world, over the dialogs its manager has open.</summary>
    public static List<string> CheckNow(TestWorld t)
    {
        var picture = new ScreenPicture();
        RenderSystem.Current.Backend = picture;
        t.Step();
        RenderSystem.Current.Backend = null;
        var manager = DialogManager.singleton;
        return LayoutCheck.Run(picture, manager is null ? [] : manager.OpenedDialogs.ToArray());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheHubsDetailsOfALockedStageKeepTheirTextsApart(string language)
    {
        using var hub = HubIn(language);
        hub.Tap("btnstage_2");
        hub.T.Step(90);
        Assert.Equal(Noctaris.Hub.PopUpStageDetails.EPopUpType.UNLOCK_PREV_STAGE, hub.PopUp.Shown);
        AssertNoFaults(CheckNow(hub.T));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheHubsMissionLinesReadMedalFirstInTheLanguagesDirection(string language)
    {
        using var hub = HubIn(language);
        hub.Tap("btnstage_1");
        hub.T.Step(90);
        AssertNoFaults(CheckNow(hub.T));
        bool rtl = language == "ar";
        var page = GameObject.FindAllOfType<Noctaris.UI.Layout.ReadingDirectionMirror>().Single(m => m.GameObject.Name == "Page0");
        Assert.Equal(rtl, page.IsMirrored);
        int shown = 0;
        for (int m = 1; m <= 4; m++)
        {
            var line = page.Transform.Find("Mission" + m)!;
            Bounds medal = line.Find("Status")!.GetComponent<MeshRenderer>()!.Bounds;
            var description = line.Find("Description")!.GetComponent<TextMesh>()!;
            if (!description.GameObject.ActiveInHierarchy || description.Text.Length == 0) continue;
            Bounds text = description.Bounds;
            Assert.True(rtl ? text.Max.X < medal.Min.X : text.Min.X > medal.Max.X, $"mission {m}: the description runs into its medal");
            shown++;
        }
        Assert.True(shown > 0, "no mission line shown");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheHubsQuitQuestionIsTouchedWhereItIsDrawn(string language)
    {
        using var hub = HubIn(language);
        hub.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        hub.T.Step(60);
        Assert.Equal("PanelMobileSSQuitGameConfirm", DialogManager.singleton.FocusDialog?.Name);
        AssertNoFaults(CheckNow(hub.T));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void ThePolicyAlertStandsOnItsOwnPanelOverTheConsent(string language)
    {
        using var t = ScreenWorld(language);
        t.World.LoadScene("Loader");
        t.StepUntil(() => DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog("DialogRodo") is { IsActive: true }, 600);
        // Without a browser the policy's address comes up in an alert.
        Noctaris.Engine.Web.Network.UrlOpener = new NoBrowser();
        Noctaris.Engine.Platform.PlatformServices.Alerts = new DialogAlertService(); // as the desktop program installs it
        GameObject.FindFirstOfType<RodoUI>()!.EvBtnReadTOS();
        t.Step(60);
        Assert.Equal(DialogAlertService.DialogName, DialogManager.singleton.FocusDialog?.Name);
        AssertNoFaults(CheckNow(t));
    }

    private sealed class NoBrowser : Noctaris.Engine.Web.IUrlOpener
    {
        public bool Open(string url) => false;
    }

    public static readonly string[] Scenes = ["SelectStage", "HubSample", "ShowroomSample", "LoadoutSample", "TrophySample", "FriendsToBeatSample", "Options", "OptionsCreditsTest", "Loader", "TitleScreen"];

    public static IEnumerable<object[]> SceneCases() =>
        from scene in Scenes from language in Languages select new object[] { scene, language };

    [Theory]
    [MemberData(nameof(SceneCases))]
    public void EveryScreenLaysItsTextsOutInsideItsPanels(string scene, string language)
    {
        AssertNoFaults(CheckScene(scene, language), $"{scene} in {language}:\n");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryDialogTemplateLaysItsTextsOutInsideItsPanels(string template, string language)
    {
        AssertNoFaults(CheckTemplate(template, language), $"{template} in {language}:\n");
    }
}
