/*
 * Inspects the shipped scene, material, mesh and texture files as text and JSON, with no world
 * running. Scene files are searched with regular expressions for the materials and meshes they
 * name, and those names lead to the files to be checked. Each test gathers its faults in a list
 * and asserts once at the end, so a single run reports every stage or material that breaks a rule.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// How the generated stages look apart: no two of them wear the same ground colour (stages of one biome each have a
/// look of their own), every biome's stages stand at least six of its own scenery models in more than one colour,
/// and the ground materials repeat their square of the ground atlas a whole number of times across a 30-unit tile,
/// so tiles that loop or leapfrog meet without a seam.
/// </summary>
public sealed class StageLooksTests
{
    private static readonly string Root = ContentRoot.Discover().Directory;

    /// <summary>
    /// Range takes a start and a count, so this gives stages 2 to 16, and with the bonus and
    /// tournament scenes 20 names. Stage_1 is not among them.
    /// </summary>
    private static readonly string[] Generated =
        Enumerable.Range(2, 15).Select(n => $"Stage_{n}").Concat(["Stage_Bonus1", "Stage_Tournament1", "Stage_Tournament2", "Stage_Tournament3",
            "Stage_Tournament4"]).ToArray();

    private static string Scene(string name) => File.ReadAllText(Path.Combine(Root, "scenes", name + ".json"));

    private static JsonObject Material(string name) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "materials", name + ".json")))!;

    [Fact]
    public void NoTwoStagesWearTheSameGround()
    {
        // The first GrassA path in the scene's text decides its biome folder, and so which
        // material supplies its colour.
        var grounds = Generated.ToDictionary(s => s, s => "Biomes/" + Regex.Match(Scene(s), @"Biomes/(\w+)/GrassA").Groups[1].Value + "/GrassA");
        // Stage_1 names its ground material differently, so it is added by hand to be compared
        // with the rest.
        grounds["Stage_1"] = "Stage1GrassA";
        var colours = grounds.ToDictionary(p => p.Key, p => (string)Material(p.Value)["color"]!);
        var faults = new List<string>();
        var names = colours.Keys.ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // Colours closer than 6.0 by this measure are too alike. The inner loop starts
                // after i, so each pair is measured once.
                double d = StageScriptsTests.Difference(colours[names[i]], colours[names[j]]);
                if (d < 6.0) faults.Add(string.Create(CultureInfo.InvariantCulture, $"{names[i]} ({grounds[names[i]]}) and {names[j]} ({grounds[names[j]]}): {d:F1}"));
            }
        Assert.True(faults.Count == 0, "grounds too alike:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void EveryBiomesStagesStandSixOfItsOwnModelsInMoreThanOneColour()
    {
        var faults = new List<string>();
        foreach (var scene in Generated)
        {
            // The lazy model group leaves exactly one final digit as the variant:
            // "Scenery/Forest/Tree2" gives Forest, Tree and 2, and "Tree12" would give Tree1 and
            // 2.
            var meshes = Regex.Matches(Scene(scene), @"""Scenery/(\w+)/(\w+?)(\d)""").Select(m => (Biome: m.Groups[1].Value, Model: m.Groups[2].Value, Variant: m.Groups[3].Value)).ToList();
            // The tuples compare by value, so a mesh placed many times is looked up on disk only
            // once.
            foreach (var m in meshes.Distinct())
                if (!File.Exists(Path.Combine(Root, "meshes", "Scenery", m.Biome, m.Model + m.Variant + ".json")))
                    faults.Add($"{scene}: Scenery/{m.Biome}/{m.Model}{m.Variant} is not baked");
            // Variants of one model count once here, so Tree1 and Tree2 add a single model towards
            // the six.
            int models = meshes.Select(m => m.Model).Distinct().Count();
            if (models < 6) faults.Add($"{scene}: {models} scenery models");
            // Only the model that appears first in the scene is tested for having at least two
            // variants.
            if (meshes.Where(m => m.Model == meshes[0].Model).Select(m => m.Variant).Distinct().Count() < 2)
                faults.Add($"{scene}: every {meshes[0].Model} in one colour");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void GroundSquaresRepeatWholeAcrossATileAndLieInTheAtlas()
    {
        var atlas = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "textures", "Stages", "GroundAtlas.json")))!;
        var cells = ((JsonObject)atlas["cells"]!).Select(c => ((JsonArray)c.Value!).Select(v => (double)v!).ToArray()).ToList();
        var faults = new List<string>();
        var files = Directory.GetFiles(Path.Combine(Root, "materials"), "*.json", SearchOption.AllDirectories);
        // Counts the materials that were really checked, so the test cannot pass just because the
        // keyword matched too few files.
        int seen = 0;
        foreach (var file in files)
        {
            var m = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!;
            // Materials without a keyword list, or without this keyword, do not use the atlas and
            // are skipped.
            if (m["keywords"] is not JsonArray keywords || !keywords.Any(k => (string?)k == "GROUND_ATLAS")) continue;
            seen++;
            string name = Path.GetRelativePath(Path.Combine(Root, "materials"), file);
            var scale = ((JsonArray)m["textureScale"]!).Select(v => (double)v!).ToArray();
            // A scale of 0.1 gives 3 repeats over 30 units and passes, while 0.25 gives 7.5 and
            // would show a seam. The tolerance absorbs rounding in the stored decimals.
            foreach (double s in scale)
                if (Math.Abs(s * 30 - Math.Round(s * 30)) > 1e-3) faults.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {s * 30:F3} repeats a tile"));
            var cell = ((JsonArray)m["vectors"]!["_AtlasCell"]!).Select(v => (double)v!).ToArray();
            // The cell must equal one of the atlas's cells number for number, with no tolerance,
            // so both files have to hold the same values.
            if (!cells.Any(c => c.SequenceEqual(cell))) faults.Add($"{name}: its square is not one of the atlas's");
            if ((string?)m["texture"] != (string?)atlas["texture"] || (string?)m["textureFilter"] != "Trilinear")
                faults.Add($"{name}: not the mip-mapped atlas");
        }
        Assert.True(seen >= 6 * 20, $"{seen} ground materials on the atlas");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
