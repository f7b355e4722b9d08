/*
 * Reads the shipped scene and template JSON directly, without running the game, to compare the
 * bosses of stages 1 to 16. BossTemplate goes from a scene to the template its boss wave spawns,
 * and Meshes turns a node tree into a sorted list of strings that can be compared. One test
 * matches the hull with the silhouette in the cut-scene, and the other groups stages by hull and
 * compares the fights within each group.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Each stage's boss cut-scene shows the machine that stage fights, and a machine that comes back on a later stage
/// comes back as another fight: its guns, their timings or its towers' order differ from every other visit.
/// </summary>
public sealed class StageBossesTests
{
    private static readonly string Root = ContentRoot.Discover().Directory;

    private static JsonObject Load(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, path)))!;

    /// <summary>
    /// Yields the node itself first and then its descendants, depth first. A node without a
    /// children array counts as a leaf.
    /// </summary>
    private static IEnumerable<JsonObject> Walk(JsonObject o)
    {
        yield return o;
        foreach (var child in (o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            foreach (var d in Walk(child))
                yield return d;
    }

    /// <summary>
    /// Finds the one node with id "boss" anywhere in the scene and returns the enemy path of its
    /// first Wave component. A scene with none or several such nodes throws.
    /// </summary>
    private static string BossTemplate(int n) =>
        (string)((JsonArray)Load($"scenes/Stage_{n}.json")["objects"]!).OfType<JsonObject>().SelectMany(Walk)
            .Single(o => (string?)o["id"] == "boss")["components"]!.AsArray().OfType<JsonObject>()
            .First(c => (string?)c["type"] == "Wave")["fields"]!["_EnemyPrefabPath"]!;

    /// <summary>The meshes below a node: primitive, size and material of each.</summary>
    private static List<string> Meshes(JsonObject node) =>
        Walk(node).Select(o => (o["components"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().ToList())
            .Where(cs => cs.Any(c => (string?)c["type"] == "MeshRenderer"))
            .Select(cs => string.Join("|", cs.Select(c => c["fields"]?.ToJsonString())))
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void EveryStagesCutsceneShowsTheMachineItFights()
    {
        for (int n = 1; n <= 16; n++)
        {
            // Nodes without a template are treated as having an empty name, so they are passed
            // over, and exactly one intro must remain.
            var intro = ((JsonArray)Load($"scenes/Stage_{n}.json")["objects"]!).OfType<JsonObject>()
                .Single(o => ((string?)o["template"] ?? "").StartsWith("Stage/FinalBossIntro", StringComparison.Ordinal));
            var cut = Load($"templates/{(string)intro["template"]!}.json")["object"]!.AsObject();
            var look = Walk(cut).Single(o => (string?)o["name"] == "BossSilhouette");
            var boss = Load($"templates/{BossTemplate(n)}.json")["object"]!.AsObject();
            var model = ((JsonArray)boss["children"]!).OfType<JsonObject>().Single(o => (string?)o["id"] == "b_model");
            // The strings hold component fields, so a different material counts as a different
            // mesh, while the node's own scale and position are not part of them. Except compares
            // as sets, so a mesh repeated in the hull needs to appear in the picture only once.
            var meshes = Meshes(look);
            // Every mesh of the boss's hull is in the picture, in the stage's own colours.
            Assert.Empty(Meshes(model).Except(meshes));
            // Stage 1 is left out of this check on the per-boss folder.
            if (n > 1) Assert.Contains(meshes, m => m.Contains($"Bosses/Boss{n}/", StringComparison.Ordinal));
            // Nothing in the cut-scene's machine shoots or can be hit.
            Assert.DoesNotContain(Walk(look).SelectMany(o => (o["components"] as JsonArray ?? new JsonArray()).OfType<JsonObject>()),
                c => (string?)c["type"] is not ("MeshFilter" or "MeshRenderer"));
        }
    }

    [Fact]
    public void AMachineThatComesBackIsAnotherFightEachTime()
    {
        var byMachine = new Dictionary<string, List<(int Stage, string Fight)>>();
        for (int n = 1; n <= 16; n++)
        {
            var boss = Load($"templates/{BossTemplate(n)}.json")["object"]!.AsObject();
            var fields = ((JsonArray)boss["components"]!).OfType<JsonObject>().Single(c => (string?)c["type"] == "Boss")["fields"]!;
            var hull = ((JsonArray)boss["children"]!).OfType<JsonObject>().Single(o => (string?)o["id"] == "b_model");
            // Numbered boss folders are cut out so that recoloured hulls compare equal:
            // "Bosses/Boss8/Hull" becomes "Bosses/Hull". Meshes returns its strings sorted, so the
            // order of nodes in the tree does not change the key.
            string machine = string.Join(";", Meshes(hull).Select(m => System.Text.RegularExpressions.Regex.Replace(m, @"Boss\d+/", "")))
                + (string?)hull["scale"]?.ToJsonString();
            // Drops the hull scale just appended when it is three plain numbers, such as
            // [1.5,1.5,1.5], so a resized hull still counts as the same machine.
            machine = System.Text.RegularExpressions.Regex.Replace(machine, @"\[[\d.]+,[\d.]+,[\d.]+\]$", "");
            // Tower guns stay in child order, so the same guns on swapped towers make a different
            // fight.
            var towers = ((JsonArray)boss["children"]!).OfType<JsonObject>().Where(o => ((string?)o["id"] ?? "").StartsWith("bt_", StringComparison.Ordinal))
                .Select(t => (string?)((JsonArray)t["components"]!).OfType<JsonObject>().First(c => (string?)c["type"] == "EnemyCannon")["fields"]?["weaponSlots"]?[0]?["weaponPrefab"]?["template"]);
            // The fight is a string of each weapon's template, fire delays and simultaneous flag,
            // then the tower guns, then the tower slots' stage indices. A difference in any one of
            // them makes two visits distinct.
            string fight = string.Join(" ", ((JsonArray)fields["weaponSlots"]!).Select(w => string.Create(CultureInfo.InvariantCulture,
                $"{(string?)w?["weaponPrefab"]?["template"]}@{w?["_MinMaxFireDelay"]?.ToJsonString()}{(bool?)w?["_FireSimultaneously"]}")))
                + " | " + string.Join(" ", towers) + " | " + string.Join(" ", (fields["towerSlots"] as JsonArray ?? new JsonArray()).Select(t => (int?)t?["stageIdx"]));
            if (!byMachine.TryGetValue(machine, out var visits)) byMachine[machine] = visits = new();
            visits.Add((n, fight));
        }
        // Guards the comparison below, which would pass without checking anything if no machine
        // ever came back.
        Assert.True(byMachine.Count >= 7, $"{byMachine.Count} machines");
        Assert.Contains(byMachine.Values, v => v.Count >= 3);
        // Comparing only with later stages takes each pair once: visits on three stages give three
        // comparisons.
        foreach (var visits in byMachine.Values)
            foreach (var a in visits)
                foreach (var b in visits.Where(b => b.Stage > a.Stage))
                    Assert.False(a.Fight == b.Fight, $"Stage_{a.Stage} and Stage_{b.Stage} fight the same machine the same way: {a.Fight}");
    }
}
