#if DEBUG
using System.Numerics;
using Noctaris.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Draws the developer overlay's elements of the frame over the shown surface and turns a left click
/// inside a button or toggle into its press. Rectangles are in surface pixels, so they go through the
/// letterbox like the picture. Developer builds only.
/// </summary>
internal static class DevOverlayDrawer
{
    private const int FontSize = 16;
    private const int Padding = 4;

    public static void Draw(Letterbox box)
    {
        var items = DevOverlay.Items;
        if (items.Count == 0) return;
        bool clicked = RL.IsMouseButtonPressed(MouseButton.Left);
        // The overlay's rectangles have their origin at the top left (the letterbox's surface points at the
        // bottom left), so only the offset and scale of the shown picture apply.
        float scale = box.Scale;
        var pointer = RL.GetMousePosition();
        var mouse = scale > 0f ? new Vector2((pointer.X - box.X) / scale, (pointer.Y - box.Y) / scale) : new Vector2(-1f, -1f);
        string? pressed = null;
        foreach (var item in items)
        {
            var a = item.Area;
            var rect = new Rectangle(box.X + a.X * scale, box.Y + a.Y * scale, a.Width * scale, a.Height * scale);
            bool inside = mouse.X >= a.X && mouse.X < a.X + a.Width && mouse.Y >= a.Y && mouse.Y < a.Y + a.Height;
            switch (item.Kind)
            {
                case DevOverlayKind.Button:
                    RL.DrawRectangleRec(rect, inside ? new Raylib_cs.Color(90, 90, 110, 220) : new Raylib_cs.Color(50, 50, 60, 200));
                    RL.DrawRectangleLinesEx(rect, 1f, Raylib_cs.Color.LightGray);
                    DrawCentred(item.Text, rect);
                    break;
                case DevOverlayKind.Toggle:
                    RL.DrawRectangleRec(rect, item.On ? new Raylib_cs.Color(40, 110, 60, 220) : new Raylib_cs.Color(50, 50, 60, 200));
                    RL.DrawRectangleLinesEx(rect, 1f, Raylib_cs.Color.LightGray);
                    DrawCentred((item.On ? "[x] " : "[ ] ") + item.Text, rect);
                    break;
                default:
                    RL.DrawText(item.Text, (int)rect.X + Padding, (int)rect.Y + Padding, FontSize, Raylib_cs.Color.White);
                    break;
            }
            if (clicked && inside && item.Kind != DevOverlayKind.Label) pressed = item.Text;
        }
        // The last element drawn under the pointer is the one on top.
        if (pressed is not null) DevOverlay.Press(pressed);
    }

    private static void DrawCentred(string text, Rectangle rect)
    {
        int width = RL.MeasureText(text, FontSize);
        RL.DrawText(text, (int)(rect.X + (rect.Width - width) / 2f), (int)(rect.Y + (rect.Height - FontSize) / 2f), FontSize, Raylib_cs.Color.White);
    }
}
#endif
