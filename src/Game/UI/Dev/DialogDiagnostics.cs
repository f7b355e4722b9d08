using System.Globalization;
using System.Text;
using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Dev;

/// <summary>
/// Tells the log which dialog of its manager takes input, so a run in the window can be followed (and
/// driven) from its log: each time another dialog gets the focus and stands fully shown with no fade over
/// it, or the focused dialog's count of visible buttons changes (buttons that fade in later), one line names
/// it and where its visible buttons sit on the render surface.
/// </summary>
public class DialogDiagnostics : Behaviour
{
    [Setting] public DialogManager? _DialogManager;

    private TDialog? m_Told;
    private int m_nToldButtons = -1;

    protected override void OnUpdate()
    {
        var manager = _DialogManager ?? GetComponent<DialogManager>();
        if (manager?._Camera is not { } camera) return;
        var focus = manager.FocusDialog;
        if (focus is null)
        {
            m_Told = null;
            return;
        }
        if (!focus.IsActive || !GameInput.IsActive) return;
        if (FadeScreen.IsSingletonCreated && (FadeScreen.singleton.IsVisible || FadeScreen.singleton.IsRequestPending)) return;
        int buttons = VisibleButtons(focus);
        if (ReferenceEquals(focus, m_Told) && buttons == m_nToldButtons) return;
        m_Told = focus;
        m_nToldButtons = buttons;
        EngineLog.Info(Describe(focus, camera));
    }

    private static bool Shows(TDialogComponent? control) =>
        control is TButton button && Exists(button) && button.GameObject.ActiveInHierarchy && button.Visible;

    private static int VisibleButtons(TDialog dialog)
    {
        int n = 0;
        foreach (var control in dialog._Components)
            if (Shows(control)) n++;
        return n;
    }

    /// <summary>"Dialogs: NAME takes input; BtnA at (x, y); ... of WxH", buttons in the dialog's touch order.</summary>
    public static string Describe(TDialog dialog, Camera camera)
    {
        var line = new StringBuilder("Dialogs: ").Append(dialog.Name).Append(" takes input");
        foreach (var control in dialog._Components)
        {
            if (!Shows(control)) continue;
            var p = camera.WorldToScreenPoint(control!.Transform.Position);
            line.Append("; ").Append(control.GameObject.Name).Append(CultureInfo.InvariantCulture, $" at ({p.X:F0}, {p.Y:F0})");
        }
        return line.Append(CultureInfo.InvariantCulture, $" of {Screen.Width}x{Screen.Height}").ToString();
    }
}
