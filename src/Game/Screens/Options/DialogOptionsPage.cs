using Noctaris.UI;

namespace Noctaris.Screens.Options;

/// <summary>
/// A page the options screen opens by name after a fade to black (help, credits): "BtnBack" or the back
/// key fades to black again, and at black the page hides, the screen fades from black and the options
/// screen shows again.
/// </summary>
public class DialogOptionsPage : TDialog
{

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == "BtnBack") Back();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Back();
    }

    protected void Back() => ScreenFlow.FadeToBlack(this, EvEndFadingToBlack);

    private void EvEndFadingToBlack()
    {
        HideDialog();
        Navigator.ClearFade();
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(DialogMobileOptions.DialogName);
    }
}

/// <summary>The help page of the options screen; its content is scene data. It starts hidden.</summary>
public class DialogMobileHelp : DialogOptionsPage
{
    protected override void OnStart()
    {
        base.OnStart();
        HideDialogNow();
    }
}
