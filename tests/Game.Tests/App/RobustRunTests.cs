/*
 * Starts the built game as a child process through AppSandbox or AppProcess, after preparing what
 * it will meet, and judges it from outside by exit code, printed lines and the files left in the
 * data folder. A typical test stores a known balance with StoreStars, spoils one thing, runs the
 * game for a limited number of frames, then compares the preferences byte for byte or reads the
 * stars back. Refusals and failed saves must end with exit code 1, while bad sounds and odd window
 * sizes must end with 0. The mount and setpriv helpers exist because the superuser is not stopped
 * by file modes. Changes to modes and mounts are undone in finally blocks, before the sandbox is
 * disposed.
 */
using System.Diagnostics;
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// Runs of the real executable in surroundings that go wrong: a second copy on the same data folder, a
/// folder that cannot be written, damaged or missing sounds, a scene name that does not exist, a stored
/// window size that makes no sense, a display that goes away. Nothing already saved is lost in any of them.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class RobustRunTests
{
    /// <summary>
    /// Generous, because a run is normally ended by its own frame count; reaching this limit means
    /// the game hung.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Empty entries are dropped, so the newline at the end of the output does not count as a line
    /// and Assert.Single can mean exactly one printed line.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Fails the test instead of skipping it, so a run without a display cannot pass unnoticed.
    /// </summary>
    private static void NeedsDisplay() =>
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test opens a real window: run it under xvfb-run -a.");

    /// <summary>Stores a secure star balance in the sandbox's data folder, as the game writes it.</summary>
    private static void StoreStars(AppSandbox sandbox, int stars)
    {
        // SaveGame writes through the current world's store, so the store has to be put in place
        // before the balance is set. Save then brings it to the disk, where the child process will
        // look for it.
        using var t = new TestWorld();
        var store = new FilePreferencesStore(new DataFolder(sandbox.DataDir));
        t.World.PreferencesStore = store;
        SaveGame.CurrentNumCollectedStars = stars;
        store.Save();
    }

    private static void StoreLanguage(AppSandbox sandbox, Noctaris.TextAudio.ELanguageID language)
    {
        // The language is kept as the plain number of its enum value, and the cast has to match
        // what the game reads at its start.
        using var t = new TestWorld();
        var store = new FilePreferencesStore(new DataFolder(sandbox.DataDir));
        t.World.PreferencesStore = store;
        store.SetInt(Noctaris.TextAudio.LocalizationManager.KeySelectedLanguage, (int)language);
        store.Save();
    }

    /// <summary>
    /// The first copy plays until it has earned stars and is then frozen, the second is started on
    /// the same folder and must refuse, and the first is woken and must still save its own
    /// progress. The windowed case also checks the error screen's words.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndWritesNothing(bool windowed)
    {
        if (windowed) NeedsDisplay();
        using var sandbox = new AppSandbox();
        StoreStars(sandbox, 532);
        // The player plays in Japanese: the second copy's window says why it stops in Japanese.
        if (windowed) StoreLanguage(sandbox, Noctaris.TextAudio.ELanguageID.JAPANESE);
        using var first = sandbox.Start("--headless");
        Assert.True(first.WaitForOutput("Scene \"Stage_1\" loaded.", TimeSpan.FromSeconds(60)), first.Output);
        // Waits for processor time, not clock time, so that on a busy machine the first copy has
        // still played far enough to earn stars. The last check, for more than 532, depends on it.
        Assert.True(first.WaitForProcessorTime(AppProcess.FirstStarsProcessorTime, Limit), first.Output);
        // The first copy is held still meanwhile (SIGSTOP), so whatever changes in the folder is the second one's.
        first.Signal(19);
        // The lock file is left out here and in the second snapshot alike; with different filters
        // the comparison of file names would fail.
        var before = Directory.GetFiles(sandbox.DataDir).Where(f => !f.EndsWith(DataFolderLock.FileName)).ToDictionary(f => f, File.ReadAllBytes);

        // The frame count ends the second copy even if it wrongly starts to play, so that mistake
        // shows up as a wrong exit code and not as a hang.
        var (code, output) = windowed
            ? sandbox.Run(Limit, "--frames", "30")
            : sandbox.Run(Limit, "--headless", "--frames", "300");
        // Taken before signal 18 (SIGCONT) wakes the first copy, which may write to the folder
        // again as soon as it runs.
        var after = Directory.GetFiles(sandbox.DataDir).Where(f => !f.EndsWith(DataFolderLock.FileName)).ToDictionary(f => f, File.ReadAllBytes);
        first.Signal(18);

        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.Single(Lines(output), l => l.Contains("Another copy of Noctaris is running on the data folder"));
        if (windowed)
        {
            Assert.Contains("Scene \"LoaderError\" loaded.", output);
            var words = Noctaris.TextAudio.LocalizationTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "text", "Localization.json")), "Localization.json");
            // A row holds the text's id in column 0 and the languages after it in enum order,
            // hence the 1 added to the language's number.
            string Japanese(string id) => words.Rows.First(r => r[0] == id)[1 + (int)Noctaris.TextAudio.ELanguageID.JAPANESE]!;
            // Spaces are removed from the shown line and from the expected words, so differences
            // in spacing do not matter.
            string shown = Assert.Single(Lines(output), l => l.Contains("Shown the error screen: ")).Replace(" ", "");
            Assert.Contains(Japanese(Noctaris.UI.AnotherCopyNotice.TitleId).Replace(" ", ""), shown);
            Assert.Contains(Japanese(Noctaris.UI.AnotherCopyNotice.TextId).Replace(" ", ""), shown);
        }
        else Assert.Single(Lines(output));
        Assert.DoesNotContain("Scene \"Stage_1\" loaded.", output);
        // The second copy wrote nothing there.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, after[file]);

        // Signal 15 (SIGTERM) asks for an orderly quit, which must exit with 0 and save. It comes
        // after the wake-up because a stopped process cannot handle it.
        first.Signal(15);
        var (firstCode, firstOutput) = first.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(firstCode == 0, $"exit {firstCode}\n{firstOutput}");
        Assert.True(sandbox.StoredStars() > 532, "the first copy's stars were not saved\n" + firstOutput);
    }

    /// <summary>
    /// A handwritten preferences file with format 2 stands for a later version's save. The game
    /// must name the format, stop with exit code 1 and load no stage.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASavedGameOfANewerVersionIsRefusedAndLeftByteForByte(bool windowed)
    {
        if (windowed) NeedsDisplay();
        using var sandbox = new AppSandbox();
        Directory.CreateDirectory(sandbox.DataDir);
        string prefs = Path.Combine(sandbox.DataDir, FilePreferencesStore.FileName);
        byte[] newer = System.Text.Encoding.UTF8.GetBytes("{\"format\":2,\"values\":{\"PlayerXP\":{\"int\":100000}},\"profiles\":[]}\n");
        File.WriteAllBytes(prefs, newer);

        var (code, output) = windowed
            ? sandbox.Run(Limit, "--frames", "30")
            : sandbox.Run(Limit, "--headless", "--frames", "300");

        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.Contains(Lines(output), l => l.Contains("was written by a newer version of Noctaris (format 2") && l.Contains("Nothing was changed"));
        if (windowed) Assert.Contains("Scene \"LoaderError\" loaded.", output);
        Assert.DoesNotContain("Scene \"Stage_1\" loaded.", output);
        Assert.Equal(newer, File.ReadAllBytes(prefs));
        // The pattern also catches a backup, temporary or renamed copy beside the file, so the
        // refusal may not leave one either.
        Assert.Equal([prefs], Directory.GetFiles(sandbox.DataDir, "prefs*"));
    }

    /// <summary>
    /// An ordinary user is stopped by the folder's mode alone. As root the test runs the game as
    /// nobody when that user can read the build, otherwise mounts the folder read-only, and skips
    /// if neither works.
    /// </summary>
    [SkippableFact]
    public void AReadOnlyDataFolderIsToldInADialogAndWhatWasSavedStays()
    {
        using var sandbox = new AppSandbox();
        StoreStars(sandbox, 532);
        string prefs = Path.Combine(sandbox.DataDir, FilePreferencesStore.FileName);
        byte[] saved = File.ReadAllBytes(prefs);
        // Only the start information is built here, because AsNobody may still have to rewrite the
        // command before the child starts.
        var psi = sandbox.StartInfo(new[] { "--headless", "--frames", "1500" });
        bool mounted = false;
        // Reading and entering stay allowed for everyone, so nobody can still load the save, but
        // no file can be created, renamed or removed in the folder.
        File.SetUnixFileMode(sandbox.DataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            // The superuser writes anywhere: the child then runs as nobody, whom the mode stops, or the folder
            // is mounted read-only where nobody cannot reach the build.
            if (Environment.UserName == "root")
            {
                if (NobodyCanRun(psi)) AsNobody(psi, sandbox);
                else
                {
                    // Binding the folder onto itself makes it a mount of its own, so the read-only
                    // remount touches this folder and not the whole disk.
                    mounted = Shell("mount", "--bind", sandbox.DataDir, sandbox.DataDir)
                        && Shell("mount", "-o", "remount,bind,ro", sandbox.DataDir);
                    Skip.IfNot(mounted, "running as root, where nobody cannot reach the build and no read-only mount can be made");
                }
            }
            using var child = new AppChild(psi);
            var (code, output) = child.WaitForExit(Limit);

            Assert.True(code == 1, $"exit {code}\n{output}");
            Assert.Contains("The data folder cannot be written", output);
            Assert.Single(Lines(output), l => l.Contains("Shown the dialog: progress cannot be saved"));
            Assert.Contains("The progress of this run was not saved", output);
            Assert.Equal(saved, File.ReadAllBytes(prefs));
            Assert.Equal(532, sandbox.StoredStars());
        }
        finally
        {
            // The unmount comes first, since a mode cannot be changed on a read-only mount. The
            // write permission has to be back before the sandbox is disposed.
            if (mounted) Shell("umount", sandbox.DataDir);
            File.SetUnixFileMode(sandbox.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [SkippableFact]
    public void AFullDiskIsToldInADialogAndWhatWasSavedStays()
    {
        using var sandbox = new AppSandbox();
        // The folder must exist to serve as a mount point, and the stars are stored only after
        // mounting, because a mount hides what lay beneath it.
        Directory.CreateDirectory(sandbox.DataDir);
        // A small disk of its own, filled up once the stars are stored.
        Skip.IfNot(Environment.UserName == "root" && Shell("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", sandbox.DataDir),
            "a full disk is made as a small mounted one, which needs the superuser");
        try
        {
            StoreStars(sandbox, 532);
            string prefs = Path.Combine(sandbox.DataDir, FilePreferencesStore.FileName);
            byte[] saved = File.ReadAllBytes(prefs);
            try
            {
                // Writes blocks of 4096 bytes until the 256 KB disk refuses one; the exception is
                // the loop's only way out. The file is closed but not deleted, so the space stays
                // taken during the run.
                using var filler = File.Create(Path.Combine(sandbox.DataDir, "filler"));
                while (true) filler.Write(new byte[4096]);
            }
            catch (IOException)
            {
                // full
            }

            var (code, output) = sandbox.Run(Limit, "--headless", "--frames", "1500");

            Assert.True(code == 1, $"exit {code}\n{output}");
            Assert.Contains("the disk is full", output);
            Assert.Single(Lines(output), l => l.Contains("Shown the dialog: progress cannot be saved"));
            Assert.Equal(saved, File.ReadAllBytes(prefs));
            Assert.Equal(532, sandbox.StoredStars());
        }
        finally
        {
            // Unmounting discards the small disk with its contents, so the saved file has to be
            // checked before this.
            Shell("umount", sandbox.DataDir);
        }
    }

    /// <summary>
    /// True only when the program ran and exited with 0. A program that is not installed counts as
    /// false, which lets callers fall back or skip.
    /// </summary>
    private static bool Shell(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Turns "dotnet build args" into "setpriv options dotnet build args". Each insertion goes to
    /// the front, so dotnet goes in first and the options follow in reverse to end up in order. The
    /// new home, open to everyone (0x1FF is octal 777), lies beside the data folder because that
    /// one is read-only.
    /// </summary>
    private static void AsNobody(ProcessStartInfo psi, AppSandbox sandbox)
    {
        string home = Path.Combine(Path.GetDirectoryName(sandbox.DataDir)!, "home");
        Directory.CreateDirectory(home);
        File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_CLI_HOME"] = home;
        string dotnet = psi.FileName;
        psi.FileName = "setpriv";
        psi.ArgumentList.Insert(0, dotnet);
        foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups" }.Reverse()) psi.ArgumentList.Insert(0, a);
    }

    /// <summary>
    /// Has to be asked before AsNobody, while the first argument is still the path of the build;
    /// afterwards it would be a setpriv option.
    /// </summary>
    private static bool NobodyCanRun(ProcessStartInfo psi) =>
        Shell("setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "test", "-r", psi.ArgumentList[0]);

    /// <summary>
    /// These texts are also the keys of the test's switch, where the last one is handled by the
    /// default branch, so a new kind of damage needs a case of its own.
    /// </summary>
    public static TheoryData<string> SoundDamage => new() { "a damaged ship sound", "every sound claims 4 GB", "the stage music is missing" };

    [Theory]
    [MemberData(nameof(SoundDamage))]
    public void ADamagedOrMissingSoundIsSkippedAndTheStagePlaysOn(string damage)
    {
        using var sandbox = new AppSandbox();
        string audio = Path.Combine(sandbox.CopyContent(), "audio");
        switch (damage)
        {
            case "a damaged ship sound":
                File.WriteAllBytes(Path.Combine(audio, "Laser.wav"), new byte[64]);
                break;
            case "every sound claims 4 GB":
                foreach (string wav in Directory.GetFiles(audio, "*.wav"))
                {
                    using var w = new BinaryWriter(File.Create(wav));
                    // The u8 literals write bare bytes, where a string would get a length in
                    // front. The format is consistent (2 channels of 16 bits make 4 bytes a frame,
                    // times 48000 is 192000 a second), so only the sizes lie: 4294967280 bytes are
                    // claimed and 100 follow.
                    w.Write("RIFF"u8); w.Write(0xFFFFFFF0u); w.Write("WAVEfmt "u8);
                    w.Write(16); w.Write((ushort)1); w.Write((ushort)2); w.Write(48000); w.Write(192000); w.Write((ushort)4); w.Write((ushort)16);
                    w.Write("data"u8); w.Write(0xFFFFFFF0u); w.Write(new byte[100]);
                }
                break;
            default:
                File.Delete(Path.Combine(audio, "MusicStage1.wav"));
                break;
        }

        var (code, output) = sandbox.Run(Limit, "--headless", "--frames", "600");

        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Single(Lines(output), l => l.Contains("Scene \"Stage_1\" loaded."));
        Assert.DoesNotContain("cannot be played", output);
        var skipped = Lines(output).Where(l => l.Contains("the sound is skipped and plays silent")).ToList();
        Assert.NotEmpty(skipped);
        // With every sound damaged many lines are printed, so one file that both damaged cases
        // share is looked for, and it must be reported once, not at each attempt to play it.
        string named = damage == "the stage music is missing" ? "no AudioClip \"MusicStage1\" in content/audio" : "content/audio/Laser.wav";
        Assert.Single(skipped, l => l.Contains(named));
    }

    /// <summary>
    /// "stage_1" differs from the real "Stage_1" only in case and must still be unknown. Without a
    /// window no scene loads at all; with one, the error scene does.
    /// </summary>
    [Fact]
    public void SceneNamesAreMatchedAsSpelledAndAnUnknownOneFailsInTheWindowToo()
    {
        NeedsDisplay();
        var (code, output) = AppProcess.Run(Limit, "--headless", "--frames", "60", "--scene", "stage_1");
        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.DoesNotContain("loaded.", output);
        Assert.Contains("There is no scene \"stage_1\"", output);

        (code, output) = AppProcess.Run(Limit, "--frames", "30", "--scene", "NoSuchScene");
        Assert.True(code == 1, $"exit {code}\n{output}");
        Assert.Single(Lines(output), l => l.Contains("There is no scene \"NoSuchScene\""));
        Assert.Contains("Scene \"LoaderError\" loaded.", output);
    }

    /// <summary>
    /// In the first case the height of 700 would be usable by itself, yet the window must open at
    /// 540 x 960: one bad value discards the pair.
    /// </summary>
    [Theory]
    [InlineData(-5, 700)]
    [InlineData(0, 0)]
    public void AStoredWindowSizeThatIsNoSizeOpensTheDefaultWindow(int width, int height)
    {
        NeedsDisplay();
        using var sandbox = new AppSandbox();
        sandbox.StorePreferences(("WindowWidth", width), ("WindowHeight", height));
        var (code, output) = sandbox.Run(Limit, "--frames", "5");
        Assert.True(code == 0, output);
        Assert.Contains("Window opened at 540 x 960.", output);
    }

    // On a display of its own, so no other test's window is touched: the game plays the stage, then its
    // window is killed (the connection breaks) or destroyed (the next frame meets BadDrawable).
    private const string LostDisplayScript = """
        set -u
        log="$1"; dll="$2"
        dotnet "$dll" --scene Stage_1 >"$log" 2>&1 &
        game=$!
        for _ in $(seq 600); do
          grep -q 'Scene "Stage_1" loaded.' "$log" && break
          sleep 0.1
        done
        win=$(xdotool search --sync --onlyvisible --pid $game | head -n1)
        sleep 1
        touch "$NOCTARIS_DATA_DIR/before-loss"
        sleep 0.05
        xdotool ACTION "$win"
        wait $game
        echo "exit $?"
        [ "$NOCTARIS_DATA_DIR/prefs.json" -nt "$NOCTARIS_DATA_DIR/before-loss" ] && echo "written after the loss"
        cat "$log"
        """;

    /// <summary>
    /// The script touches a marker file just before the window goes, and reports a write only if
    /// the preferences are newer than that marker.
    /// </summary>
    [Theory]
    [InlineData("windowkill", "The connection to the display was lost")]
    [InlineData("windowclose", "BadDrawable")]
    public async Task ADisplayThatGoesAwayEndsTheRunThroughTheQuit(string xdotool, string says)
    {
        NeedsDisplay();
        string output = await WindowScript.RunAsync("lost-" + xdotool, LostDisplayScript.Replace("ACTION", xdotool, StringComparison.Ordinal));
        // The newline keeps codes that merely begin with 1, such as 134 after an abort, from
        // passing as exit code 1.
        Assert.Contains("exit 1\n", output);
        Assert.Contains(says, output);
        // The quit's last write came after the display went.
        Assert.Contains("written after the loss", output);
        Assert.DoesNotContain("[exception]", output);
    }
}
