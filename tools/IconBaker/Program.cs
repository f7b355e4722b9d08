using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Noctaris.Tools.IconBaker;

/// <summary>
/// Bakes the menus' icon atlas and their drawn pictures (<see cref="Pictures"/>: frames, badges, the map's grounds): each icon of the list (tools/IconBaker/Icons.json) is taken from the icon set's
/// JSON (installed with npm beside this tool), wrapped in an &lt;svg&gt; with its "currentColor" as white, rasterised,
/// given a dark outline, and packed into one PNG with a JSON map of cells. The pixels are white with the icon's
/// coverage in alpha (the outline dark), so a material's colour tints the icon and leaves its outline dark.
/// The game reads only the baked files under content/textures/Icons.
/// <para>Usage: IconBaker           (bake and write the atlas)
///        IconBaker --check   (bake in memory and fail when the committed atlas differs)</para>
/// </summary>
public static class Program
{
    private const string SetPackage = "node_modules/@iconify-json/game-icons";

    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        if (args.Any(a => a != "--check"))
        {
            Console.Error.WriteLine("Usage: IconBaker [--check]");
            return 2;
        }
        string root = FindRepositoryRoot();
        string toolDir = Path.Combine(root, "tools", "IconBaker");
        string setDir = Path.Combine(toolDir, SetPackage);
        if (!File.Exists(Path.Combine(setDir, "icons.json")))
        {
            Console.Error.WriteLine($"The icon set is not installed: run `npm ci` in {toolDir}.");
            return 1;
        }
        try
        {
            var list = IconList.Read(Path.Combine(toolDir, "Icons.json"));
            var set = IconSet.Read(Path.Combine(setDir, "icons.json"));
            var atlas = AtlasBaker.Bake(list, set);
            string outDir = Path.Combine(root, "content", "textures");
            var files = new List<Output>
            {
                new($"Icons/{list.Atlas}.png", atlas.Png, atlas.Pixels, atlas.Width, atlas.Height),
                new($"Icons/{list.Atlas}.json", Encoding.UTF8.GetBytes(atlas.Map)),
                new($"Icons/{list.Atlas}.LICENSE.txt", Encoding.UTF8.GetBytes(Licence(setDir))),
            };
            var cards = CardPictures.Bake(Path.Combine(toolDir, "Cards.json"), list, set);
            files.Add(new("Cards/Cards.png", cards.Png, cards.Pixels, cards.Width, cards.Height));
            files.Add(new("Cards/Cards.json", Encoding.UTF8.GetBytes(cards.Map)));
            foreach (var picture in Pictures.Draw(set))
                files.Add(new(picture.Path + ".png", AtlasBaker.Png(picture.Pixels, picture.Width, picture.Height), picture.Pixels, picture.Width, picture.Height));
            return check ? Check(outDir, files, atlas.Count) : Write(outDir, files, atlas);
        }
        catch (Exception e) when (e is FormatException or IOException or JsonException or KeyNotFoundException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>One file the baker makes, under content/textures; a picture also carries its pixels for the check.</summary>
    private sealed record Output(string Name, byte[] Bytes, byte[]? Pixels = null, int Width = 0, int Height = 0);

    private static int Write(string outDir, List<Output> files, AtlasBaker.Result atlas)
    {
        foreach (var f in files)
        {
            string path = Path.Combine(outDir, f.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
        Console.WriteLine($"{atlas.Count} icons baked into {Path.Combine(outDir, files[0].Name)} ({atlas.Width}x{atlas.Height}), and {files.Count - 5} pictures and the cards' pictures.");
        return 0;
    }

    private static int Check(string outDir, List<Output> files, int icons)
    {
        var stale = new List<string>();
        foreach (var f in files)
        {
            string path = Path.Combine(outDir, f.Name);
            if (!File.Exists(path)) stale.Add($"{f.Name} is missing");
            else if (f.Pixels is not null)
            {
                // The pixels are compared, not the file bytes, so a different PNG compressor does not count.
                string? difference = PngCompare.Difference(File.ReadAllBytes(path), f.Pixels, f.Width, f.Height);
                if (difference is not null) stale.Add($"{f.Name}: {difference}");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) stale.Add($"{f.Name} differs");
        }
        if (stale.Count == 0)
        {
            Console.WriteLine($"The icon atlas ({icons} icons) and the menus' pictures are what the baker makes.");
            return 0;
        }
        foreach (var s in stale) Console.Error.WriteLine(s);
        Console.Error.WriteLine("The committed icon atlas is not what the baker makes: run `dotnet run --project tools/IconBaker` and commit what it writes under content/textures.");
        return 1;
    }

    private static string Licence(string setDir)
    {
        using var info = JsonDocument.Parse(File.ReadAllText(Path.Combine(setDir, "info.json")));
        using var package = JsonDocument.Parse(File.ReadAllText(Path.Combine(setDir, "package.json")));
        var r = info.RootElement;
        string version = package.RootElement.GetProperty("version").GetString() ?? "";
        var author = r.GetProperty("author");
        var licence = r.GetProperty("license");
        return string.Create(CultureInfo.InvariantCulture, $"""
            Icons.png: icons from {r.GetProperty("name").GetString()} ({author.GetProperty("url").GetString()}),
            by the contributors of game-icons.net (Lorc, Delapouite and others), taken from the npm package
            @iconify-json/game-icons {version}.

            Licence: {licence.GetProperty("title").GetString()} ({licence.GetProperty("url").GetString()};
            https://creativecommons.org/licenses/by/3.0/).

            Changes: each icon was rasterised in white, given a dark outline and packed into this atlas;
            Icons.json maps the game's names to the icons' cells and names the icon of the set each one is.

            """).Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new IOException("Run the icon baker inside the repository (Noctaris.sln not found).");
    }
}
