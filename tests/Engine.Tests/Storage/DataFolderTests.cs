/*
 * Checks how DataFolder stores files by relative name, refuses names that lead out of the folder
 * and picks its default root, and how a failed write is turned into a message for the player. The
 * folder tests act through DataFolder and then look at the disk with System.IO, while the captured
 * log shows whether a call warned. The root tests pass in a lookup function, so they do not depend
 * on the environment of the process. WriteFailureTests maps exceptions to kinds and texts, then
 * provokes a failure with a file in a folder's place.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempDataFolder _temp = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Files_round_trip_by_name_and_the_folder_is_made_on_first_write()
    {
        var folder = _temp.Folder;
        // Neither making the DataFolder nor the reads below create the folder, and a missing file
        // reads as false or null.
        Assert.False(Directory.Exists(_temp.Path));
        Assert.False(folder.Exists("a.bin"));
        Assert.Null(folder.ReadAllBytes("a.bin"));
        Assert.Null(folder.ReadAllText("a.txt"));
        Assert.Null(folder.ReadAllLines("a.txt"));

        Assert.True(folder.WriteAllBytes("a.bin", new byte[] { 0, 1, 255 }));
        Assert.True(folder.WriteAllText("a.txt", "Zoë 😀\n2"));
        Assert.True(folder.WriteAllLines("lines.txt", ["one", "", "three"]));

        Assert.Equal(new byte[] { 0, 1, 255 }, folder.ReadAllBytes("a.bin"));
        // The emoji lies outside the basic plane, so it also covers text stored as a surrogate
        // pair.
        Assert.Equal("Zoë 😀\n2", folder.ReadAllText("a.txt"));
        Assert.Equal(["one", "", "three"], folder.ReadAllLines("lines.txt")!);
        // UTF-8 without a byte-order mark.
        Assert.Equal((byte)'Z', File.ReadAllBytes(_temp.File("a.txt"))[0]);

        Assert.True(folder.WriteAllText("a.txt", "replaced"));
        Assert.Equal("replaced", folder.ReadAllText("a.txt"));
        Assert.Equal(["a.bin", "a.txt", "lines.txt"], folder.GetFiles());
        Assert.Equal(["a.txt", "lines.txt"], folder.GetFiles("", "*.txt"));

        Assert.True(folder.Delete("a.bin"));
        Assert.False(folder.Delete("a.bin"));
        Assert.False(folder.Exists("a.bin"));
        // Missing files and the second delete are ordinary answers and not worth a warning, unlike
        // refused names.
        Assert.Equal(0, _log.Sink.Count(LogLevel.Warning));
    }

    [Fact]
    public void Sub_folders_must_be_made_before_files_go_in_them()
    {
        var folder = _temp.Folder;
        // A missing parent folder throws, whereas a refused name only returns false. ThrowsAny
        // also accepts subclasses such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => folder.WriteAllText("Avatars/1.png", "x"));

        Assert.True(folder.CreateDirectory("Avatars"));
        Assert.True(folder.DirectoryExists("Avatars"));
        Assert.True(folder.WriteAllText("Avatars/1.png", "x"));
        Assert.True(folder.Exists("Avatars/1.png"));
        // Listed names keep the sub-folder and a forward slash, so they can be passed straight
        // back to the folder's methods.
        Assert.Equal(["Avatars/1.png"], folder.GetFiles("Avatars"));
        Assert.Empty(folder.GetFiles("Missing"));
        Assert.True(folder.TryGetFullPath("Avatars/1.png", out string full));
        Assert.Equal(Path.Combine(_temp.Path, "Avatars", "1.png"), full);
    }

    [Fact]
    public void Refused_names_read_as_missing_write_nothing_and_log_a_warning()
    {
        var folder = _temp.Folder;
        // Made up front because the check for an empty folder further down would throw if it did
        // not exist.
        Directory.CreateDirectory(_temp.Path);
        // A real file right beside the data folder, so "../name" would reach it if the name were
        // let through, and a read would return its text.
        string outside = Path.Combine(Path.GetDirectoryName(_temp.Path)!, "noctaris-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "secret");
        try
        {
            string escape = "../" + Path.GetFileName(outside);
            Assert.False(folder.Exists(escape));
            Assert.Null(folder.ReadAllText(escape));
            Assert.False(folder.WriteAllText(escape, "overwritten"));
            Assert.False(folder.Delete(escape));
            // An absolute path is refused like a climbing one.
            Assert.False(folder.WriteAllText(outside, "overwritten"));
            // Goes into "a" and then up twice, so it ends one level above the data folder.
            Assert.False(folder.CreateDirectory("a/../../b"));
            Assert.False(folder.TryGetFullPath("a\\b", out _));
            Assert.Empty(folder.GetFiles("..", "*"));
            // The search pattern is checked as well as the folder name.
            Assert.Empty(folder.GetFiles("", "../*"));

            Assert.Equal("secret", File.ReadAllText(outside));
            Assert.Empty(Directory.GetFileSystemEntries(_temp.Path));
            // One warning for each of the nine refused calls above.
            Assert.Equal(9, _log.Sink.Count(LogLevel.Warning));
        }
        finally
        {
            // The file lies beside the temporary data folder and not in it, so it is removed here.
            File.Delete(outside);
        }
    }

    [Fact]
    public void An_atomic_write_leaves_no_temporary_file_behind()
    {
        var folder = _temp.Folder;
        folder.WriteAllText("save.txt", "old");
        folder.WriteAllText("save.txt", "new");
        // Lists the disk directly, so a leftover would show even if folder.GetFiles passed over
        // it.
        Assert.Equal(["save.txt"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/override", "/xdg", false, "/override")]
    [InlineData(null, "/xdg", false, "/xdg/noctaris")]
    [InlineData(null, "relative/xdg", false, "/home/u/.local/share/noctaris")]
    [InlineData(null, null, false, "/home/u/.local/share/noctaris")]
    [InlineData("  ", "", false, "/home/u/.local/share/noctaris")]
    public void Default_root_follows_override_then_xdg_then_home(string? overrideDir, string? xdg, bool windows, string expected)
    {
        // The override is used as it stands, while the other roots get a noctaris folder added. A
        // blank override counts as unset, and so does an empty or relative XDG path:
        // "relative/xdg" leads to the home folder.
        var env = new Dictionary<string, string?> { [DataFolder.OverrideVariable] = overrideDir, ["XDG_DATA_HOME"] = xdg };
        string root = DataFolder.ResolveDefaultRoot(name => env.GetValueOrDefault(name), windows, "/home/u");
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(root));
    }

    [Fact]
    public void Default_root_on_windows_is_under_local_app_data()
    {
        // The XDG variable is set as well, to show that it has no say on Windows.
        var env = new Dictionary<string, string?> { ["LOCALAPPDATA"] = "/lad", ["XDG_DATA_HOME"] = "/xdg" };
        Assert.Equal(Path.Combine("/lad", "Noctaris"), DataFolder.ResolveDefaultRoot(n => env.GetValueOrDefault(n), true, "/home/u"));
    }
}

public sealed class WriteFailureTests
{
    /// <summary>
    /// The exception's type settles the first two rows, and the IOException rows carry their error
    /// code as the second argument. The text names the folder given to Of, "/d", and not the file
    /// in the message. In the last row the message is kept, but its NUL becomes an escape and its
    /// final full stop goes.
    /// </summary>
    public static TheoryData<Exception, WriteFailureKind, string> Failures => new()
    {
        { new UnauthorizedAccessException("Access to the path '/d/x' is denied."), WriteFailureKind.NoPermission, "/d: no permission to write there" },
        { new DirectoryNotFoundException("Could not find a part of the path '/d'."), WriteFailureKind.NoFolder, "/d: the folder cannot be made" },
        { new IOException("No space left on device : '/d/x'", 28), WriteFailureKind.DiskFull, "/d: the disk is full" },
        { new IOException("Disk quota exceeded", 122), WriteFailureKind.DiskFull, "/d: the disk is full" },
        { new IOException("Read-only file system", 30), WriteFailureKind.ReadOnlyDisk, "/d: the disk is read-only" },
        { new IOException("Input/output error\0."), WriteFailureKind.Other, "/d: Input/output error\\u0000" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedWriteIsToldAsWhatThePlayerCanDoSomethingAbout(Exception ex, WriteFailureKind kind, string text)
    {
        var failure = WriteFailure.Of("/d", ex);
        Assert.Equal(kind, failure.Kind);
        Assert.Equal(text, failure.Text);
    }

    [Fact]
    public void AFolderBelowAFileCannotBeWrittenAndTheProbeLeavesNothing()
    {
        using var temp = new TempDataFolder();
        Assert.True(temp.Folder.CanWrite(out _));
        // The listing would throw if the folder did not exist, so this also shows that CanWrite
        // makes it.
        Assert.Empty(Directory.GetFiles(temp.Path));

        File.WriteAllText(temp.File("blocker"), "");
        // The parent "blocker" is a file, so no folder can be made below it.
        Assert.False(new DataFolder(temp.File("blocker/data")).CanWrite(out var failure));
        Assert.Equal(WriteFailureKind.NoFolder, failure.Kind);
    }
}
