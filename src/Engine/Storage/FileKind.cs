using System.Runtime.InteropServices;

namespace Noctaris.Engine.Storage;

/// <summary>
/// What kind of thing a path names, asked of the file system without opening it: opening a FIFO blocks
/// until someone writes to it, and a device such as /dev/zero never ends, so a reader that must not hang
/// or fill the memory looks first. Symbolic links are followed.
/// </summary>
public static class FileKind
{
    /// <summary>What a path turned out to be.</summary>
    public enum Kind
    {
        /// <summary>Nothing is there (or a link that leads nowhere).</summary>
        Missing,

        /// <summary>An ordinary file.</summary>
        Regular,

        /// <summary>A folder.</summary>
        Directory,

        /// <summary>A FIFO, a socket or a device: something that is not read like a file.</summary>
        Special,
    }

    /// <summary>The kind of <paramref name="path"/>, and for a regular file its size in bytes (else 0).</summary>
    public static Kind Of(string path, out long size)
    {
        ArgumentNullException.ThrowIfNull(path);
        size = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out Kind kind, out size)) return kind;
        // Elsewhere the portable answers: no special files there that the game's folders would hold.
        if (Directory.Exists(path)) return Kind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>A few words for a log line: "a folder", "a FIFO, socket or device".</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder, not a file",
        Kind.Special => "a FIFO, socket or device, not a file",
        Kind.Missing => "missing",
        _ => "a file",
    };

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int StatxBufferSize = 256;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ELOOP = 40;

    // struct statx has the same layout on every Linux architecture, unlike struct stat.
    private static bool TryStatx(string path, out Kind kind, out long size)
    {
        kind = Kind.Missing;
        size = 0;
        byte[] buffer = new byte[StatxBufferSize];
        int result;
        try
        {
            result = statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR or ELOOP) return true;
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        kind = mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            _ => Kind.Special,
        };
        if (kind == Kind.Regular) size = BitConverter.ToInt64(buffer, SizeOffset);
        return true;
    }

    // Strings go to libc as UTF-8 on Unix.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] buffer);
}
