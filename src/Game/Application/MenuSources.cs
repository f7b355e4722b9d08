using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Application;

/// <summary>
/// The meta-game's side of the menu as gameplay's screens ask for it: the stage scene's hub, the news and the
/// hangar answer for the current world. It holds nothing, so one installation serves every world: it is
/// installed when the game's code loads, like the run's record.
/// </summary>
internal sealed class MenuSources : IMenuSources
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own sources of the menu, stateless, installed once before any screen runs.")]
    internal static void Install() => MenuScene.Install(new MenuSources());

    // Its first showing is asked for with the plain key "ShowStageSelector".
    public bool HubShowsInStage
    {
        get
        {
            if (!DialogManager.IsSingletonCreated) return false;
            if (DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) is not { } hub) return false;
            return hub.IsStarted ? hub.Visible : PlayerPrefsWrapper.GetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0) == 1;
        }
    }

    public bool HubShownInPlace => DialogMobileSelectStage.ShownInPlace;

    public void AskHubForMap() => PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);

    public bool ShowScreen(string name) => DialogManagerEventListener.Show(name);

    public bool NewsOpen => GameObject.FindFirstOfType<DialogMobileNews>() is not null;

    public int UpdateHangarShips() => Hangar.UpdateNumPlanesInHangar();

    public void TakeHangarShip() => Hangar.NumPlanesInHangar = Hangar.NumPlanesInHangar - 1;
}
