using System.Collections;
using Noctaris.Core;
using Noctaris.Screens;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The way from the hub into the selected stage once its start control was pressed: the selected stage is
/// stored, input goes off, the upgrade tutorial takes its step, the start is announced at once
/// (<see cref="DialogMobileSelectStage.EventBtnStartStagePressed"/>: the hangar takes a ship, statistics count
/// a session, the quality for the stage is applied), and half a second later the screen fades to black; at
/// black the hub hides and <see cref="HandOver"/> takes the player to the pre-stage screen, which loads the
/// stage scene.
/// </summary>
public static class StageStart
{
    /// <summary>The registered name of the pre-stage screen that takes the stage load over.</summary>
    public const string PreStageName = DialogMobileNews.DialogName;

    /// <summary>
    /// At black: <paramref name="hub"/> hides and the pre-stage screen of this scene arrives; false (and the
    /// fade left black) when the scene has none, and the caller loads the stage itself. A stage scene (whose
    /// hub is the map the results lead to) lists the screen among its on-demand dialogs: it is made here
    /// first, so that it arrives as the hub's presentation (the friends' news or a hint) rather than showing
    /// as a plain dialog.
    /// </summary>
    public static bool HandOver(TDialog? hub)
    {
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.CreateDialogOnDemand(PreStageName);
        return Navigator.ShowNow(hub, PreStageName, make: false);
    }

    /// <summary>Seconds of game time between the press and the fade.</summary>
    public const float FadeDelay = 0.5f;

    /// <summary>
    /// Starts the stage at <paramref name="selectedStageIndex"/> (0-based) from <paramref name="host"/>, whose
    /// routine waits for the fade; <paramref name="hideHub"/> runs at black before the hand-over.
    /// </summary>
    public static void Begin(Behaviour host, int selectedStageIndex, Action? hideHub)
    {
        void AtBlack()
        {
            hideHub?.Invoke();
            HandOver(null);
        }
        GameSettings.SelectedStage = selectedStageIndex + 1;
        GameInput.IsActive = false;
        AdvanceTutorial();
        host.StartRoutine(DelayedFadeToStage(host, AtBlack));
        DialogMobileSelectStage.FireStartStagePressed();
    }

    /// <summary>
    /// After the first guided purchase the tutorial completes when the single shot is already past level 1,
    /// or at level 1 with its next level in production; otherwise the second guided purchase is next.
    /// </summary>
    public static void AdvanceTutorial()
    {
        if (SaveGame.TutorialStatus != SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE) return;
        int single = SaveGame.UpgradeLevelSingleShotFrequency;
        bool producing = UpgradeManager.IsSingletonCreated && UpgradeManager.singleton.IsUpgradeCounterEnabled(UpgradeManager.EShipEquipmentType.SingleShot);
        SaveGame.TutorialStatus = single > 1 || (single == 1 && producing)
            ? SaveGame.ETutorialStatus.COMPLETED
            : SaveGame.ETutorialStatus.SECOND_UPDATE;
    }

    private static IEnumerator DelayedFadeToStage(Behaviour host, Action atBlack)
    {
        yield return new WaitSeconds(FadeDelay);
        ScreenFlow.FadeToBlack(host, atBlack);
    }
}
