using System.Text.Json.Nodes;

namespace Noctaris.Game.Tests.UI.Options;

/// <summary>
/// The options open Help and Credits through the dialog manager that created them: every shipped manager
/// that can make the options must be able to make both pages, or pressing Help fades to black and back.
/// </summary>
public class OptionsPagesReachableTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static IEnumerable<JsonObject> Managers(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["_DialogPrefabOnDemand"] is not null || o["_DialogPrefab"] is not null) yield return o;
            foreach (var (_, child) in o)
                foreach (var m in Managers(child)) yield return m;
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
                foreach (var m in Managers(child)) yield return m;
        }
    }

    private static IEnumerable<string> Creatable(JsonObject manager)
    {
        foreach (var p in manager["_DialogPrefabOnDemand"] as JsonArray ?? new JsonArray())
            if (p?.GetValue<string>() is { } path) yield return path;
        foreach (var p in manager["_DialogPrefab"] as JsonArray ?? new JsonArray())
            if (p?["template"]?.GetValue<string>() is { } path) yield return path;
    }

    [Theory]
    [InlineData("scenes/TitleScreen.json")]
    [InlineData("scenes/SelectStage.json")]
    [InlineData("templates/Dialogs/StageDialogs.json")]
    public void EveryManagerThatMakesTheOptionsMakesHelpAndCredits(string file)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, file)));
        var withOptions = Managers(root).Select(m => Creatable(m).ToList())
            .Where(paths => paths.Contains("Dialogs/DialogMobileOptions")).ToList();
        Assert.NotEmpty(withOptions);
        foreach (var paths in withOptions)
        {
            Assert.Contains("Dialogs/DialogMobileHelp", paths);
            Assert.Contains("Dialogs/DialogMobileCredits", paths);
            foreach (var path in paths)
                Assert.True(File.Exists(Path.Combine(Content, "templates", path + ".json")), $"{file}: no template {path}");
        }
    }
}
