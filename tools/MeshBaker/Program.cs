using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Tools.MeshBaker;

/// <summary>
/// Bakes the meshes that scenes generate while they are authored and then store: it loads each scene named
/// (headless), rebuilds every foam strip (<see cref="FoamFX.UpdateGeometry"/>) from the control points in the
/// scene data, and writes the mesh to content/meshes/Foam/OBJECT.json, which the strip's mesh filter names.
/// Running it again on unchanged scenes reproduces the same files.
/// <para>It also bakes the menu props (<see cref="Props"/>) to content/meshes/Props/NAME.json and the stages' scenery
/// (<see cref="Scenery"/>) to content/meshes/Scenery/BIOME/NAME.json; with --check
/// it writes nothing and fails when a committed prop differs from what it would write.</para>
/// <para>It also renders the cards' faces from the props (<see cref="CardArt"/>) into content/textures/Cards/CardArt.</para>
/// <para>Usage: MeshBaker [scene ...] (default: Stage_1) | MeshBaker props [--check] | MeshBaker cards [--check]</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "props") return BakeProps(ContentRoot.Discover().Directory, args.Contains("--check"));
        if (args.Length > 0 && args[0] == "cards") return BakeCards(ContentRoot.Discover().Directory, args.Contains("--check"));
        var scenes = args.Length > 0 ? args : ["Stage_1"];
        var content = ContentRoot.Discover();
        using var t = new TestWorld();
        t.World.RethrowContainedFaults = false;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, content);
        Screen.SetResolution(540, 960);
        int written = 0;
        foreach (var scene in scenes)
        {
            if (!t.World.LoadSceneNow(scene))
            {
                Console.Error.WriteLine($"Scene {scene} could not be loaded:");
                foreach (var (level, message) in t.LogSink.Lines) Console.Error.WriteLine($"  [{level}] {message}");
                return 1;
            }
            foreach (var foam in GameObject.FindAllOfType<FoamFX>())
            {
                foam.GetComponent<MeshFilter>()!.SharedMesh = null;
                foam.UpdateGeometry();
                string path = Path.Combine(content.Directory, "meshes", "Foam", foam.GameObject.Name + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, Write(foam.m_Mesh!, foam.GameObject.Name), new UTF8Encoding(false));
                Console.WriteLine($"{scene}: {foam.GameObject.Name} -> {Path.GetRelativePath(content.Directory, path)}");
                written++;
            }
        }
        Console.WriteLine($"Baked {written} meshes.");
        return 0;
    }

    private static int BakeProps(string content, bool check)
    {
        int stale = 0, written = 0, count = 0;
        // The menu props lie in meshes/Props; the stages' scenery in meshes/Scenery, a folder a biome.
        foreach (var (folder, set, recursive) in new[]
                 {
                     (Path.Combine(content, "meshes", "Props"), Props.All(), false),
                     (Path.Combine(content, "meshes", "Scenery"), Scenery.All().Select(p => (p.Name["Scenery/".Length..], p.Make)).ToList(), true),
                 })
        {
            Directory.CreateDirectory(folder);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (name, make) in set)
            {
                string path = Path.Combine(folder, name + ".json");
                names.Add(Path.GetFullPath(path));
                string text = WriteProp(make(), Path.GetFileName(name));
                string? old = File.Exists(path) ? File.ReadAllText(path) : null;
                if (old == text) continue;
                if (check)
                {
                    Console.Error.WriteLine($"{Path.GetRelativePath(content, path)} is not what the props bake to today (run: dotnet run --project tools/MeshBaker -- props).");
                    stale++;
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text, new UTF8Encoding(false));
                written++;
            }
            count += names.Count;
            foreach (var file in Directory.GetFiles(folder, "*.json", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
            {
                if (names.Contains(Path.GetFullPath(file))) continue;
                if (check)
                {
                    Console.Error.WriteLine($"{Path.GetRelativePath(content, file)} is no prop any more.");
                    stale++;
                }
                else
                {
                    File.Delete(file);
                }
            }
        }
        Console.WriteLine(check ? $"Props: {count} checked, {stale} stale." : $"Props: {count}, {written} written.");
        return stale == 0 ? 0 : 1;
    }

    private static int BakeCards(string content, bool check)
    {
        var meshes = Props.All().ToDictionary(p => p.Name, p => p.Make(), StringComparer.Ordinal);
        var gold = new HashSet<int>();
        using (var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "tables", "Cards.json"))))
            foreach (var card in table.RootElement.GetProperty("cards").EnumerateArray())
                if (card.TryGetProperty("Gold", out var g) && g.ValueKind == JsonValueKind.True && card.TryGetProperty("CardNumber", out var n))
                    gold.Add(n.GetInt32());
        var atlas = CardArt.Bake(meshes, gold);
        string png = Path.Combine(content, "textures", "Cards", "CardArt.png"), map = Path.Combine(content, "textures", "Cards", "CardArt.json");
        if (check)
        {
            var stale = new List<string>();
            if (!File.Exists(map) || File.ReadAllText(map) != atlas.Map) stale.Add("CardArt.json");
            if (!File.Exists(png)) stale.Add("CardArt.png is missing");
            else if (PixelDifference(File.ReadAllBytes(png), atlas) is { } difference) stale.Add("CardArt.png: " + difference);
            foreach (var s in stale) Console.Error.WriteLine(s + " is not what the cards bake to today (run: dotnet run --project tools/MeshBaker -- cards).");
            if (stale.Count == 0) Console.WriteLine($"Cards: {atlas.Count} pictures checked.");
            return stale.Count == 0 ? 0 : 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        using (var stream = File.Create(png))
            new StbImageWriteSharp.ImageWriter().WritePng(atlas.Pixels, atlas.Width, atlas.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        File.WriteAllText(map, atlas.Map, new UTF8Encoding(false));
        Console.WriteLine($"Cards: {atlas.Count} pictures into {Path.GetRelativePath(content, png)} ({atlas.Width}x{atlas.Height}).");
        return 0;
    }

    // The pixels are compared, not the bytes, and with a little room: the rasteriser's rounding may differ between machines.
    private static string? PixelDifference(byte[] png, CardArt.Atlas atlas)
    {
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (image.Width != atlas.Width || image.Height != atlas.Height) return $"is {image.Width}x{image.Height}, the baker makes {atlas.Width}x{atlas.Height}";
        int off = 0;
        for (int i = 0; i < atlas.Pixels.Length; i++)
            if (Math.Abs(image.Data[i] - atlas.Pixels[i]) > 8) off++;
        return off == 0 ? null : off.ToString(CultureInfo.InvariantCulture) + " channel values differ";
    }

    /// <summary>A prop as the mesh files read it: positions, normals and colours (props carry no texture coordinates).</summary>
    private static string WriteProp(Mesh mesh, string name)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"name\": \"").Append(name).Append("\",\n");
        Floats(b, "vertices", mesh.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }), 4);
        Floats(b, "normals", mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }), 3);
        if (mesh.Colors.Length > 0) Floats(b, "colors", mesh.Colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A }), 3);
        b.Append("  \"triangles\": [").Append(string.Join(",", mesh.GetTriangles(0))).Append("]\n}\n");
        return b.ToString();
    }

    /// <summary>The mesh as the engine's mesh files read it (Mesh.Parse), numbers to five decimals.</summary>
    private static string Write(Mesh mesh, string name)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"name\": \"").Append(name).Append("\",\n");
        Floats(b, "vertices", mesh.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        Floats(b, "normals", mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        Floats(b, "uv", mesh.Uv.SelectMany(v => new[] { v.X, v.Y }));
        Floats(b, "uv2", mesh.Uv2.SelectMany(v => new[] { v.X, v.Y }));
        Floats(b, "colors", mesh.Colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A }));
        b.Append("  \"triangles\": [").Append(string.Join(", ", mesh.GetTriangles(0))).Append("]\n}\n");
        return b.ToString();
    }

    private static void Floats(StringBuilder b, string key, IEnumerable<float> values, int decimals = 5)
    {
        string format = "0." + new string('#', decimals);
        string separator = decimals == 5 ? ", " : ",";
        b.Append("  \"").Append(key).Append("\": [");
        b.Append(string.Join(separator, values.Select(f => (decimals == 5 ? Math.Round(f, 5) : Normal(Math.Round(f, decimals))).ToString(format, CultureInfo.InvariantCulture))));
        b.Append("],\n");
    }

    // Rounding can leave a negative zero, which would print as "-0".
    private static double Normal(double v) => v == 0 ? 0 : v;
}
