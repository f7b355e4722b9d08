using Noctaris.Engine.Rendering;
using Noctaris.Progression.Gifts;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>The hub's button to the Christmas calendar, which shows its days by the game server's date.</summary>
public class ButtonMobileChristmasCalendar : TButton
{
    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(DialogMobileChristmasCalendar.DialogName);
    }
}
