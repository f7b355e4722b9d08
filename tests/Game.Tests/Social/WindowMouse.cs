/*
 * Moves and presses the real pointer over the test's own window by running xdotool. Click and Drag
 * convert surface points to window pixels on the caller's thread, then play the gesture in a
 * background task. Busy tells when that task has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Social;

/// <summary>The window's mouse, driven by xdotool off the frame loop so frames keep coming while it moves.</summary>
internal sealed class WindowMouse
{
    private Task _busy = Task.CompletedTask;
    private string _window = "";

    /// <summary>
    /// Follows only the latest gesture, since each new one replaces the task; wait for false before
    /// starting another.
    /// </summary>
    public bool Busy => !_busy.IsCompleted;

    private static string Run(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    // Window pixels of a surface point (y up), through the letterbox the window puts around the surface.
    private (int X, int Y) At(Vector2 surface)
    {
        if (_window.Length == 0) _window = Run($"search --onlyvisible --pid {Environment.ProcessId}").Split('\n')[0];
        var geometry = Run($"getwindowgeometry --shell {_window}").Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        float w = geometry["WIDTH"], h = geometry["HEIGHT"];
        // The smaller ratio fits the whole surface, and the rest becomes equal bars. A 500 by 250
        // surface in a 1000 by 1000 window gets scale 2 and bars of 250 above and below, so point
        // (100, 200) lands on pixel (200, 350).
        float s = MathF.Min(w / Screen.Width, h / Screen.Height);
        float ox = (w - Screen.Width * s) / 2f, oy = (h - Screen.Height * s) / 2f;
        return ((int)(ox + surface.X * s), (int)(oy + (Screen.Height - surface.Y) * s));
    }

    public void Click(Vector2 at)
    {
        var (x, y) = At(at);
        _busy = Task.Run(() =>
        {
            Run($"mousemove --window {_window} {x} {y}");
            Thread.Sleep(150);
            Run("mousedown 1");
            Thread.Sleep(120);
            Run("mouseup 1");
        });
    }

    public void Drag(Vector2 from, Vector2 by)
    {
        var (x, y) = At(from);
        var (x2, y2) = At(from + by);
        _busy = Task.Run(() =>
        {
            Run($"mousemove --window {_window} {x} {y}");
            Thread.Sleep(150);
            Run("mousedown 1");
            for (int i = 1; i <= 10; i++)
            {
                // Multiplying before the integer division makes step 10 land exactly on the
                // target.
                Run($"mousemove --window {_window} {x + (x2 - x) * i / 10} {y + (y2 - y) * i / 10}");
                Thread.Sleep(40);
            }
            Thread.Sleep(100);
            Run("mouseup 1");
        });
    }
}
