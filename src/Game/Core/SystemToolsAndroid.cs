using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>
/// The device-tools bridge: installed-app check and log capture through <see cref="PlatformServices.SystemTools"/>.
/// Answers go to <see cref="SystemToolsManager"/> as its named messages, a frame later at the earliest;
/// where the service is missing, no answer ever comes.
/// </summary>
public static class SystemToolsAndroid
{
    /// <summary>
    /// Asks whether the application with <paramref name="strPackageKey"/> is installed. Only that one package
    /// is asked about. A positive answer arrives as "OnCheckAppSucceeded" with the key; "not installed"
    /// sends nothing, as on a device.
    /// </summary>
    public static void checkAppInstalled(string strPackageKey)
    {
        string key = strPackageKey ?? "";
        if (key.Length == 0) return;
        PlatformServices.SystemTools.CheckAppInstalled(key, installed =>
        {
            if (installed) SystemToolsManager.Post("OnCheckAppSucceeded", key);
        });
    }

    /// <summary>Captures the device log; the text arrives as "OnLogcatFinished", a failure as "OnLogcatFailed".</summary>
    public static void getLogcat(string strParams)
    {
        PlatformServices.SystemTools.CaptureLog(strParams ?? "",
            text => SystemToolsManager.Post("OnLogcatFinished", text),
            error => SystemToolsManager.Post("OnLogcatFailed", error));
    }
}
