using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A question with two answers: pressing "BtnYes" or "BtnNo" (the back key counts as "BtnNo") tells
/// <see cref="EventButtonPressed"/> the answer by the button's name and hides the dialog. Screens that
/// ask something show it by name and listen to the event of their own copy.
/// </summary>
public class DialogConfirm : TDialog
{
    public const string BtnYes = "BtnYes";
    public const string BtnNo = "BtnNo";

    /// <summary>Raised with "BtnYes" or "BtnNo" when the player answered.</summary>
    public event Action<string>? EventButtonPressed;

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == BtnYes || name == BtnNo) Answer(name);
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Answer(BtnNo);
    }

    private void Answer(string button)
    {
        if (!IsActive) return;
        EventButtonPressed?.Invoke(button);
        HideDialog();
    }
}
