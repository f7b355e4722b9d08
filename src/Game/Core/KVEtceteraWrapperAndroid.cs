using Noctaris.Core.KVUtils;
using Noctaris.Engine.Device;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Storage;

namespace Noctaris.Core;

/// <summary>
/// What <see cref="KVEtceteraWrapper"/> does: alerts and notifications through <see cref="NotificationAndroid"/>,
/// the rest through <see cref="PlatformServices.SystemTools"/> and <see cref="DeviceInfo"/>. The phone's
/// services, the desktop's or a test's fakes answer, whichever <see cref="PlatformServices"/> holds.
/// </summary>
public static partial class KVEtceteraWrapperAndroid
{
    /// <summary>The notification accent colour (red, green, blue, alpha).</summary>
    public const float AccentRed = 0.502f;
    public const float AccentGreen = 0.365f;
    public const float AccentBlue = 0f;
    public const float AccentAlpha = 1f;

    /// <summary>The plain text key that holds the path of the last file shared through the file form of ShareImage.</summary>
    public const string ShareImgPathKey = "ShareImgPath";

    [WorldLocal] private static partial KVEtceteraWrapper.ESystemUnits m_eSystemUnitsStored { get; set; }

    /// <summary>The unit system, <see cref="KVEtceteraWrapper.ESystemUnits.Unknown"/> until the first read of <see cref="SystemUnits"/>.</summary>
    public static KVEtceteraWrapper.ESystemUnits m_eSystemUnits => S.m_eSystemUnitsStored;

    public static KVEtceteraWrapper.ESystemUnits SystemUnits
    {
        get
        {
            var s = S;
            if (s.m_eSystemUnitsStored == KVEtceteraWrapper.ESystemUnits.Unknown)
                s.m_eSystemUnitsStored = KVEtceteraWrapper.IsMetricSystem() ? KVEtceteraWrapper.ESystemUnits.Metric : KVEtceteraWrapper.ESystemUnits.Imperial;
            return s.m_eSystemUnitsStored;
        }
    }

