using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Testing;

/// <summary>
/// A fresh engine for one test: its own world installed as the current one, a frame time equal to the
/// fixed step, a settable wall clock, a captured log, and faults rethrown so they fail the test.
/// Dispose it at the end of the test (xunit: construct in the constructor, dispose in Dispose). Worlds
/// on different threads are independent, so tests using it may run in parallel.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly World? _previous;

    /// <summary>
    /// Installs a fresh world stepping <paramref name="frameTime"/> seconds a frame (also its fixed step), a manual
    /// wall clock at 2026-01-15 12:00 UTC, a captured log, fresh input, preferences and platform services, and a
    /// data folder in a temporary folder of its own (removed on <see cref="Dispose"/>).
    /// </summary>
    public TestWorld(float frameTime = 0.02f)
    {
        _previous = World.CurrentOrNull;
        FrameTime = frameTime;
        World = new World();
        World.Time.FixedDeltaTime = frameTime;
        Clock = new ManualWallClock(new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc));
        World.WallClock = Clock;
        World.Current = World;
        LogSink = new CapturingLogSink();
        World.LogSinks = new ILogSink[] { LogSink };
        World.RethrowContainedFaults = true;
        Input = new ScriptedInput();
        World.InputSource = Input;
        Prefs = new MemoryPreferencesStore();
        World.PreferencesStore = Prefs;
        // A data folder of its own under the system's temporary folder, so nothing a test writes (the device
        // id, screenshots, logs) lands in the user's real data folder; a test may point the world elsewhere.
        _sandbox = Path.Combine(Path.GetTempPath(), "noctaris-tests", Guid.NewGuid().ToString("N"));
        World.DataFolder = new DataFolder(Path.Combine(_sandbox, "data"), Path.Combine(_sandbox, "tmp"));
    }

    private readonly string _sandbox;

    /// <summary>The world of this test, installed as <see cref="World.Current"/>.</summary>
    public World World { get; }

    /// <summary>The real time each <see cref="Step"/> passes to the frame.</summary>
    public float FrameTime { get; }

    /// <summary>The world's wall clock; set and advance it to move the date.</summary>
    public ManualWallClock Clock { get; }

    /// <summary>A fresh in-memory preferences store, installed as the current one.</summary>
    public MemoryPreferencesStore Prefs { get; }

    /// <summary>The input the frames see; change it between steps.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Every line logged during the test.</summary>
    public CapturingLogSink LogSink { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(FrameTime);
        }
        throw new TimeoutException($"Condition not met after {maxFrames} frames.");
    }

    /// <summary>
    /// Quits the world (destruction hooks run), puts back default services, input, preferences and console logging, and
    /// reinstalls the previous world.
    /// </summary>
    public void Dispose()
    {
        // Tear down what the test made: destruction and quit hooks run (files, handles). Game state and
        // services belong to this world, so the next test's world starts with none of them.
        World.RethrowContainedFaults = false;
        try
        {
            World.Quit();
        }
        catch (Exception)
        {
            // A broken teardown hook must not hide the test's own result.
        }
        World.SetCurrent(_previous);
        try
        {
            if (Directory.Exists(_sandbox)) Directory.Delete(_sandbox, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open stays behind in the temporary folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
