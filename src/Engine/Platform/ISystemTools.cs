namespace Noctaris.Engine.Platform;

/// <summary>
/// Small device services: vibration, installed-app probe, store page and review, share sheet, gallery,
/// e-mail composer, log capture and the internet check. Every callback arrives later on the main
/// thread, never inside the asking call; where a service is missing, it never arrives.
/// </summary>
public interface ISystemTools
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);

    /// <summary>Alternating off/on durations in ms, repeated from <paramref name="repeatIndex"/> (-1: once).</summary>
    void Vibrate(long[] pattern, int repeatIndex);

    /// <summary>Stops a running vibration.</summary>
    void CancelVibration();

    /// <summary>Answers whether an application with that package key is installed.</summary>
    void CheckAppInstalled(string packageKey, Action<bool> onAnswer);

    /// <summary>Opens the game's page in the platform's store.</summary>
    void OpenStorePage();

    /// <summary>Asks the platform's store for its in-game review prompt.</summary>
    void RequestReview();

    /// <summary>
    /// Opens the share sheet for <paramref name="request"/>; <paramref name="onDone"/> gets how it was left.
    /// </summary>
    void Share(ShareRequest request, Action<ShareResult>? onDone = null);

    /// <summary>Saves the image file into the photo gallery; false where there is none.</summary>
    bool SaveImageToGallery(string path, string album);

    /// <summary>Opens the e-mail composer; false where there is none.</summary>
    bool ComposeEmail(string to, string subject, string body, bool isHtml);

    /// <summary>Captures the device log: <paramref name="onFinished"/> with the text, or <paramref name="onFailed"/> with an error.</summary>
    void CaptureLog(string parameters, Action<string> onFinished, Action<string> onFailed);

    /// <summary>The platform's own connection probe.</summary>
    bool HasInternetConnection { get; }
}
