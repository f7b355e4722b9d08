namespace Noctaris.Game.Tests.Architecture;

/// <summary>
/// Which folders of src/Game each folder may name declarations of. It is the house's map as the code stands:
/// a new edge has to be added here on purpose (and shows in docs/architecture.md), and an edge the code no
/// longer needs has to be taken out, so the table only ever shrinks by being kept true.
/// </summary>
internal static class FolderRules
{
    /// <summary>The game itself: a stage played with its HUD, sound and the widget kit, on Core alone beneath it.</summary>
    public static readonly string[] Gameplay = ["Effects", "Enemies", "Hud", "Play", "Players", "Stages", "TextAudio", "UI", "Weapons"];

    /// <summary>
    /// The long game around the stages: the hub, the collections, the shop, progress, everything online, and
    /// the meta-game's screens shown over a stage (pause, results, options, news).
    /// </summary>
    public static readonly string[] MetaGame = ["Ads", "Cards", "Friends", "Hub", "Online", "Progression", "Screens", "Shop", "Social", "SocialPlatform", "Tournaments"];

    /// <summary>Beneath both sides, naming neither.</summary>
    public static readonly string[] Base = ["Core"];

    /// <summary>Above both sides, named by neither: the composition root and the developer tools.</summary>
    public static readonly string[] Above = ["Application", "Dev"];

    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        ["Ads"] = ["Core"],
        ["Application"] = ["Ads", "Cards", "Core", "Friends", "Hub", "Online", "Play", "Progression", "Screens", "Shop", "SocialPlatform", "Stages", "TextAudio", "Tournaments", "UI"],
        ["Cards"] = ["Core", "Effects", "Friends", "Hub", "Hud", "Online", "Play", "Players", "Progression", "Screens", "Shop", "Stages", "TextAudio", "UI"],
        ["Dev"] = ["Application", "Cards", "Core", "Effects", "Enemies", "Friends", "Hub", "Play", "Players", "Progression", "Screens", "Shop", "Social", "SocialPlatform", "Stages", "TextAudio", "UI"],
        ["Effects"] = ["Core", "Enemies", "Play", "Players", "Stages", "TextAudio", "UI", "Weapons"],
        ["Enemies"] = ["Core", "Effects", "Play", "Players", "Stages", "TextAudio", "UI", "Weapons"],
        ["Friends"] = ["Core", "Effects", "Online", "Players", "SocialPlatform", "Stages", "TextAudio", "Tournaments"],
        ["Hub"] = ["Ads", "Cards", "Core", "Effects", "Friends", "Hud", "Online", "Players", "Progression", "Screens", "Shop", "Social", "SocialPlatform", "Stages", "TextAudio", "Tournaments", "UI"],
        ["Hud"] = ["Core", "Effects", "Enemies", "Play", "Players", "Stages", "TextAudio", "UI", "Weapons"],
        ["Online"] = ["Cards", "Core", "Friends", "Hub", "Progression", "Shop", "SocialPlatform", "Stages", "TextAudio", "UI"],
        ["Play"] = ["Core", "Players", "Weapons"],
        ["Players"] = ["Core", "Effects", "Enemies", "Hud", "Play", "Stages", "TextAudio", "UI", "Weapons"],
        ["Progression"] = ["Cards", "Core", "Enemies", "Friends", "Hub", "Online", "Play", "Players", "Screens", "Shop", "SocialPlatform", "Stages", "TextAudio", "Tournaments", "UI", "Weapons"],
        ["Screens"] = ["Ads", "Cards", "Core", "Effects", "Friends", "Hub", "Online", "Players", "Progression", "Shop", "SocialPlatform", "Stages", "TextAudio", "UI"],
        ["Shop"] = ["Cards", "Core", "Effects", "Friends", "Hub", "Hud", "Online", "Play", "Players", "Progression", "Screens", "SocialPlatform", "Stages", "TextAudio", "UI", "Weapons"],
        ["Social"] = ["Core", "Effects", "Friends", "Hub", "Online", "Progression", "Screens", "SocialPlatform", "TextAudio", "Tournaments", "UI"],
        ["SocialPlatform"] = ["Core", "Friends", "Online"],
        ["Stages"] = ["Core", "Effects", "Enemies", "Play", "Players", "TextAudio", "UI", "Weapons"],
        ["TextAudio"] = ["Core", "Effects", "Enemies", "Hud", "Players", "Stages", "UI"],
        ["Tournaments"] = ["Core", "Friends", "Hub", "Online", "Social", "SocialPlatform", "TextAudio", "UI"],
        ["UI"] = ["Core", "Effects", "Hud", "Stages", "TextAudio"],
        ["Weapons"] = ["Core", "Effects", "Enemies", "Hud", "Play", "Players", "Stages", "TextAudio", "UI"],
    };
}
