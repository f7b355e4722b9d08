namespace Noctaris.Engine.Platform;

/// <summary>No device services: calls do nothing, probes answer false, no callback ever comes.</summary>
public sealed class NullSystemTools : ISystemTools
{
    public bool HasInternetConnection => false;

    public void Vibrate(int milliseconds) { }
    public void Vibrate(long[] pattern, int repeatIndex) { }
    public void CancelVibration() { }
    public void CheckAppInstalled(string packageKey, Action<bool> onAnswer) { }
    public void OpenStorePage() { }
    public void RequestReview() { }
    public void Share(ShareRequest request, Action<ShareResult>? onDone = null) { }
    public bool SaveImageToGallery(string path, string album) => false;
    public bool ComposeEmail(string to, string subject, string body, bool isHtml) => false;
    public void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed) { }
}
