using Noctaris.UI;

namespace Noctaris.Progression.Gifts;

/// <summary>The dialog around the Christmas calendar: the days are laid out again each time it shows.</summary>
public class DialogMobileChristmasCalendar : TDialog
{
    public const string DialogName = "DialogMobileChristmasCalendar";

    public override void ShowDialog()
    {
        base.ShowDialog();
        foreach (var day in GetComponentsInChildren<ChristmasCalendarDay>(true))
            day.SetStartingDay(ChristmasCalendar.StartingDate, ChristmasCalendar.NumDays);
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == "BtnClose") HideDialog();
    }

    public override void EvKeyESCPressed() => HideDialog();
}
