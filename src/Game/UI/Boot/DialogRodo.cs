using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// The consent screen's dialog: a short text, a button that opens the privacy policy ("BtnReadTOS") and
/// a continue button ("BtnContinue"). It decides nothing itself: the two presses are told through static
/// events that <see cref="RodoUI"/> follows. The back key does nothing here: the game does not go on
/// without consent.
/// </summary>
public partial class DialogRodo : TDialog
{
    public const string BtnReadTOS = "BtnReadTOS";
    public const string BtnContinue = "BtnContinue";

    /// <summary>Text id of the policy button's label (the shared button template says "ID_OK").</summary>
    [Setting] public string _PolicyTextID = "ID_PRIVACY_POLICY";

    /// <summary>Text id of the continue button's label.</summary>
    [Setting] public string _ContinueTextID = "ID_ACCEPT";

    /// <summary>The policy button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnReadTOS;

    /// <summary>The continue button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnContinue;

    protected override void OnCreate()
    {
        base.OnCreate();
        Label(BtnReadTOS, _PolicyTextID);
        Label(BtnContinue, _ContinueTextID);
    }

    // The buttons reuse the shared button template; their labels get this dialog's own ids.
    private void Label(string button, string textId)
    {
        if (textId.Length == 0) return;
        var label = Transform.Find(button + "/Label")?.GameObject.GetComponent<LocalizationTextMesh>();
        if (label is not null) label._TextID = textId;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (!IsActive) return;
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnReadTOS: S.EventBtnReadTOS?.Invoke(); break;
            case BtnContinue: S.EventBtnContinue?.Invoke(); break;
        }
    }

}
