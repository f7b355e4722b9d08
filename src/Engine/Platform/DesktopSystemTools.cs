using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Web;

namespace Noctaris.Engine.Platform;

/// <summary>
/// Device services as a desktop can offer them: vibration is counted and ignored, no other application
/// is ever found, the store page opens in the browser, a share is logged and reported completed, there
/// is no gallery, e-mail composer or log capture, and the internet check asks <see cref="Network"/>.
/// </summary>
public sealed class DesktopSystemTools : ISystemTools
{
    private readonly MainThreadQueue _queue;

    /// <summary>
    /// Tools answering through <paramref name="queue"/>, opening <paramref name="storePageUrl"/> as the store page.
    /// </summary>
    public DesktopSystemTools(MainThreadQueue queue, string storePageUrl = "")
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        StorePageUrl = storePageUrl ?? "";
    }

    /// <summary>The game's store page (a setting); empty opens nothing.</summary>
    public string StorePageUrl { get; set; }

    /// <summary>
    /// Vibrations asked for (a desktop does not vibrate; the count is for developer tools and tests).
    /// </summary>
    public int VibrationCount { get; private set; }
    /// <summary>Length of the last vibration asked for, in ms (a pattern counts its on-times).</summary>
    public int LastVibrationMilliseconds { get; private set; }

    /// <inheritdoc/>
    public bool HasInternetConnection => Network.IsReachable;

    /// <inheritdoc/>
    public void Vibrate(int milliseconds)
    {
        VibrationCount++;
        LastVibrationMilliseconds = milliseconds;
    }

    /// <inheritdoc/>
    public void Vibrate(long[] pattern, int repeatIndex)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        VibrationCount++;
        long total = 0;
        for (int i = 1; i < pattern.Length; i += 2) total += pattern[i];
        LastVibrationMilliseconds = (int)Math.Clamp(total, 0, int.MaxValue);
    }

    /// <inheritdoc/>
    public void CancelVibration() { }

    /// <inheritdoc/>
    public void CheckAppInstalled(string packageKey, Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        _queue.Enqueue(() => onAnswer(false));
    }

    /// <inheritdoc/>
    public void OpenStorePage() => OpenStore("store page");

    /// <inheritdoc/>
    public void RequestReview() => OpenStore("review");

    /// <inheritdoc/>
    public void Share(ShareRequest request, Action<ShareResult>? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        string file = request.FilePath.Length > 0 ? $", file \"{request.FilePath}\"" : "";
        string link = request.Link.Length > 0 ? $", link {request.Link}" : "";
        Log.Info($"Share: \"{request.Subject}\" \"{request.Text}\"{file}{link}");
        if (onDone is not null) _queue.Enqueue(() => onDone(ShareResult.Completed));
    }

    /// <inheritdoc/>
    public bool SaveImageToGallery(string path, string album)
    {
        Log.Info($"No photo gallery on this platform; \"{path}\" stays where it is.");
        return false;
    }

    /// <inheritdoc/>
    public bool ComposeEmail(string to, string subject, string body, bool isHtml)
    {
        Log.Info($"No e-mail composer on this platform (to {to}: \"{subject}\").");
        return false;
    }

    /// <inheritdoc/>
    public void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed)
    {
        ArgumentNullException.ThrowIfNull(onFailed);
        _queue.Enqueue(() => onFailed("Log capture is not available on this platform."));
    }

    private void OpenStore(string what)
    {
        if (StorePageUrl.Length == 0)
        {
            Log.Info($"No store page set; {what} not opened.");
            return;
        }
        Network.OpenUrl(StorePageUrl);
    }
}
