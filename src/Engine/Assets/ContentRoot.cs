using System.Diagnostics.CodeAnalysis;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Assets;

/// <summary>
/// The game's content folder and an index of every file in it, built once when the root is made, so
/// asking for a missing path never touches the disk. Paths are relative to the folder, joined by '/',
/// and matched without regard to case (the same on every desktop file system); a path that breaks the
/// safe-path rules (rooted, "..", backslashes, empty segments, drive letters) is treated as missing.
/// </summary>
public sealed class ContentRoot
{
    /// <summary>Environment variable that points the game at another content folder.</summary>
    public const string EnvironmentVariable = "NOCTARIS_CONTENT_DIR";

    private readonly Dictionary<string, string> _index = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Indexes the content folder at <paramref name="directory"/>.</summary>
    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        if (!System.IO.Directory.Exists(Directory))
            throw new DirectoryNotFoundException($"The content folder \"{Directory}\" does not exist.");
        BuildIndex();
    }

    /// <summary>Full path of the content folder.</summary>
    public string Directory { get; }

    /// <summary>Number of files in the index.</summary>
    public int FileCount => _index.Count;

    /// <summary>Every indexed file, as content-relative paths with '/'.</summary>
    public IEnumerable<string> Files => _index.Values;

    /// <summary>
    /// Finds the content folder: <see cref="EnvironmentVariable"/> when set, else "content" beside the
    /// executable, else the nearest folder above the current directory that holds "content/scenes".
    /// </summary>
    public static ContentRoot Discover() =>
        TryDiscover(out var root, out var reason) ? root : throw new DirectoryNotFoundException(reason);

    /// <inheritdoc cref="Discover"/>
    public static bool TryDiscover([NotNullWhen(true)] out ContentRoot? root, out string reason) =>
        TryDiscover(Environment.GetEnvironmentVariable, out root, out reason);

    /// <summary>As <see cref="TryDiscover(out ContentRoot?, out string)"/>, reading the environment through
    /// <paramref name="environment"/> (tests give their own instead of changing the process's).</summary>
    public static bool TryDiscover(Func<string, string?> environment, [NotNullWhen(true)] out ContentRoot? root, out string reason)
    {
        root = null;
        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            if (!System.IO.Directory.Exists(fromEnv))
            {
                reason = $"{EnvironmentVariable} names \"{fromEnv}\", which is not a folder.";
                return false;
            }
            root = new ContentRoot(fromEnv);
            reason = "";
            return true;
        }

        string besideExe = Path.Combine(AppContext.BaseDirectory, "content");
        if (System.IO.Directory.Exists(besideExe))
        {
            root = new ContentRoot(besideExe);
            reason = "";
            return true;
        }

        for (var dir = new DirectoryInfo(System.IO.Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (System.IO.Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                root = new ContentRoot(candidate);
                reason = "";
                return true;
            }
        }
        reason = $"No content folder found: set {EnvironmentVariable}, put \"content\" beside the executable, " +
                 "or run from inside the project.";
        return false;
    }

    /// <summary>True when the file is in the index (and its path is acceptable).</summary>
    public bool Contains(string relativePath) => TryGetIndexed(relativePath, out _);

    /// <summary>
    /// The full path of an indexed file. False for unsafe paths (logged) and for files not in the index
    /// (silent: a missing file is an ordinary answer).
    /// </summary>
    public bool TryResolve(string relativePath, [NotNullWhen(true)] out string? fullPath)
    {
        fullPath = null;
        if (!TryGetIndexed(relativePath, out var actual)) return false;
        if (!SafePath.ResolveInside(Directory, actual, out var resolved)) return false;
        fullPath = resolved;
        return true;
    }

    /// <summary>The indexed spelling of a path (the file's own case), or null when missing.</summary>
    public string? IndexedPath(string relativePath) => TryGetIndexed(relativePath, out var actual) ? actual : null;

    /// <summary>How log lines and error messages name a content file: "content/scenes/Demo.json".</summary>
    public static string Describe(string relativePath) => "content/" + relativePath;

    /// <summary>Indexed files under <paramref name="folder"/> (content-relative, no trailing '/').</summary>
    public void FilesUnder(string folder, List<string> results)
    {
        results.Clear();
        string prefix = folder.TrimEnd('/') + "/";
        foreach (var path in _index.Values)
            if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) results.Add(path);
        results.Sort(StringComparer.Ordinal);
    }

    private bool TryGetIndexed(string relativePath, [NotNullWhen(true)] out string? actual)
    {
        actual = null;
        if (SafePath.Check(relativePath, allowSubfolders: true) is { } reason)
        {
            Log.Warning($"Refused the content path \"{SafePath.Describe(relativePath)}\": {reason}.");
            return false;
        }
        return _index.TryGetValue(relativePath, out actual);
    }

    private void BuildIndex()
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, "*", options))
        {
            string relative = Path.GetRelativePath(Directory, file).Replace(Path.DirectorySeparatorChar, '/');
            if (_index.TryGetValue(relative, out var other))
            {
                Log.Warning($"Content files \"{other}\" and \"{relative}\" differ only in case; \"{other}\" is used.");
                continue;
            }
            _index[relative] = relative;
        }
    }
}
