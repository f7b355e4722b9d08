using System.Globalization;
using System.Text;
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
/// <para>It also bakes the menu props (<see cref="Props"/>) to content/meshes/Props/NAME.json; with --check
/// it writes nothing and fails when a committed prop differs from what it would write.</para>
/// <para>Usage: MeshBaker [scene ...] (default: Stage_1) | MeshBaker props [--check]</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "props") return BakeProps(ContentRoot.Discover().Directory, args.Contains("--check"));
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
        string folder = Path.Combine(content, "meshes", "Props");
        Directory.CreateDirectory(folder);
        int stale = 0, written = 0;
        var names = new HashSet<string>();
        foreach (var (name, make) in Props.All())
        {
            names.Add(name + ".json");
            string path = Path.Combine(folder, name + ".json");
            string text = WriteProp(make(), name);
            string? old = File.Exists(path) ? File.ReadAllText(path) : null;
            if (old == text) continue;
            if (check)
            {
                Console.Error.WriteLine($"{Path.GetRelativePath(content, path)} is not what the props bake to today (run: dotnet run --project tools/MeshBaker -- props).");
                stale++;
                continue;
            }
            File.WriteAllText(path, text, new UTF8Encoding(false));
            written++;
        }
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            if (names.Contains(Path.GetFileName(file))) continue;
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
        Console.WriteLine(check ? $"Props: {names.Count} checked, {stale} stale." : $"Props: {names.Count}, {written} written.");
        return stale == 0 ? 0 : 1;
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
