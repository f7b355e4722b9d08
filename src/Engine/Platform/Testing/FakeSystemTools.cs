namespace Noctaris.Engine.Platform.Testing;

/// <summary>
/// Records every device-service call. Installed apps and the internet check answer from settable state;
/// shares and log captures wait until the test completes them. All callbacks go through the queue.
/// </summary>
public sealed class FakeSystemTools : ISystemTools
{
    private readonly MainThreadQueue _queue;
    private readonly List<(ShareRequest Request, Action<ShareResult>? OnDone)> _shares = new();
    private readonly List<(string Parameters, Action<string> OnFinished, Action<string> OnFailed)> _logCaptures = new();

    public FakeSystemTools(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    public List<int> Vibrations { get; } = new();
    public List<(long[] Pattern, int RepeatIndex)> VibrationPatterns { get; } = new();
    public int VibrationCancels { get; private set; }
    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);
    public List<string> AppChecks { get; } = new();
    public int StorePageOpens { get; private set; }
    public int ReviewRequests { get; private set; }
    public IReadOnlyList<(ShareRequest Request, Action<ShareResult>? OnDone)> Shares => _shares;
    public List<(string Path, string Album)> GallerySaves { get; } = new();
    public bool GalleryResult { get; set; }
    public List<(string To, string Subject, string Body, bool IsHtml)> Emails { get; } = new();
    public bool EmailResult { get; set; }
    public int LogCaptureCount => _logCaptures.Count;
    public bool HasInternetConnection { get; set; }

    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);

    public void Vibrate(long[] pattern, int repeatIndex) => VibrationPatterns.Add(((long[])pattern.Clone(), repeatIndex));

    public void CancelVibration() => VibrationCancels++;

    public void CheckAppInstalled(string packageKey, Action<bool> onAnswer)
    {
        AppChecks.Add(packageKey);
        bool installed = InstalledApps.Contains(packageKey);
        _queue.Enqueue(() => onAnswer(installed));
    }

    public void OpenStorePage() => StorePageOpens++;

    public void RequestReview() => ReviewRequests++;

    public void Share(ShareRequest request, Action<ShareResult>? onDone = null) => _shares.Add((request, onDone));

    /// <summary>Closes share <paramref name="index"/> with <paramref name="result"/> (delivered at the next drain).</summary>
    public void CompleteShare(int index, ShareResult result = ShareResult.Completed)
    {
        var onDone = _shares[index].OnDone;
        if (onDone is not null) _queue.Enqueue(() => onDone(result));
    }

    public bool SaveImageToGallery(string path, string album)
    {
        GallerySaves.Add((path, album));
        return GalleryResult;
    }

    public bool ComposeEmail(string to, string subject, string body, bool isHtml)
    {
        Emails.Add((to, subject, body, isHtml));
        return EmailResult;
    }

    public void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed) =>
        _logCaptures.Add((parameters, onFinished, onFailed));

    public void FinishLogCapture(int index, string text)
    {
        var cb = _logCaptures[index].OnFinished;
        _queue.Enqueue(() => cb(text));
    }

    public void FailLogCapture(int index, string error)
    {
        var cb = _logCaptures[index].OnFailed;
        _queue.Enqueue(() => cb(error));
    }
}
