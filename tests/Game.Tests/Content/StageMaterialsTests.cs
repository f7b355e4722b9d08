using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// What the shipped stages draw with: every material a stage's pieces name is there and names textures that are
/// there, and no broad flat slab on the ground is painted in a plain unlit colour (a flat bright square reads as a
/// missing texture; scorch marks, gates and pads get a soft spot, a glow texture or a lit surface).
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
