using Noctaris.Engine.Rendering;
using Noctaris.Hub;
using Noctaris.Hub.Showrooms;
using Noctaris.UI;

namespace Noctaris.Progression;

/// <summary>
/// The hub's way to the prestige achievements ("BtnPrestige"), with its new-item marker while some mission
/// has a star ready. A press fades to black, where the hub hides and the achievements show; when they fade
/// back, the hub shows itself again.
/// </summary>
public partial class ButtonMobilePrestigeAchievements : TButton
{
    public const string ControlName = "BtnPrestige";
    public const string DialogTemplate = "Dialogs/" + DialogMobilePrestigeAchievements.DialogName;

    /// <summary>The button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    private bool m_bFading;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventStartInitializing(this, EvDialogSelectStageStartInitializing);
        PrestigeManager.OnEventMissionCompleted(this, EvMissionCompleted);
        DialogMobilePrestigeAchievements.OnEventBtnBackPressed(this, RefreshMarker);
        DialogMobileShowroomCopilots.OnEventBtnClosePressed(this, RefreshMarker);
        DialogMobileCollectPrestigePoints.OnEventBtnBackPressed(this, RefreshMarker);
        Navigator.OnEventAtBlack(this, EvAtBlack);
    }

    public void EvDialogSelectStageStartInitializing(DialogMobileSelectStage hub)
    {
        Enabled = true;
        RefreshMarker();
    }

    public void EvMissionCompleted(PrestigeMission mission) => EnableNewItemIndication(true);

    private void RefreshMarker() =>
        EnableNewItemIndication(PrestigeManager.singleton?.IsStarReadyToCollect ?? false);

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        S.EventButtonPressed?.Invoke();
        FadeToAchievements();
    }

    private void FadeToAchievements()
    {
        if (m_bFading) return;
        m_bFading = true;
        ScreenFlow.FadeToBlack(this, EvEndFadingToAchievements);
    }

    private void EvEndFadingToAchievements()
    {
        m_bFading = false;
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        var dialog = manager?.GetOrCreateDialog(DialogTemplate, DialogMobilePrestigeAchievements.DialogName);
        if (dialog is not null)
        {
            GetComponentInParent<DialogMobileSelectStage>()?.HideDialog();
            manager!.ShowDialog(DialogMobilePrestigeAchievements.DialogName);
        }
        Navigator.ClearFade();
    }

    /// <summary>Back from the achievements (or from collecting without a points dialog) to the hub: the marker looks again.</summary>
    private void EvAtBlack(TDialog? from, string to)
    {
        if (from is DialogMobilePrestigeAchievements && to == Navigator.HubName) RefreshMarker();
    }
}
