namespace Noctaris.Engine.Platform;

/// <summary>No alerts on this platform: nothing is shown and no answer ever comes.</summary>
public sealed class NullAlertService : IAlertService
{
    /// <inheritdoc/>
    public int Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.AssignId();
    }

    /// <inheritdoc/>
    public void Toast(string text, bool shortDuration = true) { }
    /// <inheritdoc/>
    public void ShowBusy(string title, string message) { }
    /// <inheritdoc/>
    public void HideBusy() { }
}
