using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.App;

/// <summary>
/// The large images the title and the first stage need, decoded on the thread pool from the moment the game starts,
/// while the window opens and the first scenes are read: the default font and the one most other languages share,
/// the icon atlas and the stages' ground atlas. Decoded one after the other on the main thread they took about 0.4 s
/// of the way to the title. A font's atlas is decoded when it is first drawn, so the CJK and Arabic atlases (28 MB
/// decoded) are left to the languages that draw them, at their first text; the loading screen's stage pictures are
/// loaded when it first shows one, so a run holds only the pictures it shows.
/// </summary>
public static class BootImages
{
    /// <summary>The images (under the content folder) decoded ahead.</summary>
    public static readonly IReadOnlyList<string> Files =
        ["fonts/DejaVuSans.png", "fonts/NotoSans.png", "textures/Icons/Icons.png", "textures/Stages/Ground.png"];

    /// <summary>The full paths of the images decoded ahead that exist in <paramref name="content"/>.</summary>
    public static IEnumerable<string> Paths(ContentRoot content)
    {
        foreach (string file in Files)
        {
            string path = Path.Combine(content.Directory, file);
            if (File.Exists(path)) yield return path;
        }
    }

    /// <summary>Starts decoding them; the loads that need them wait for a decode still running.</summary>
    public static Task Start(ContentRoot content) => Task.WhenAll(Paths(content).Select(Texture2D.Prefetch).ToArray());
}
