using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Tune();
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
        if (options.Version)
        {
            Console.WriteLine(AppOptions.VersionText);
            return 0;
        }

        // The stages' frame cost runs each stage in a process of its own; the first one only starts them and
        // prints the table.
        if (options.WindowStagesBench && !StageFrameBench.IsRun) return StageFrameBench.RunAll(options, Console.Out);

        // The display is opened before anything else: without a usable one the native window code would
        // crash the process instead of reporting an error. It is held for the run (see DisplayCheck.Open).
        bool windowed = !options.Headless && (!options.Bench || options.WindowStagesBench);
        // The types scene data names are looked up while the display is checked and the data folder read.
        var componentTypes = windowed ? AppHost.RegisterComponentTypesAsync() : null;
        string noDisplay = string.Empty;
        using var display = windowed ? Engine.Raylib.DisplayCheck.Open(out noDisplay) : null;
        if (windowed && display is null)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // The title's large images are decoded on the thread pool while the window opens and the first
        // scenes are read; the loads that need them wait for any still being decoded.
        // Finding them and starting their decodes is itself done there: the window waits for neither.
        if (windowed)
        {
            _ = Task.Run(() =>
            {
                if (Noctaris.Engine.Assets.ContentRoot.TryDiscover(out var earlyContent, out _)) _ = BootImages.Start(earlyContent);
            });
        }

        // One copy of the game at a time on a data folder: a second one would overwrite the first one's
        // progress when it quits. It says so and writes nothing there.
        using var folderLock = DataFolderLock.TryAcquire(DataFolder.Current, out string? heldByAnother);
        if (heldByAnother is not null && !windowed)
        {
            Console.Error.WriteLine("[error] " + heldByAnother);
            return 1;
        }
        World world;
        Noctaris.Engine.Assets.ContentRoot content;
        try
        {
            if (windowed)
            {
                // The world is put together on the thread pool while the window opens here: one after the other,
                // the two took a tenth of a second or more each (the driver's start under software GL the longer).
                bool touch = folderLock is not null;
                var making = Task.Run(() =>
                {
                    try
                    {
                        var made = AppHost.CreateWorld(out var found, touch, componentTypes);
                        return (made, found);
                    }
                    finally
                    {
                        World.SetCurrent(null);
                    }
                });
                Engine.Raylib.RaylibHost.OpenAhead();
                (world, content) = making.GetAwaiter().GetResult();
                World.Current = world;
            }
            else world = AppHost.CreateWorld(out content, touchDataFolder: folderLock is not null);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Noctaris could not start: " + ex.Message);
            Engine.Raylib.RaylibHost.CloseAhead();
            return 1;
        }

        // A setting of the world, given before any scene makes the quality manager.
        if (options.Quality is { } quality) Noctaris.Core.QualityManager.ForcedQualityLevel = quality;
        if (options.Language is { } language) Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language;
        // In the window the player starts each stage from its loadout; a headless run, or one that quits by
        // itself after its frames, has nobody to press it.
        Noctaris.Stages.StageAutoStart.PressLoadoutStart = !windowed || options.Frames is not null;

        if (options.Bench)
        {
            return options.BenchKind switch
            {
                AppOptions.BulletsBench => BulletBench.Run(world, options.Frames ?? 3000, Console.Out),
                AppOptions.DialogsBench => DialogBench.Run(world, options.Frames ?? 3000, Console.Out),
                AppOptions.MapBench => MapBench.Run(world, content, Console.Out),
                AppOptions.HubBench => HubBench.Run(world, options.Frames ?? 3000, Console.Out),
                AppOptions.ShopBench => ShopBench.Run(world, options.Frames ?? 3000, Console.Out),
                AppOptions.StagesBench when windowed => StageFrameBench.RunOne(world, options.Scene ?? "Stage_1", options.Frames ?? StageFrameBench.DefaultFrames, options.Invincible, Console.Out),
                AppOptions.StagesBench => StageBench.Run(Console.Out, options.Scene),
                AppOptions.CardsBench => CardDropBench.Run(Console.Out),
                _ => Bench.Run(world, options.Frames ?? 3000, Console.Out),
            };
        }

        // From here on a termination signal quits the game like closing its window.
        using var signals = new QuitSignals();
        string first = AppHost.FirstScene(world, options);
        // What keeps the game from starting is said once, and in the window on its error screen.
        // A saved game of a newer version is left as it is: this one would lose what it cannot read.
        string? cannotStart = heldByAnother ?? (world.PreferencesStore as FilePreferencesStore)?.NewerFormat;
        if (cannotStart is null && !world.SceneExists(first))
            cannotStart = $"There is no scene \"{SafePath.Describe(first)}\" (the scene list and content/scenes spell the names that exist).";
        if (cannotStart is not null)
        {
            Log.Error(cannotStart);
            if (!windowed) return 1;
            // A newer saved game, or another copy holding the folder, leaves the content whole: the screen says why in
            // the player's language. The other failures keep their English.
            var newer = heldByAnother is null ? (world.PreferencesStore as FilePreferencesStore)?.NewerFormatPath : null;
            Noctaris.UI.LocalizedError? translated = heldByAnother is not null ? Noctaris.UI.AnotherCopyNotice.Error()
                : newer is null ? null : new(Noctaris.UI.LoaderErrorScreen.NewerSaveTextId, newer);
            Noctaris.UI.Loader.ShowError(cannotStart, translated);
            WindowedRun.Run(world, null, options, signals.Token);
            signals.QuitFinished();
            return 1;
        }
        // The first scene makes the quality manager and the application's root; a launch straight into
        // another scene makes the quality manager here and the root once that scene is built.
        if (options.Scene is not null)
        {
            AppHost.CreateQualityManager();
            new GameObject(nameof(Noctaris.Application.DirectStart)).AddComponent<Noctaris.Application.DirectStart>();
        }
        // In the window, the scenes that follow the title are prepared while it shows.
        var timer = new BootTimer(windowed ? () => BootWarmUp.Start(content, BootWarmUp.NextScenes()) : null);
        int exit = windowed
            ? WindowedRun.Run(world, first, options, signals.Token, timer)
            : RunHeadless(world, first, options, signals.Token, timer);
        signals.QuitFinished();
        if (signals.Token.IsCancellationRequested) Log.Info("A termination signal asked the game to quit.");
        // The game's own verdict (a scene that cannot be built or played) comes before the front end's.
        if (world.ExitCode != 0) exit = world.ExitCode;
        // However it ended, a run whose progress could not be written (an unwritable data folder, a full
        // disk) did not do its job; the store logged the cause when it first failed.
        if (world.PreferencesStore.IsDirty)
        {
            string store = world.PreferencesStore is FilePreferencesStore file ? file.FilePath : "the preferences store";
            Log.Error($"The progress of this run was not saved: {store} could not be written.");
            if (exit == 0) exit = 1;
        }
        return exit;
    }

    private static int RunHeadless(World world, string first, AppOptions options, CancellationToken quitRequested, BootTimer timer)
    {
        if (options.Autopilot) world.InputSource = new Noctaris.Players.Autopilot(level: options.AutopilotLevel);
        if (!world.LoadSceneNow(first))
        {
            world.Quit();
            return 1;
        }
        // No one can read an error screen or press its back key here: the run ends at the first failure
        // the game reports, with its exit code, rather than idling to the end of its frames (or for ever).
        long frame = HeadlessLoop.Run(world, options.Frames, quitRequested, HeadlessLoop.MonotonicClock(), timer.AfterFrame);
        world.Quit();
        Log.Info(world.ExitCode == 0
            ? $"Headless run ended after {frame} frames."
            : $"Headless run stopped after {frame} frames: the game cannot go on.");
        return 0;
    }
}
