namespace Noctaris.Engine.Platform;

/// <summary>No alerts on this platform: nothing is shown and no answer ever comes.</summary>
public sealed class NullAlertService : IAlertService
{
    public int Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.AssignId();
    }

    public void Toast(string text, bool shortDuration = true) { }
    public void ShowBusy(string title, string message) { }
    public void HideBusy() { }
}
