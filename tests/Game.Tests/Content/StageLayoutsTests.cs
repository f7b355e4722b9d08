using System.Globalization;
using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Every shipped stage is a map of its own: any two stage scenes share at most a fifth of their ground (a node of
/// the terrain with the same name at the same distance along the way and across it, either side) and a fifth of
/// their waves (the same enemy kind on the same flight path at the same distance).
/// </summary>
public sealed class StageLayoutsTests
{
    public const double MostShared = 0.2;

    public static readonly string[] Scenes =
        Enumerable.Range(1, 16).Select(n => "Stage_" + n).Append("Stage_Bonus1").Concat(Enumerable.Range(1, 4).Select(k => "Stage_Tournament" + k)).ToArray();

    private static JsonArray Objects(string scene)
    {
        string path = Path.Combine(ContentRoot.Discover().Directory, "scenes", scene + ".json");
        return (JsonArray)JsonNode.Parse(File.ReadAllText(path))!["objects"]!;
    }

    private static JsonObject? Root(JsonArray objects, string name) =>
        objects.OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name);

    private static (double X, double Z) Position(JsonObject o)
    {
        var p = (o["overrides"]?["position"] ?? o["position"]) as JsonArray;
        return p is null ? (0, 0) : ((double)p[0]!, (double)p[2]!);
    }

    private static string? Name(JsonObject o) => (string?)(o["overrides"]?["name"] ?? o["name"]);

    /// <summary>Every node below the terrain: its name, its distance across (either side) and along the way.</summary>
    public static List<string> TerrainNodes(JsonArray objects)
    {
        var found = new List<string>();
        void Walk(JsonObject o, double x, double z)
        {
            foreach (var child in (o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            {
                var (cx, cz) = Position(child);
                double wx = x + cx, wz = z + cz;
                found.Add(string.Create(CultureInfo.InvariantCulture, $"{Name(child)}|{Math.Round(Math.Abs(wx), 1)}|{Math.Round(wz, 1)}"));
                Walk(child, wx, wz);
            }
        }
        Walk(Root(objects, "Terrain") ?? throw new Xunit.Sdk.XunitException("no terrain"), 0, 0);
        return found;
    }

    /// <summary>Every wave of the script: its enemy kind, its flight path and its distance along the way.</summary>
    public static List<string> WaveEntries(JsonArray objects)
    {
        var found = new List<string>();
        void Walk(JsonObject o, double z)
        {
            foreach (var child in (o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            {
                double wz = z + Position(child).Z;
                foreach (var c in (child["components"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
                {
                    if ((string?)c["type"] != "Wave") continue;
                    var f = c["fields"]!;
                    found.Add(string.Create(CultureInfo.InvariantCulture, $"{(string?)f["_EnemyPrefabPath"]}|{(string?)f["_TrajectoryPath"]}|{Math.Round(wz)}"));
                }
                Walk(child, wz);
            }
        }
        foreach (var name in new[] { "Wave", "GroundUnits" })
            if (Root(objects, name) is { } root) Walk(root, 0);
        return found;
    }

    /// <summary>The share of the smaller list that the other holds too (each entry matched once).</summary>
    public static double Shared(List<string> a, List<string> b)
    {
        var left = a.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        int shared = 0;
        foreach (var s in b)
        {
            if (!left.TryGetValue(s, out int n) || n == 0) continue;
            left[s] = n - 1;
            shared++;
        }
        return (double)shared / Math.Max(1, Math.Min(a.Count, b.Count));
    }

    [Fact]
    public void NoTwoStagesShareMoreThanAFifthOfTheirGroundOrWaves()
    {
        var maps = Scenes.ToDictionary(s => s, s => Objects(s));
        var terrain = maps.ToDictionary(p => p.Key, p => TerrainNodes(p.Value));
        var waves = maps.ToDictionary(p => p.Key, p => WaveEntries(p.Value));
        var faults = new List<string>();
        for (int i = 0; i < Scenes.Length; i++)
        {
            string a = Scenes[i];
            Assert.True(terrain[a].Count > 100, $"{a} has a bare map ({terrain[a].Count} nodes)");
            Assert.True(waves[a].Count >= 12, $"{a} has only {waves[a].Count} waves");
            for (int j = i + 1; j < Scenes.Length; j++)
            {
                string b = Scenes[j];
                double t = Shared(terrain[a], terrain[b]), w = Shared(waves[a], waves[b]);
                if (t > MostShared) faults.Add($"{a} and {b} share {t:P0} of their terrain");
                if (w > MostShared) faults.Add($"{a} and {b} share {w:P0} of their waves");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheComparisonCatchesARecolouredCopy()
    {
        // A mirrored copy is still the same map.
        var original = Objects("Stage_1");
        var copy = (JsonArray)original.DeepClone();
        void Mirror(JsonNode? n)
        {
            if (n is JsonObject o)
            {
                if (o["position"] is JsonArray p) p[0] = -(double)p[0]!;
                foreach (var kv in o.ToList()) Mirror(kv.Value);
            }
            else if (n is JsonArray a)
            {
                foreach (var e in a) Mirror(e);
            }
        }
        Mirror(Root(copy, "Terrain"));
        Assert.Equal(1.0, Shared(TerrainNodes(original), TerrainNodes(copy)));
        Assert.True(Shared(TerrainNodes(Objects("Stage_3")), TerrainNodes(copy)) <= MostShared);
    }
}
