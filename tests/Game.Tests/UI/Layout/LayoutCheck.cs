using System.Globalization;
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Layout;

/// <summary>
/// Judges one picture of the screen: texts inside the screen and inside the panel they are drawn on, no text
/// drawn over another or covered by a later drawing, text contrast of at least 4.5:1 against what lies beneath,
/// no two buttons over each other, and every button's touch area where it is drawn. Each fault is one line
/// naming the objects by path.
/// </summary>
public static class LayoutCheck
{
    public const float MinContrast = 4.5f;

    /// <summary>Pixels a text may reach past its panel or the screen before it counts (anti-aliased edges).</summary>
    private const float Slack = 1.5f;

    /// <summary>A text drawn in the picture: its item and the rectangles of its characters.</summary>
    private sealed record Text(ScreenPicture.Item Item, List<Rect> Glyphs, Rect Box, Vector4 Color)
    {
        public string Path => Item.Path;
        public string Content => Item.Text!.Text.Replace("\n", " ", StringComparison.Ordinal);
    }

    public static List<string> Run(ScreenPicture picture, IEnumerable<TDialog> dialogs)
    {
        var faults = new List<string>();
        var texts = Texts(picture);
        texts.RemoveAll(t => Hidden(picture, t));
        foreach (var t in texts)
        {
            if (!Scrolled(t)) Screen(picture, t, faults);
            Panel(picture, t, faults);
            Contrast(picture, t, faults);
            Covered(picture, t, faults);
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i], texts[j]) is { } area)
                    faults.Add($"texts over each other: {texts[i].Path} \"{Short(texts[i].Content)}\" and {texts[j].Path} \"{Short(texts[j].Content)}\" ({area:0} px²)");
        Buttons(picture, dialogs, faults);
        return faults;
    }

    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private static List<Text> Texts(ScreenPicture picture)
    {
        var list = new List<Text>();
        foreach (var item in picture.Items)
        {
            if (item.Text is not { } mesh || !mesh.GameObject.ActiveInHierarchy) continue;
            var glyphs = new List<Rect>();
            Vector4 color = Vector4.Zero;
            for (int k = 0; k < item.Triangles.Count; k += 2)
            {
                var tri = item.Triangles[k];
                if (tri.Glyph is not { } g0 || g0.Width <= 0.01f || g0.Height <= 0.01f) continue;
                // A list's camera cuts what it scrolls at its edges: only the part drawn is read.
                if (!item.Clip.Contains(g0.Center)) continue;
                var g = Intersection(g0, item.Clip);
                glyphs.Add(g);
                color = tri.ColA * item.Tint;
            }
            // Faded out or empty: nothing a player reads.
            if (glyphs.Count == 0 || color.W < 0.1f) continue;
            list.Add(new Text(item, glyphs, Union(glyphs), color));
        }
        return list;
    }

    private static Rect Union(IEnumerable<Rect> rects)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in rects)
        {
            x0 = MathF.Min(x0, r.XMin);
            y0 = MathF.Min(y0, r.YMin);
            x1 = MathF.Max(x1, r.XMax);
            y1 = MathF.Max(y1, r.YMax);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Rect Intersection(Rect a, Rect b) => Rect.MinMaxRect(
        MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));

    private static float OverlapArea(Rect a, Rect b)
    {
        var i = Intersection(a, b);
        return i.Width > 0f && i.Height > 0f ? i.Width * i.Height : 0f;
    }

    private static string Px(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static void Screen(ScreenPicture picture, Text t, List<string> faults)
    {
        var b = t.Box;
        if (b.XMin < -Slack || b.YMin < -Slack || b.XMax > picture.Width + Slack || b.YMax > picture.Height + Slack)
            faults.Add($"text past the screen: {t.Path} \"{Short(t.Content)}\" spans x {Px(b.XMin)}..{Px(b.XMax)}, y {Px(b.YMin)}..{Px(b.YMax)}");
    }

    /// <summary>
    /// The panel of a text is the last drawing beneath it that covers the middle of the text and is larger
    /// than it; the text must lie inside that drawing. A full-screen backdrop is no panel.
    /// </summary>
    private static ScreenPicture.Item? PanelOf(ScreenPicture picture, Text t)
    {
        var center = t.Box.Center;
        float textArea = t.Box.Width * t.Box.Height;
        float screenArea = picture.Width * (float)picture.Height;
        ScreenPicture.Item? best = null;
        for (int i = 0; i < t.Item.Index; i++)
        {
            var item = picture.Items[i];
            if (item.Text is not null) continue;
            var r = item.ScreenRect;
            float area = r.Width * r.Height;
            // A line or a frame's edge under the text is no panel.
            if (MathF.Min(r.Width, r.Height) < 0.5f * t.Box.Height) continue;
            if (area <= textArea || area >= 0.8f * screenArea || !r.Contains(center)) continue;
            if (ScreenPicture.Fragment(item, center, out _) is not { } f || f.W < 0.5f || !ScreenPicture.FillsItsRect(item)) continue;
            // The last such drawing is the one the text sits on.
            best = item;
        }
        return best;
    }

    private static void Panel(ScreenPicture picture, Text t, List<string> faults)
    {
        if (PanelOf(picture, t) is not { } panel) return;
        var p = panel.ScreenRect;
        var b = t.Box;
        float left = p.XMin - b.XMin, right = b.XMax - p.XMax, below = p.YMin - b.YMin, above = b.YMax - p.YMax;
        float worst = MathF.Max(MathF.Max(left, right), MathF.Max(below, above));
        if (worst > Slack)
            faults.Add($"text past its panel: {t.Path} \"{Short(t.Content)}\" reaches {Px(worst)} px out of {panel.Path}");
    }

    private static void Contrast(ScreenPicture picture, Text t, List<string> faults)
    {
        float worst = float.MaxValue;
        var fg = new Vector3(t.Color.X, t.Color.Y, t.Color.Z);
        float a = Math.Clamp(t.Color.W, 0f, 1f);
        foreach (var g in t.Glyphs)
        {
            // Over the moving game world alone (the HUD over a stage) there is no fixed background to judge.
            if (!OverInterface(picture, t, g.Center)) continue;
            var bg = picture.Sample(g.Center, t.Item.Index);
            var seen = fg * a + bg * (1f - a);
            worst = MathF.Min(worst, ScreenPicture.Contrast(seen, bg));
        }
        if (worst < MinContrast && worst != float.MaxValue)
            faults.Add($"text contrast {worst.ToString("0.0", CultureInfo.InvariantCulture)}:1: {t.Path} \"{Short(t.Content)}\"");
    }

    /// <summary>Every character under an opaque later drawing: a list row scrolled behind its cover, not read.</summary>
    private static bool Hidden(ScreenPicture picture, Text t)
    {
        foreach (var g in t.Glyphs)
        {
            bool covered = false;
            for (int i = t.Item.Index + 1; i < picture.Items.Count && !covered; i++)
            {
                var item = picture.Items[i];
                covered = item.Text is null && item.ScreenRect.Contains(g.Center) && ScreenPicture.Fragment(item, g.Center, out _) is { W: > 0.9f };
            }
            if (!covered) return false;
        }
        return true;
    }

    /// <summary>A text on a scrolling list, track or other dragged control, which may lie past the screen until it is scrolled in.</summary>
    private static bool Scrolled(Text t)
    {
        for (var p = t.Item.Renderer!.Transform.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<TDialogComponent>() is { } c && c is not TButton) return true;
        return false;
    }

    /// <summary>A fade, flash or backdrop over (nearly) the whole screen.</summary>
    private static bool FullScreen(ScreenPicture picture, ScreenPicture.Item item) =>
        item.ScreenRect.Width * item.ScreenRect.Height >= 0.8f * picture.Width * picture.Height;

    private static bool OverInterface(ScreenPicture picture, Text t, Vector2 at)
    {
        for (int i = 0; i < t.Item.Index; i++)
        {
            var item = picture.Items[i];
            if (ReferenceEquals(item.Camera, t.Item.Camera) && item.Text is null && !FullScreen(picture, item) && item.ScreenRect.Contains(at)
                && ScreenPicture.Fragment(item, at, out _) is { W: > 0.05f })
                return true;
        }
        return false;
    }

    /// <summary>A drawing after the text that hides part of it (an icon or a button over a label).</summary>
    private static void Covered(ScreenPicture picture, Text t, List<string> faults)
    {
        for (int i = t.Item.Index + 1; i < picture.Items.Count; i++)
        {
            var item = picture.Items[i];
            if (item.Text is not null || !item.ScreenRect.Overlaps(t.Box) || FullScreen(picture, item)) continue;
            // The opaque panel of a pop-up in front: what lies under it waits for the pop-up to close.
            var r = item.ScreenRect;
            if (r.Width * r.Height >= 4f * t.Box.Width * t.Box.Height && ScreenPicture.FillsItsRect(item)
                && ScreenPicture.Fragment(item, r.Center, out _) is { W: >= 0.9f }) continue;
            int hidden = 0;
            foreach (var g in t.Glyphs)
                if (ScreenPicture.Fragment(item, g.Center, out _) is { } f && f.W > 0.3f) hidden++;
            if (hidden > 0)
            {
                faults.Add($"text covered: {t.Path} \"{Short(t.Content)}\" under {item.Path} ({hidden} of {t.Glyphs.Count} characters)");
                return;
            }
        }
    }

    /// <summary>The area where characters of two texts lie over each other; null when none do.</summary>
    private static float? Overlap(Text a, Text b)
    {
        if (!a.Box.Overlaps(b.Box)) return null;
        // A shadow or outline copy of the same text under it is one text to the eye.
        if (a.Content == b.Content && Vector2.Distance(a.Box.Center, b.Box.Center) < 0.2f * MathF.Max(a.Box.Height, 1f)) return null;
        float area = 0f;
        foreach (var ga in a.Glyphs)
            foreach (var gb in b.Glyphs)
                area += OverlapArea(ga, gb);
        return area > 4f ? area : null;
    }

    private static Rect? ScreenRectOf(Collider collider, Camera camera)
    {
        if (!collider.Enabled || !collider.GameObject.ActiveInHierarchy) return null;
        var b = collider.Bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = camera.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>What a button draws: its own drawings, not those of buttons or lists inside it.</summary>
    private static Rect? DrawnRectOf(ScreenPicture picture, TDialogComponent button)
    {
        var rects = new List<Rect>();
        var labels = new List<Rect>();
        foreach (var item in picture.Items)
        {
            if (item.Renderer is not { } r || !r.GameObject.ActiveInHierarchy) continue;
            var owner = r.GameObject.GetComponentInParent<TDialogComponent>();
            if (!ReferenceEquals(owner, button)) continue;
            // Hidden behind a later opaque drawing (a list row under the fixed buttons' cover): not seen.
            if (Behind(picture, item, owner)) continue;
            if (item.Text is not null)
            {
                if (item.Tint.W * (item.Triangles.Count > 0 ? item.Triangles[0].ColA.W : 0f) >= 0.1f) labels.Add(item.ScreenRect);
            }
            else if (ScreenPicture.Fragment(item, item.ScreenRect.Center, out _) is { W: > 0.05f }) rects.Add(item.ScreenRect);
        }
        if (rects.Count > 0) return Union(rects);
        return labels.Count > 0 ? Union(labels) : null;
    }

    private static bool Behind(ScreenPicture picture, ScreenPicture.Item item, TDialogComponent owner)
    {
        var at = item.ScreenRect.Center;
        for (int i = item.Index + 1; i < picture.Items.Count; i++)
        {
            var later = picture.Items[i];
            if (later.Renderer is { } r && ReferenceEquals(r.GameObject.GetComponentInParent<TDialogComponent>(), owner)) continue;
            if (later.ScreenRect.Contains(at) && ScreenPicture.Fragment(later, at, out _) is { W: > 0.9f }) return true;
        }
        return false;
    }

    private static bool AnyDrawn(ScreenPicture picture, TDialogComponent button) =>
        picture.Items.Any(i => i.Renderer is { } r && ReferenceEquals(r.GameObject.GetComponentInParent<TDialogComponent>(), button));

    private static void Buttons(ScreenPicture picture, IEnumerable<TDialog> dialogs, List<string> faults)
    {
        // Touches reach the dialog in front; the touch areas of those behind it are judged when they are in front.
        var focus = DialogManager.singleton?.FocusDialog;
        var buttons = new List<(TButton Button, Rect Hit, Rect View)>();
        foreach (var dialog in dialogs)
        {
            if (!dialog.GameObject.ActiveInHierarchy || !dialog.Visible) continue;
            var camera = DialogManager.singleton?._Camera;
            if (camera is null) continue;
            foreach (var c in dialog.GetComponentsInChildren<TButton>())
            {
                if (c._Collider is not { } collider || ScreenRectOf(collider, camera) is not { } hit) continue;
                // A row of a list takes touches only through the list's own area, and is seen only there.
                var view = Rect.MinMaxRect(0f, 0f, picture.Width, picture.Height);
                for (var p = c.Transform.Parent; p is not null; p = p.Parent)
                    if (p.GameObject.GetComponent<TDialogComponent>() is { _Collider: { } area } && ScreenRectOf(area, camera) is { } list)
                        view = Intersection(view, list);
                hit = Intersection(hit, view);
                if (hit.Width <= 0f || hit.Height <= 0f) continue;
                buttons.Add((c, hit, view));
            }
        }
        // A button with looks shows one of them in every state: a disabled one reads as a disabled button, not as bare text.
        foreach (var (button, _, _) in buttons)
        {
            // The looks of the plain (not selected) states; a control whose only look is its selection ring has none.
            GameObject?[] looks = button.IsSelected
                ? [button._ActiveSelectedOnTouchUp, button._ActiveSelectedOnTouchDown, button._DisabledSelectedOnTouchUp, button._DisabledSelectedOnTouchDown]
                : [button._ActiveOnTouchUp, button._ActiveOnTouchDown, button._DisabledOnTouchUp, button._DisabledOnTouchDown];
            var assigned = looks.Where(l => l is not null && l.Transform.IsChildOf(button.Transform)).ToArray();
            if (assigned.Length > 0 && !assigned.Any(l => l!.ActiveInHierarchy))
                faults.Add($"button shows none of its looks: {button.Transform.Path} ({(button.Enabled ? "enabled" : "disabled")})");
        }
        var drawnRects = buttons.Select(b => DrawnRectOf(picture, b.Button) is { } d && Intersection(d, b.View) is { Width: > 0f, Height: > 0f } seen ? seen : (Rect?)null).ToArray();
        for (int i = 0; i < buttons.Count; i++)
        {
            var (button, hit, _) = buttons[i];
            // Two buttons drawn over each other (what a player sees; where each takes touches is the next check).
            for (int j = i + 1; j < buttons.Count; j++)
            {
                if (drawnRects[i] is not { } a || drawnRects[j] is not { } b) continue;
                float area = OverlapArea(a, b);
                if (area > 4f)
                    faults.Add($"buttons over each other: {button.Transform.Path} and {buttons[j].Button.Transform.Path} ({area:0} px²)");
            }
            if (focus is not null && !ReferenceEquals(button.GetComponentInParent<TDialog>(), focus)) continue;
            if (drawnRects[i] is not { } drawn)
            {
                // Faded out: harmless while it is off, an invisible trap while it takes touches.
                if (button.Enabled && AnyDrawn(picture, button))
                    faults.Add($"invisible button takes touches: {button.Transform.Path}");
                continue;
            }
            float shared = OverlapArea(hit, drawn);
            float drawnArea = drawn.Width * drawn.Height, hitArea = hit.Width * hit.Height;
            // The touch area covers what is drawn and reaches little beyond it (a small icon may be given a finger's margin).
            bool covers = shared >= 0.8f * drawnArea;
            bool tight = hitArea <= 2.5f * drawnArea + 48f * 48f;
            if (!covers || !tight)
                faults.Add($"touch area not where drawn: {button.Transform.Path} hit x {Px(hit.XMin)}..{Px(hit.XMax)} y {Px(hit.YMin)}..{Px(hit.YMax)}, drawn x {Px(drawn.XMin)}..{Px(drawn.XMax)} y {Px(drawn.YMin)}..{Px(drawn.YMax)}");
        }
    }
}
