using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(AppOptions.Usage);
            return 0;
        }

        World world;
        try
        {
            world = AppHost.CreateWorld(out _);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Noctaris could not start: " + ex.Message);
            return 1;
        }

        // A setting of the world, given before any scene makes the quality manager.
        if (options.Quality is { } quality) Noctaris.Core.QualityManager.ForcedQualityLevel = quality;

        if (options.Bench)
        {
            return options.BenchKind switch
            {
                AppOptions.BulletsBench => BulletBench.Run(world, options.Frames ?? 3000, Console.Out),
                AppOptions.DialogsBench => DialogBench.Run(world, options.Frames ?? 3000, Console.Out),
                _ => Bench.Run(world, options.Frames ?? 3000, Console.Out),
            };
        }

        string first = AppHost.FirstScene(world, options);
        if (!options.Headless)
        {
            // The window is opened only where there is a display: without one the native library
            // would end the process instead of reporting an error.
            if (!Engine.Raylib.DisplayCheck.HasDisplay(out string reason))
            {
                Console.Error.WriteLine(reason);
                return 1;
            }
            return WindowedRun.Run(world, first, options);
        }

        if (!world.LoadSceneNow(first)) return 1;
        long frame = 0;
        while (!world.IsQuitting && (options.Frames is null || frame < options.Frames))
        {
            world.Step(AppHost.HeadlessFrameTime);
            frame++;
        }
        world.Quit();
        Log.Info($"Headless run ended after {frame} frames.");
        return 0;
    }
}
