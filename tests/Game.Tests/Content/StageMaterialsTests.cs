using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// What the shipped stages draw with: every material a stage's pieces name is there and names textures that are
/// there, and no broad flat slab on the ground is painted in a plain unlit colour (a flat bright square reads as a
/// missing texture; scorch marks, gates and pads get a soft spot, a glow texture or a lit surface). A stage of a
/// biome draws with the biome's copies of the ground materials, and no piece stands in a pool, a pond or a river.
/// </summary>
public sealed class StageMaterialsTests
{
    private static readonly string Root = ContentRoot.Discover().Directory;

    private static IEnumerable<JsonObject> Pieces(JsonNode? node)
    {
        if (node is not JsonObject o) yield break;
        yield return o;
        foreach (var child in (o["children"] as JsonArray ?? []).Concat(o["objects"] as JsonArray ?? []))
            foreach (var p in Pieces(child)) yield return p;
    }

    private static IEnumerable<(JsonObject Piece, string Material)> Renderers(string scene)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "scenes", scene + ".json")));
        foreach (var piece in Pieces(doc))
            foreach (var c in (piece["components"] as JsonArray ?? []).OfType<JsonObject>())
                if ((string?)c["type"] == "MeshRenderer")
                    foreach (var m in (c["fields"]?["_sharedMaterials"] as JsonArray ?? []).OfType<JsonObject>())
                        if (m["asset"] is JsonValue v) yield return (piece, (string)v!);
    }

    private static JsonObject? Material(string name)
    {
        string path = Path.Combine(Root, "materials", name + ".json");
        return File.Exists(path) ? (JsonObject)JsonNode.Parse(File.ReadAllText(path))! : null;
    }

    public static TheoryData<string> Scenes => new(StageLayoutsTests.Scenes);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryMaterialAndTextureAStageNamesIsShipped(string scene)
    {
        var faults = new List<string>();
        foreach (string name in Renderers(scene).Select(r => r.Material).Distinct())
        {
            var material = Material(name);
            if (material is null)
            {
                faults.Add($"material {name} is missing");
                continue;
            }
            var textures = new List<string?> { (string?)material["texture"] };
            textures.AddRange((material["textures"] as JsonObject ?? []).Select(t => (string?)t.Value));
            foreach (string t in textures.OfType<string>())
                if (!File.Exists(Path.Combine(Root, "textures", t + ".png")))
                    faults.Add($"material {name} names texture {t}, which is missing");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void AStageOfABiomeDrawsWithTheBiomesOwnCopies(string scene)
    {
        // A piece left on the first stage's material shows that stage's colour on another ground.
        var names = Renderers(scene).Select(r => r.Material).Distinct().ToList();
        var biomes = names.Where(n => n.StartsWith("Biomes/", StringComparison.Ordinal)).Select(n => n.Split('/')[1]).Distinct().ToList();
        if (biomes.Count != 1) return;
        var faults = names.Where(n => n.StartsWith("Stage1", StringComparison.Ordinal) && Material($"Biomes/{biomes[0]}/{n[6..]}") is not null).ToList();
        Assert.Empty(faults);
    }

    /// <summary>Each piece with a renderer or made from a template (named by its template) and where it stands, seen
    /// from above; the floating wreckage is left out.</summary>
    private static List<(JsonObject Piece, string Material, double X, double Z)> Placed(string scene)
    {
        var found = new List<(JsonObject, string, double, double)>();
        void Walk(JsonObject o, double x, double z, double turn)
        {
            if ((string?)o["layer"] == "Wreck") return;
            var p = (o["overrides"]?["position"] ?? o["position"]) as JsonArray;
            double px = p is null ? 0 : (double)p[0]!, pz = p is null ? 0 : (double)p[2]!;
            double wx = x + px * Math.Cos(turn) + pz * Math.Sin(turn), wz = z - px * Math.Sin(turn) + pz * Math.Cos(turn);
            if (o["template"] is JsonValue template)
                found.Add((o, (string)template!, wx, wz));
            foreach (var c in (o["components"] as JsonArray ?? []).OfType<JsonObject>())
                if ((string?)c["type"] == "MeshRenderer" && (c["fields"]?["_sharedMaterials"] as JsonArray)?.FirstOrDefault()?["asset"] is JsonValue m)
                    found.Add((o, (string)m!, wx, wz));
            double yaw = (o["rotation"] as JsonArray)?[1] is JsonValue r ? (double)r * Math.PI / 180 : 0;
            foreach (var child in (o["children"] as JsonArray ?? []).OfType<JsonObject>())
                Walk(child, wx, wz, turn + yaw);
        }
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "scenes", scene + ".json")))!;
        foreach (var o in (doc["objects"] as JsonArray ?? []).OfType<JsonObject>())
            if ((string?)o["name"] is "Terrain" or "GroundUnits")
                Walk(o, 0, 0, 0);
        return found;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void NothingStandsInAPoolPondOrRiver(string scene)
    {
        // A footing or a house in the water shows as a flat square or a wall rising out of it.
        var placed = Placed(scene);
        string Primitive(JsonObject piece) => (string?)(piece["components"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(c => (string?)c["type"] == "MeshFilter")?["fields"]?["_primitive"] ?? "";
        var pools = placed.Where(p => p.Material.EndsWith("Water", StringComparison.Ordinal)
            && (Primitive(p.Piece) == "Cylinder" || (string?)p.Piece["name"] == "River")).ToList();
        var faults = new List<string>();
        foreach (var pool in pools)
        {
            var s = (JsonArray)pool.Piece["scale"]!;
            double rx = (double)s[0]! / 2, rz = (double)s[2]! / 2;
            bool round = Primitive(pool.Piece) == "Cylinder";
            foreach (var other in placed)
            {
                if (other.Piece == pool.Piece || other.Material.EndsWith("Water", StringComparison.Ordinal) || other.Material.EndsWith("Shore", StringComparison.Ordinal)
                    || other.Material.EndsWith("Bridge", StringComparison.Ordinal) || other.Material == "Enemies/AerialMine")
                    continue;
                // The ground and the ways it is laid in run under the water; only what stands on them counts.
                var os = (other.Piece["scale"] as JsonArray)?.Select(v => (double)v!).ToArray() ?? [1, 1, 1];
                if (Primitive(other.Piece) == "Plane" || os.Length == 3 && (os[0] >= 2 * rx || os[2] >= 2 * rz))
                    continue;
                double dx = (other.X - pool.X) / rx, dz = (other.Z - pool.Z) / rz;
                if (round ? dx * dx + dz * dz < 1.0 : Math.Abs(dx) < 1.0 && Math.Abs(dz) < 1.0)
                    faults.Add($"{other.Piece["overrides"]?["name"] ?? other.Piece["name"]} ({other.Material}) in {pool.Piece["name"]} at {pool.X:0.#}, {pool.Z:0.#}");
            }
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoBroadFlatSlabIsAPlainUnlitColour(string scene)
    {
        var faults = new List<string>();
        foreach (var (piece, name) in Renderers(scene))
        {
            string primitive = (string?)(piece["components"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(c => (string?)c["type"] == "MeshFilter")?["fields"]?["_primitive"] ?? "";
            var s = (piece["scale"] as JsonArray)?.Select(v => (double)v!).ToArray() ?? [1, 1, 1];
            bool slab = primitive == "Cube" && s.Length == 3 && s[0] >= 1.0 && s[2] >= 1.0 && s[1] <= 0.2;
            if (slab && (string?)Material(name)?["shader"] == "Unlit/Color" && Material(name)?["texture"] is null)
                faults.Add($"{piece["name"]} ({name})");
        }
        Assert.Empty(faults);
    }
}
