namespace Noctaris.Engine.Platform;

/// <summary>Native alerts, toasts and the busy indicator.</summary>
public interface IAlertService
{
    /// <summary>
    /// Shows the alert and returns its id. The answer arrives later through the request's callback, on the
    /// main thread and never inside this call; where alerts cannot be shown, it never arrives.
    /// </summary>
    int Show(AlertRequest request);

    /// <summary>A passing message: about 2 s when <paramref name="shortDuration"/>, else about 5 s.</summary>
    void Toast(string text, bool shortDuration = true);

    /// <summary>A modal busy indicator, until <see cref="HideBusy"/>.</summary>
    void ShowBusy(string title, string message);

    /// <summary>Hides the busy indicator; does nothing when none is shown.</summary>
    void HideBusy();
}
