using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>
/// The bridge under <see cref="KVEtceteraWrapper"/> to local notifications and native alerts. It talks to
/// the platform through <see cref="PlatformServices"/>: the device's services on a phone, the desktop
/// ones on a desktop (notifications kept and listed, alerts in the window) and fakes in tests. Where a
/// service is missing its null variant answers: nothing is shown, no answer comes, probes say false.
/// The identifier list and the channel table belong to the current world; the next notification
/// identifier is kept in the preferences, so a new run does not reuse the identifiers of notifications
/// that earlier runs left scheduled.
/// </summary>
public static partial class NotificationAndroid
{
    /// <summary>How long a short and a long toast stay, in milliseconds.</summary>
    public const int ShortToastMilliseconds = 2000;
    public const int LongToastMilliseconds = 5000;

    /// <summary>The application resource every notification shows as its small icon.</summary>
    public const string SmallIcon = "small_icon";

    /// <summary>The plain int key holding the identifier the next notification gets.</summary>
    public const string KeyNextIdentifier = "NotificationNextId";

    [WorldLocal(Initializer = "new()")] private static partial List<int> Identifiers { get; set; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, NotificationChannel> Channels { get; set; }

    /// <summary>The identifiers of the notifications sent in this run, without duplicates; not saved.</summary>
    public static IReadOnlyList<int> m_vIdentifiers => S.Identifiers;

    /// <summary>The channels registered in this run, by channel identifier.</summary>
    public static IReadOnlyDictionary<string, NotificationChannel> m_vNotificationChannels => S.Channels;

    /// <summary>Registers the channel unless this run already did; <paramref name="group"/> is the group name it was formed from.</summary>
    public static void CreateChannel(string strChannelId, string strName, string strDescription, bool bVibration, string group = "")
    {
        var channels = S.Channels;
        if (string.IsNullOrEmpty(strChannelId) || channels.ContainsKey(strChannelId)) return;
        var channel = new NotificationChannel(strChannelId, strName ?? "", strDescription ?? "", group ?? "", bVibration);
        PlatformServices.Notifications.CreateChannel(channel.Id, channel.Name, channel.Description, channel.Group, channel.Vibration);
        channels[strChannelId] = channel;
    }

    /// <summary>
    /// Sends a notification on the channel, <paramref name="fDelaySeconds"/> from now, with the small icon
    /// <see cref="SmallIcon"/>, the accent colour (r, g, b, a), and dismissed when the player taps it. The
    /// identifier is the service's own (a new one for each notification, as on a device, continuing over
    /// runs); <paramref name="nNotificationId"/> is accepted and not used. Returns the identifier.
    /// </summary>
    public static int ScheduleNotification(string strChannelId, int nNotificationId, string strTitle, string strBody,
        float r, float g, float b, float a, float fDelaySeconds)
    {
        var s = S;
        int identifier = NextIdentifier();
        int seconds = float.IsFinite(fDelaySeconds) ? (int)MathF.Round(MathF.Max(0f, fDelaySeconds)) : 0;
        var style = new NotificationStyle(SmallIcon, new Color(r, g, b, a), AutoCancel: true);
        PlatformServices.Notifications.ScheduleNotification(seconds, strTitle ?? "", strBody ?? "", "", "", false,
            strChannelId ?? "", identifier, style);
        if (!s.Identifiers.Contains(identifier)) s.Identifiers.Add(identifier);
        return identifier;
    }

    /// <summary>The stored next identifier (1 at first, and after the largest one), moved on by one.</summary>
    private static int NextIdentifier()
    {
        int identifier = PlayerPrefsWrapper.GetInt(KeyNextIdentifier, 1);
        if (identifier < 1) identifier = 1;
        PlayerPrefsWrapper.SetInt(KeyNextIdentifier, identifier == int.MaxValue ? 1 : identifier + 1);
        return identifier;
    }

    /// <summary>Cancels the notification, shown or scheduled.</summary>
    public static void CancelNotification(int nIdentifier) => PlatformServices.Notifications.Cancel(nIdentifier);

    /// <summary>Cancels every notification of this run, then every notification of the application (earlier runs too).</summary>
    public static void CancelAllNotifications()
    {
        var identifiers = S.Identifiers;
        for (int i = 0; i < identifiers.Count; i++) PlatformServices.Notifications.Cancel(identifiers[i]);
        identifiers.Clear();
        PlatformServices.Notifications.CancelAll();
    }

    /// <summary>Opens the store's rating page for the game.</summary>
    public static void RateApp() => PlatformServices.SystemTools.OpenStorePage();

    /// <summary>The platform's own connection probe; false where there is none.</summary>
    public static bool IsInternetConnection() => PlatformServices.SystemTools.HasInternetConnection;

    public static void ShowProgressDialog(string strTitle, string strMessage) =>
        PlatformServices.Alerts.ShowBusy(strTitle ?? "", strMessage ?? "");

    public static void HideProgressDialog() => PlatformServices.Alerts.HideBusy();

    /// <summary>A one-button alert. Returns its id; its answer goes to <paramref name="onAnswer"/> and to the label handlers it owns.</summary>
    public static int ShowAlert(string strTitle, string strMessage, string strButton, Action<AlertAnswer>? onAnswer = null) =>
        NotificationManager.Show(strTitle ?? "", strMessage ?? "", new[] { strButton ?? "" }, onAnswer);

    /// <summary>A two-button alert: button 0 accepts, button 1 cancels.</summary>
    public static int ShowAlert(string strTitle, string strMessage, string strAccept, string strCancel, Action<AlertAnswer>? onAnswer = null) =>
        NotificationManager.Show(strTitle ?? "", strMessage ?? "", new[] { strAccept ?? "", strCancel ?? "" }, onAnswer);

    /// <summary>A passing message, about <see cref="ShortToastMilliseconds"/> or <see cref="LongToastMilliseconds"/> long.</summary>
    public static void ShowToast(string strMessage, bool bShort) => PlatformServices.Alerts.Toast(strMessage ?? "", bShort);

    /// <summary>The toast length in milliseconds for the flag.</summary>
    public static int ToastMilliseconds(bool bShort) => bShort ? ShortToastMilliseconds : LongToastMilliseconds;

    public static void Log(string strText) => EngineLog.Info("<NotificationAndroid>: " + strText);
}
