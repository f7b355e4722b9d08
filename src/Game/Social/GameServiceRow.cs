using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.Social;

/// <summary>
/// One row of the game service's screen: an icon, a name, a description, a progress bar with its count (or,
/// for a board, the best score alone) and a check mark once done. Texts are fitted into their boxes.
/// </summary>
public class GameServiceRow : Behaviour
{
    [Setting] public Renderer? Icon;
    [Setting] public LocalizationTextMesh? Title;
    [Setting] public LocalizationTextMesh? Description;
    [Setting] public LocalizationTextMesh? Progress;
    [Setting] public LocalizationTextMesh? Score;
    [Setting] public GameObject? Bar;
    [Setting] public GameObject? BarFill;
    [Setting] public GameObject? Done;
    [Setting] public Color DoneColor = new(1f, 0.82f, 0.12f, 1f);
    [Setting] public Color OpenColor = Color.White;

    /// <summary>The progress shown, 0 to 1; null for a row without a bar.</summary>
    public float? Shown { get; private set; }

    /// <summary>Whether the row shows its check mark.</summary>
    public bool IsDone { get; private set; }

    private bool m_bMirrored;

    /// <summary>Whether the row is laid out right to left (Arabic): icon on the right, the bar filling leftwards.</summary>
    public bool IsMirrored => m_bMirrored;

    /// <summary>Lays the row out for the reading direction of the selected language, once.</summary>
    public void MatchReadingDirection()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        for (int i = 0; i < Transform.ChildCount; i++) ReadingOrder.MirrorX(Transform.GetChild(i));
        // The bar keeps its span on the mirrored side and grows from its right end: its start moves by its
        // width, and the fill's pivot goes to that end with the fill on its left.
        if (Bar is not null && BarFill is not null && BarFill.Transform.ChildCount > 0)
        {
            var fill = BarFill.Transform.GetChild(0);
            var f = fill.LocalPosition;
            float width = 2f * MathF.Abs(f.X);
            var b = Bar.Transform.LocalPosition;
            Bar.Transform.LocalPosition = new Vector3(b.X - width, b.Y, b.Z);
            var pivot = BarFill.Transform.LocalPosition;
            BarFill.Transform.LocalPosition = new Vector3(width, pivot.Y, pivot.Z);
            ReadingOrder.MirrorX(fill);
        }
        foreach (var text in new[] { Title, Description, Progress, Score })
            if (text?.m_coTextMesh is { } mesh) mesh.Anchor = ReadingOrder.Flip(mesh.Anchor);
    }

    /// <summary>Shows an achievement or a quest: its progress as a bar and as <paramref name="count"/>.</summary>
    public void Set(string icon, string name, string description, float progress, string count, bool done)
    {
        MatchReadingDirection();
        Shown = Math.Clamp(progress, 0f, 1f);
        IsDone = done;
        SetIcon(icon);
        Write(Title, name);
        Write(Description, description);
        Write(Progress, count);
        Write(Score, "");
        if (Bar is not null) Bar.SetActive(true);
        if (BarFill is not null)
        {
            var s = BarFill.Transform.LocalScale;
            BarFill.Transform.LocalScale = new Vector3(MathF.Max(0.0001f, Shown.Value), s.Y, s.Z);
        }
        if (Done is not null) Done.SetActive(done);
        if (Title?.m_coTextMesh is { } mesh) mesh.Color = done ? DoneColor : OpenColor;
    }

    /// <summary>Shows a board: its name, a caption and the best score in place of the bar.</summary>
    public void SetBoard(string icon, string name, string description, string score)
    {
        MatchReadingDirection();
        Shown = null;
        IsDone = false;
        SetIcon(icon);
        Write(Title, name);
        Write(Description, description);
        Write(Progress, "");
        Write(Score, score);
        if (Bar is not null) Bar.SetActive(false);
        if (Done is not null) Done.SetActive(false);
        if (Title?.m_coTextMesh is { } mesh) mesh.Color = OpenColor;
    }

    private void SetIcon(string path)
    {
        if (Icon is null || path.Length == 0 || !Resources.Cache.HasContent) return;
        if (Resources.Load<Material>(path) is { } material) Icon.SharedMaterial = material;
    }

    private static void Write(LocalizationTextMesh? text, string value)
    {
        if (text is null) return;
        text.Text = value;
        text.ForceUpdateCharacterSize();
    }
}
