using Noctaris.Engine;

namespace Noctaris.SocialPlatform;

// The wrapper's static events. Their subscribers belong to the current world.
public partial class KVGameCenterWrapper
{
    private sealed class Statics
    {
        public Action? EventPlatformLogInSuccess;
        public Action? EventPlatformLoggedForTheFirstTime;
        public Action<string>? EventPlatformLogInFailed;
        public Action? EventPlatformLogInCanceled;
        public Action? EventPlatformLogOutCompleted;
        public Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveFriendsSuccess;
        public Action<Dictionary<string, GCFriend>>? EventPlatformRetrievedNewFriends;
        public Action<string>? EventPlatformRetrieveFriendsFailed;
        public Action? EventPlatformNoAppFriendsRetrieved;
        public Action<string>? EventPlatformReportScoreSuccess;
        public Action<string>? EventPlatformReportScoreFailed;
        public Action<string, Dictionary<string, GCFriend>>? EventPlatformRetrieveAppFriendsSuccess;
        public Action<string>? EventPlatformRetrieveAppFriendsFailed;
        public Action<GCFriend>? EventPlatformRetrievedUserScoreSuccess;
        public Action<string>? EventPlatformRetrievedUserScoreFailed;
        public Action<List<GCFriend>>? EventPlatformRetrieveScoresForPlayerIdLoaded;
        public Action<string>? EventPlatformRetrieveUsersScoresFailed;
        public Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveUsersDataSuccess;
        public Action<string>? EventPlatformRetrieveUsersDataFailed;
        public Action<GCFriend>? EventPlatformLocalPlayerScoreRetrievedSuccess;
        public Action<string, string>? EventPlatformLocalPlayerScoreRetrievedFailed;
        public Action<string>? EventPlatformLoadUserAvatarSuccess;
        public Action<string>? EventPlatformLoadUserAvatarFailed;
        public Action<Dictionary<string, string>>? EventPlatformRetrieveAliasesSuccess;
        public Action<string>? EventPlatformRetrieveAliasesFailed;
        public Action<GCQuestReward>? EventPlatformQuestCompleted;
        public Action? EventPlatformRewardClaimed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The sign-in succeeded (the last step of the success sequence).</summary>
    public static event Action? EventPlatformLogInSuccess
    {
        add => S.EventPlatformLogInSuccess += value;
        remove => S.EventPlatformLogInSuccess -= value;
    }

    /// <summary>The first sign-in on this device.</summary>
    public static event Action? EventPlatformLoggedForTheFirstTime
    {
        add => S.EventPlatformLoggedForTheFirstTime += value;
        remove => S.EventPlatformLoggedForTheFirstTime -= value;
    }

    /// <summary>A sign-in failed; the argument is the error text.</summary>
    public static event Action<string>? EventPlatformLogInFailed
    {
        add => S.EventPlatformLogInFailed += value;
        remove => S.EventPlatformLogInFailed -= value;
    }

    /// <summary>A sign-in failed with a text saying it was cancelled or disabled.</summary>
    public static event Action? EventPlatformLogInCanceled
    {
        add => S.EventPlatformLogInCanceled += value;
        remove => S.EventPlatformLogInCanceled -= value;
    }

    /// <summary>The player signed out.</summary>
    public static event Action? EventPlatformLogOutCompleted
    {
        add => S.EventPlatformLogOutCompleted += value;
        remove => S.EventPlatformLogOutCompleted -= value;
    }

    /// <summary>The service's friends, by player id.</summary>
    public static event Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveFriendsSuccess
    {
        add => S.EventPlatformRetrieveFriendsSuccess += value;
        remove => S.EventPlatformRetrieveFriendsSuccess -= value;
    }

    /// <summary>Friends that were not known before (at least one).</summary>
    public static event Action<Dictionary<string, GCFriend>>? EventPlatformRetrievedNewFriends
    {
        add => S.EventPlatformRetrievedNewFriends += value;
        remove => S.EventPlatformRetrievedNewFriends -= value;
    }

    /// <summary>A friends request failed.</summary>
    public static event Action<string>? EventPlatformRetrieveFriendsFailed
    {
        add => S.EventPlatformRetrieveFriendsFailed += value;
        remove => S.EventPlatformRetrieveFriendsFailed -= value;
    }

    /// <summary>A friend answer without any friend.</summary>
    public static event Action? EventPlatformNoAppFriendsRetrieved
    {
        add => S.EventPlatformNoAppFriendsRetrieved += value;
        remove => S.EventPlatformNoAppFriendsRetrieved -= value;
    }

    /// <summary>A score was accepted; the leaderboard id.</summary>
    public static event Action<string>? EventPlatformReportScoreSuccess
    {
        add => S.EventPlatformReportScoreSuccess += value;
        remove => S.EventPlatformReportScoreSuccess -= value;
    }

    /// <summary>A score was refused; the leaderboard id.</summary>
    public static event Action<string>? EventPlatformReportScoreFailed
    {
        add => S.EventPlatformReportScoreFailed += value;
        remove => S.EventPlatformReportScoreFailed -= value;
    }

