using System.Diagnostics;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Raylib.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The desktop frame loop: opens the window, wires the world's input, drawing and sound to it, and
/// runs frames (window state, world step with the real time since the last frame, present) until the
/// window is closed, the game quits or the frame budget is spent. A frame is shown once the next one's
/// step up to its drawing has run (see <see cref="World.StepUpdate"/>), so that step overlaps the
/// rasteriser's finishing the picture. While the window is minimised the
/// world does not step (unless <see cref="Time.RunInBackground"/>), and those frames do not count.
/// Then it saves the screenshot if one was asked for and, whatever happened, gives the world its quit and
/// closes the sound output and the window.
/// </summary>
public static class RaylibPlatform
{
    public const int ExitOk = 0;

    /// <summary>The screenshot asked for could not be written.</summary>
    public const int ExitScreenshotFailed = 1;

    /// <summary>There is no usable display to open a window on (<see cref="DisplayCheck"/>'s reason was written to standard error).</summary>
    public const int ExitNoDisplay = 3;

    /// <summary>
    /// Runs <paramref name="world"/> in a window and returns an exit code (<see cref="ExitOk"/>,
    /// <see cref="ExitScreenshotFailed"/>, <see cref="ExitNoDisplay"/>, or <see cref="DisplayWatch.ExitDisplayLost"/>
    /// when the window was destroyed by another program; a broken display connection ends the process there,
    /// after the world's quit).
    /// </summary>
    /// <param name="world">The world to run; it becomes <see cref="World.Current"/>.</param>
    /// <param name="perFrame">Called at the start of each frame with its index (from 0), before the world steps.</param>
    /// <param name="frames">Stop after this many frames; null runs until the window closes or the game quits.</param>
    /// <param name="screenshot">A PNG path to write the last frame to when the loop ends.</param>
    /// <param name="audio">Send the world's sound to the sound device (silent when there is none).</param>
    /// <param name="presented">Called with a frame's index once that frame is in the window (after the next frame's
    /// game step, see above, or when the loop ends).</param>
    /// <param name="quitRequested">Ends the loop at the next frame as closing the window does (the program's
    /// termination signals); the world then quits on this thread.</param>
    public static int Run(World world, Action<int>? perFrame = null, int? frames = null, string? screenshot = null, bool audio = true,
        CancellationToken quitRequested = default, Action<int>? presented = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (frames is <= 0) throw new ArgumentOutOfRangeException(nameof(frames), "A frame budget is positive.");
        using var display = DisplayCheck.Open(out string message);
        if (display is null)
        {
            Console.Error.WriteLine(message);
            return ExitNoDisplay;
        }

        World.Current = world;
        int exit = ExitOk;
        RaylibHost? host = null;
        RaylibRenderer? renderer = null;
        RaylibAudioOutput? output = null;
        var render = RenderSystem.For(world);
        try
        {
            host = new RaylibHost(world);
            renderer = new RaylibRenderer(host);
            render.Backend = renderer;
            world.InputSource = new RaylibInputSource(host);
            // The window's clipboard, unless the host put another in place.
            if (world.Services.Clipboard is NullClipboard) world.Services.Clipboard = new RaylibClipboard();
            if (audio)
            {
                output = new RaylibAudioOutput();
                if (!world.GetOrAddSystem<AudioSystem>().UseOutput(output)) output = null;
            }

            var clock = Stopwatch.StartNew();
            double last = 0;
            // A frame is shown after the next one's world step: a software rasteriser finishes drawing it meanwhile,
            // where showing it first would wait for that. The world sees its frames as before (each step follows the
            // last one's drawing), and the events a step reads are collected just before it.
            bool drawn = false;
            int frame = 0;
            for (; frames is null || frame < frames; frame++)
            {
                host.BeginFrame();
                if (host.ShouldClose || world.IsQuitting || quitRequested.IsCancellationRequested) break;
                if (host.IsMinimized && !world.Time.RunInBackground)
                {
                    // Nothing to show: keep the window's events flowing at the frame rate and wait.
                    host.Present();
                    if (drawn) presented?.Invoke(frame - 1);
                    drawn = false;
                    last = clock.Elapsed.TotalSeconds;
                    frame--;
                    continue;
                }
                double now = clock.Elapsed.TotalSeconds;
                // The first frame has no previous one: give it one frame at the target rate.
                double dt = frame == 0 ? 1.0 / TargetRate(world) : now - last;
                last = now;
                perFrame?.Invoke(frame);
                long stepStart = Stopwatch.GetTimestamp();
                world.StepUpdate(dt, dt);
                long presentStart = Stopwatch.GetTimestamp();
                if (drawn)
                {
                    host.Present();
                    presented?.Invoke(frame - 1);
                }
                long drawStart = Stopwatch.GetTimestamp();
                long wait = drawn ? host.LastWaitTicks : 0;
                world.StepDraw();
                drawn = true;
                renderer.Statistics.RecordLoop(presentStart - stepStart + Stopwatch.GetTimestamp() - drawStart, drawStart - presentStart - wait, wait);
            }
            // The last frame drawn is shown as well.
            if (drawn && !DisplayWatch.Lost)
            {
                host.Present();
                presented?.Invoke(frame - 1);
            }

            // A window gone from under the game quits it as closing does, but the run did not end as asked.
            if (DisplayWatch.Lost) exit = DisplayWatch.ExitDisplayLost;
            else if (screenshot is not null && !host.SaveScreenshot(screenshot)) exit = ExitScreenshotFailed;
        }
        finally
        {
            // Whatever ended the loop, the game gets its quit (quit hooks, the store's last write) while
            // the window and the sound output still exist.
            if (!world.IsQuitting) world.Quit();
            if (output is not null)
            {
                var system = world.GetSystem<AudioSystem>();
                if (system is not null && ReferenceEquals(system.Output, output)) system.UseOutput(new NullAudioOutput());
                output.Close();
            }
            if (ReferenceEquals(render.Backend, renderer)) render.Backend = null;
            if (world.InputSource is RaylibInputSource) world.InputSource = null;
            renderer?.Dispose();
            host?.Dispose();
        }
        return exit;
    }

    private static int TargetRate(World world)
    {
        int fps = world.Time.TargetFrameRate;
        return fps > 0 ? fps : RaylibHost.DefaultFrameRate;
    }
}
