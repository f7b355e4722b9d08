namespace Noctaris.Engine.Platform.Testing;

/// <summary>
/// Records alerts, toasts and the busy indicator, and answers an alert when told to: the answer is
/// queued, so the test sees it only after draining the queue, as a device delivers it a frame later.
/// </summary>
public sealed class FakeAlertService : IAlertService
{
    private readonly MainThreadQueue _queue;
    private readonly List<AlertRequest> _requests = new();
    private readonly List<string> _toasts = new();

    /// <param name="queue">Where answers go; <see cref="PlatformServices.Queue"/> when omitted.</param>
    public FakeAlertService(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <summary>Every alert shown, in order.</summary>
    public IReadOnlyList<AlertRequest> Requests => _requests;
    /// <summary>Every toast text, in order.</summary>
    public IReadOnlyList<string> Toasts => _toasts;
    /// <summary>True between <see cref="ShowBusy"/> and <see cref="HideBusy"/>.</summary>
    public bool BusyVisible { get; private set; }
    /// <summary>The title of the last busy indicator shown.</summary>
    public string BusyTitle { get; private set; } = "";
    /// <summary>The message of the last busy indicator shown.</summary>
    public string BusyMessage { get; private set; } = "";

    /// <summary>The most recent alert shown; throws when none was.</summary>
    public AlertRequest Last => _requests.Count > 0 ? _requests[^1] : throw new InvalidOperationException("No alert was shown.");

    /// <inheritdoc/>
    public int Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int id = request.AssignId();
        _requests.Add(request);
        return id;
    }

    /// <inheritdoc/>
    public void Toast(string text, bool shortDuration = true) => _toasts.Add(text);

    /// <inheritdoc/>
    public void ShowBusy(string title, string message)
    {
        BusyVisible = true;
        BusyTitle = title;
        BusyMessage = message;
    }

    /// <inheritdoc/>
    public void HideBusy() => BusyVisible = false;

    /// <summary>Presses button <paramref name="buttonIndex"/> of the alert with that id.</summary>
    public void Answer(int alertId, int buttonIndex)
    {
        foreach (var r in _requests)
        {
            if (r.Id != alertId) continue;
            if (!r.TryAnswer(_queue, buttonIndex)) throw new InvalidOperationException($"Alert {alertId} was already answered.");
            return;
        }
        throw new InvalidOperationException($"No alert with id {alertId} was shown.");
    }
}
