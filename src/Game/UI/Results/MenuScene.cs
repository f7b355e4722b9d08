using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;

namespace Noctaris.UI;

/// <summary>
/// Where a stage's screens go when they leave for the menu: nowhere when the hub of the stage scene has
/// shown itself in place; otherwise the hub's scene "SelectStage" (told to show its map), or, in a build
/// without it, the title screen or the first scene.
/// </summary>
public static class MenuScene
{
    public const string TitleScreen = "TitleScreen";
    public const string Loader = "Loader";

    /// <summary>"SelectStage", else "TitleScreen" when it is in the build list, else "Loader".</summary>
    public static string Name =>
        World.Current.SceneExists(ns.Scenes.SELECT_STAGE) ? ns.Scenes.SELECT_STAGE
        : World.Current.BuildIndexOf(TitleScreen) >= 0 ? TitleScreen : Loader;

    /// <summary>Asks for the menu scene at the end of the frame, unless the stage scene's hub took over.</summary>
    public static void Load()
    {
        if (DialogMobileSelectStage.ShownInPlace) return;
        if (Name == ns.Scenes.SELECT_STAGE) PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        World.Current.LoadScene(Name);
    }
}
