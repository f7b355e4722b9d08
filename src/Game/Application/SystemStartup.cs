using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Storage;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Application;

/// <summary>
/// The start-up that reaches the subsystems, on the application's root object next to
/// <see cref="SystemManager"/>: it adds the service components that must exist before any screen runs,
/// reports the consent, signs in to the game service silently, sends the requests kept offline, and checks
/// the social network's permissions at each log-in. Core names none of these; this component may name them all.
/// </summary>
public sealed class SystemStartup : Behaviour
{
    private static readonly Dictionary<string, string> ConsentFields = new(StringComparer.Ordinal) { ["PrivacyPolicy"] = "Accepted" };

    private bool m_bStarted;

    protected override void OnCreate()
    {
        DialogMobileSelectStage.OnEventResetProgressPerformed(this, SystemManager.ForgetPauseListeners);
        KVFacebookWrapper.OnEventLogInSuccess(this, EvLogInToFBSuccess);

        KVPermissionsManager.Init();
        AddMissingServices();
    }

    protected override void OnStart()
    {
        if (m_bStarted) return;
        m_bStarted = true;
        if (RodoUI.AgreementSigned) PlatformServices.Analytics.LogEvent("Legal", ConsentFields);

        var gameService = KVGameCenterWrapper.singleton;
        if (gameService is not null && !gameService.PlatformWasCancelPressed && SaveGame.IsIntroPlayed
            && Preferences.GetInt(KVGameCenterWrapperAndroidGoogle.HasLoggedToGCKey, 0) == 0)
            gameService.PlatformLogIn();

        // Requests kept while the game was offline last time go now, if a server answers.
        NetTransporter.ResendCachedData();
    }

    private void AddMissingServices()
    {
        if (!FriendsManager.IsSingletonCreated) GameObject.AddComponent<FriendsManager>();
        // Before the sign-in, so the timetable is asked when the identity signs in.
        if (!Noctaris.Tournaments.Tournament.IsSingletonCreated) GameObject.AddComponent<Noctaris.Tournaments.Tournament>();
        // The bindings are added where the platform has the service; without it (the desktop) the
        // wrappers' bases stand in: the game service's development simulation signs in at once with this
        // installation's id, and the social network is not supported.
        if (!KVFacebookWrapper.IsSingletonCreated)
        {
            if (PlatformServices.SocialNetwork.IsAvailable) GameObject.AddComponent<KVFacebookWrapperAndroid>();
            else GameObject.AddComponent<KVFacebookWrapperEditor>();
        }
        if (!KVGameCenterWrapper.IsSingletonCreated)
        {
            if (PlatformServices.GameService.IsAvailable) GameObject.AddComponent<KVGameCenterWrapperAndroidGoogle>();
            else GameObject.AddComponent<KVGameCenterWrapper>();
            // A second identity service would take this whole object down with it, as every duplicate
            // singleton does: add it only when there is none.
            if (!KVServiceGameCenter.IsSingletonCreated) GameObject.AddComponent<KVServiceGameCenter>();
        }
        // The friends' statistics (and the stars to harvest from them) download at each sign-in on the game
        // server, the one at start-up too: the client listens from the first scene on.
        _ = HerokuStatistics.singleton;
        if (!KVCloudManager.IsSingletonCreated) GameObject.AddComponent<KVCloudManagerAndroid>();
        // Pushes: the registration once the player agreed, pushes to friends, and friends' pushes fetched
        // from the game server from the first scene on (an object of its own, kept across scenes).
        if (PushNotifications.singleton is null) new GameObject(nameof(PushNotifications)).AddComponent<PushNotifications>();
        // The online services: the remote configuration (reloaded at each hub set-up), the simple
        // configuration file and the version check.
        if (!ConfigManager.IsSingletonCreated) GameObject.AddComponent<ConfigManager>();
        if (GetComponent<ConfigInterface>() is null) GameObject.AddComponent<ConfigInterface>();
        if (!SimpleConfigManager.IsSingletonCreated) GameObject.AddComponent<SimpleConfigManager>();
        if (!Online.SystemVersion.IsSingletonCreated) GameObject.AddComponent<Online.SystemVersion>();
        // The ad locations count their uses from the first scene on.
        if (!Ads.KVAdsManager.IsSingletonCreated) GameObject.AddComponent<Ads.KVAdsManager>();
        // The prestige missions count in the hub and in stages alike, so they run from the start.
        _ = Progression.PrestigeManager.singleton;
        // Achievements and quests watch the hub and the stages alike, and report to the game service above.
        _ = Noctaris.Progression.AchievementsManager.singleton;
        _ = Noctaris.Progression.QuestsManager.singleton;
    }

    private void EvLogInToFBSuccess()
    {
        // Taken off and put on again: one subscription, last in the list, for each log-in.
        Unsubscribe((Action<List<string>>)EvRetrievePermissionsSuccess);
        KVFacebookWrapper.OnEventRetrievePermissionsSuccess(this, EvRetrievePermissionsSuccess);
        KVFacebookWrapper.singleton?.RetrievePermissions();
    }

    private void EvRetrievePermissionsSuccess(List<string> vPermissions)
    {
        Unsubscribe((Action<List<string>>)EvRetrievePermissionsSuccess);
        if (vPermissions is null || !vPermissions.Contains("user_friends")) KVFacebookWrapper.singleton?.Logout();
    }
}
