using System.Diagnostics;
using System.Runtime.InteropServices;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;

namespace Noctaris.App;

/// <summary>
/// Gets the scenes the player is about to meet ready while the title shows: on a background thread it
/// builds them in a throw-away world of its own (no window, no sound, no network, an empty data folder of
/// its own, nothing logged), so that the code they run is compiled and their files are parsed and decoded
/// once, in the caches every world shares, before the game's own world loads them; then it compiles the rest
/// of the game's code (<see cref="CodeWarmUp"/>). The game's world is
/// never touched; should the warm-up fail, the game loads as it would without it.
/// </summary>
public sealed class BootWarmUp
{
    private readonly Thread _thread;
    private readonly IReadOnlyList<string> _scenes;
    private readonly ContentRoot _content;
    private readonly Stopwatch _clock = new();
    private string? _failure;
    private CodeWarmUp.Figures _code;

    private BootWarmUp(ContentRoot content, IReadOnlyList<string> scenes)
    {
        _content = content;
        _scenes = scenes;
        _thread = new Thread(Run) { IsBackground = true, Name = "Boot warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>How long the warm-up took, once <see cref="Wait"/> returned true.</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Why the warm-up stopped early; null when it built every scene.</summary>
    public string? Failure => _failure;

    /// <summary>Starts warming <paramref name="scenes"/> (those that exist), in order.</summary>
    public static BootWarmUp Start(ContentRoot content, IReadOnlyList<string> scenes)
    {
        var warmUp = new BootWarmUp(content, scenes);
        warmUp._clock.Start();
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>
    /// The scenes that follow the title in the current world: the intro and the first stage on a first run,
    /// otherwise the selected stage and the stage selection.
    /// </summary>
    public static IReadOnlyList<string> NextScenes()
    {
        if (!Noctaris.Core.SaveGame.IsIntroPlayed) return new[] { "Stage_0", "Stage_1" };
        string stage = Noctaris.Core.GameSettings.SelectedStageFileName;
        return new[] { stage, Noctaris.Core.ns.Scenes.SELECT_STAGE };
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the warm-up to end.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    // The runtime applies no thread priority on Linux, so the thread's nice value is raised by hand: a
    // software rasteriser draws the title on every core, and a warm-up at the title's own priority takes
    // them from it (the title drew 33 frames a second while warming).
    private const int PrioProcess = 0;
    private const int NiceAbove = 10;
    private const int MaxNice = 19;

    [DllImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static extern int GetPriority(int which, int who);

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int prio);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    private static void LowerThisThreadsPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int thread = GetThreadId();
            int nice = GetPriority(PrioProcess, thread);
            SetPriority(PrioProcess, thread, Math.Min(MaxNice, nice + NiceAbove));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without these calls: the warm-up runs at the title's priority.
        }
    }

    private void Run()
    {
        LowerThisThreadsPriority();
        string folder = Path.Combine(Path.GetTempPath(), "noctaris-warmup-" + Guid.NewGuid().ToString("N"));
        var built = new List<string>();
        try
        {
            var world = new World { LogSinks = Array.Empty<ILogSink>(), DataFolder = new DataFolder(folder) };
            World.Current = world;
            Noctaris.Engine.Collision.Layers.LoadFromContent(_content.Directory);
            Noctaris.Engine.Web.Network.ForceReachability(Noctaris.Engine.Web.Reachability.NotReachable);
            SceneData.Install(world, _content);
            foreach (string scene in _scenes)
            {
                if (!world.SceneExists(scene) || !world.LoadSceneNow(scene)) continue;
                // The first frames attach a stage's map objects and start its behaviours.
                world.Step(AppHost.HeadlessFrameTime);
                world.Step(AppHost.HeadlessFrameTime);
                built.Add(scene);
            }
            // Then the code of everything else the player may meet, so that no stage compiles mid-play.
            _code = CodeWarmUp.Run(CodeWarmUp.GameAssemblies());
        }
        catch (Exception ex)
        {
            _failure = ex.GetType().Name + ": " + ex.Message;
        }
        finally
        {
            World.SetCurrent(null);
            _clock.Stop();
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        string done = built.Count == 0 ? "nothing" : string.Join(", ", built.Select(s => $"\"{s}\""));
        Log.Info(_failure is null
            ? $"Warm-up: {done} prepared and {_code.Compiled} methods compiled ({_code.Elapsed.TotalSeconds:0.000} s of it) in {_clock.Elapsed.TotalSeconds:0.000} s while the title showed."
            : $"Warm-up: stopped after {done} ({_failure}); the game loads without it.");
    }
}
