using System.Text.Json.Nodes;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Every stage's commander, the bonus stage's and the tournaments' too, speaks lines of its own (the way in, halfway,
/// before the boss or the lap's end), each a row of the text
/// table written in every language and spoken by a clip of its own; every generated stage's boss greets the player
/// with lines of its own. Every ground has a song of its own, and more than one boss theme is heard.
/// </summary>
public sealed class StageRadioTests
{
    private static readonly string Root = ContentRoot.Discover().Directory;

    private static JsonArray Objects(string scene) =>
        (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "scenes", scene + ".json")))!["objects"]!;

    private static IEnumerable<JsonObject> Walk(JsonObject o)
    {
        yield return o;
        foreach (var child in (o["children"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            foreach (var d in Walk(child))
                yield return d;
    }

    private static IEnumerable<JsonNode> Fields(JsonArray objects, string type) =>
        objects.OfType<JsonObject>().SelectMany(Walk)
            .SelectMany(o => (o["components"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            .Where(c => (string?)c["type"] == type).Select(c => c["fields"]!);

    [Fact]
    public void EveryStageSaysItsOwnCommanderLinesInEveryLanguage_AndEveryGeneratedBossItsOwnGreeting()
    {
        var table = ((JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "text", "Localization.json")))!["rows"]!)
            .Select(r => ((JsonArray)r!).Select(c => (string?)c).ToArray()).ToDictionary(r => r[0]!);
        int languages = table["ID"].Length - 2;
        var seen = new Dictionary<string, string>();
        var faults = new List<string>();
        // The bonus stage and the tournaments' circuits (no boss) have commanders of their own too.
        var scenes = Enumerable.Range(1, 16).Select(n => "Stage_" + n).Append("Stage_Bonus1").Concat(Enumerable.Range(1, 4).Select(k => "Stage_Tournament" + k));
        foreach (string scene in scenes)
        {
            var objects = Objects(scene);
            int n = int.TryParse(scene.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) ? number : 0;
            var commander = Fields(objects, "RadioAvatarData").Where(f => (string?)f["_Person"] != "BOSS")
                .Select(f => f["_SpeechData"]![0]!).ToList();
            var lines = commander.Select(d => (string)d["_TextID"]!).Distinct().ToList();
            if (lines.Count < 3) faults.Add($"{scene} has {lines.Count} commander lines");
            var greetings = Fields(objects, "BossTalk").SelectMany(f => ((JsonArray)f["Stages"]!).OfType<JsonObject>())
                .SelectMany(s => new[] { (string?)s["Normal"]?["PierwszyRaz"], (string?)s["Normal"]?["DrugiRaz"] }).OfType<string>().Distinct();
            if (n >= 3 && greetings.Count() < 2) faults.Add($"{scene}'s boss has no greetings of its own");
            foreach (var id in lines.Concat(greetings))
            {
                if (seen.TryGetValue(id, out var other)) faults.Add($"{scene} says {id}, as {other} does");
                seen[id] = scene;
                if (!table.TryGetValue(id, out var row)) faults.Add($"{id} is not in the text table");
                else if (row.Skip(2).Take(languages).Any(string.IsNullOrWhiteSpace)) faults.Add($"{id} misses a language");
            }
            foreach (var d in commander)
                if (!File.Exists(Path.Combine(Root, "audio", "Speech", (string)d["_ClipName"]! + ".wav")))
                    faults.Add($"{scene}: no clip {(string?)d["_ClipName"]}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryGroundPlaysItsOwnSong_AndTheBossesMoreThanOneTheme()
    {
        var stageSongs = new Dictionary<string, HashSet<string>>();
        var bossSongs = new HashSet<string>();
        // The bonus stage and the tournaments' circuits (no boss) have commanders of their own too.
        var scenes = Enumerable.Range(1, 16).Select(n => "Stage_" + n).Append("Stage_Bonus1").Concat(Enumerable.Range(1, 4).Select(k => "Stage_Tournament" + k));
        foreach (string scene in scenes)
        {
            var objects = Objects(scene);
            int n = int.TryParse(scene.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) ? number : 0;
            var songs = ((JsonArray)Fields(objects, "StageMusicManager").Single()["_Songs"]!).Select(s => (string)s!["asset"]!).ToList();
            Assert.Equal(2, songs.Count);
            Assert.All(songs, s => Assert.True(File.Exists(Path.Combine(Root, "audio", s + ".wav")), s));
            // The ground is told by the material its grass is drawn with; a stage's own look of a biome (the biome's
            // name and the look's, like AutumnRain) is that biome's ground.
            string ground = objects.ToJsonString().Contains("Biomes/", StringComparison.Ordinal)
                ? System.Text.RegularExpressions.Regex.Match(objects.ToJsonString(), @"Biomes/([A-Z][a-z]+)\w*/GrassA").Groups[1].Value
                : "Stage1";
            if (!stageSongs.TryGetValue(songs[0], out var grounds)) stageSongs[songs[0]] = grounds = new();
            grounds.Add(ground);
            bossSongs.Add(songs[1]);
        }
        Assert.All(stageSongs, p => Assert.True(p.Value.Count == 1, $"{p.Key} plays over {string.Join(", ", p.Value)}"));
        Assert.True(stageSongs.Count >= 8, $"{stageSongs.Count} stage songs");
        Assert.True(bossSongs.Count >= 2, $"{bossSongs.Count} boss songs");
    }
}
