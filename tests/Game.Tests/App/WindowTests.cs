/*
 * Plays the built game in a real window and judges each run from outside, by its exit code, its
 * printed output and the files it leaves. Each test first asserts that a display is there, so a
 * machine without one fails with a hint instead of passing unseen. Most runs are bounded by
 * --frames and end by themselves; the signal test has no such bound and ends the game itself.
 * Tests that need stored preferences or changed content prepare an AppSandbox before they start
 * the game from it.
 */
using StbImageSharp;

namespace Noctaris.Game.Tests.App;

public class WindowTests
{
    [Fact]
    public void TheRealWindowDrawsTheFirstScene()
    {
        // Either variable is enough, for X11 or for Wayland; an empty value counts as no display.
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");

        // A name without ".png" is written as given.
        string shot = Path.Combine(Path.GetTempPath(), $"noctaris-window-{Guid.NewGuid():N}");
        try
        {
            var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(3), "--frames", "120", "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
            Assert.False(File.Exists(shot + ".png"));
            Assert.Contains($"Screenshot saved to {shot}.", output);

            // Asking for RGBA makes every pixel four bytes, whatever the file holds; the loop
            // below relies on that.
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // Not blank: the scene has a background, several coloured objects and a text.
            var colours = new HashSet<int>();
            // Every 37th pixel is enough: 540 x 960 pixels give about 14,000 samples. As 37 does
            // not divide the width, the sampled columns shift from row to row. The step stays a
            // multiple of four, so i is always at a red byte.
            for (int i = 0; i < image.Data.Length; i += 4 * 37)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count >= 8, $"the screenshot looks blank ({colours.Count} colours)");
        }
        finally
        {
            // The run may have failed before it wrote anything, so the file need not exist.
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [Fact]
    public void TheWindowOpensAtItsRememberedSizeBroughtIntoTheMonitor()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        using var sandbox = new AppSandbox();
        // The first run expects this size back unchanged, so the display must have room for 600 x
        // 700.
        sandbox.StorePreferences(("WindowWidth", 600), ("WindowHeight", 700));
        var (code, output) = sandbox.Run(TimeSpan.FromMinutes(3), "--frames", "5");
        Assert.True(code == 0, output);
        Assert.Contains("Window opened at 600 x 700.", output);

        // A size no monitor has is not taken as it stands.
        sandbox.StorePreferences(("WindowWidth", 600), ("WindowHeight", 100000));
        (code, output) = sandbox.Run(TimeSpan.FromMinutes(3), "--frames", "5");
        Assert.True(code == 0, output);
        // Only the width is known here; the height depends on the monitor the test runs on.
        Assert.Contains("Window opened at 600 x ", output);
        Assert.DoesNotContain("x 100000", output);
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsAnErrorAndTheGameStillQuits()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test opens a real window: run it under xvfb-run -a.");

        // The path passes the checks before the run; writing it fails (the device is always full).
        var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(3), "--frames", "30", "--screenshot", "/dev/full");
        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.Contains("[error] Screenshot /dev/full could not be written", output);
        Assert.DoesNotContain("Screenshot saved", output);
        // The failed write has to end as a logged error and exit code 1, not as a crash.
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void AStageThatCannotBePlayedLeavesTheWindowOnTheErrorScreen()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test opens a real window: run it under xvfb-run -a.");
        using var sandbox = new AppSandbox();
        sandbox.CopyContent();
        // The edit is a plain text replacement that puts a "_Medals" of 3 beside an unlock count
        // of 0; with it the stage must be refused.
        sandbox.EditContent("tables/StageParams.json", "\"_MedalsToUnlock\": 0,", "\"_MedalsToUnlock\": 0, \"_Medals\": 3,");
        string shot = Path.Combine(sandbox.DataDir, "error.png");
        // The screenshot goes into the data folder, so the folder is made before the run.
        Directory.CreateDirectory(sandbox.DataDir);

        var (code, output) = sandbox.Run(TimeSpan.FromMinutes(3), "--frames", "90", "--screenshot", shot);

        // The window stays on the error screen until its frames are spent (or Escape); the run failed.
        Assert.True(code == 1, $"exit {code}\n{output}");
        // Exactly one line each here and below: a second would mean that the failure was reported
        // twice or the stage loaded again.
        Assert.Single(output.Split('\n'), l => l.Contains("cannot be played"));
        Assert.Single(output.Split('\n'), l => l.Contains("Scene \"Stage_1\" loaded."));
        Assert.Contains("Scene \"LoaderError\" loaded.", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<int>();
        // Every pixel is read this time, as thin text on a plain screen could slip between
        // samples.
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count >= 8, $"no text on the error screen ({colours.Count} colours)");
    }

    [Fact]
    public void ATerminationSignalClosesTheWindowThroughTheQuit()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test opens a real window: run it under xvfb-run -a.");
        using var sandbox = new AppSandbox();
        using var child = sandbox.Start();
        // The signal waits for the first scene; sent earlier, it could arrive before the game is
        // ready to handle it.
        Assert.True(child.WaitForOutput("Scene \"Stage_1\" loaded.", TimeSpan.FromSeconds(60)), child.Output);
        // 15 is SIGTERM, which ends a process that does not handle it; the exit code 0 below
        // therefore shows an orderly quit.
        child.Signal(15);

        var (code, output) = child.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains("A termination signal asked the game to quit.", output);
        // Nothing in this test stores preferences, so the file shows that the game wrote them
        // itself.
        Assert.True(File.Exists(Path.Combine(sandbox.DataDir, "prefs.json")), "the store was not written\n" + output);
    }
}
