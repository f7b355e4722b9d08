using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// File helpers for the application's data folder (<see cref="DataFolder.Current"/>): text files, the MD5
/// content digest the cloud save uses to skip unchanged uploads, resource-path trimming and deletion of
/// shared pictures. Names are relative to the data folder, with '/' between sub-folders; a name that would
/// leave the folder (rooted, "..", a drive) is refused, which reads as a missing file.
/// </summary>
public static class UtilFile
{
    private const string ResourcesFolder = "Assets/Resources/";

    /// <summary>All lines of the file; an empty array, with an error logged, when it cannot be read.</summary>
    public static string[] ReadAllLines(string path)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(path);
            return DataFolder.Current.ReadAllLines(path)
                ?? throw new FileNotFoundException("No such file in the data folder.", path);
        }
        catch (Exception ex)
        {
            Log.Error("Exception -> ReadAllLines -> Path = " + path + "-> \n" + ex.Message);
            return [];
        }
    }

    /// <summary>Writes the lines, replacing the file. Failures, a refused name included, reach the caller.</summary>
    public static void WriteAllLines(string path, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!DataFolder.Current.WriteAllLines(path, lines)) throw Refused(path);
    }

    /// <summary>The whole text of the file (encoding from a byte-order mark, else UTF-8). Failures reach the caller.</summary>
    public static string ReadAllText(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        return DataFolder.Current.ReadAllText(filename)
            ?? throw new FileNotFoundException("No such file in the data folder.", filename);
    }

    /// <summary>Writes the text as UTF-8, replacing the file. Failures reach the caller.</summary>
    public static void WriteAllText(string filename, string contents)
    {
        ArgumentNullException.ThrowIfNull(filename);
        if (!DataFolder.Current.WriteAllText(filename, contents)) throw Refused(filename);
    }

    /// <summary>
    /// A resource path from an asset path: a name holding "Assets/Resources/" loses its first 17 characters
    /// (that text's length, wherever it occurs), then everything from the last '.' on goes. A missing or empty
    /// name is logged as an error and comes back unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(strFileName))]
    public static string? GetResourceFilePath(string? strFileName)
    {
        if (string.IsNullOrEmpty(strFileName))
        {
            Log.Error("Error -> GetFileDir -> String is Null or Empty !");
            return strFileName;
        }
        string name = strFileName;
        if (name.Contains(ResourcesFolder, StringComparison.Ordinal)) name = name[ResourcesFolder.Length..];
        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>The MD5 digest of the bytes (16 bytes).</summary>
    public static byte[] GetCRC(byte[] tData)
    {
        ArgumentNullException.ThrowIfNull(tData);
        return MD5.HashData(tData);
    }

    /// <summary>True when both are given and hold the same bytes (two empty arrays are equal).</summary>
    public static bool CompareCRC(byte[]? tData1, byte[]? tData2)
    {
        if (tData1 is null || tData2 is null) return false;
        return tData1.AsSpan().SequenceEqual(tData2);
    }

    /// <summary>
    /// Deletes a file of the data folder when it exists; nothing for an empty name. The name is reduced to a
    /// bare file name first, because callers pass texts kept in the preferences store: "../x.png" or an
    /// absolute path deletes at most "x.png" inside the data folder, never a file outside it.
    /// </summary>
    public static void DeleteFile(string? strFile)
    {
        if (string.IsNullOrEmpty(strFile)) return;
        string bare = SafePath.ToBareFileName(strFile);
        if (bare.Length == 0)
        {
            Log.Warning($"UtilFile.DeleteFile: \"{SafePath.Describe(strFile)}\" names no file; nothing deleted.");
            return;
        }
        DataFolder.Current.Delete(bare);
    }


    private static IOException Refused(string name) =>
        new($"\"{SafePath.Describe(name)}\" is not a file name inside the data folder.");
}