    public static int ShowAlertWithTitleMessageAndButtons(string title, string message, string[] buttons, Action<AlertAnswer>? onAnswer)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Length == 0) throw new ArgumentException("An alert needs at least one button.", nameof(buttons));
        if (buttons.Length > 2) EngineLog.Warning($"Alert \"{title}\" has {buttons.Length} buttons; only the first two are shown.");
        return buttons.Length == 1
            ? NotificationAndroid.ShowAlert(title, message, buttons[0], onAnswer)
            : NotificationAndroid.ShowAlert(title, message, buttons[0], buttons[1], onAnswer);
    }

    public static void ShowActivityView(string message, string title) => NotificationAndroid.ShowProgressDialog(title, message);

    public static void HideActivityView() => NotificationAndroid.HideProgressDialog();

    /// <summary>The two-letter country of the device's locale; "" when unknown or on failure (logged).</summary>
    public static string GetCountryCode() => LocaleText(d => d.CountryCode);

    /// <summary>Language and country joined by "_"; "" on failure (logged).</summary>
    public static string GetLocale() => LocaleText(d => d.Locale);

    // Both locale answers log a failure under the country query's name, as the native side always did.
    private static string LocaleText(Func<DeviceInfo, string?> read)
    {
        try
        {
            return read(DeviceInfo.Current) ?? "";
        }
        catch (Exception ex)
        {
            EngineLog.Error("GetCountryCode -> Error = " + ex.Message);
            return "";
        }
    }

    public static void ShowEmailComposer(string toAddress, string subject, string body, bool isHTML) =>
        PlatformServices.SystemTools.ComposeEmail(toAddress ?? "", subject ?? "", body ?? "", isHTML);

    /// <summary>Saves the image at the path into the gallery under the album name; the file name is not passed on.</summary>
    public static void SaveImageToPhotoAlbum(string filePath, string fileName, string albumName) =>
        PlatformServices.SystemTools.SaveImageToGallery(filePath ?? "", albumName ?? "");

    /// <summary>The share sheet with the text as body and the subject; the image is attached when given and present.</summary>
    public static void ShareWithNativeShareIntent(string text, string subject, string chooserText, string? imagePath)
    {
        try
        {
            string file = !string.IsNullOrEmpty(imagePath) && File.Exists(imagePath) ? imagePath : "";
            PlatformServices.SystemTools.Share(new ShareRequest(text ?? "", subject ?? "", file));
        }
        catch (Exception ex)
        {
            EngineLog.Error("ShareWithNativeShareIntent -> Error = " + ex.Message);
            NotificationAndroid.ShowAlert("Error!", "Could not share!", "OK");
        }
    }

    /// <summary>Stores the path under "ShareImgPath", then shares the file with the text as subject and the link as body.</summary>
    public static void ShareImage(string path, string album, string title, string subject, string text, string link,
        Action? onCancel, Action<string>? onComplete)
    {
        try
        {
            Preferences.SetString(ShareImgPathKey, path ?? "");
            string file = !string.IsNullOrEmpty(path) && File.Exists(path) ? path : "";
            PlatformServices.SystemTools.Share(new ShareRequest(link ?? "", text ?? "", file));
        }
        catch (Exception ex)
        {
            EngineLog.Error("ShareImage -> Error = " + ex.Message);
            NotificationAndroid.ShowAlert("Error!", "Could not save picture!", "OK");
        }
    }

    /// <summary>
    /// Encodes the texture as a PNG, writes it to the data folder under <paramref name="fileName"/> (created or
    /// replaced; a name that is empty or would leave the folder gets a time-stamped name of its own), then shares
    /// that file with the text as body. A failure in encoding, writing or sharing is logged and answered with an alert.
    /// </summary>
    public static void ShareImage(string fileName, Texture2D texture, string album, string title, string subject,
        string text, Action? onCancel, Action<string>? onComplete)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(texture);
            byte[] png = texture.EncodeToPng();
            var folder = DataFolder.Current;
            string name = SafePath.ToBareFileName(fileName);
            if (name.Length == 0 || !folder.TryGetFullPath(name, out _))
                name = "Noctaris_share_" + UtilTime.GetTimeStamp() + ".png";
            if (!folder.WriteAllBytes(name, png) || !folder.TryGetFullPath(name, out string path))
                throw new IOException($"\"{SafePath.Describe(name)}\" could not be written to the data folder.");
            PlatformServices.SystemTools.Share(new ShareRequest(text ?? "", "", path));
        }
        catch (Exception ex)
        {
            EngineLog.Error("ShareImage -> Error = " + ex.Message);
            NotificationAndroid.ShowAlert("Error!", "Could not save picture!", "OK");
        }
    }

    public static void ScheduleNotification(int secondsFromNow, string title, string subtitle, string action,
        string extraData, bool silent, string groupKey, int notificationId) =>
        NotificationAndroid.ScheduleNotification(GetChannelId(groupKey), notificationId, title, subtitle,
            AccentRed, AccentGreen, AccentBlue, AccentAlpha, secondsFromNow);

    public static void CancelAllNotifications() => NotificationAndroid.CancelAllNotifications();

    /// <summary>
    /// Creates the channel of <paramref name="groupName"/> on systems that have channels (version 8.0 and later,
    /// <see cref="SystemManager.SystemVersion"/>); the badge flag is not passed on.
    /// </summary>
    public static void CreateNotificationChannel(string channelName, string channelDescription, string groupName,
        bool showBadge, bool enableVibration)
    {
        if (SystemManager.SystemVersion < SystemManager.MinChannelVersion - float.Epsilon) return;
        NotificationAndroid.CreateChannel(GetChannelId(groupName), channelName, channelDescription, enableVibration, groupName ?? "");
    }

    /// <summary>The application identifier, ".", and the group name: "com.example.game" and "NCT_GIFTS" give "com.example.game.NCT_GIFTS".</summary>
    public static string GetChannelId(string groupName) => DeviceInfo.Current.ApplicationId + "." + (groupName ?? "");

    public static void Log(string text) => EngineLog.Info(text);
}
