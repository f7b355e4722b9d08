using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

// The social network wrapper's static events. Their subscribers belong to the current world.
public partial class KVFacebookWrapper
{
    /// <summary>Every logged text, as it is written.</summary>
    [WorldLocal] public static partial event Action<string>? EventPrintLog;

    /// <summary>A log-in or a session check ended with the player known.</summary>
    [WorldLocal] public static partial event Action? EventLogInSuccess;

    /// <summary>A log-in failed; the argument is the error text.</summary>
    [WorldLocal] public static partial event Action<string>? EventLogInFailed;

    /// <summary>The first successful log-in on this device, just before the success.</summary>
    [WorldLocal] public static partial event Action? EventLoggedForTheFirstTime;

    /// <summary>A signed-in player logged out.</summary>
    [WorldLocal] public static partial event Action? EventLogoutSuccess;

    /// <summary>A log-out on a platform without a binding.</summary>
    [WorldLocal] public static partial event Action<KVFBError.EErrorCode>? EventLogoutFailed;

    /// <summary>The signed-in player's picture request ended.</summary>
    [WorldLocal] public static partial event Action<Texture2D?>? EventRetrieveLocalUserAvatarSuccess;

    /// <summary>The signed-in player's picture request did not start.</summary>
    [WorldLocal] public static partial event Action<KVFBError.EErrorCode>? EventRetrieveLocalUserAvatarFailed;

    /// <summary>A friends request failed; the error text.</summary>
    [WorldLocal] public static partial event Action<string>? EventRetrieveFriendsFailed;

    /// <summary>A friends request succeeded.</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, KVSocialUserData>>? EventRetrieveFriendsSuccess;

    /// <summary>Friends that were not known before (at least one).</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, KVSocialUserData>>? EventRetrievedNewFriends;

    /// <summary>The app friends (the older list when a new request failed).</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, KVSocialUserData>>? EventRetrieveAppFriendsSuccess;

    /// <summary>An app-friends request failed and none are held.</summary>
    [WorldLocal] public static partial event Action<KVFBError.EErrorCode>? EventRetrieveAppFriendsFailed;

    /// <summary>A score report succeeded.</summary>
    [WorldLocal] public static partial event Action? EventReportScoreSuccess;

    /// <summary>A score report while signed out or offline.</summary>
    [WorldLocal] public static partial event Action<KVFBError.EErrorCode>? EventReportScoreFailed;

    /// <summary>The granted permission names (an empty list when the answer held none).</summary>
    [WorldLocal] public static partial event Action<List<string>>? EventRetrievePermissionsSuccess;

    /// <summary>A permissions request failed.</summary>
    [WorldLocal] public static partial event Action<KVFBError.EErrorCode>? EventRetrievePermissionsFailed;

}
