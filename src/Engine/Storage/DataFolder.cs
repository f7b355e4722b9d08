using System.Text;

namespace Noctaris.Engine.Storage;

/// <summary>
/// The user's data folder: preferences, the device id, the log, screenshots and other files the game keeps.
/// Files are addressed by name relative to <see cref="Root"/>, with '/' between sub-folders; every name goes
/// through <see cref="SafePath"/>, and a refused name (logged as a warning) reads as a missing file and makes
/// a write or delete answer false. Other I/O failures (no permission, a full disk) reach the caller as
/// exceptions. The folder itself is made on the first write. Main thread only.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Environment variable that moves the default data folder (development and scripted runs).</summary>
    public const string OverrideVariable = "NOCTARIS_DATA_DIR";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The default folder: <see cref="OverrideVariable"/> if set, else $XDG_DATA_HOME/noctaris, else
    /// ~/.local/share/noctaris (on Windows %LOCALAPPDATA%/Noctaris); temporary files under the system's
    /// temporary folder.</summary>
    public DataFolder() : this(ResolveDefaultRoot(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)))
    {
    }

    /// <param name="root">The data folder; need not exist yet.</param>
    /// <param name="temporaryFolder">The temporary folder; by default "noctaris" under the system's.</param>
    public DataFolder(string root, string? temporaryFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        TemporaryFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(
            temporaryFolder ?? Path.Combine(Path.GetTempPath(), "noctaris")));
    }

    /// <summary>The data folder of the running program: the current world's (a test points its world at a
    /// sandbox), which is the default root until one is set. Without a world, a folder at the default root
    /// (nothing is kept for the process); setting it then fails, as there is no world to hold it.</summary>
    public static DataFolder Current
    {
        get => World.CurrentOrNull is World world ? world.DataFolder ??= new DataFolder() : new DataFolder();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            World.Current.DataFolder = value;
        }
    }

    /// <summary>Full path of the data folder, without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>Full path of the folder for throw-away files (may not exist; see <see cref="EnsureTemporaryFolder"/>).</summary>
    public string TemporaryFolder { get; }

    /// <summary>The full path of a data-folder file, for code that hands it to the platform (share, capture).</summary>
    public bool TryGetFullPath(string name, out string fullPath) => SafePath.ResolveInside(Root, name, out fullPath);

    /// <summary>True when the file <paramref name="name"/> exists in the folder; false for a refused name.</summary>
    public bool Exists(string name) => SafePath.ResolveInside(Root, name, out string full) && File.Exists(full);

    /// <summary>
    /// True when the subfolder <paramref name="name"/> exists in the folder; false for a refused name.
    /// </summary>
    public bool DirectoryExists(string name) => SafePath.ResolveInside(Root, name, out string full) && Directory.Exists(full);

    /// <summary>The file's bytes, or null when it is missing or the name is refused.</summary>
    public byte[]? ReadAllBytes(string name) =>
        SafePath.ResolveInside(Root, name, out string full) && File.Exists(full) ? File.ReadAllBytes(full) : null;

    /// <summary>The file's text (encoding from a byte-order mark, else UTF-8), or null when it is missing or
    /// the name is refused.</summary>
    public string? ReadAllText(string name) =>
        SafePath.ResolveInside(Root, name, out string full) && File.Exists(full) ? File.ReadAllText(full) : null;

    /// <summary>The file's lines, or null when it is missing or the name is refused.</summary>
    public string[]? ReadAllLines(string name) =>
        SafePath.ResolveInside(Root, name, out string full) && File.Exists(full) ? File.ReadAllLines(full) : null;

    /// <summary>Replaces the file atomically. False when the name is refused. A missing sub-folder is not made
    /// (<see cref="CreateDirectory"/>): the write then fails with an exception.</summary>
    public bool WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (!SafePath.ResolveInside(Root, name, out string full)) return false;
        Directory.CreateDirectory(Root);
        AtomicFile.Write(full, bytes);
        return true;
    }

    /// <summary>Replaces the file atomically with the text in UTF-8 (no byte-order mark).</summary>
    public bool WriteAllText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return WriteAllBytes(name, Utf8NoMark.GetBytes(text));
    }

    /// <summary>Replaces the file atomically with the lines in UTF-8, each ended by "\n".</summary>
    public bool WriteAllLines(string name, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var sb = new StringBuilder();
        foreach (string line in lines) sb.Append(line).Append('\n');
        return WriteAllText(name, sb.ToString());
    }

    /// <summary>Deletes the file; true when there was one to delete.</summary>
    public bool Delete(string name)
    {
        if (!SafePath.ResolveInside(Root, name, out string full) || !File.Exists(full)) return false;
        File.Delete(full);
        return true;
    }

    /// <summary>Makes the folder (and the folders above it inside the data folder); true when it exists after.</summary>
    public bool CreateDirectory(string name)
    {
        if (!SafePath.ResolveInside(Root, name, out string full)) return false;
        Directory.CreateDirectory(full);
        return true;
    }

    /// <summary>
    /// Names of the files directly inside <paramref name="folder"/> ("" for the data folder itself) that match
    /// <paramref name="searchPattern"/> ('*' and '?' wildcards), relative to the data folder with '/', in
    /// ordinal order. Empty when the folder is missing or a name is refused.
    /// </summary>
    public string[] GetFiles(string folder = "", string searchPattern = "*")
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(searchPattern);
        string directory = Root;
        if (folder.Length > 0 && !SafePath.ResolveInside(Root, folder, out directory)) return [];
        if (searchPattern != "*" && !IsSafePattern(searchPattern)) return [];
        if (!Directory.Exists(directory)) return [];

        string[] found = Directory.GetFiles(directory, searchPattern, SearchOption.TopDirectoryOnly);
        string prefix = folder.Length > 0 ? folder + "/" : "";
        for (int i = 0; i < found.Length; i++) found[i] = prefix + Path.GetFileName(found[i]);
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Tries whether files can be written in the folder now: makes it if needed, writes a small file there
    /// (flushed to the disk, so a full disk shows) and deletes it. False with what went wrong when that fails.
    /// </summary>
    public bool CanWrite(out WriteFailure failure)
    {
        failure = default;
        string probe = Path.Combine(Root, "write-check." + Guid.NewGuid().ToString("N")[..8] + AtomicFile.TempSuffix);
        try
        {
            Directory.CreateDirectory(Root);
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = WriteFailure.Of(Root, ex);
            return false;
        }
        finally
        {
            try
            {
                if (File.Exists(probe)) File.Delete(probe);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Makes <see cref="TemporaryFolder"/> if needed and gives its path.</summary>
    public string EnsureTemporaryFolder()
    {
        Directory.CreateDirectory(TemporaryFolder);
        return TemporaryFolder;
    }

    /// <summary>The folder's full path.</summary>
    public override string ToString() => Root;

    internal static string ResolveDefaultRoot(Func<string, string?> environment, bool isWindows, string home)
    {
        string? overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);

        if (isWindows)
        {
            string? local = environment("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(local)) return Path.Combine(local, "Noctaris");
            return Path.Combine(home, "AppData", "Local", "Noctaris");
        }

        // The base-directory convention ignores a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "noctaris");
        return Path.Combine(home, ".local", "share", "noctaris");
    }

    private static bool IsSafePattern(string pattern)
    {
        // Wildcards are fine in a pattern; everything else follows the name rules.
        string probe = pattern.Replace('*', 'x').Replace('?', 'x');
        if (SafePath.IsSafe(probe, allowSubfolders: false)) return true;
        Noctaris.Engine.Diagnostics.Log.Warning($"Refused the file pattern \"{SafePath.Describe(pattern)}\".");
        return false;
    }
}
