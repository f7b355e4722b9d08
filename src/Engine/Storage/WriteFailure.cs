namespace Noctaris.Engine.Storage;

/// <summary>What kept a file from being written, in the terms a player is told.</summary>
public enum WriteFailureKind
{
    /// <summary>Another failure; <see cref="WriteFailure.Text"/> has the system's message.</summary>
    Other,

    /// <summary>No permission to write there.</summary>
    NoPermission,

    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>The file system is mounted read-only.</summary>
    ReadOnlyDisk,

    /// <summary>The folder does not exist and cannot be made (a file stands in its path).</summary>
    NoFolder,
}

/// <summary>Why writing in a folder failed: the kind, and a line for the log naming the folder.</summary>
public readonly record struct WriteFailure(WriteFailureKind Kind, string Text)
{
    // The system's error numbers the runtime puts in an IOException's HResult on Linux.
    private const int ErrnoNoSpace = 28;
    private const int ErrnoReadOnlyFileSystem = 30;
    private const int ErrnoQuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    /// <summary>The failure <paramref name="ex"/> describes, writing in <paramref name="folder"/>.</summary>
    public static WriteFailure Of(string folder, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        int errno = ex.HResult & 0xFFFF;
        var kind = ex switch
        {
            UnauthorizedAccessException => WriteFailureKind.NoPermission,
            DirectoryNotFoundException => WriteFailureKind.NoFolder,
            IOException when errno is ErrnoNoSpace or ErrnoQuotaExceeded || ex.HResult == WindowsDiskFull => WriteFailureKind.DiskFull,
            IOException when errno == ErrnoReadOnlyFileSystem => WriteFailureKind.ReadOnlyDisk,
            _ => WriteFailureKind.Other,
        };
        string why = kind switch
        {
            WriteFailureKind.NoPermission => "no permission to write there",
            WriteFailureKind.NoFolder => "the folder cannot be made",
            WriteFailureKind.DiskFull => "the disk is full",
            WriteFailureKind.ReadOnlyDisk => "the disk is read-only",
            _ => SafePath.Describe(ex.Message.Trim().TrimEnd('.')),
        };
        return new WriteFailure(kind, $"{folder}: {why}");
    }
}
