using System.Text;
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// The loader's error screen: a camera of its own and the text of <see cref="Loader.Error"/> (what failed
/// and where) under a title, with the way out. The back key quits the game. It is made in code and needs
/// nothing from the content but the default font (no scene file, template or material), so it shows
/// whatever else is broken there, and it never loads a scene. A failure that leaves the content whole (a
/// newer saved game, another copy holding the data folder) comes with <see cref="Loader.ErrorText"/> and is
/// told in the player's language.
/// </summary>
public sealed class LoaderErrorScreen : Behaviour
{
    public const string Title = "Noctaris cannot go on";
    public const string QuitHint = "Press Escape to quit.";

    /// <summary>The table's texts of the screen's title and way out, and of the newer saved game's message (its file follows it).</summary>
    public const string TitleTextId = "ID_ERROR_TITLE", QuitHintTextId = "ID_ERROR_QUIT", NewerSaveTextId = "ID_ERROR_NEWER_SAVE";

    /// <summary>Columns per line of the message (a wide character of Chinese, Japanese or Korean takes two): the text mesh breaks lines only where told.</summary>
    public const int LineLength = 38;

    /// <summary>The language the screen speaks (English for a failure the table has no text of).</summary>
    public ELanguageID Language { get; private set; } = ELanguageID.ENGLISH;

    private const float HalfHeight = 10f;

    /// <summary>The message as shown, wrapped; empty until the screen was made.</summary>
    public string ShownText { get; private set; } = string.Empty;

    protected override void OnCreate()
    {
        var camera = new GameObject("ErrorCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(Transform, keepWorldPose: false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = HalfHeight;
        view.BackgroundColor = new Color(0.08f, 0.06f, 0.1f);

        string title = Title, hint = QuitHint;
        string message = Loader.Error ?? "An unknown error stopped the game.";
        string file = string.Empty;
        bool translated = false;
        if (Loader.ErrorText is { } text && Texts() is { } texts)
        {
            Language = texts.SelectedLanguage;
            title = texts.GetText(Language, text.TitleId);
            hint = texts.GetText(Language, QuitHintTextId);
            message = texts.GetText(Language, text.TextId);
            file = text.Values.Length > 0 ? text.Values[0] : string.Empty;
            translated = true;
        }
        // A file named under the message reads left to right in every language, cut where it is longer than a line.
        ShownText = ForDisplay(Wrap(message, LineLength))
            + (file.Length > 0 ? "\n\n" + string.Join('\n', file.Chunk(LineLength).Select(c => new string(c))) : string.Empty);
        AddText("ErrorTitle", ForDisplay(title), new Vector3(0f, HalfHeight * 0.6f, 0f), 0.16f, new Color(0.96f, 0.77f, 0.26f));
        AddText("ErrorText", ShownText, Vector3.Zero, 0.09f, Color.White);
        AddText("ErrorHint", ForDisplay(hint), new Vector3(0f, -HalfHeight * 0.6f, 0f), 0.1f, new Color(0.7f, 0.7f, 0.75f));
        if (translated)
            Noctaris.Engine.Diagnostics.Log.Info("Shown the error screen: " + title + " | " + message + " | " + hint);
    }

    // The texts of the table, read here when nothing read them yet; null when the table cannot be had.
    private static LocalizationManager? Texts()
    {
        if (LocalizationManager.IsSingletonCreated) return LocalizationManager.singleton;
        try
        {
            var texts = new GameObject("ErrorTexts").AddComponent<LocalizationManager>();
            return texts.IsAlive && LocalizationManager.IsSingletonCreated ? texts : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Noctaris.Engine.Diagnostics.Log.Warning("The error screen speaks English: the texts could not be read (" + e.Message + ").");
            return null;
        }
    }

    // Arabic reads from the right: each wrapped line is ordered for display on its own, so the lines keep their order.
    private string ForDisplay(string text) =>
        Language == ELanguageID.ARABIC ? string.Join("\n", text.Split('\n').Select(LocalizationManager.ToRightToLeft)) : text;

    protected override void OnUpdate()
    {
        if (Input.BackKeyDown) SystemManager.QuitGame();
    }

    private void AddText(string name, string text, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, keepWorldPose: false);
        go.Transform.LocalPosition = position;
        var mesh = go.AddComponent<TextMesh>();
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.CharacterSize = size;
        mesh.Color = color;
        mesh.Text = text;
        if (Language != ELanguageID.ENGLISH) mesh.FollowLanguageFont();
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> columns at spaces (longer
    /// words stand alone). The wide characters of Chinese, Japanese and Korean take two columns each, and a
    /// run of them, written without spaces, breaks between any two of them.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var lines = new StringBuilder();
        foreach (string paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            int lineLength = 0;
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int w = Columns(word);
                if (lineLength > 0 && lineLength + 1 + w > width && !(HasWide(word) && lineLength + 1 < width))
                {
                    lines.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    lines.Append(' ');
                    lineLength++;
                }
                for (int i = 0; i < word.Length; i++)
                {
                    char c = word[i];
                    // A line may break before any wide character, and before a run of others (a name in Latin
                    // letters inside a sentence without spaces) that does not fit whole; never inside that run.
                    int need = IsWide(c) ? 2 : i == 0 || IsWide(word[i - 1]) ? RunColumns(word, i) : 1;
                    if ((IsWide(c) || i == 0 || IsWide(word[i - 1])) && lineLength > 0 && lineLength + need > width)
                    {
                        lines.Append('\n');
                        lineLength = 0;
                    }
                    lines.Append(c);
                    lineLength += IsWide(c) ? 2 : 1;
                }
            }
            lines.Append('\n');
        }
        return lines.ToString().TrimEnd('\n');
    }

    private static bool IsWide(char c) => c >= '\u2E80' && !(c >= '\uFB50' && c <= '\uFEFF');

    // The columns of the run of narrow characters that starts at <paramref name="start"/>.
    private static int RunColumns(string word, int start)
    {
        int end = start;
        while (end < word.Length && !IsWide(word[end])) end++;
        return end - start;
    }

    private static bool HasWide(string word)
    {
        foreach (char c in word)
            if (IsWide(c)) return true;
        return false;
    }

    /// <summary>The columns <paramref name="text"/> takes on a line: two for each wide character, one for any other.</summary>
    public static int Columns(string text)
    {
        int n = 0;
        foreach (char c in text) n += IsWide(c) ? 2 : 1;
        return n;
    }
}
