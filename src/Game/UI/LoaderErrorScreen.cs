using System.Numerics;
using System.Text;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The loader's error screen: a camera of its own and the text of <see cref="Loader.Error"/> (what failed
/// and where) under a title, with the way out. The back key quits the game. It is made in code and needs
/// nothing from the content but the default font (no scene file, template or material), so it shows
/// whatever else is broken there, and it never loads a scene.
/// </summary>
public sealed class LoaderErrorScreen : Behaviour
{
    public const string Title = "Noctaris cannot go on";
    public const string QuitHint = "Press Escape to quit.";

    /// <summary>Characters per line of the message: the text mesh breaks lines only where told.</summary>
    public const int LineLength = 38;

    private const float HalfHeight = 10f;

    /// <summary>The message as shown, wrapped; empty until the screen was made.</summary>
    public string ShownText { get; private set; } = string.Empty;

    /// <summary>
    /// The screen's words in the player's language with that language's font and size, for a failure that
    /// leaves the content usable (another copy holds the data folder); lines in reading order, already wrapped.
    /// </summary>
    public sealed record Wording(string Title, string Text, string Hint, Font? Font, float Scale);

    protected override void OnCreate()
    {
        if (Loader.ErrorWording is { } wording)
        {
            MakeCamera();
            ShownText = wording.Text;
            AddText("ErrorTitle", wording.Title, new Vector3(0f, HalfHeight * 0.6f, 0f), 0.16f * wording.Scale, new Color(0.96f, 0.77f, 0.26f), wording.Font);
            AddText("ErrorText", wording.Text, Vector3.Zero, 0.09f * wording.Scale, Color.White, wording.Font);
            AddText("ErrorHint", wording.Hint, new Vector3(0f, -HalfHeight * 0.6f, 0f), 0.1f * wording.Scale, new Color(0.7f, 0.7f, 0.75f), wording.Font);
            Noctaris.Engine.Diagnostics.Log.Info("Shown the error screen: " + wording.Title + " | " + wording.Text.Replace('\n', ' ') + " | " + wording.Hint);
            return;
        }
        MakeCamera();
        ShownText = Wrap(Loader.Error ?? "An unknown error stopped the game.", LineLength);
        AddText("ErrorTitle", Title, new Vector3(0f, HalfHeight * 0.6f, 0f), 0.16f, new Color(0.96f, 0.77f, 0.26f));
        AddText("ErrorText", ShownText, Vector3.Zero, 0.09f, Color.White);
        AddText("ErrorHint", QuitHint, new Vector3(0f, -HalfHeight * 0.6f, 0f), 0.1f, new Color(0.7f, 0.7f, 0.75f));
    }

    private void MakeCamera()
    {
        var camera = new GameObject("ErrorCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(Transform, keepWorldPose: false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = HalfHeight;
        view.BackgroundColor = new Color(0.08f, 0.06f, 0.1f);
    }

    protected override void OnUpdate()
    {
        if (Input.BackKeyDown) SystemManager.QuitGame();
    }

    private void AddText(string name, string text, Vector3 position, float size, Color color, Font? font = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, keepWorldPose: false);
        go.Transform.LocalPosition = position;
        var mesh = go.AddComponent<TextMesh>();
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.CharacterSize = size;
        mesh.Color = color;
        if (font is not null) mesh.Font = font;
        mesh.Text = text;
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
                foreach (char c in word)
                {
                    int cw = IsWide(c) ? 2 : 1;
                    if (IsWide(c) && lineLength > 0 && lineLength + cw > width)
                    {
                        lines.Append('\n');
                        lineLength = 0;
                    }
                    lines.Append(c);
                    lineLength += cw;
                }
            }
            lines.Append('\n');
        }
        return lines.ToString().TrimEnd('\n');
    }

    private static bool IsWide(char c) => c >= '\u2E80' && !(c >= '\uFB50' && c <= '\uFEFF');

    private static bool HasWide(string word)
    {
        foreach (char c in word)
            if (IsWide(c)) return true;
        return false;
    }

    private static int Columns(string word)
    {
        int n = 0;
        foreach (char c in word) n += IsWide(c) ? 2 : 1;
        return n;
    }
}
