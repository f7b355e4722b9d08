using Noctaris.Engine;

namespace Noctaris.UI;

/// <summary>
/// Where a stage's screens go when they would show a menu screen that this build does not have yet (the
/// stage selection, the friends to beat): the title screen when the build list holds one, else the first
/// scene, which leads on by itself.
/// </summary>
public static class MenuScene
{
    public const string TitleScreen = "TitleScreen";
    public const string Loader = "Loader";

    /// <summary>"TitleScreen" when it is in the build list, else "Loader".</summary>
    public static string Name => World.Current.BuildIndexOf(TitleScreen) >= 0 ? TitleScreen : Loader;

    /// <summary>Asks for the menu scene, replacing the current scenes at the end of the frame.</summary>
    public static void Load() => World.Current.LoadScene(Name);
}