    /// <summary>The friends or players of a leaderboard.</summary>
    public static event Action<string, Dictionary<string, GCFriend>>? EventPlatformRetrieveAppFriendsSuccess
    {
        add => S.EventPlatformRetrieveAppFriendsSuccess += value;
        remove => S.EventPlatformRetrieveAppFriendsSuccess -= value;
    }

    /// <summary>A single-player score load brought no data.</summary>
    public static event Action<string>? EventPlatformRetrieveAppFriendsFailed
    {
        add => S.EventPlatformRetrieveAppFriendsFailed += value;
        remove => S.EventPlatformRetrieveAppFriendsFailed -= value;
    }

    /// <summary>One player's score was found.</summary>
    public static event Action<GCFriend>? EventPlatformRetrievedUserScoreSuccess
    {
        add => S.EventPlatformRetrievedUserScoreSuccess += value;
        remove => S.EventPlatformRetrievedUserScoreSuccess -= value;
    }

    /// <summary>One player's score was not found.</summary>
    public static event Action<string>? EventPlatformRetrievedUserScoreFailed
    {
        add => S.EventPlatformRetrievedUserScoreFailed += value;
        remove => S.EventPlatformRetrievedUserScoreFailed -= value;
    }

    /// <summary>The scores of listed players.</summary>
    public static event Action<List<GCFriend>>? EventPlatformRetrieveScoresForPlayerIdLoaded
    {
        add => S.EventPlatformRetrieveScoresForPlayerIdLoaded += value;
        remove => S.EventPlatformRetrieveScoresForPlayerIdLoaded -= value;
    }

    /// <summary>The scores of listed players could not be loaded.</summary>
    public static event Action<string>? EventPlatformRetrieveUsersScoresFailed
    {
        add => S.EventPlatformRetrieveUsersScoresFailed += value;
        remove => S.EventPlatformRetrieveUsersScoresFailed -= value;
    }

    /// <summary>The users asked for are ready.</summary>
    public static event Action<Dictionary<string, GCFriend>>? EventPlatformRetrieveUsersDataSuccess
    {
        add => S.EventPlatformRetrieveUsersDataSuccess += value;
        remove => S.EventPlatformRetrieveUsersDataSuccess -= value;
    }

    /// <summary>The users could not be loaded.</summary>
    public static event Action<string>? EventPlatformRetrieveUsersDataFailed
    {
        add => S.EventPlatformRetrieveUsersDataFailed += value;
        remove => S.EventPlatformRetrieveUsersDataFailed -= value;
    }

    /// <summary>The player's own score.</summary>
    public static event Action<GCFriend>? EventPlatformLocalPlayerScoreRetrievedSuccess
    {
        add => S.EventPlatformLocalPlayerScoreRetrievedSuccess += value;
        remove => S.EventPlatformLocalPlayerScoreRetrievedSuccess -= value;
    }

    /// <summary>The player's own score could not be loaded: leaderboard id and error.</summary>
    public static event Action<string, string>? EventPlatformLocalPlayerScoreRetrievedFailed
    {
        add => S.EventPlatformLocalPlayerScoreRetrievedFailed += value;
        remove => S.EventPlatformLocalPlayerScoreRetrievedFailed -= value;
    }

    /// <summary>A player's picture was loaded.</summary>
    public static event Action<string>? EventPlatformLoadUserAvatarSuccess
    {
        add => S.EventPlatformLoadUserAvatarSuccess += value;
        remove => S.EventPlatformLoadUserAvatarSuccess -= value;
    }

    /// <summary>A player's picture could not be loaded.</summary>
    public static event Action<string>? EventPlatformLoadUserAvatarFailed
    {
        add => S.EventPlatformLoadUserAvatarFailed += value;
        remove => S.EventPlatformLoadUserAvatarFailed -= value;
    }

    /// <summary>Aliases by player id.</summary>
    public static event Action<Dictionary<string, string>>? EventPlatformRetrieveAliasesSuccess
    {
        add => S.EventPlatformRetrieveAliasesSuccess += value;
        remove => S.EventPlatformRetrieveAliasesSuccess -= value;
    }

    /// <summary>The aliases could not be read.</summary>
    public static event Action<string>? EventPlatformRetrieveAliasesFailed
    {
        add => S.EventPlatformRetrieveAliasesFailed += value;
        remove => S.EventPlatformRetrieveAliasesFailed -= value;
    }

    /// <summary>A quest was completed.</summary>
    public static event Action<GCQuestReward>? EventPlatformQuestCompleted
    {
        add => S.EventPlatformQuestCompleted += value;
        remove => S.EventPlatformQuestCompleted -= value;
    }

    /// <summary>A quest reward was claimed.</summary>
    public static event Action? EventPlatformRewardClaimed
    {
        add => S.EventPlatformRewardClaimed += value;
        remove => S.EventPlatformRewardClaimed -= value;
    }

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
