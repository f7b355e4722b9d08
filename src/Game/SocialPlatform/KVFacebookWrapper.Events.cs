using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

// The social network wrapper's static events. Their subscribers belong to the current world.
public partial class KVFacebookWrapper
{
    private sealed class Statics
    {
        public Action? EventLogInSuccess;
        public Action<string>? EventLogInFailed;
        public Action? EventLoggedForTheFirstTime;
        public Action? EventLogoutSuccess;
        public Action<KVFBError.EErrorCode>? EventLogoutFailed;
        public Action<Texture2D?>? EventRetrieveLocalUserAvatarSuccess;
        public Action<KVFBError.EErrorCode>? EventRetrieveLocalUserAvatarFailed;
        public Action<string>? EventRetrieveFriendsFailed;
        public Action<Dictionary<string, KVSocialUserData>>? EventRetrieveFriendsSuccess;
        public Action<Dictionary<string, KVSocialUserData>>? EventRetrievedNewFriends;
        public Action<Dictionary<string, KVSocialUserData>>? EventRetrieveAppFriendsSuccess;
        public Action<KVFBError.EErrorCode>? EventRetrieveAppFriendsFailed;
        public Action? EventReportScoreSuccess;
        public Action<KVFBError.EErrorCode>? EventReportScoreFailed;
        public Action<List<string>>? EventRetrievePermissionsSuccess;
        public Action<KVFBError.EErrorCode>? EventRetrievePermissionsFailed;
        public Action<string>? EventPrintLog;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A plain hook that hears every logged text.</summary>
    public static Action<string>? EventPrintLog
    {
        get => S.EventPrintLog;
        set => S.EventPrintLog = value;
    }

    /// <summary>A log-in or a session check ended with the player known.</summary>
    public static event Action? EventLogInSuccess
    {
        add => S.EventLogInSuccess += value;
        remove => S.EventLogInSuccess -= value;
    }

    /// <summary>A log-in failed; the argument is the error text.</summary>
    public static event Action<string>? EventLogInFailed
    {
        add => S.EventLogInFailed += value;
        remove => S.EventLogInFailed -= value;
    }

    /// <summary>The first successful log-in on this device, just before the success.</summary>
    public static event Action? EventLoggedForTheFirstTime
    {
        add => S.EventLoggedForTheFirstTime += value;
        remove => S.EventLoggedForTheFirstTime -= value;
    }

    /// <summary>A signed-in player logged out.</summary>
    public static event Action? EventLogoutSuccess
    {
        add => S.EventLogoutSuccess += value;
        remove => S.EventLogoutSuccess -= value;
    }

    /// <summary>A log-out on a platform without a binding.</summary>
    public static event Action<KVFBError.EErrorCode>? EventLogoutFailed
    {
        add => S.EventLogoutFailed += value;
        remove => S.EventLogoutFailed -= value;
    }

    /// <summary>The signed-in player's picture request ended.</summary>
    public static event Action<Texture2D?>? EventRetrieveLocalUserAvatarSuccess
    {
        add => S.EventRetrieveLocalUserAvatarSuccess += value;
        remove => S.EventRetrieveLocalUserAvatarSuccess -= value;
    }

    /// <summary>The signed-in player's picture request did not start.</summary>
    public static event Action<KVFBError.EErrorCode>? EventRetrieveLocalUserAvatarFailed
    {
        add => S.EventRetrieveLocalUserAvatarFailed += value;
        remove => S.EventRetrieveLocalUserAvatarFailed -= value;
    }

    /// <summary>A friends request failed; the error text.</summary>
    public static event Action<string>? EventRetrieveFriendsFailed
    {
        add => S.EventRetrieveFriendsFailed += value;
        remove => S.EventRetrieveFriendsFailed -= value;
    }

    /// <summary>A friends request succeeded.</summary>
    public static event Action<Dictionary<string, KVSocialUserData>>? EventRetrieveFriendsSuccess
    {
        add => S.EventRetrieveFriendsSuccess += value;
        remove => S.EventRetrieveFriendsSuccess -= value;
    }

    /// <summary>Friends that were not known before (at least one).</summary>
    public static event Action<Dictionary<string, KVSocialUserData>>? EventRetrievedNewFriends
    {
        add => S.EventRetrievedNewFriends += value;
        remove => S.EventRetrievedNewFriends -= value;
    }

    /// <summary>The app friends (the older list when a new request failed).</summary>
    public static event Action<Dictionary<string, KVSocialUserData>>? EventRetrieveAppFriendsSuccess
    {
        add => S.EventRetrieveAppFriendsSuccess += value;
        remove => S.EventRetrieveAppFriendsSuccess -= value;
    }

    /// <summary>An app-friends request failed and none are held.</summary>
    public static event Action<KVFBError.EErrorCode>? EventRetrieveAppFriendsFailed
    {
        add => S.EventRetrieveAppFriendsFailed += value;
        remove => S.EventRetrieveAppFriendsFailed -= value;
    }

    /// <summary>A score report succeeded.</summary>
    public static event Action? EventReportScoreSuccess
    {
        add => S.EventReportScoreSuccess += value;
        remove => S.EventReportScoreSuccess -= value;
    }

    /// <summary>A score report while signed out or offline.</summary>
    public static event Action<KVFBError.EErrorCode>? EventReportScoreFailed
    {
        add => S.EventReportScoreFailed += value;
        remove => S.EventReportScoreFailed -= value;
    }

    /// <summary>The granted permission names (an empty list when the answer held none).</summary>
    public static event Action<List<string>>? EventRetrievePermissionsSuccess
    {
        add => S.EventRetrievePermissionsSuccess += value;
        remove => S.EventRetrievePermissionsSuccess -= value;
    }

    /// <summary>A permissions request failed.</summary>
    public static event Action<KVFBError.EErrorCode>? EventRetrievePermissionsFailed
    {
        add => S.EventRetrievePermissionsFailed += value;
        remove => S.EventRetrievePermissionsFailed -= value;
    }

}
