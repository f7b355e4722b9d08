using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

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

    /// <summary>Text id of the "BtnYes" button's label (the shared button template says "ID_OK").</summary>
    [Setting] public string _YesTextID = "ID_YES";

    /// <summary>Text id of the "BtnNo" button's label.</summary>
    [Setting] public string _NoTextID = "ID_NO";

    /// <summary>Raised with "BtnYes" or "BtnNo" when the player answered.</summary>
    public event Action<string>? EventButtonPressed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Label(BtnYes, _YesTextID);
        Label(BtnNo, _NoTextID);
    }

    // The two answers reuse the shared button template; their labels get this dialog's own ids.
    private void Label(string button, string textId)
    {
        if (textId.Length == 0) return;
        var label = Transform.Find(button + "/Label")?.GameObject.GetComponent<LocalizationTextMesh>();
        if (label is null) return;
        label._TextID = textId; // children are created after their dialog, so the label starts with it
    }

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
