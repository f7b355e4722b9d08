using System.Diagnostics;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;

namespace Noctaris.App;

/// <summary>
/// The stages' frame cost in the window: the autopilot flies each stage while every frame is drawn, and the
/// window's figures are printed as one row a stage and quality level. Each run is a process of its own, so one
/// stage's uploads, compiled programs and collections do not weigh on the next.
/// </summary>
public static class StageFrameBench
{
    /// <summary>Frames a run plays when --frames does not say (the first <see cref="FrameStatistics.WarmUpFrames"/> are not counted).</summary>
    public const int DefaultFrames = 1200;

    /// <summary>The first word of the line a single run prints its figures on, which the parent reads back.</summary>
    public const string RowPrefix = "bench stage-frames:";

    /// <summary>Set in the environment of the processes <see cref="RunAll"/> starts: this process is one run.</summary>
    public const string RunVariable = "NOCTARIS_BENCH_RUN";

    /// <summary>True in a process <see cref="RunAll"/> started for one run.</summary>
    public static bool IsRun => Environment.GetEnvironmentVariable(RunVariable) == "1";

    /// <summary>The levels the table covers when --quality does not choose one.</summary>
    public static readonly CustomQualityLevel[] DefaultLevels = { CustomQualityLevel.Low, CustomQualityLevel.High, CustomQualityLevel.VeryHigh };

    /// <summary>The stages' frame figures of one run, as the child prints them and the parent reads them.</summary>
    public readonly record struct Row(string Scene, string Quality, int Frames, double Fps, double P99, int Slow, double DrawCalls,
        double Step, double Present, double Wait, double ImagePasses, double MainCamera, double TargetWait,
        double RasterShare, bool Alive, int Late = 0, int LateCompiling = 0, int LateCollecting = 0, int LatePrograms = 0, int LateUploads = 0,
        double PeakResidentMB = double.NaN, double PeakHeapMB = double.NaN)
    {
        /// <summary>The main thread's work a frame: the world's step (the drawing included) and the present.</summary>
        public double Busy => Step + Present;

        /// <summary>The goals this run missed, as short phrases; empty when it met them all.</summary>
        public IReadOnlyList<string> Misses()
        {
            var misses = new List<string>();
            if (!(Fps >= Goal.Fps)) misses.Add(string.Format(CultureInfo.InvariantCulture, "{0:F1} fps", Fps));
            if (!(P99 < Goal.P99)) misses.Add(string.Format(CultureInfo.InvariantCulture, "p99 {0:F1} ms", P99));
            if (!(Busy <= Goal.Busy)) misses.Add(string.Format(CultureInfo.InvariantCulture, "busy {0:F1} ms", Busy));
            // A run that could not read its peak has not shown that it kept within it.
            if (!(PeakResidentMB <= Goal.PeakResidentMB)) misses.Add(double.IsNaN(PeakResidentMB) ? "peak unknown" : string.Format(CultureInfo.InvariantCulture, "peak {0:F0} MB", PeakResidentMB));
            return misses;
        }

        public string Format() => string.Format(CultureInfo.InvariantCulture,
            "{0} {1} {2} frames={3} fps={4:F1} p99={5:F2} slow={6} calls={7:F1} step={8:F2} present={9:F2} wait={10:F2} images={11:F2} main={12:F2} targets={13:F2} raster={14:F1} alive={15} late={16} latejit={17} lategc={18} lateprograms={19} lateuploads={20} rss={21:F1} heap={22:F1}",
            RowPrefix, Scene, Quality, Frames, Fps, P99, Slow, DrawCalls, Step, Present, Wait, ImagePasses, MainCamera, TargetWait,
            RasterShare, Alive ? 1 : 0, Late, LateCompiling, LateCollecting, LatePrograms, LateUploads, PeakResidentMB, PeakHeapMB);

        /// <summary>Reads a line <see cref="Format"/> wrote; null for any other line.</summary>
        public static Row? Parse(string line)
        {
            if (!line.StartsWith(RowPrefix, StringComparison.Ordinal)) return null;
            var parts = line[RowPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) return null;
            var v = new Dictionary<string, double>(StringComparer.Ordinal);
            for (int i = 2; i < parts.Length; i++)
            {
                int eq = parts[i].IndexOf('=', StringComparison.Ordinal);
                if (eq > 0 && double.TryParse(parts[i].AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                    v[parts[i][..eq]] = d;
            }
            double Get(string k) => v.TryGetValue(k, out double d) ? d : double.NaN;
            return new Row(parts[0], parts[1], (int)Get("frames"), Get("fps"), Get("p99"), (int)Get("slow"), Get("calls"), Get("step"),
                Get("present"), Get("wait"), Get("images"), Get("main"), Get("targets"), Get("raster"), Get("alive") == 1,
                (int)Get("late"), (int)Get("latejit"), (int)Get("lategc"), (int)Get("lateprograms"), (int)Get("lateuploads"),
                Get("rss"), Get("heap"));
        }
    }

    /// <summary>
    /// What every run must hold: 60 frames a second with a quarter of the frame to spare on the main thread, no
    /// frame long enough to be seen, and the process's memory within what a modest machine gives a game.
    /// </summary>
    public static class Goal
    {
        /// <summary>Frames a second at least (a run at 60 shows 59.9-60.0).</summary>
        public const double Fps = 59.5;

        /// <summary>The p99 of the time between frames below this, in milliseconds.</summary>
        public const double P99 = 18.0;

        /// <summary>The main thread's step and present at most this, in milliseconds a frame.</summary>
        public const double Busy = 12.0;

        /// <summary>Peak resident memory of the process at most this, in megabytes.</summary>
        public const double PeakResidentMB = 300.0;

        public static string Text => string.Format(CultureInfo.InvariantCulture,
            "at least {0:F1} fps, p99 under {1:F0} ms, busy at most {2:F0} ms, peak at most {3:F0} MB", Fps, P99, Busy, PeakResidentMB);
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as /proc/loadavg gives them ("unknown" elsewhere).</summary>
    public static string MachineLoad()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} processors";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return "unknown";
        }
    }

