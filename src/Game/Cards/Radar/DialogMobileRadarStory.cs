using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Cards;

/// <summary>
/// The radar's description: it shows itself when the radar asks for it and unlocks input; its OK button
/// fades through black, hides the panel and hands back to the radar.
/// </summary>
public partial class DialogMobileRadarStory : TDialog
{
    public const string BtnOkName = "Btn_RadarStoryOK";

    [Setting] public Camera? GUICamera;
    [Setting] public Bestiary? Bestiary;
    [Setting] public TextMesh? StoryText;
    [Setting] public string StoryTextId = "ID_RADAR_STORY";
    /// <summary>Characters a description line holds before it breaks at a space.</summary>
    [Setting] public int _LineLength = 38;

    private bool m_bClosing;

    protected override void OnCreate()
    {
        base.OnCreate();
        HideDialogNow();
    }

    /// <summary>The radar asked for its description at black: it shows, its text wrapped to the panel.</summary>
    internal void OpenFromRadar()
    {
        m_bClosing = false;
        ShowDialogNow();
        if (StoryText is not null)
        {
            string text = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(StoryTextId) : StoryTextId;
            text = DialogConfirm.Wrap(text, _LineLength);
            if (StoryText.GetComponent<LocalizationTextMesh>() is { } localized) localized.Text = text;
            else StoryText.Text = text;
        }
        GameInput.IsActive = true;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == BtnOkName) Close();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Close();
    }

    /// <summary>The OK button: at black the panel hides and the radar comes back.</summary>
    public void Close()
    {
        if (m_bClosing) return;
        m_bClosing = true;
        DialogMobileRadar.FadeThrough(Bestiary?.DialogFader, () =>
        {
            HideDialogNow();
            (Bestiary?.DialogRadar ?? GameObject.FindFirstOfType<DialogMobileRadar>())?.BackFromStory();
        });
    }

    protected override void OnUpdate()
    {
        if (!IsActive || m_bClosing || !GameInput.IsActive) return;
        var p = Input.PointerPosition;
        var pos = new Vector3(p.X, p.Y, 0f);
        if (Input.GetPointerButtonDown(0)) EvMouseButtonDown(0, pos, GUICamera);
        else if (Input.GetPointerButton(0)) EvMouseButton(0, pos, GUICamera);
        if (Input.GetPointerButtonUp(0)) EvMouseButtonUp(0, pos, GUICamera);
        var pad = Input.GetGamepad(0);
        if (Input.GetKeyUp(KeyCode.Escape) || (pad.IsConnected && pad.GetButtonDown(GamepadButton.B))) EvKeyESCPressed();
        else if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || (pad.IsConnected && pad.GetButtonDown(GamepadButton.A)))
            EvGamePadButtonPressed(GameInput.EGamePadButton.ButtonA);
    }
}
