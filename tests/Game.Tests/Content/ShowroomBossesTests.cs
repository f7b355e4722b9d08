using System.Globalization;
using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// The seven bosses of the boss showroom are seven different machines: their models share few parts (a part being a
/// mesh of one shape and size at one place) and the bosses their stages fight carry different guns.
/// </summary>
public sealed class ShowroomBossesTests
{
    private static JsonObject Template(string path) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot.Discover().Directory, "templates", path + ".json")))!["object"]!;

    private static IEnumerable<JsonObject> Walk(JsonObject o)
    {
        yield return o;
        foreach (var c in (o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            foreach (var d in Walk(c)) yield return d;
    }

    private static string Vec(JsonNode? n) =>
        n is JsonArray a ? string.Join(",", a.Select(v => Math.Round((double)v!, 1).ToString(CultureInfo.InvariantCulture))) : "-";

    /// <summary>The model's parts: each mesh's shape, size and place.</summary>
    public static List<string> Parts(JsonObject model) =>
        Walk(model).Where(o => o["components"] is JsonArray cs && cs.Any(c => (string?)c!["type"] == "MeshFilter"))
            .Select(o => $"{(string?)o["components"]![0]!["fields"]?["_primitive"]}|{Vec(o["scale"])}|{Vec(o["position"])}")
            .ToList();

    /// <summary>The guns of a boss template: its own and its towers'.</summary>
    private static HashSet<string> Guns(JsonObject boss) =>
        Walk(boss).SelectMany(o => (o["components"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            .SelectMany(c => (c["fields"]?["weaponSlots"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            .Select(s => (string)s["weaponPrefab"]!["template"]!).ToHashSet();

    [Fact]
    public void TheSevenShowroomBossesAreDifferentMachines()
    {
        var models = Enumerable.Range(1, 7).Select(i => Parts(Template($"Showroom/BossModel{i}"))).ToList();
        for (int a = 0; a < models.Count; a++)
        {
            Assert.True(models[a].Count >= 5, $"boss {a + 1} has {models[a].Count} parts");
            for (int b = a + 1; b < models.Count; b++)
            {
                double shared = StageLayoutsTests.Shared(models[a], models[b]);
                Assert.True(shared <= 0.25, $"the showroom's bosses {a + 1} and {b + 1} share {shared:P0} of their parts");
            }
        }
    }

    [Fact]
    public void AMachineThatComesBackCarriesOtherGuns()
    {
        // Stage 8 meets stage 2's machine again, stage 16 the first stage's.
        Assert.NotEqual(Guns(Template("Enemies/Bosses/Boss2")), Guns(Template("Enemies/Bosses/Boss8")));
        Assert.NotEqual(Guns(Template("Enemies/Boss")), Guns(Template("Enemies/Bosses/Boss16")));
    }
}
