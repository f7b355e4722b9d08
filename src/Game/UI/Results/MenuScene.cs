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

    /// <summary>
    /// True when the stage scene's own stage selection shows, or is about to show itself at its start (its
    /// first showing is asked for with the plain key "ShowStageSelector"): the scene is then a menu.
    /// </summary>
    public static bool ShowsInStage
    {
        get
        {
            if (!DialogManager.IsSingletonCreated) return false;
            if (DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) is not { } hub) return false;
            return hub.IsStarted ? hub.Visible : PlayerPrefsWrapper.GetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0) == 1;
        }
    }

    /// <summary>Asks for the menu scene at the end of the frame, unless the stage scene's hub took over.</summary>
    public static void Load()
    {
        if (DialogMobileSelectStage.ShownInPlace) return;
        if (Name == ns.Scenes.SELECT_STAGE) PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        World.Current.LoadScene(Name);
    }
}
