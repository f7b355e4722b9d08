using Noctaris.Engine;
using Noctaris.Engine.Raylib;

namespace Noctaris.App;

/// <summary>The game in the desktop window.</summary>
public static class WindowedRun
{
    /// <summary>Plays <paramref name="firstScene"/> in the window until it closes or the options' frames run out.</summary>
    public static int Run(World world, string firstScene, AppOptions options) => Run(world, firstScene, options, default, null);

    /// <param name="firstScene">The scene to start in; null when one was requested already (the error screen).</param>
    internal static int Run(World world, string? firstScene, AppOptions options, CancellationToken quitRequested, BootTimer? timer = null)
    {
        // The scene is requested now and built at the end of the first frame, once the window,
        // its renderer and the audio output are in place.
        if (firstScene is not null) world.LoadScene(firstScene);
        // The timer is called once each frame is in the window.
        // The autopilot wraps the window's devices once they are in place: their keys still count, and a finger
        // (the mouse) of the player's own steers instead while it is down.
        Action<int>? perFrame = !options.Autopilot ? null : _ =>
        {
            if (world.InputSource is { } devices and not Noctaris.Players.Autopilot)
                world.InputSource = new Noctaris.Players.Autopilot(1, devices, options.AutopilotLevel);
        };
        Action<int>? presented = timer is null ? null : _ => timer.AfterFrame(world);
        return RaylibPlatform.Run(world, perFrame: perFrame, frames: options.Frames,
            screenshot: options.Screenshot, quitRequested: quitRequested, presented: presented);
    }
}
