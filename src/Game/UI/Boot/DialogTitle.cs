using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// The title screen's controls: the options button ("BtnOptions") opens the options dialog by name through
/// the scene's dialog manager; where the scene has no such dialog the press does nothing.
/// </summary>
public class DialogTitle : TDialog
{
    public const string BtnOptions = "BtnOptions";

    /// <summary>The name the options dialog is registered under.</summary>
    public const string OptionsDialogName = "DialogMobileOptions";

    /// <summary>Text id of the options button's label (the shared button template says "ID_OK").</summary>
    [Setting] public string _OptionsTextID = "ID_OPTIONS";

    protected override void OnCreate()
    {
        base.OnCreate();
        var label = Transform.Find(BtnOptions + "/Label")?.GameObject.GetComponent<LocalizationTextMesh>();
        if (label is not null && _OptionsTextID.Length > 0) label._TextID = _OptionsTextID;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name != BtnOptions || !DialogManager.IsSingletonCreated) return;
        DialogManager.singleton.ShowDialog(OptionsDialogName);
    }
}
