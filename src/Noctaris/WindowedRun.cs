using Noctaris.Engine;
using Noctaris.Engine.Raylib;

namespace Noctaris.App;

/// <summary>The game in the desktop window.</summary>
public static class WindowedRun
{
    public static int Run(World world, string firstScene, AppOptions options, CancellationToken quitRequested = default)
    {
        // The scene is requested now and built at the end of the first frame, once the window,
        // its renderer and the audio output are in place.
        world.LoadScene(firstScene);
        return RaylibPlatform.Run(world, frames: options.Frames, screenshot: options.Screenshot, quitRequested: quitRequested);
    }
}
