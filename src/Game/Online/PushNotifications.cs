using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Online;

/// <summary>
/// Push notifications: registers this device with the push server under the player's own id once the player
/// agreed ("PushAllowed"), sends pushes to friends, and schedules the hangar and upgrade reminders when the
/// game goes to the background (cancelled when it comes back). Every push request is signed by the player, so
/// the server knows the sender and registers only the player's own id. The desktop has no push-messaging
/// service: pushes addressed to this player wait in its push cache on the game server, and are fetched at
/// start, at every resume and every <see cref="PollSeconds"/> seconds, and shown as local notifications.
/// </summary>
public partial class PushNotifications : Behaviour
{
    public const string PushAllowedKey = "PushAllowed";
    public const string PushTokenSentKey = "PushTokenSent";
    public const string Game = "noctaris10";
    public const int HangarNotificationId = 201;
    public const int UpgradesNotificationId = 202;
    public const int PushNotificationId = 203;
    public const int MinReminderSeconds = 900;

    [WorldLocal] private static partial PushNotifications? singletonStored { get; set; }

    public static PushNotifications? singleton => S.singletonStored is { IsAlive: true } p ? p : null;

    /// <summary>Declared for the menus; nothing raises it on this platform.</summary>
    [WorldLocal] public static partial event Action? EventReturnedToWatchAd;

    [Setting] public float PollSeconds = 60f;

    /// <summary>The device's push token (the desktop's is made once per installation).</summary>
    public string android_token = string.Empty;

    private bool m_bReturnToWatchAds;

    public bool ReturnToWatchAds => m_bReturnToWatchAds;

    /// <summary>Pushes received and shown, as (message key, sender alias).</summary>
    public List<(string Message, string Alias)> Received { get; } = new();

    protected override void OnCreate()
    {
        S.singletonStored = this;
        DialogMobileSelectStage.OnEventEndInitializing(this, _ =>
        {
            m_bReturnToWatchAds = false;
            ShowWaitingNotices();
        });
        // Card and ship-part gifts tell their receivers through this layer.
        Noctaris.Cards.CardsManager.OnSendPushMessage(this, SendPushMessage);
        KVServiceGameCenter.OnEventLogInSuccess(this, EvLogInSuccess);
    }

    protected override void OnStart()
    {
        // The transport already resends its offline requests at start; a second resend would send them twice.
        KVEtceteraWrapper.CheckNotifications();
        if (PlayerPrefsWrapper.GetInt(PushAllowedKey, 0) == 1 && PlayerPrefsWrapper.GetInt(PushTokenSentKey, 0) == 0) Schedule(nameof(Register), 1f);
        KeepAcrossScenes(GameObject);
        StartRoutine(Poll());
        SubscribePushOffer();
    }

    // ---- The offer to allow pushes, after the first and the fifth free gift ----

    private void SubscribePushOffer()
    {
        if (PlayerPrefsWrapper.HasKey(PushAllowedKey)) return;
        if (PlayerPrefsWrapper.GetIntSecure(GiftsManager.KeyNumConsumedGifts, 0) > 4) return;
        GiftsManager.OnEventGiftConsumed(this, EvOfferGiftConsumed);
        PanelMobileSSRegisterToPush.OnEventButtonRegisterToPushPressed(this, EvOfferAccepted);
    }

