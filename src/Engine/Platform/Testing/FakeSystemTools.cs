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

    /// <summary>
    /// Tools answering through <paramref name="queue"/> (<see cref="PlatformServices.Queue"/> when null).
    /// </summary>
    public FakeSystemTools(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <summary>Every single vibration asked for, in ms.</summary>
    public List<int> Vibrations { get; } = new();
    /// <summary>Every vibration pattern asked for (copied), with its repeat index.</summary>
    public List<(long[] Pattern, int RepeatIndex)> VibrationPatterns { get; } = new();
    /// <summary>Calls to <see cref="CancelVibration"/>.</summary>
    public int VibrationCancels { get; private set; }
    /// <summary>The package keys <see cref="CheckAppInstalled"/> reports as installed.</summary>
    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);
    /// <summary>Every package key checked, in order.</summary>
    public List<string> AppChecks { get; } = new();
    /// <summary>Calls to <see cref="OpenStorePage"/>.</summary>
    public int StorePageOpens { get; private set; }
    /// <summary>Calls to <see cref="RequestReview"/>.</summary>
    public int ReviewRequests { get; private set; }
    /// <summary>Every share asked for, waiting for <see cref="CompleteShare"/>.</summary>
    public IReadOnlyList<(ShareRequest Request, Action<ShareResult>? OnDone)> Shares => _shares;
    /// <summary>Every gallery save asked for.</summary>
    public List<(string Path, string Album)> GallerySaves { get; } = new();
    /// <summary>What <see cref="SaveImageToGallery"/> answers.</summary>
    public bool GalleryResult { get; set; }
    /// <summary>Every e-mail composed.</summary>
    public List<(string To, string Subject, string Body, bool IsHtml)> Emails { get; } = new();
    /// <summary>What <see cref="ComposeEmail"/> answers.</summary>
    public bool EmailResult { get; set; }
    /// <summary>Log captures asked for.</summary>
    public int LogCaptureCount => _logCaptures.Count;
    /// <inheritdoc/>
    public bool HasInternetConnection { get; set; }

    /// <inheritdoc/>
    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);

    /// <inheritdoc/>
    public void Vibrate(long[] pattern, int repeatIndex) => VibrationPatterns.Add(((long[])pattern.Clone(), repeatIndex));

    /// <inheritdoc/>
    public void CancelVibration() => VibrationCancels++;

    /// <inheritdoc/>
    public void CheckAppInstalled(string packageKey, Action<bool> onAnswer)
    {
        AppChecks.Add(packageKey);
        bool installed = InstalledApps.Contains(packageKey);
        _queue.Enqueue(() => onAnswer(installed));
    }

    /// <inheritdoc/>
    public void OpenStorePage() => StorePageOpens++;

    /// <inheritdoc/>
    public void RequestReview() => ReviewRequests++;

    /// <inheritdoc/>
    public void Share(ShareRequest request, Action<ShareResult>? onDone = null) => _shares.Add((request, onDone));

    /// <summary>Closes share <paramref name="index"/> with <paramref name="result"/> (delivered at the next drain).</summary>
    public void CompleteShare(int index, ShareResult result = ShareResult.Completed)
    {
        var onDone = _shares[index].OnDone;
        if (onDone is not null) _queue.Enqueue(() => onDone(result));
    }

    /// <inheritdoc/>
    public bool SaveImageToGallery(string path, string album)
    {
        GallerySaves.Add((path, album));
        return GalleryResult;
    }

    /// <inheritdoc/>
    public bool ComposeEmail(string to, string subject, string body, bool isHtml)
    {
        Emails.Add((to, subject, body, isHtml));
        return EmailResult;
    }

    /// <inheritdoc/>
    public void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed) =>
        _logCaptures.Add((parameters, onFinished, onFailed));

    /// <summary>
    /// Finishes log capture <paramref name="index"/> with <paramref name="text"/> (delivered at the next drain).
    /// </summary>
    public void FinishLogCapture(int index, string text)
    {
        var cb = _logCaptures[index].OnFinished;
        _queue.Enqueue(() => cb(text));
    }

    /// <summary>
    /// Fails log capture <paramref name="index"/> with <paramref name="error"/> (delivered at the next drain).
    /// </summary>
    public void FailLogCapture(int index, string error)
    {
        var cb = _logCaptures[index].OnFailed;
        _queue.Enqueue(() => cb(error));
    }
}
