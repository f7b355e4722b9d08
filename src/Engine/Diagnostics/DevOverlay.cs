#if DEBUG
namespace Noctaris.Engine.Diagnostics;

/// <summary>What a developer-overlay call asks the backend to draw.</summary>
public enum DevOverlayKind
{
    /// <summary>A text.</summary>
    Label = 0,

    /// <summary>A push button.</summary>
    Button = 1,

    /// <summary>An on/off switch.</summary>
    Toggle = 2,
}

/// <summary>One element of the developer overlay: its kind, screen rectangle (pixels, origin top left), text
/// and, for a toggle, its state.</summary>
/// <param name="Kind">The kind of element.</param>
/// <param name="Area">Screen rectangle in pixels, origin at the top left.</param>
/// <param name="Text">The element's text.</param>
/// <param name="On">For a toggle, whether it is on.</param>
public readonly record struct DevOverlayItem(DevOverlayKind Kind, Rect Area, string Text, bool On = false);

/// <summary>
/// The immediate-mode developer overlay: developer tools call <see cref="Label"/>, <see cref="Button"/> and
/// <see cref="Toggle"/> every frame, the backend draws this frame's <see cref="Items"/> after all cameras and
/// reports presses through <see cref="Press"/>. Headless nothing is drawn and nothing is pressed unless a test
/// presses it. It exists in developer (Debug) builds only, so no release build carries developer tools'
/// controls. State belongs to the current world; main thread only.
/// </summary>
public static partial class DevOverlay
{
    [WorldLocal] private static partial List<DevOverlayItem> FrameItems { get; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial HashSet<string> Pressed { get; }
    [WorldLocal(-1)] private static partial int Frame { get; set; }

    /// <summary>This frame's elements: the first use in a new frame starts the list afresh.</summary>
    private static List<DevOverlayItem> ThisFrame
    {
        get
        {
            var s = S;
            int frame = Time.FrameCount;
            if (s.Frame != frame)
            {
                s.Frame = frame;
                s.FrameItems.Clear();
            }
            return s.FrameItems;
        }
    }

    /// <summary>The elements asked for in the current frame, in call order.</summary>
    public static IReadOnlyList<DevOverlayItem> Items => ThisFrame;

    /// <summary>Shows <paramref name="text"/> in <paramref name="area"/>.</summary>
    public static void Label(Rect area, string text) => ThisFrame.Add(new DevOverlayItem(DevOverlayKind.Label, area, text ?? ""));

    /// <summary>Shows a button; true once when a press of a button with this text is pending.</summary>
    public static bool Button(Rect area, string text)
    {
        ThisFrame.Add(new DevOverlayItem(DevOverlayKind.Button, area, text ?? ""));
        return Pressed.Remove(text ?? "");
    }

    /// <summary>Shows a toggle in state <paramref name="on"/>; answers the state flipped once when it was pressed.</summary>
    public static bool Toggle(Rect area, bool on, string text)
    {
        bool pressed = Pressed.Remove(text ?? "");
        if (pressed) on = !on;
        ThisFrame.Add(new DevOverlayItem(DevOverlayKind.Toggle, area, text ?? "", on));
        return on;
    }

    /// <summary>Presses the button or toggle whose text is <paramref name="text"/>: its next call reports it
    /// (the backend on a click, a test directly).</summary>
    public static void Press(string text) => Pressed.Add(text ?? "");
}
#endif
