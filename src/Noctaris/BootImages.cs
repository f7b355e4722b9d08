using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.App;

/// <summary>
/// The large images the title needs, decoded on the thread pool from the moment the game starts, while the
/// window opens and the first scenes are read: the default font and the one most other languages share, the
/// icon atlas and the stage pictures of the loading screen. Decoded one after the other on the main thread
/// they took about 0.4 s of the way to the title. A font's atlas is decoded when it is first drawn, so the
/// CJK and Arabic atlases (28 MB decoded) are left to the languages that draw them, at their first text.
/// </summary>
public static class BootImages
{
    /// <summary>The folders (under the content folder) whose PNG images are decoded ahead, and the files.</summary>
    public static readonly IReadOnlyList<string> Folders = ["textures/Stages"];

    /// <inheritdoc cref="Folders"/>
    public static readonly IReadOnlyList<string> Files = ["fonts/DejaVuSans.png", "fonts/NotoSans.png", "textures/Icons/Icons.png"];

    /// <summary>The full paths of the images decoded ahead that exist in <paramref name="content"/>.</summary>
    public static IEnumerable<string> Paths(ContentRoot content)
    {
        foreach (string folder in Folders)
        {
            string dir = Path.Combine(content.Directory, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string png in Directory.EnumerateFiles(dir, "*.png").Order(StringComparer.Ordinal)) yield return png;
        }
        foreach (string file in Files)
        {
            string path = Path.Combine(content.Directory, file);
            if (File.Exists(path)) yield return path;
        }
    }

    /// <summary>Starts decoding them; the loads that need them wait for a decode still running.</summary>
    public static Task Start(ContentRoot content) => Task.WhenAll(Paths(content).Select(Texture2D.Prefetch).ToArray());
}
