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

    protected override void OnCreate()
    {
        var camera = new GameObject("ErrorCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(Transform, keepWorldPose: false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = HalfHeight;
        view.BackgroundColor = new Color(0.08f, 0.06f, 0.1f);

        ShownText = Wrap(Loader.Error ?? "An unknown error stopped the game.", LineLength);
        AddText("ErrorTitle", Title, new Vector3(0f, HalfHeight * 0.6f, 0f), 0.16f, new Color(0.96f, 0.77f, 0.26f));
        AddText("ErrorText", ShownText, Vector3.Zero, 0.09f, Color.White);
        AddText("ErrorHint", QuitHint, new Vector3(0f, -HalfHeight * 0.6f, 0f), 0.1f, new Color(0.7f, 0.7f, 0.75f));
    }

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
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces (longer words stand alone).</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new StringBuilder();
        foreach (string paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            int lineLength = 0;
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > width)
                {
                    lines.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    lines.Append(' ');
                    lineLength++;
                }
                lines.Append(word);
                lineLength += word.Length;
            }
            lines.Append('\n');
        }
        return lines.ToString().TrimEnd('\n');
    }
}
