/*
 * Checks the game's command line and process behaviour at two levels. Some tests call option
 * parsing, the screenshot path check and the bench row's print, parse and goal rules directly; the
 * others start the built executable as a child and judge it by exit code, collected output and the
 * stars it stored. A child test builds an AppSandbox, prepares preferences or environment
 * variables in it, and only then runs, since StartInfo copies the environment when the child is
 * launched. Stored stars have to be read after the child has ended and before the sandbox is
 * disposed, which deletes its data folder.
 */
using Noctaris.App;

namespace Noctaris.Game.Tests.App;

public class ExecutableTests
{
    /// <summary>
    /// Several cases pin combinations rather than single options. "--bench" may stand without a
    /// name, so "--bench --headless" parses; "--invincible" is accepted with "--bench stages" but
    /// refused alone, with "--autopilot", with "bullets" or once "--headless" is added; a
    /// screenshot is refused for a headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, true)]
    [InlineData(new[] { "--frames", "5", "--scene", "Demo", "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--frames" }, false)]
    [InlineData(new[] { "--frames", "-3" }, false)]
    [InlineData(new[] { "--frames", "ten" }, false)]
    [InlineData(new[] { "--scene" }, false)]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--fly" }, false)]
    [InlineData(new[] { "--version" }, true)]
    [InlineData(new[] { "--quality", "Medium" }, true)]
    [InlineData(new[] { "--quality", "9" }, false)]
    [InlineData(new[] { "--headless", "--bench", "bullets" }, true)]
    [InlineData(new[] { "--bench", "--headless" }, true)]
    [InlineData(new[] { "--bench", "storm" }, false)]
    [InlineData(new[] { "--bench", "stages", "--invincible" }, true)]
    [InlineData(new[] { "--invincible" }, false)]
    [InlineData(new[] { "--autopilot", "--invincible" }, false)]
    [InlineData(new[] { "--autopilot", "novice", "--headless" }, true)]
    [InlineData(new[] { "--autopilot", "expert" }, true)]
    [InlineData(new[] { "--autopilot", "clumsy" }, false)]
    [InlineData(new[] { "--headless", "--bench", "stages", "--invincible" }, false)]
    [InlineData(new[] { "--bench", "bullets", "--invincible" }, false)]
    public void OptionsParse(string[] args, bool ok)
    {
        var o = AppOptions.Parse(args, out var error);
        // Options and error are both held against the same flag, so a parse that returned options
        // together with an error, or neither, fails here.
        Assert.Equal(ok, o is not null);
        Assert.Equal(ok, error is null);
    }

    [Fact]
    public void AStageRunsFiguresReachTheTableAsPrinted()
    {
        var row = new StageFrameBench.Row("Stage_13", "VeryHigh", 1140, 59.94, 19.7, 2, 138.4, 15.17, 4.28, 0.01, 6.91, 3.22, 0.3, double.NaN, false, 9, 4, 1, 3, 2, 287.4, 61.2);
        // An ordinary log line gives null instead of throwing, which lets rows be picked out of
        // mixed output.
        Assert.Null(StageFrameBench.Row.Parse("[info] Window opened at 540 x 960."));
        var back = StageFrameBench.Row.Parse(row.Format());
        Assert.NotNull(back);
        var r = back.Value;
        Assert.Equal(("Stage_13", "VeryHigh", 1140, 2, false, 9, 4, 1, 3, 2),
            (r.Scene, r.Quality, r.Frames, r.Slow, r.Alive, r.Late, r.LateCompiling, r.LateCollecting, r.LatePrograms, r.LateUploads));
        // Values come back only as precisely as they were printed: the frame rate goes in as 59.94
        // and is expected as 59.9.
        Assert.Equal(new[] { 59.9, 19.70, 138.4, 15.17, 4.28, 0.01, 6.91, 3.22, 0.30, 287.4, 61.2 },
            new[] { r.Fps, r.P99, r.DrawCalls, r.Step, r.Present, r.Wait, r.ImagePasses, r.MainCamera, r.TargetWait, r.PeakResidentMB, r.PeakHeapMB }.Select(v => Math.Round(v, 2)));
        Assert.True(double.IsNaN(r.RasterShare));
        // A line from a run before memory was printed reads as unknown memory, which misses the goal.
        var old = StageFrameBench.Row.Parse(row.Format().Replace(" rss=287.4 heap=61.2", ""));
        // This relies on Format printing exactly " rss=287.4 heap=61.2". Should that text change,
        // the Replace above removes nothing, the peak reads 287.4 and the assertion fails.
        Assert.True(double.IsNaN(old!.Value.PeakResidentMB));
    }

