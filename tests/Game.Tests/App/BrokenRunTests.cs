using System.Text.RegularExpressions;
using Noctaris.UI;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// Headless runs of the real executable over damaged content or stored values: each ends within its
/// frames, says once what failed and where, and never loads the stage again.
/// </summary>
public class BrokenRunTests
{
    public static TheoryData<string, string> BrokenContent() => new()
    {
        { "a stage parameter field the table does not know", "content/tables/StageParams.json" },
        { "a damaged ship template", "content/templates/PlayerShips/PlayerShip1.json" },
        { "a damaged ship material", "content/templates/PlayerShips/PlayerShip1.json" },
        { "a stage without its Terrain root", "\"Terrain\" root" },
        { "a stage without its camera rig", "camera rig" },
        { "a stage scene that cannot be built", "content/scenes/Stage_0.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentEndsTheRunWithOneErrorAndNoReload(string fault, string named)
    {
        using var sandbox = new AppSandbox();
        string content = sandbox.CopyContent();
        switch (fault)
        {
            case "a stage parameter field the table does not know":
                sandbox.EditContent("tables/StageParams.json", "\"_MedalsToUnlock\": 0,", "\"_MedalsToUnlock\": 0, \"_Medals\": 3,");
                break;
            case "a damaged ship template":
                string ship = Path.Combine(content, "templates/PlayerShips/PlayerShip1.json");
                File.WriteAllText(ship, File.ReadAllText(ship)[..200]);
                break;
            case "a damaged ship material":
                File.WriteAllText(Path.Combine(content, "materials/PlayerShipBody.json"), "{\"shader\": \"Lit/Flat\", ");
                break;
            case "a stage without its Terrain root":
                sandbox.EditContent("scenes/Stage_1.json", "{\"name\": \"Terrain\", ", "{\"name\": \"Ground\", ");
                break;
            case "a stage without its camera rig":
                sandbox.EditContent("scenes/Stage_1.json", "\"_GameCamera\": {\"ref\": \"rig\"}, ", "");
                break;
            case "a stage scene that cannot be built":
                // Through the boot of a first run: the loading screen's load of the intro stage fails.
                File.WriteAllText(Path.Combine(content, "scenes/Stage_0.json"), "{ \"objects\": [ {\"name\": ");
                sandbox.StartScene = null;
                sandbox.StorePreferences((RodoUI.AgreementSignedKey, 1));
                break;
        }

        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "3000");

        Assert.True(code == 1, $"exit {code}\n{output}");
        string failure = fault == "a stage scene that cannot be built" ? "Stage_0.json: not valid JSON" : "Stage scene \"Stage_1\" cannot be played";
        Assert.Contains(named, Assert.Single(Lines(output), l => l.Contains(failure)));
        Assert.True(Count(output, "Scene \"Stage_1\" loaded.") <= 1, output);
        // At once, or (through the boot) as soon as the loading screen has asked for the stage.
        Assert.True(FramesRun(output) < (sandbox.StartScene is null ? 600 : 10), output);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void AStoredShipThatDoesNotExistNeverLoopsTheStage(int ship)
    {
        using var sandbox = new AppSandbox();
        sandbox.StorePreferences(("SelectedShip", ship));

        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "3000");

        // Either the stored value falls back to a ship that exists and the stage plays, or the stage says
        // once that it cannot be played and the run ends with exit 1: never a reload.
        int reports = Count(output, "cannot be played");
        Assert.True(code == 0 && reports == 0 || code == 1 && reports == 1, $"exit {code}\n{output}");
        Assert.Equal(1, Count(output, "Scene \"Stage_1\" loaded."));
    }

    private static IEnumerable<string> Lines(string output) => output.Split('\n');

    private static int Count(string output, string text) => Lines(output).Count(l => l.Contains(text, StringComparison.Ordinal));

    private static int FramesRun(string output)
    {
        var m = Regex.Match(output, @"Headless run (?:ended|stopped) after (\d+) frames");
        Assert.True(m.Success, output);
        return int.Parse(m.Groups[1].Value);
    }

    [Theory]
    [InlineData("a layer renamed", 1, "unknown layer \"FX\"")]
    [InlineData("a broken layer table", 0, "[error] The layer table was not loaded")]
    public void TheLayerTableOfTheContentIsReadAtStart(string edit, int exit, string says)
    {
        using var sandbox = new AppSandbox();
        string layers = Path.Combine(sandbox.CopyContent(), "tables/layers.json");
        File.WriteAllText(layers, edit == "a layer renamed"
            ? File.ReadAllText(layers).Replace("\"FX\"", "\"Effects\"")
            : File.ReadAllText(layers).Replace("\"layers\": {", "\"layers\": ["));

        var (code, output) = sandbox.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "120");

        // Renamed, the stage's "FX" objects name a layer that no longer exists: the table in use is the file's.
        // Broken, the file is reported and the built-in table (the shipped file's) lets the stage play.
        Assert.True(code == exit, $"exit {code}\n{output}");
        Assert.Contains(says, output);
    }
}
