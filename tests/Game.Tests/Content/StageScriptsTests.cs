using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Every normal stage is a script of its own: no two share more than a fifth of their scripted beats (the rescues,
/// the barrage balloon, the poster, the lookout, the radio masts, the secret ring, the mini-bosses) at the same
/// distance, nor one beat's distance with more than one other stage; the first stage teaches with a few enemy kinds
/// and each later one brings a kind or a set piece not met before; and the enemy rounds stand out from every colour
/// of each stage's ground.
/// </summary>
public sealed class StageScriptsTests
{
    /// <summary>The least colour difference (CIE 1976, in L*a*b*) between some colour of a round and a ground colour.</summary>
    public const double LeastContrast = 40.0;

    private static readonly string Root = ContentRoot.Discover().Directory;

    private static readonly string[] Beats =
        ["HumanA", "HumanB", "HumanC", "BarrageBalloon", "Poster", "LookoutPost", "RadioMast1", "RadioMast2", "SecretRing", "W39_MiniBossRaider", "W30_MiniBoss"];

    private static readonly string[] GroundKeys = ["GrassA", "GrassB", "FieldA", "FieldB", "Road", "Shore", "Water", "Pad", "Bridge"];

    private static readonly string[] Rounds = ["EnemyBullet", "EnemyBulletAccelerated", "EnemyBulletFrag"];

    private static JsonArray Objects(int n) =>
        (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "scenes", $"Stage_{n}.json")))!["objects"]!;

    /// <summary>Each beat of the stage, as its name and its distance along the way.</summary>
    public static List<string> BeatsOf(JsonArray objects)
    {
        var found = new List<string>();
        foreach (var o in objects.OfType<JsonObject>())
        {
            var list = new List<JsonObject> { o };
            if ((string?)o["name"] is "Wave" or "GroundUnits") list.AddRange((o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>());
            foreach (var c in list)
            {
                string? name = (string?)(c["overrides"]?["name"] ?? c["name"]);
                if (name is null || !Beats.Contains(name)) continue;
                var p = (JsonArray)(c["overrides"]?["position"] ?? c["position"])!;
                found.Add(string.Create(CultureInfo.InvariantCulture, $"{name}|{Math.Round((double)p[2]!)}"));
            }
        }
        return found;
    }

    [Fact]
    public void NoTwoStagesShareAFifthOfTheirBeats_AndNoBeatDistanceServesMoreThanTwoStages()
    {
        var beats = Enumerable.Range(1, 16).ToDictionary(n => n, n => BeatsOf(Objects(n)));
        var faults = new List<string>();
        foreach (var (n, list) in beats)
            if (list.Count < 3) faults.Add($"Stage_{n} has {list.Count} beats");
        for (int a = 1; a <= 16; a++)
            for (int b = a + 1; b <= 16; b++)
            {
                double shared = StageLayoutsTests.Shared(beats[a], beats[b]);
                if (shared > StageLayoutsTests.MostShared) faults.Add($"Stage_{a} and Stage_{b} share {shared:P0} of their beats");
            }
        foreach (var g in beats.SelectMany(p => p.Value.Distinct().Select(v => (Beat: v, Stage: p.Key))).GroupBy(x => x.Beat).Where(g => g.Count() > 2))
            faults.Add($"{g.Key} in stages {string.Join(", ", g.Select(x => x.Stage))}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheBeatsComparisonCatchesACopiedScript()
    {
        var three = BeatsOf(Objects(3));
        Assert.Equal(1.0, StageLayoutsTests.Shared(three, BeatsOf(Objects(3))));
        Assert.True(StageLayoutsTests.Shared(three, BeatsOf(Objects(4))) <= StageLayoutsTests.MostShared);
    }

    /// <summary>The enemy kinds a stage's waves send, and every component type its scene holds (its set pieces' among them).</summary>
    private static (HashSet<string> Kinds, HashSet<string> Types) Contents(int n)
    {
        string text = Objects(n).ToJsonString();
        return (Regex.Matches(text, "\"_EnemyPrefabPath\":\"Enemies/(\\w+)\"").Select(m => m.Groups[1].Value).ToHashSet(),
            Regex.Matches(text, "\"type\":\"(\\w+)\"").Select(m => m.Groups[1].Value).ToHashSet());
    }

    [Fact]
    public void TheFirstStageTeachesWithAFewKindsAndEveryLaterOneBringsSomethingNotMetBefore()
    {
        var (kinds, types) = Contents(1);
        // The fighter, the gunship, the turret and the tank, with the stage's mini-boss and boss.
        Assert.True(kinds.Count <= 6, "Stage_1 sends " + string.Join(", ", kinds));
        var faults = new List<string>();
        for (int n = 2; n <= 16; n++)
        {
            var (k, t) = Contents(n);
            if (!k.Except(kinds).Any() && !t.Except(types).Any()) faults.Add($"Stage_{n} brings no enemy kind or set piece of its own");
            kinds.UnionWith(k);
            types.UnionWith(t);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string Colour(string material) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "materials", material + ".json")))!["color"]!;

    /// <summary>The colours a round is drawn with: every material of its template.</summary>
    private static List<string> RoundColours(string round) =>
        Regex.Matches(File.ReadAllText(Path.Combine(Root, "templates", "Bullets", round + ".json")), "\"asset\": \"([^\"]+)\"")
            .Select(m => Colour(m.Groups[1].Value)).Distinct().ToList();

    public static (double L, double A, double B) Lab(string hex)
    {
        double Channel(int i)
        {
            double c = int.Parse(hex.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        double r = Channel(0), g = Channel(1), b = Channel(2);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b,
            z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double Difference(string a, string b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>How well a round drawn in these colours stands out from a ground colour: its most different colour.</summary>
    public static double Contrast(IEnumerable<string> round, string ground) => round.Max(c => Difference(c, ground));

    [Fact]
    public void EveryStagesEnemyRoundsStandOutFromEveryColourOfItsGround()
    {
        var faults = new List<string>();
        var rounds = Rounds.ToDictionary(r => r, RoundColours);
        for (int n = 1; n <= 16; n++)
        {
            var m = Regex.Match(Objects(n).ToJsonString(), @"Biomes/(\w+)/GrassA");
            string prefix = m.Success ? $"Biomes/{m.Groups[1].Value}/" : "Stage1";
            foreach (var key in GroundKeys)
            {
                string ground = Colour(prefix + key);
                foreach (var (round, colours) in rounds)
                {
                    double c = Contrast(colours, ground);
                    if (c < LeastContrast) faults.Add(string.Create(CultureInfo.InvariantCulture, $"Stage_{n}: {round} on {prefix}{key} ({ground}): {c:F1}"));
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    // An orange round over orange canyon rock is lost; a dark rim under it brings it out; a pink one stands out.
    [InlineData(new[] { "#FF7A2E" }, "#C06A40", false)]
    [InlineData(new[] { "#FF7A2E", "#140C1A" }, "#C06A40", true)]
    [InlineData(new[] { "#FF3DA8" }, "#C06A40", true)]
    public void TheContrastMeasureTellsALostRoundFromAClearOne(string[] round, string ground, bool clear) =>
        Assert.Equal(clear, Contrast(round, ground) >= LeastContrast);
}
