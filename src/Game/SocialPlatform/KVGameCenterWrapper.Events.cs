namespace Noctaris.SocialPlatform;

// The wrapper's static events. Their subscribers belong to the current world.
public partial class KVGameCenterWrapper
{
    /// <summary>The sign-in succeeded (the last step of the success sequence).</summary>
    [WorldLocal] public static partial event Action? EventPlatformLogInSuccess;

    /// <summary>The first sign-in on this device.</summary>
    [WorldLocal] public static partial event Action? EventPlatformLoggedForTheFirstTime;

    /// <summary>A sign-in failed; the argument is the error text.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformLogInFailed;

    /// <summary>A sign-in failed with a text saying it was cancelled or disabled.</summary>
    [WorldLocal] public static partial event Action? EventPlatformLogInCanceled;

    /// <summary>The player signed out.</summary>
    [WorldLocal] public static partial event Action? EventPlatformLogOutCompleted;

    /// <summary>The service's friends, by player id.</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveFriendsSuccess;

    /// <summary>Friends that were not known before (at least one).</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, GCFriend>>? EventPlatformRetrievedNewFriends;

    /// <summary>A friends request failed.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrieveFriendsFailed;

    /// <summary>A friend answer without any friend.</summary>
    [WorldLocal] public static partial event Action? EventPlatformNoAppFriendsRetrieved;

    /// <summary>A score was accepted; the leaderboard id.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformReportScoreSuccess;

    /// <summary>A score was refused; the leaderboard id.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformReportScoreFailed;

    /// <summary>The friends or players of a leaderboard.</summary>
    [WorldLocal] public static partial event Action<string, Dictionary<string, GCFriend>>? EventPlatformRetrieveAppFriendsSuccess;

    /// <summary>A single-player score load brought no data.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrieveAppFriendsFailed;

    /// <summary>One player's score was found.</summary>
    [WorldLocal] public static partial event Action<GCFriend>? EventPlatformRetrievedUserScoreSuccess;

    /// <summary>One player's score was not found.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrievedUserScoreFailed;

    /// <summary>The scores of listed players.</summary>
    [WorldLocal] public static partial event Action<List<GCFriend>>? EventPlatformRetrieveScoresForPlayerIdLoaded;

    /// <summary>The scores of listed players could not be loaded.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrieveUsersScoresFailed;

    /// <summary>The users asked for are ready.</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveUsersDataSuccess;

    /// <summary>The users could not be loaded.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrieveUsersDataFailed;

    /// <summary>The player's own score.</summary>
    [WorldLocal] public static partial event Action<GCFriend>? EventPlatformLocalPlayerScoreRetrievedSuccess;

    /// <summary>The player's own score could not be loaded: leaderboard id and error.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventPlatformLocalPlayerScoreRetrievedFailed;

    /// <summary>A player's picture was loaded.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformLoadUserAvatarSuccess;

    /// <summary>A player's picture could not be loaded.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformLoadUserAvatarFailed;

    /// <summary>Aliases by player id.</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, string>>? EventPlatformRetrieveAliasesSuccess;

    /// <summary>The aliases could not be read.</summary>
    [WorldLocal] public static partial event Action<string>? EventPlatformRetrieveAliasesFailed;

    /// <summary>A quest was completed.</summary>
    [WorldLocal] public static partial event Action<GCQuestReward>? EventPlatformQuestCompleted;

    /// <summary>A quest reward was claimed.</summary>
    [WorldLocal] public static partial event Action? EventPlatformRewardClaimed;

    /// <summary>Whether <see cref="EventPlatformRetrieveUsersDataSuccess"/> has a listener.</summary>
    public static bool HasEventRetrieveUsersDataSuccessListeners => S.EventPlatformRetrieveUsersDataSuccess is not null;

    public void FireEventPlatformLoggedForTheFirstTime() => S.EventPlatformLoggedForTheFirstTime?.Invoke();
    public void FireEventRetrieveFriendsSuccess(Dictionary<string, GCFriend> friends) => S.EventPlatformRetrieveFriendsSuccess?.Invoke(friends);
    public void FireEventRetrieveFriendsFailed(string error) => S.EventPlatformRetrieveFriendsFailed?.Invoke(error);
    public void FireEventRetrieveAppFriendsSuccess(string leaderboardId, Dictionary<string, GCFriend> friends) => S.EventPlatformRetrieveAppFriendsSuccess?.Invoke(leaderboardId, friends);
    public void EvRetrievedAppFriendsFailed(string error) => S.EventPlatformRetrieveAppFriendsFailed?.Invoke(error);

    /// <summary>Raises <see cref="EventPlatformRetrievedNewFriends"/> only when there is at least one new friend.</summary>
    public void FireEventRetrievedNewFriends(Dictionary<string, GCFriend> friends)
    {
        if (friends.Count > 0) S.EventPlatformRetrievedNewFriends?.Invoke(friends);
    }

    public void FireEventNoAppFriendsRetrieved() => S.EventPlatformNoAppFriendsRetrieved?.Invoke();
    public void FireEventRetrieveUsersDataSuccess(Dictionary<string, GCFriend> users) => S.EventPlatformRetrieveUsersDataSuccess?.Invoke(users);
    public void FireEventLocalPlayerScoreRetrievedSuccess(GCFriend entry) => S.EventPlatformLocalPlayerScoreRetrievedSuccess?.Invoke(entry);
    public void FireEventLocalPlayerScoreRetrievedFailed(string leaderboardId, string error) => S.EventPlatformLocalPlayerScoreRetrievedFailed?.Invoke(leaderboardId, error);
    public void FireEventRetrieveUserScoreSuccess(GCFriend entry) => S.EventPlatformRetrievedUserScoreSuccess?.Invoke(entry);
    public void FireEventRetrieveUserScoreFailed(string error) => S.EventPlatformRetrievedUserScoreFailed?.Invoke(error);
    public void FireEventRetrieveUsersScoresSuccess(List<GCFriend> entries) => S.EventPlatformRetrieveScoresForPlayerIdLoaded?.Invoke(entries);
    public void FireEventRetrieveUsersScoresFailed(string error) => S.EventPlatformRetrieveUsersScoresFailed?.Invoke(error);
    public void FireEventLoadUserAvatarSuccess(string playerId) => S.EventPlatformLoadUserAvatarSuccess?.Invoke(playerId);
    public void FireEventLoadUserAvatarFailed(string error) => S.EventPlatformLoadUserAvatarFailed?.Invoke(error);
    public void FireEventRetrieveAliasesFailed(string error) => S.EventPlatformRetrieveAliasesFailed?.Invoke(error);
    public void FireEventReportScoreSuccess(string leaderboardId) => S.EventPlatformReportScoreSuccess?.Invoke(leaderboardId);
    public void FireEventReportScoreFailed(string leaderboardId) => S.EventPlatformReportScoreFailed?.Invoke(leaderboardId);

    /// <summary>Raises <see cref="EventPlatformRewardClaimed"/>.</summary>
    public void LaunchEventRewardClaimed() => S.EventPlatformRewardClaimed?.Invoke();
}
