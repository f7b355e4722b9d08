using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>
/// The one static entry of game code to the device's native services: alerts, busy indicator, locale and
/// units, sharing, gallery, e-mail, local notifications and their channels, store review. Every operation
/// forwards to <see cref="KVEtceteraWrapperAndroid"/>, which reaches the platform through
/// <see cref="PlatformServices"/> on every build. Main thread only.
/// </summary>
public static class KVEtceteraWrapper
{
    public enum ESystemUnits
    {
        Unknown = 0,
        Metric = 1,
        Imperial = 2,
    }

    /// <summary>
    /// Shows an alert: one label gives the single-button form, two or more the two-button form with label 0
    /// accepting and label 1 cancelling (further labels are not shown). The pressed label reaches the
    /// handlers added with <see cref="AddAlertDelegate"/> for this alert (see <see cref="NotificationManager"/>).
    /// Returns the alert's id.
    /// </summary>
    public static int ShowAlertWithTitleMessageAndButtons(string title, string message, string[] buttons) =>
        KVEtceteraWrapperAndroid.ShowAlertWithTitleMessageAndButtons(title, message, buttons, null);

    /// <summary>As the other form, with the answer (alert id, button index, label) going to <paramref name="onAnswer"/> alone.</summary>
    public static int ShowAlertWithTitleMessageAndButtons(string title, string message, string[] buttons, Action<AlertAnswer> onAnswer) =>
        KVEtceteraWrapperAndroid.ShowAlertWithTitleMessageAndButtons(title, message, buttons, onAnswer);

    /// <summary>Adds the handler (removing it first, so it is never there twice) for the pressed label of the alert it belongs to.</summary>
    public static void AddAlertDelegate(Action<string> handler)
    {
        NotificationManager.EventButtonClicked -= handler;
        NotificationManager.EventButtonClicked += handler;
    }

    public static void RemoveAlertDelegate(Action<string> handler) => NotificationManager.EventButtonClicked -= handler;

    public static void ShowActivityView(string message, string title) => KVEtceteraWrapperAndroid.ShowActivityView(message, title);

    public static void HideActivityView() => KVEtceteraWrapperAndroid.HideActivityView();

    public static string GetCountryCode() => KVEtceteraWrapperAndroid.GetCountryCode();

    public static string GetLocale() => KVEtceteraWrapperAndroid.GetLocale();

    /// <summary>True unless the country code is exactly "US"; an empty code counts as metric.</summary>
    public static bool IsMetricSystem() => GetCountryCode() != "US";

    /// <summary>Fixed at the first read for the rest of the run.</summary>
    public static ESystemUnits SystemUnits => KVEtceteraWrapperAndroid.SystemUnits;

    public static string SystemUnitsName => SystemUnits == ESystemUnits.Imperial ? "mi" : "km";

    /// <summary>One world distance unit in miles or in kilometres.</summary>
    public static float SystemUnitsMultiplier => SystemUnits == ESystemUnits.Imperial ? 0.031075f : 0.05f;

    public static void ShowEmailComposer(string toAddress, string subject, string body, bool isHTML) =>
        KVEtceteraWrapperAndroid.ShowEmailComposer(toAddress, subject, body, isHTML);

    public static void SaveImageToPhotoAlbum(string filePath, string fileName, string albumName) =>
        KVEtceteraWrapperAndroid.SaveImageToPhotoAlbum(filePath, fileName, albumName);

    public static void ShareWithNativeShareIntent(string text, string subject, string chooserText, string? imagePath = null) =>
        KVEtceteraWrapperAndroid.ShareWithNativeShareIntent(text, subject, chooserText, imagePath);

    /// <summary>Shares an existing file. The two callbacks are accepted and never called: callers must not wait for them.</summary>
    public static void ShareImage(string path, string album, string title, string subject, string text, string link,
        Action? onCancel, Action<string>? onComplete) =>
        KVEtceteraWrapperAndroid.ShareImage(path, album, title, subject, text, link, onCancel, onComplete);

    /// <summary>
    /// Shares a texture as a picture: encoded as PNG into the data folder under the file name, then shared with
    /// the text as body. The two callbacks are accepted and never called: callers must not wait for them. When
    /// the picture cannot be made or shared, the player is told.
    /// </summary>
    public static void ShareImage(string fileName, Texture2D texture, string album, string title, string subject,
        string text, Action? onCancel, Action<string>? onComplete) =>
        KVEtceteraWrapperAndroid.ShareImage(fileName, texture, album, title, subject, text, onCancel, onComplete);

    public static void ScheduleNotification(int secondsFromNow, string title, string subtitle, string action,
        string extraData, bool silent, string groupKey, int notificationId) =>
        KVEtceteraWrapperAndroid.ScheduleNotification(secondsFromNow, title, subtitle, action, extraData, silent, groupKey, notificationId);

    public static void CancelAllNotifications() => KVEtceteraWrapperAndroid.CancelAllNotifications();

    public static void CheckNotifications() { }

    public static bool IsAppInNotificationCenter() => false;

    /// <summary>Does nothing on this platform.</summary>
    public static void AskForReview(int launchesUntilPrompt, int hoursUntilFirstPrompt, float hoursBetweenPrompts,
        string title, string message, string storeAppId, bool isAmazonStore)
    { }

    /// <summary>Does nothing on this platform.</summary>
    public static void AskForReview(string title, string message, string storeAppId, bool isAmazonStore) { }

    public static void Log(string text) => KVEtceteraWrapperAndroid.Log(text);
}
