using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Hub.Showrooms;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The extras' button to the copilots showroom ("BtnCopilots"), with a marker while a newly opened copilot
/// ("NewCopilotUnlocked" above 0) waits to be looked at. It stays enabled before any copilot is opened: the
/// showroom is where a player without one learns how copilots are earned and what each needs.
/// </summary>
public partial class ButtonMobileCopilots : TButton
{
    /// <summary>Raised on every press of the button, after its action.</summary>
    [WorldLocal] public static partial event Action? EventButtonPressed;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventStartInitializing(this, EvHubStartInitializing);
        DialogMobileCollectPrestigePoints.OnEventCopilotUnlocked(this, EvCopilotUnlocked);
        DialogMobileShowroomCopilots.OnEventBtnClosePressed(this, EvShowroomClosed);
    }

    private void EvHubStartInitializing(DialogMobileSelectStage hub)
    {
        EnableNewItemIndication(PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0) > 0);
    }

    private void EvCopilotUnlocked(int index) => EnableNewItemIndication(true);

    private void EvShowroomClosed() => EnableNewItemIndication(false);

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        EnableNewItemIndication(false);
        S.EventButtonPressed?.Invoke();
    }
}
