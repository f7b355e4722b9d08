using System.Text;

namespace Noctaris.Engine.Assets;

/// <summary>
/// The file a resource loader is handed: where it is and how to read it. Reads are bounded, so a loader
/// never pulls an oversized file into memory by accident.
/// </summary>
public sealed class ResourceFile
{
    /// <summary>Largest data file (scene, template, text) read: 16 MB.</summary>
    public const long MaxDataFileBytes = 16L * 1024 * 1024;

    internal ResourceFile(string path, string contentPath, string fullPath, long length)
    {
        Path = path;
        ContentPath = contentPath;
        FullPath = fullPath;
        Length = length;
        Extension = System.IO.Path.GetExtension(contentPath);
    }

    /// <summary>The resource path asked for, without folder or extension: "Enemies/Fighter".</summary>
    public string Path { get; }

    /// <summary>The file inside content/: "templates/Enemies/Fighter.json".</summary>
    public string ContentPath { get; }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>The extension with its dot, as the file has it: ".json".</summary>
    public string Extension { get; }

    /// <summary>Size in bytes when the index was built.</summary>
    public long Length { get; }

    /// <summary>The last segment of <see cref="Path"/>: "Fighter".</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>How messages name the file: "content/templates/Enemies/Fighter.json".</summary>
    public string DisplayName => ContentRoot.Describe(ContentPath);

    /// <summary>Opens the file for reading; the caller disposes the stream.</summary>
    public Stream OpenRead() => File.OpenRead(FullPath);

    /// <summary>The whole file; <see cref="InvalidDataException"/> when it is larger than <paramref name="maxBytes"/>.</summary>
    public byte[] ReadAllBytes(long maxBytes = MaxDataFileBytes)
    {
        using var stream = OpenRead();
        long length = stream.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"{DisplayName}: the file is {length} bytes, more than the {maxBytes} allowed.");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is dropped).</summary>
    public string ReadAllText(long maxBytes = MaxDataFileBytes) => DecodeUtf8(ReadAllBytes(maxBytes));

    internal static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    internal static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The file as messages name it (<see cref="DisplayName"/>).</summary>
    public override string ToString() => DisplayName;
}