    private void EvOfferGiftConsumed()
    {
        int n = GiftsManager.singleton.NumConsumedGifts;
        if (n == 5) Unsubscribe((Action)EvOfferGiftConsumed);
        if (n != 1 && n != 5) return;
        Unsubscribe((Action<DialogMobileVLAward.EGiftTarget, GiftQueue.GiftData>)EvOfferGiftAtTarget);
        Unsubscribe((Action<DialogMobileVLAward.EGiftTarget, Noctaris.Cards.TCard>)EvOfferCardAtTarget);
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvOfferGiftAtTarget);
        DialogMobileVLAward.OnEventCardAtTarget(this, EvOfferCardAtTarget);
    }

    private void EvOfferCardAtTarget(DialogMobileVLAward.EGiftTarget target, Noctaris.Cards.TCard card) => OfferAtTarget();

    private void EvOfferGiftAtTarget(DialogMobileVLAward.EGiftTarget target, GiftQueue.GiftData gift) => OfferAtTarget();

    // The first arrival of either kind offers the push sign-up; both listeners go.
    private void OfferAtTarget()
    {
        Unsubscribe((Action<DialogMobileVLAward.EGiftTarget, GiftQueue.GiftData>)EvOfferGiftAtTarget);
        Unsubscribe((Action<DialogMobileVLAward.EGiftTarget, Noctaris.Cards.TCard>)EvOfferCardAtTarget);
        if (PlayerPrefsWrapper.GetInt(PushAllowedKey, 0) == 1) return;
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(PanelMobileSSRegisterToPush.DialogName);
    }

    private void EvOfferAccepted()
    {
        Unsubscribe((Action)EvOfferGiftConsumed);
        Unsubscribe((Action)EvOfferAccepted);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(S.singletonStored, this)) S.singletonStored = null;
    }

    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<PushNotifications>().Action(nameof(Register), c => c.Register()).Action(nameof(RegisterGoogleToken), c => c.RegisterGoogleToken());
    }

    /// <summary>Switches on the token's delivery; the desktop's token is its installation's own, delivered at once.</summary>
    public void Register()
    {
        EngineLog.Info("PushNotifications: register");
        EvTokenReceived(DesktopToken());
    }

    private static string DesktopToken()
    {
        string token = PlayerPrefsWrapper.GetString("PushDesktopToken", string.Empty);
        if (token.Length == 32) return token;
        token = System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
        PlayerPrefsWrapper.SetString("PushDesktopToken", token);
        return token;
    }

    public void EvTokenReceived(string token)
    {
        android_token = token;
        Schedule(nameof(RegisterGoogleToken), 1f);
    }

    private static bool SignedIn(out string id, out string alias)
    {
        id = alias = string.Empty;
        if (!KVServiceGameCenter.IsSingletonCreated) return false;
        var identity = KVServiceGameCenter.singleton;
        id = identity.PlayerId;
        alias = identity.PlayerAlias;
        return id.Length > 0 && alias.Length > 0;
    }

    /// <summary>Registers the token under the player's own id; done once the server confirms it.</summary>
    public void RegisterGoogleToken()
    {
        if (android_token.Length == 0 || !SignedIn(out string id, out string alias)) return;
        var fields = new List<KeyValuePair<string, string>>
        {
            new("token", android_token), new("gc", id), new("alias", alias), new("lang", LanguageName()),
            new("loc", "pl"), new("game", Game), new("hash", Online.SHA1.Hash(android_token)),
        };
        // Only the server's own confirmation counts, not any answer (an error page is not a registration).
        NetTransporter.PostForm("push/registertokenandroid", fields, (ok, text) =>
        {
            if (ok && text.Trim() == "ok") PlayerPrefsWrapper.SetInt(PushTokenSentKey, 1);
        });
    }

    private static string LanguageName() => string.IsNullOrEmpty(Noctaris.Engine.Device.DeviceInfo.Current.Language) ? "English" : Noctaris.Engine.Device.DeviceInfo.Current.Language;

    /// <summary>Sends one push (a localization key) to another player; dropped when offline.</summary>
    public void SendPushMessage(string GC, string alias, string message)
    {
        if (!NetTransporter.IsOnline(out _)) return;
        string hash2 = Online.SHA1.HashPure(message);
        string hash = Online.SHA1.Hash(hash2);
        var fields = new List<KeyValuePair<string, string>>
        {
            new("GC", GC), new("alias", alias), new("message", message), new("hash2", hash2), new("hash", hash), new("game", Game),
        };
        EngineLog.Info("send slap to " + GC + " = " + message);
        NetTransporter.PostForm("push/push2google", fields, null);
    }

    // ---- Pushes waiting for this player ----

    private void EvLogInSuccess()
    {
        if (PlayerPrefsWrapper.GetInt(PushAllowedKey, 0) == 1 && PlayerPrefsWrapper.GetInt(PushTokenSentKey, 0) == 0 && android_token.Length > 0) RegisterGoogleToken();
        CheckPushes();
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitRealSeconds(PollSeconds);
            CheckPushes();
        }
    }

    /// <summary>Fetches the pushes waiting for this player and shows each as a notification.</summary>
    public void CheckPushes()
    {
        if (!SignedIn(out string id, out _) || !NetTransporter.IsOnline(out _)) return;
        HerokuStatistics.PullServerCacheWithSenders(new[] { id + ":PUSH" }, list =>
        {
            if (list is null || !IsAlive) return;
            foreach (var (text, _) in list) ShowPush(text);
        });
    }

    private void ShowPush(string text)
    {
        var parts = text.Split('.', 2);
        string message = parts[0], alias = parts.Length > 1 ? parts[1] : string.Empty;
        if (!message.StartsWith("ID_PUSH_", StringComparison.Ordinal)) return;
        Received.Add((message, alias));
        // The server puts the sender's own name after the key; the text names the sender where its {0} stands.
        string body = LocalizationManager.singleton.GetTextFormat(message, alias);
        KVEtceteraWrapper.ScheduleNotification(0, "Noctaris", body, "PLAY", "empty", false, "NCT_FRIENDS", PushNotificationId);
        m_vWaitingNotices.Add(body);
        ShowWaitingNotices();
    }

    private readonly List<string> m_vWaitingNotices = new();

    /// <summary>Friends' pushes not shown in the game yet (they wait for the hub).</summary>
    public IReadOnlyList<string> WaitingNotices => m_vWaitingNotices;

    /// <summary>
    /// The desktop shows a notification nowhere but in the game's own window: a friend's push is told there as an
    /// alert, at once while the hub is on screen, else when the hub comes back (never over a stage in play).
    /// Several waiting pushes are told in one alert.
    /// </summary>
    private void ShowWaitingNotices()
    {
        if (m_vWaitingNotices.Count == 0 || !HubOnScreen()) return;
        string message = string.Join("\n", m_vWaitingNotices);
        m_vWaitingNotices.Clear();
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Noctaris", message, new[] { LocalizationManager.singleton.GetText("ID_OK") });
    }

    private static bool HubOnScreen() =>
        DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) is { IsAlive: true } hub && hub.GameObject.ActiveInHierarchy;

    // ---- Going away and coming back ----

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            GoingAway();
            return;
        }
        KVEtceteraWrapper.CheckNotifications();
        KVEtceteraWrapper.CancelAllNotifications();
        CheckPushes();
    }

    protected override void OnQuit() => GoingAway();

    private void GoingAway()
    {
        if (Hangar.IsSingletonCreated && Hangar.NumPlanesInHangar == 0)
        {
            int delay = Hangar.GetTotalProductionTimeForAllPlanes();
            if (delay > MinReminderSeconds)
                KVEtceteraWrapper.ScheduleNotification(delay, "Noctaris", LocalizationManager.singleton.GetText("ID_PUSH_HANGAR_FULL"), "PLAY", "empty", true, "NCT_PRODUCTION", HangarNotificationId);
        }
        if (UpgradeManager.IsSingletonCreated)
        {
            int delay = UpgradeManager.singleton.GetShortestProductionTime();
            // Both reminders open the game the same way.
            if (delay > MinReminderSeconds)
                KVEtceteraWrapper.ScheduleNotification(delay, "Noctaris", LocalizationManager.singleton.GetText("ID_PUSH_PRODUCTION_DONE"), "PLAY", "empty", true, "NCT_PRODUCTION", UpgradesNotificationId);
        }
        m_bReturnToWatchAds = false;
    }
}
