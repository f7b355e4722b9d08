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
/// <para>Usage: MeshBaker [scene ...] (default: Stage_1)</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

    private static void Floats(StringBuilder b, string key, IEnumerable<float> values)
    {
        b.Append("  \"").Append(key).Append("\": [");
        b.Append(string.Join(", ", values.Select(f => Math.Round(f, 5).ToString("0.#####", CultureInfo.InvariantCulture))));
        b.Append("],\n");
    }
}
