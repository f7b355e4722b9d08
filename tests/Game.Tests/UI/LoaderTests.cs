/*
 * Checks what happens when the game cannot go on loading: the failure is logged, an error screen
 * takes over, and the exit code reports it without the game quitting by itself. The first test
 * reaches that state through the Loader scene, while the others report an error directly and run a
 * few frames for the screen to appear. Loader.Error is static and keeps the first failure, so a
 * test that reports its own needs it to be empty at the start.
 */
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class LoaderTests : IDisposable
{
    private readonly TestWorld _t = new();

    public LoaderTests()
    {
        // TitleScreen is listed but not registered here, so a test that adds nothing gets the
        // missing-scene case.
        _t.World.BuildList.AddRange(["Loader", "TitleScreen"]);
        _t.World.RegisterScene("Loader", _ => new GameObject("Loader").AddComponent<Loader>());
        // With the agreement marked as signed, the scene the loader goes for in these tests is
        // TitleScreen.
        _t.Prefs.SetInt(RodoUI.AgreementSignedKey, 1);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts exact log messages, so a scene that is loaded again shows up as 2.
    /// </summary>
    private int Loads(string scene) => _t.LogSink.Lines.Count(l => l.Message == $"Scene \"{scene}\" loaded.");

    [Theory]
    [InlineData("cannot be built", "content/scenes/TitleScreen.json: line 3: not a scene")]
    [InlineData("missing", "Scene \"TitleScreen\" does not exist.")]
    public void WhenTheNextSceneCannotBeLoadedTheLoaderSaysWhyOnceAndShowsItsErrorScreenForGood(string fault, string says)
    {
        // The build function throws only when the scene is loaded, so the failure arises inside
        // the loader's own attempt.
        if (fault == "cannot be built") _t.World.RegisterScene("TitleScreen", _ => throw new InvalidDataException("content/scenes/TitleScreen.json: line 3: not a scene"));
        Assert.True(_t.World.LoadSceneNow("Loader"));

        // Far more frames than one load needs, which gives a retry or a repeated report time to
        // show in the counts below.
        _t.Step(300);

        Assert.Equal(Loader.ErrorSceneName, _t.World.ActiveScene.Name);
        Assert.Contains(says, Loader.Error);
        Assert.Equal(Loader.FailureExitCode, _t.World.ExitCode);
        Assert.Contains(says, Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Error).Message);
        Assert.Equal(1, Loads("Loader"));
        Assert.Equal(1, Loads(Loader.ErrorSceneName));
        // The exit code is already set although the game keeps running, so the player can read the
        // screen.
        Assert.False(_t.World.IsQuitting);
    }

    [Fact]
    public void TheErrorScreenShowsTheFirstFailureAndTheBackKeyQuits()
    {
        Loader.ReportError("Stage scene \"Stage_1\" cannot be played: there is no usable ship template \"PlayerShips/PlayerShip6\" (content/templates/PlayerShips/PlayerShip6.json).");
        Loader.ReportError("A later failure");
        _t.Step(3);

        var screen = GameObject.FindFirstOfType<LoaderErrorScreen>();
        Assert.NotNull(screen);
        var texts = screen!.GameObject.GetComponentsInChildren<TextMesh>().Select(m => m.Text).ToList();
        Assert.Contains(LoaderErrorScreen.Title, texts);
        Assert.Contains(LoaderErrorScreen.QuitHint, texts);
        // Single also proves that the message is held by one text mesh and not split over several.
        string shown = texts.Single(t => t.Contains("Stage_1"));
        // Wrapping replaces a space with a line break, so turning the breaks back into spaces must
        // restore the message exactly.
        Assert.Equal(Loader.Error, shown.Replace('\n', ' '));
        // A line may exceed the limit only when it is one unbroken word, such as a long path.
        Assert.All(shown.Split('\n'), line => Assert.True(line.Length <= LoaderErrorScreen.LineLength || !line.Contains(' '), line));
        Assert.Contains("PlayerShip6.json", shown);
        Assert.True(Camera.Main?.Orthographic);
        // The later failure is logged; the screen keeps the first.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "A later failure"));

        // Time alone must not close the screen; only the key does.
        _t.Step(60);
        Assert.False(_t.World.IsQuitting);
        _t.Input.PressKey(KeyCode.Escape);
        _t.Step(2);
        Assert.True(_t.World.IsQuitting);
        Assert.Equal(Loader.FailureExitCode, _t.World.ExitCode);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void A_saved_game_of_a_newer_version_is_refused_in_the_players_language(string language)
    {
        // The real game content is installed because the translated texts are looked up by id.
        Noctaris.Engine.Scenes.ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        Noctaris.Engine.Scenes.SceneData.Install(_t.World, Noctaris.Engine.Assets.ContentRoot.Discover());
        Noctaris.TextAudio.LocalizationManager.TryParseLanguage(language, out var lang);
        Noctaris.TextAudio.LocalizationManager.ForcedLanguage = lang;
        const string file = "/home/pilot/.local/share/noctaris/prefs.json";
        // The first argument is the plain English message; the second carries the text id and the
        // file that the screen uses to show it in the player's language.
        Loader.ShowError("The saved game " + file + " was written by a newer version of Noctaris (format 9; this version reads format 3).",
            new LocalizedError(LoaderErrorScreen.NewerSaveTextId, file));
        _t.Step(3);

        var screen = GameObject.FindFirstOfType<LoaderErrorScreen>()!;
        Assert.Equal(lang, screen.Language);
        var texts = Noctaris.TextAudio.LocalizationManager.singleton;
        string Raw(string id) => texts.GetText(lang, id);
        // Arabic text is reordered for display, so the expected strings go through the same
        // conversion.
        string Shown(string raw) => lang == Noctaris.TextAudio.ELanguageID.ARABIC ? Noctaris.TextAudio.LocalizationManager.ToRightToLeft(raw) : raw;
        // Keyed by object name, which requires each text mesh under the screen to have a unique
        // name.
        var meshes = screen.GameObject.GetComponentsInChildren<TextMesh>().ToDictionary(m => m.GameObject.Name);
        Assert.Equal(Shown(Raw(LoaderErrorScreen.TitleTextId)), meshes["ErrorTitle"].Text);
        Assert.Equal(Shown(Raw(LoaderErrorScreen.QuitHintTextId)), meshes["ErrorHint"].Text);
        // The message in the language, then the file, whole and in its own order, on the lines under it.
        string[] parts = screen.ShownText.Split("\n\n");
        // Breaks inside the path are removed without adding spaces, and the path is compared
        // unreordered even for Arabic.
        Assert.Equal(file, parts[1].Replace("\n", "", StringComparison.Ordinal));
        // Guards against a language that merely falls back to the English wording.
        if (lang != Noctaris.TextAudio.ELanguageID.ENGLISH) Assert.NotEqual(Raw(LoaderErrorScreen.NewerSaveTextId), texts.GetText(Noctaris.TextAudio.ELanguageID.ENGLISH, LoaderErrorScreen.NewerSaveTextId));
        // Unlike the wrapping check above, this allows no exception for unbroken words, so a long
        // path has to be split as well.
        Assert.All(screen.ShownText.Split('\n'), line => Assert.True(LoaderErrorScreen.Columns(line) <= LoaderErrorScreen.LineLength, line));
        Assert.Equal(Shown(Raw("ID_LANGUAGE_NAME")), Shown(texts.GetText(lang, "ID_LANGUAGE_NAME")));
    }
}
