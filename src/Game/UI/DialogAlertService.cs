using Noctaris.Engine.Platform;

namespace Noctaris.UI;

/// <summary>
/// Alerts in the game's own window, where the desktop has no native ones: a question is shown as the
/// confirmation dialog of the scene's dialog manager, registered as "DialogAlert" so it never takes the texts
/// of the scene's own confirmations, and the answer goes back through the platform queue by the button's
/// index. A scene without a dialog manager cannot show it: the alert is logged and no answer comes, as on a
/// platform without alerts. Toasts and the busy indicator are logged.
/// </summary>
public sealed class DialogAlertService : IAlertService
{
    public const string TemplatePath = "Dialogs/DialogConfirm";
    public const string DialogName = "DialogAlert";

    /// <inheritdoc/>
    public int Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int id = request.AssignId();
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        if (manager?.GetOrCreateDialog(TemplatePath, DialogName) is not DialogConfirm dialog)
        {
            EngineLog.Warning($"Alert \"{request.Title}\" cannot be shown: this screen has no dialogs.");
            return id;
        }
        var queue = PlatformServices.Queue;
        dialog.Ask(request.Title, request.Message, request.Buttons, index =>
        {
            if (index < request.Buttons.Count) request.TryAnswer(queue, index);
        });
        manager.ShowDialog(DialogName);
        return id;
    }

    /// <inheritdoc/>
    public void Toast(string text, bool shortDuration = true) => EngineLog.Info("Toast: " + text);

    /// <inheritdoc/>
    public void ShowBusy(string title, string message) => EngineLog.Info($"Busy: {title} {message}");

    /// <inheritdoc/>
    public void HideBusy() { }
}
