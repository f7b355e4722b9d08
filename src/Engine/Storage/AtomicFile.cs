namespace Noctaris.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new contents, never a mix: the bytes go to a
/// fresh temporary file beside the target, are flushed to the disk, and the temporary file is renamed over
/// the target. Temporary files are named "&lt;target&gt;.&lt;8 hex&gt;.tmp".
/// </summary>
internal static class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    /// <summary>The search pattern that finds leftovers of interrupted writes of <paramref name="fileName"/>.</summary>
    internal static string LeftoverPattern(string fileName) => fileName + ".*" + TempSuffix;

    /// <summary>Writes <paramref name="data"/> to <paramref name="fullPath"/>; I/O failures reach the caller,
    /// and the target is then untouched.</summary>
    internal static void Write(string fullPath, ReadOnlySpan<byte> data)
    {
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("No folder in the path.", nameof(fullPath));
        string temp = Path.Combine(folder, Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            // CreateNew: never write through a file or link that is already there.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