    /// <summary>The process's peak resident memory (VmHWM of /proc/self/status) in megabytes; NaN where it cannot be read.</summary>
    public static double PeakResidentMegabytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return double.NaN;
    }

    /// <summary>
    /// Plays every stage (or the one of --scene) at each level (or the one of --quality), each in its own window
    /// process, and prints the table. The runs keep their progress in a folder of their own, so the player's is
    /// neither read nor written.
    /// </summary>
    public static int RunAll(AppOptions options, TextWriter output)
    {
        var stages = options.Scene is { } only ? new[] { only } : Enumerable.Range(1, 16).Select(n => $"Stage_{n}").ToArray();
        var levels = options.Quality is { } q ? new[] { q } : DefaultLevels;
        int frames = options.Frames ?? DefaultFrames;
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known.");
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet" && !string.IsNullOrEmpty(entry);

        output.WriteLine($"bench stages (window): {frames} frames a run, the first {FrameStatistics.WarmUpFrames} not counted; " +
            $"autopilot{(options.Invincible ? ", invincible ship" : ", mortal ship")}; each run in its own process");
        output.WriteLine("ms are the main thread's per frame (busy: step and present); raster % is the rasteriser threads' share of the process's CPU time; " +
            "peak is the process's resident memory at its largest, heap the managed heap's");
        output.WriteLine($"machine load at the start: {MachineLoad()}");
        output.WriteLine(Header);
        var rows = new List<Row>();
        int failed = 0;
        foreach (string stage in stages)
        {
            foreach (var level in levels)
            {
                string data = Directory.CreateTempSubdirectory("noctaris-bench-").FullName;
                try
                {
                    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    if (viaHost) start.ArgumentList.Add(entry!);
                    foreach (string a in new[] { "--bench", AppOptions.StagesBench, "--scene", stage, "--quality", level.ToString(), "--frames", frames.ToString(CultureInfo.InvariantCulture) })
                        start.ArgumentList.Add(a);
                    if (options.Invincible) start.ArgumentList.Add("--invincible");
                    start.Environment["NOCTARIS_DATA_DIR"] = data;
                    start.Environment[RunVariable] = "1";
                    using var child = Process.Start(start) ?? throw new InvalidOperationException("The run could not be started.");
                    child.ErrorDataReceived += (_, _) => { };
                    child.BeginErrorReadLine();
                    Row? row = null;
                    while (child.StandardOutput.ReadLine() is { } line)
                        row ??= Row.Parse(line);
                    child.WaitForExit();
                    if (row is { } r)
                    {
                        rows.Add(r);
                        output.WriteLine(FormatTableRow(r));
                    }
                    else
                    {
                        failed++;
                        output.WriteLine($"| {stage} | {level} | failed (exit {child.ExitCode}) |");
                    }
                }
                finally
                {
                    try
                    {
                        Directory.Delete(data, recursive: true);
                    }
                    catch (IOException)
                    {
                    }
                }
            }
        }
        output.WriteLine($"machine load at the end: {MachineLoad()}");
        if (rows.Count > 0)
        {
            var low = rows.MinBy(r => r.Fps);
            var busiest = rows.MaxBy(r => r.Busy);
            var largest = rows.MaxBy(r => double.IsNaN(r.PeakResidentMB) ? 0 : r.PeakResidentMB);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench stages: {0} runs, lowest {1:F1} fps ({2} {3}), highest p99 {4:F2} ms, busiest {5:F2} ms ({6} {7}), largest peak {8:F0} MB ({9} {10}), {11} runs with a frame over 25 ms, {12} ship(s) lost",
                rows.Count, low.Fps, low.Scene, low.Quality, rows.Max(r => r.P99), busiest.Busy, busiest.Scene, busiest.Quality,
                largest.PeakResidentMB, largest.Scene, largest.Quality, rows.Count(r => r.Slow > 0), rows.Count(r => !r.Alive)));
        }
        var missed = rows.Where(r => r.Misses().Count > 0).ToList();
        if (missed.Count == 0 && failed == 0)
            output.WriteLine($"bench stages goal ({Goal.Text}): met in all {rows.Count} runs");
        else
            output.WriteLine($"bench stages goal ({Goal.Text}): FAILED in {missed.Count + failed} of {rows.Count + failed} runs" +
                (missed.Count > 0 ? ": " + string.Join("; ", missed.Select(r => $"{r.Scene} {r.Quality} ({string.Join(", ", r.Misses())})")) : "") +
                (failed > 0 ? $"; {failed} run(s) gave no figures" : ""));
        return failed == 0 && missed.Count == 0 ? 0 : 1;
    }

    private const string Header =
        "| stage | quality | fps | p99 ms | >25 ms | draw calls | busy | step | present | wait | image passes | main camera | target waits | raster % | peak MB | heap MB | >20 ms (code, collections, programs, textures) | goal |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|";

    private static string FormatTableRow(Row r) => string.Format(CultureInfo.InvariantCulture,
        "| {0} | {1} | {2:F1} | {3:F1} | {4} | {5:F0} | {6:F2} | {7:F2} | {8:F2} | {9:F2} | {10:F2} | {11:F2} | {12:F2} | {13} | {14} | {15} | {16} ({17}, {18}, {19}, {20}) | {21} |{22}",
        r.Scene, r.Quality, r.Fps, r.P99, r.Slow, r.DrawCalls, r.Busy, r.Step, r.Present, r.Wait, r.ImagePasses, r.MainCamera, r.TargetWait,
        double.IsNaN(r.RasterShare) ? "-" : r.RasterShare.ToString("F0", CultureInfo.InvariantCulture),
        double.IsNaN(r.PeakResidentMB) ? "-" : r.PeakResidentMB.ToString("F0", CultureInfo.InvariantCulture),
        double.IsNaN(r.PeakHeapMB) ? "-" : r.PeakHeapMB.ToString("F0", CultureInfo.InvariantCulture),
        r.Late, r.LateCompiling, r.LateCollecting, r.LatePrograms, r.LateUploads, r.Misses().Count == 0 ? "met" : "missed", r.Alive ? "" : " ship lost");

    /// <summary>
    /// One stage in this process's window, flown by the autopilot (the ship kept from harm when
    /// <paramref name="invincible"/>), then its figures on one line that starts with <see cref="RowPrefix"/>.
    /// </summary>
    public static int RunOne(World world, string scene, int frames, bool invincible, TextWriter output)
    {
        if (frames <= FrameStatistics.WarmUpFrames + 1)
        {
            output.WriteLine($"bench stages: needs more than {FrameStatistics.WarmUpFrames + 1} frames.");
            return 2;
        }
        if (!world.SceneExists(scene))
        {
            output.WriteLine($"bench stages: there is no scene \"{scene}\".");
            return 1;
        }
        // A player reaches a stage after the title, which compiles the game's code in the background.
        var code = CodeWarmUp.Run(CodeWarmUp.GameAssemblies());
        output.WriteLine($"bench stages: {code.Compiled} methods compiled ahead in {code.Elapsed.TotalSeconds:0.000} s ({code.Skipped} passed over)");
        AppHost.CreateQualityManager();
        world.LoadScene(scene);
        FrameStatistics? statistics = null;
        RasterClock.Reading first = default, last = default;
        bool lost = false;
        int seen = 0;
        long peakHeap = 0;
        Players.Player.EventShipTookDamage += OnHit;
        void OnHit(Players.Player ship, bool saved)
        {
            if (!saved && seen > FrameStatistics.WarmUpFrames) lost = true;
        }
        try
        {
            int exit = RaylibPlatform.Run(world, frames: frames, quitRequested: default, perFrame: frame =>
            {
                seen = frame;
                // Cheap: the allocator's running count, no collection.
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
                if (world.InputSource is { } devices and not Players.Autopilot) world.InputSource = new Players.Autopilot(1, devices);
                if (invincible && Players.Player.singleton is { } ship) ship.EnableInvincibilty();
                statistics ??= (RenderSystem.For(world).Backend as RaylibRenderer)?.Statistics;
                // The statistics count from the frame after their warm-up: so does the rasteriser's clock.
                if (frame == FrameStatistics.WarmUpFrames + 1) first = RasterClock.Read();
                if (frame == frames - 1) last = RasterClock.Read();
            });
            if (exit != 0 || statistics is null || world.ExitCode != 0) return exit != 0 ? exit : 1;
        }
        finally
        {
            Players.Player.EventShipTookDamage -= OnHit;
        }
        var s = statistics;
        double mean = s.MeanFrameMilliseconds;
        var row = new Row(scene, QualityManager.ForcedQualityLevel?.ToString() ?? "chosen", s.Frames, mean > 0 ? 1000.0 / mean : 0.0,
            s.Percentile99Milliseconds, s.SlowFrames, s.MeanDrawCalls, s.StepMilliseconds, s.PresentMilliseconds, s.WaitMilliseconds,
            s.PassMilliseconds(RaylibRenderer.BlitPassName), s.PassMilliseconds("Main Camera"),
            s.PassMilliseconds(RaylibRenderer.WaitPassName), RasterClock.Share(first, last), !lost, s.LateFrames.Late, s.LateFrames.WithCompile,
            s.LateFrames.WithCollection, s.LateFrames.WithPrograms, s.LateFrames.WithUploads,
            PeakResidentMegabytes(), peakHeap / (1024.0 * 1024.0));
        // The frame's parts and each pass's share, for finding where a run's time goes (the parent reads only the row).
        output.WriteLine(s.DescribePasses());
        var gc = GC.GetGCMemoryInfo();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "managed heap at the last collection: {0:F1} MB, {1:F1} MB of it free, {2:F1} MB committed; {3} collections (gen 2: {4})",
            gc.HeapSizeBytes / 1048576.0, gc.FragmentedBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0, GC.CollectionCount(0), GC.CollectionCount(2)));
        if (first.Valid && last.Valid && s.Frames > 0)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "CPU a frame: process {0:F1} ms, rasteriser threads {1:F1} ms",
                (last.Total - first.Total) * 10.0 / s.Frames, (last.Raster - first.Raster) * 10.0 / s.Frames));
        output.WriteLine(row.Format());
        return 0;
    }

    /// <summary>
    /// The process's CPU time and that of the software rasteriser's threads (named "llvmpipe-N" by the driver), read
    /// from /proc; where that cannot be read the share is unknown (NaN).
    /// </summary>
    internal static class RasterClock
    {
        public readonly record struct Reading(long Total, long Raster, bool Valid);

        public static Reading Read()
        {
            try
            {
                long total = 0, raster = 0;
                foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
                {
                    string stat = File.ReadAllText(Path.Combine(task, "stat"));
                    // The thread's name is in parentheses and may hold spaces: the fields after it are counted from its end.
                    int close = stat.LastIndexOf(')');
                    int open = stat.IndexOf('(', StringComparison.Ordinal);
                    if (open < 0 || close < open) continue;
                    var fields = stat[(close + 2)..].Split(' ');
                    // utime and stime are the 14th and 15th fields of the line, the 12th and 13th after the name.
                    long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                    total += ticks;
                    if (stat.AsSpan(open + 1, close - open - 1).StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ticks;
                }
                return new Reading(total, raster, true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                return default;
            }
        }

        public static double Share(Reading first, Reading last)
        {
            if (!first.Valid || !last.Valid || last.Total <= first.Total) return double.NaN;
            return 100.0 * (last.Raster - first.Raster) / (last.Total - first.Total);
        }
    }
}