    /// <summary>
    /// The second case sits on the passing side of the bounds: 59.5 fps, a p99 just under 18, 300
    /// MB, and a busy time (step plus present) of 10.0 + 2.0 = 12.0 ms. The next ones cross a
    /// single bound. Texts are rounded after the comparison, so 10.0 + 2.01 = 12.01 misses yet
    /// reads "busy 12.0 ms", and 300.5 reads "peak 300 MB". The last case fixes the order of the
    /// texts.
    /// </summary>
    [Theory]
    [InlineData(60.0, 16.9, 9.0, 2.5, 280.0, "")]
    [InlineData(59.5, 17.99, 10.0, 2.0, 300.0, "")]
    [InlineData(59.4, 16.9, 9.0, 2.5, 280.0, "59.4 fps")]
    [InlineData(60.0, 18.0, 9.0, 2.5, 280.0, "p99 18.0 ms")]
    [InlineData(60.0, 16.9, 10.0, 2.01, 280.0, "busy 12.0 ms")]
    [InlineData(60.0, 16.9, 9.0, 2.5, 300.5, "peak 300 MB")]
    [InlineData(60.0, 16.9, 9.0, 2.5, double.NaN, "peak unknown")]
    [InlineData(47.8, 31.0, 15.0, 5.0, 450.0, "47.8 fps, p99 31.0 ms, busy 20.0 ms, peak 450 MB")]
    public void AStageRunMissesItsGoalOnEachFigureOverItsBound(double fps, double p99, double step, double present, double peak, string misses)
    {
        // The memory figures are passed by name because the late-frame counts before them are left
        // at their defaults.
        var row = new StageFrameBench.Row("Stage_14", "VeryHigh", 1140, fps, p99, 0, 80, step, present, 3.0, 1.0, 2.0, 0.1, double.NaN, true,
            PeakResidentMB: peak, PeakHeapMB: 40);
        Assert.Equal(misses, string.Join(", ", row.Misses()));
    }

