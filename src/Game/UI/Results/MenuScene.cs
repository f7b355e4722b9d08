using Noctaris.Core;

namespace Noctaris.UI;

/// <summary>
/// Where a stage's screens go when they leave for the menu: nowhere when the hub of the stage scene has
/// shown itself in place; otherwise the hub's scene "SelectStage" (told to show its map), or, in a build
/// without it, the title screen or the first scene.
/// <para>The hub, the hangar and the news belong to the meta-game, which installs its <see cref="IMenuSources"/>
/// when the game's code loads; gameplay and the widget kit ask here and never name them. Without sources
/// there is no hub in place, no news and no hangar ship, and a screen shows only when the scene's dialogs hold it.</para>
/// </summary>
public static class MenuScene
{
    public const string TitleScreen = "TitleScreen";
    public const string Loader = "Loader";

    private static IMenuSources s_sources = NoSources.Instance;

    /// <summary>Installs the meta-game's answers; the last installation wins (one at load in practice).</summary>
    public static void Install(IMenuSources sources) => s_sources = sources ?? NoSources.Instance;

    /// <summary>What the meta-game answers about the menu, the news and the hangar.</summary>
    public static IMenuSources Sources => s_sources;

    /// <summary>"SelectStage", else "TitleScreen" when it is in the build list, else "Loader".</summary>
    public static string Name =>
        World.Current.SceneExists(ns.Scenes.SELECT_STAGE) ? ns.Scenes.SELECT_STAGE
        : World.Current.BuildIndexOf(TitleScreen) >= 0 ? TitleScreen : Loader;

    /// <summary>
    /// True when the stage scene's own stage selection shows, or is about to show itself at its start: the
    /// scene is then a menu.
    /// </summary>
    public static bool ShowsInStage => s_sources.HubShowsInStage;

    /// <summary>Asks for the menu scene at the end of the frame, unless the stage scene's hub took over.</summary>
    public static void Load()
    {
        if (s_sources.HubShownInPlace) return;
        if (Name == ns.Scenes.SELECT_STAGE) s_sources.AskHubForMap();
        World.Current.LoadScene(Name);
    }

    private sealed class NoSources : IMenuSources
    {
        public static readonly NoSources Instance = new();

        public bool HubShowsInStage => false;

        public bool HubShownInPlace => false;

        public void AskHubForMap() { }

        public bool ShowScreen(string name) => DialogManager.IsSingletonCreated && DialogManager.singleton.TryShowDialog(name);

        public bool NewsOpen => false;

        public int UpdateHangarShips() => 0;

        public void TakeHangarShip() { }
    }
}

/// <summary>The meta-game's answers about the menu that gameplay's screens need, for the current world.</summary>
public interface IMenuSources
{
    /// <summary>The stage scene's own stage selection shows, or is about to show itself at its start.</summary>
    bool HubShowsInStage { get; }

    /// <summary>The stage scene's hub has shown itself in place: leaving for the menu loads nothing.</summary>
    bool HubShownInPlace { get; }

    /// <summary>Asks the hub's scene, loaded next, to show its map.</summary>
    void AskHubForMap();

    /// <summary>
    /// Shows the menu screen <paramref name="name"/> through the menu's router (made from its template where
    /// the scene's dialogs lack it, the hub shown again when there is no such screen); false when it did not show.
    /// </summary>
    bool ShowScreen(string name);

    /// <summary>The news screen is in the scene (it leads to the stage's loadout itself).</summary>
    bool NewsOpen { get; }

    /// <summary>The hangar's ships ready for a restart, its count brought up to date first.</summary>
    int UpdateHangarShips();

    /// <summary>Takes one ship from the hangar for a restart.</summary>
    void TakeHangarShip();
}
