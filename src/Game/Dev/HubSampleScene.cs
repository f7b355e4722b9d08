using Noctaris.Core;
using Noctaris.UI;

namespace Noctaris.Hub.Dev;

/// <summary>
/// A developer scene's driver for looking at the hub past its first steps: the guided shop visit counts as
/// done, the stages up to <see cref="_CompletedStages"/> as completed (the next one open), and the hub
/// scene opens. With <see cref="_ShowTrophy"/> above 0 it instead stores that trophy and shows the trophy
/// dialog of its own scene.
/// </summary>
public class HubSampleScene : Behaviour
{
    [Setting] public int _CompletedStages = 1;
    [Setting] public int _ShowTrophy;
    [Setting] public DialogManager? _DialogManager;

    protected override void OnStart()
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        for (int n = 1; n <= _CompletedStages; n++) PlayerPrefsWrapper.SetInt("Stage" + n + "Status", 2);
        if (PlayerPrefsWrapper.GetInt("Stage" + (_CompletedStages + 1) + "Status", 0) == 0)
            PlayerPrefsWrapper.SetInt("Stage" + (_CompletedStages + 1) + "Status", 1);
        if (_ShowTrophy > 0 && _DialogManager is { } manager && Exists(manager))
        {
            PlayerPrefsWrapper.SetInt(DialogMobileBossTrophy.ShowTrophyKey, _ShowTrophy);
            manager.ShowDialog(DialogMobileBossTrophy.DialogName);
            return;
        }
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        World.Current.LoadScene(Noctaris.Core.ns.Scenes.SELECT_STAGE);
    }
}