    [Fact]
    public void AScreenshotPathIsCheckedBeforeTheRun()
    {
        // No child is started here; the sandbox only supplies a folder that is deleted at the end.
        using var sandbox = new AppSandbox();
        string folder = Path.Combine(sandbox.DataDir, "shots");
        string file = Path.Combine(folder, "taken.txt");
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, "");
        // A null text means the path is accepted. For a path with several absent folders the
        // reason must name the topmost one: with "missing/deeper/shot.png" it is "missing", the
        // folder the user has to create first.
        var cases = new (string Path, string? Says)[]
        {
            ("", "empty"), ("  ", "empty"),
            (folder, "a folder"), (folder + "/", "a folder"),
            (Path.Combine(file, "shot.png"), $"\"{file}\" is a file"),
            (Path.Combine(file, "deeper", "shot.png"), $"\"{file}\" is a file"),
            (Path.Combine(folder, "missing", "deeper", "shot.png"), $"\"{Path.Combine(folder, "missing")}\" does not exist"),
            (Path.Combine(folder, "shot.png"), null),
            (Path.Combine(folder, "shot"), null), // written under that very name
            (file, null),                          // an existing file is replaced
        };
        foreach (var (path, says) in cases)
        {
            string? reason = AppOptions.CheckScreenshotPath(path);
            if (says is null) Assert.True(reason is null, $"\"{path}\": {reason}");
            else Assert.True(reason is not null && reason.Contains(says), $"\"{path}\": {reason ?? "accepted"}");
        }
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "/proc/version/shot.png")]
    [InlineData("--frames", "0")]
    public void ABadCommandLinePrintsUsageAndExitsWith2(params string[] args)
    {
        // The sandbox puts "--scene Stage_1" in front of these arguments, so the child gets a
        // valid scene and must still refuse the run because of what follows it.
        var (code, output) = AppProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: Noctaris", output);
        Assert.DoesNotContain("Scene \"", output); // nothing ran
    }

    [Fact]
    public void HeadlessRunPlaysTheFirstSceneAndExitsCleanly()
    {
        // From the first scene with consent given: the title, the loading screen and a first run's intro stage.
        using var sandbox = new AppSandbox { StartScene = null };
        // Must be written before the run: with a fresh data folder the boot waits for consent and
        // would not get to Stage_0.
        sandbox.StorePreferences(("Agreement_Signed", 1));
        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "2000");
        Assert.True(code == 0, output);
        Assert.Contains("Scene \"TitleScreen\" loaded.", output);
        Assert.Contains("Scene \"Stage_0\" loaded.", output);
        // The exit code alone is not enough, as a run can log an error, such as an unreadable
        // layer table, and still end with 0.
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);
    }

    [Fact]
    public void TheCompanionsSceneFliesTheWingmenAndBringsTheFriendShipInThroughItsBox()
    {
        // Naming a scene here keeps StartInfo from adding its default Stage_1.
        var (code, output) = AppProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "600", "--scene", "CompanionsTest");
        Assert.True(code == 0, output);
        Assert.Contains("CompanionsTest: the friendly-ship box is out", output);
        Assert.Contains("CompanionsTest: the friend ship flies with ship 2", output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("[exception]", output);
    }

    [Fact]
    public void TheEndOfTheFrameBudgetSavesTheStarsOfTheStageInPlay()
    {
        // Stage_1 played without input: its first stars are collected after about 1,000 frames, the ship is
        // lost after about 5,000; the stage has written nothing of them itself before then.
        using var sandbox = new AppSandbox();
        // 3,000 frames lie between the first stars and the loss of the ship, so a balance found
        // afterwards was saved by the end of the run.
        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "3000");
        Assert.True(code == 0, output);
        Assert.True(sandbox.StoredStars() > 0, "the stars collected were not saved\n" + output);
    }

    [SkippableTheory]
    [InlineData(15, 1)] // SIGTERM
    [InlineData(2, 1)]  // SIGINT
    [InlineData(1, 1)]  // SIGHUP: the terminal was closed
    [InlineData(2, 2)]  // a second Ctrl+C before the first was seen waits for the save
    [InlineData(15, 3)]
    public void ATerminationSignalQuitsLikeClosingTheWindow(int signal, int times)
    {
        // A shell starting the suite as a background job ignores Ctrl+C for it, and the child inherits that:
        // the game then never hears SIGINT, rightly, and there is nothing to test.
        // Likewise a suite started under nohup ignores SIGHUP.
        Skip.If(SignalIgnoredHere(signal), $"signal {signal} is ignored by this test run (started in the background or under nohup), and so by the child");
        using var sandbox = new AppSandbox();
        // Declared after the sandbox and so disposed before it: a child still running is killed
        // before its data folder is deleted. No frame budget is passed, as the signal has to end
        // this run.
        using var child = sandbox.Start("--headless");
        Assert.True(child.WaitForOutput("Scene \"Stage_1\" loaded.", TimeSpan.FromSeconds(60)), child.Output);
        // Long enough for the first stars (about 1,000 frames; a few thousand a second of processor time
        // headless), measured in the child's processor time so a loaded machine does not cut it short.
        Assert.True(child.WaitForProcessorTime(AppProcess.FirstStarsProcessorTime, TimeSpan.FromSeconds(240)), child.Output);
        for (int i = 0; i < times; i++)
        {
            if (i > 0) Thread.Sleep(30);
            try
            {
                child.Signal(signal);
            }
            catch (InvalidOperationException) when (i > 0)
            {
                // Only a repeated signal may find the process gone. The filter lets a failure of
                // the first one through, since then the child ended before it was asked to quit.
                break; // already gone after its quit
            }
        }

        var (code, output) = child.WaitForExit(TimeSpan.FromSeconds(60));
        // Exit code 0 shows that the game handled the signal; a process ended by SIGTERM itself
        // would be reported as 128 + 15 = 143.
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains("A termination signal asked the game to quit.", output);
        Assert.Contains("Headless run ended after", output);
        Assert.True(sandbox.StoredStars() > 0, "the stars collected were not saved\n" + output);
    }

    [Theory]
    [InlineData("garbage", null, "The X display \"garbage\"")]
    [InlineData(null, "wayland-0", "Only a Wayland display is set")]
    [InlineData(null, null, "No display found")]
    public void AWindowedRunWithoutAUsableDisplaySaysSoInOneLineAndExitsWith1(string? display, string? wayland, string says)
    {
        using var sandbox = new AppSandbox();
        // A null value removes the variable from the child's environment, so the display of the
        // machine running the suite cannot leak into the case.
        sandbox.Environment["DISPLAY"] = display;
        sandbox.Environment["WAYLAND_DISPLAY"] = wayland;
        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(60), "--frames", "5");
        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.StartsWith(says, output);
        // Output holds both standard streams, so a stack trace or an extra log line on either one
        // fails this.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AnUnwritableDataFolderIsReportedAndTheRunFails()
    {
        using var sandbox = new AppSandbox();
        // A file where the data folder's parent should be: nothing can be written below it, root or not.
        Directory.CreateDirectory(Path.GetDirectoryName(sandbox.DataDir)!);
        File.WriteAllText(sandbox.DataDir, "");
        string unwritable = Path.Combine(sandbox.DataDir, "data");
        // Replaces the override set by the sandbox's constructor. DataDir keeps its value and now
        // names the blocking file, while the child is sent to a path below it.
        sandbox.Environment[Noctaris.Engine.Storage.DataFolder.OverrideVariable] = unwritable;

        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "300");

        Assert.True(code == 1, $"exit {code}\n{output}");
        // Three reports are expected: the log and the preferences each name their failed write,
        // and the end of the run says that progress was lost, with the path.
        Assert.Contains("[error] File log: could not write", output);
        Assert.Contains("[error] Preferences: could not write", output);
        Assert.Contains($"[error] The progress of this run was not saved: {unwritable}/prefs.json could not be written.", output);
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (the "SigIgn" mask of /proc/self/status).</summary>
    private static bool SignalIgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        // Without this file nothing is known about ignored signals, so the answer is false and the
        // test goes ahead.
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            // Signal n is bit n - 1 of the hexadecimal mask: SIGHUP (1) is 0x1, SIGINT (2) is 0x2
            // and SIGTERM (15) is 0x4000. A mask of 3 therefore skips the SIGHUP and SIGINT cases
            // and still runs the SIGTERM ones.
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }
}
