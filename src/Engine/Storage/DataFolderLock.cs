namespace Noctaris.Engine.Storage;

/// <summary>
/// One copy of the game at a time on a data folder: the copy that starts first holds an operating-system
/// lock on <see cref="FileName"/> in the folder for its whole run, and a second copy finds it held and must
/// not write there (it would overwrite the first copy's progress when it quits). The lock goes with the
/// process, however it ends, so a crashed copy never leaves the folder locked. A folder where the lock file
/// cannot be made at all (read-only, full) is not locked: nothing can be written there by either copy.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder; its contents are not used.</summary>
    public const string FileName = "noctaris.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream, string? notLocked)
    {
        _stream = stream;
        NotLockedReason = notLocked;
    }

    /// <summary>True while this process holds the folder.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Why the folder could not be locked though no other copy holds it (it cannot be written); else null.</summary>
    public string? NotLockedReason { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>: the lock (held, or not held with the reason when the folder
    /// cannot hold one), or null with a one-line message when another copy of the game holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(DataFolder folder, out string? heldByAnother)
    {
        ArgumentNullException.ThrowIfNull(folder);
        heldByAnother = null;
        string path = Path.Combine(folder.Root, FileName);
        try
        {
            Directory.CreateDirectory(folder.Root);
            if (FileKind.Of(path, out _) is FileKind.Kind.Directory or FileKind.Kind.Special)
                return new DataFolderLock(null, $"{path} is not a file");
            // FileShare.None is an exclusive lock the system keeps for the open file (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, null);
        }
        catch (IOException ex) when (FileKind.Of(path, out _) == FileKind.Kind.Regular && IsSharingViolation(ex))
        {
            heldByAnother = $"Another copy of Noctaris is running on the data folder {folder.Root}; this one quits without touching it.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, ex.Message);
        }
    }

    // The runtime reports a lock held elsewhere as an IOException of its own kind (EWOULDBLOCK, or a Windows sharing violation).
    private static bool IsSharingViolation(IOException ex) =>
        ex.GetType() == typeof(IOException) && (ex.HResult == 11 || ex.HResult == unchecked((int)0x80070020) || ex.HResult == 32
            || ex.Message.Contains("being used by another process", StringComparison.Ordinal));

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
