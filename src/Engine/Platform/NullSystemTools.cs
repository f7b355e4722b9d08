namespace Noctaris.Engine.Platform;

/// <summary>No device services: calls do nothing, probes answer false, no callback ever comes.</summary>
public sealed class NullSystemTools : ISystemTools
{
    /// <inheritdoc/>
    public bool HasInternetConnection => false;

    /// <inheritdoc/>
    public void Vibrate(int milliseconds) { }
    /// <inheritdoc/>
    public void Vibrate(long[] pattern, int repeatIndex) { }
    /// <inheritdoc/>
    public void CancelVibration() { }
    /// <inheritdoc/>
    public void CheckAppInstalled(string packageKey, Action<bool> onAnswer) { }
    /// <inheritdoc/>
    public void OpenStorePage() { }
    /// <inheritdoc/>
    public void RequestReview() { }
    /// <inheritdoc/>
    public void Share(ShareRequest request, Action<ShareResult>? onDone = null) { }
    /// <inheritdoc/>
    public bool SaveImageToGallery(string path, string album) => false;
    /// <inheritdoc/>
    public bool ComposeEmail(string to, string subject, string body, bool isHtml) => false;
    /// <inheritdoc/>
    public void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed) { }
}
