/*
 * Signing in, quietly from OnCreate or through PlatformLogIn, ends in EvAuthenticated, which
 * records the player before the base runs its success sequence; nearly all other work depends on
 * the state set there. Scores and achievements are cached first and sent second, and a cache entry
 * leaves only when the service confirms it, so the SubmitCached methods can send the rest again.
 * Friend lists, user profiles and leaderboard rows all meet in HandleAnswer, which merges them
 * into the shared friend maps and raises the events. The callers use game ids, the plugin service
 * ids, and the maps built in OnCreate translate both ways.
 */
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Online;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The game-service wrapper bound to the platform's game service (<see cref="PlatformServices.GameService"/>):
/// it signs the player in quietly at start when he was signed in before, maps the game's leaderboard and
/// achievement ids to the service's, sends scores and unlocks and confirms them in the caches, fetches
/// friends and users, uploads the player's service name to the game server, opens the service's screens,
/// pays 150 stars at the first sign-in and switches the cloud copy on at every sign-in.
/// </summary>
public class KVGameCenterWrapperAndroidGoogle : KVGameCenterWrapper
{
    /// <summary>Plain key: 1 after a sign-in, 0 after a sign-out; 1 at start signs in quietly.</summary>
    public const string HasLoggedToGCKey = "HasLoggedToGC";

    /// <summary>Plain key: the service name last uploaded to the game server.</summary>
    public const string AliasKey = "GC_Alias";

    /// <summary>The stars of a first sign-in.</summary>
    public const int FirstSignInStars = 150;

    /// <summary>
    /// Set by EvAuthenticated and cleared by a sign-out or a failed sign-in; only half of the
    /// signed-in test, see PlatformIsLoggedIn.
    /// </summary>
    protected bool m_bPlayerAuthentificated;
    /// <summary>
    /// Friend answers still due in the running fetch. RetrieveFriends sets it to 1, and the answer
    /// or failure that brings it to 0 ends the fetch; at 0 an answer only updates the maps and any
    /// waiting score request.
    /// </summary>
    protected int m_nCounterFriendsLeaderboards;
    /// <summary>
    /// The player whose score RetrieveUserScore is waiting for; a length above 0 marks a waiting
    /// request. It is set and cleared together with the leaderboard id below, so one request can
    /// wait at a time.
    /// </summary>
    protected string m_strIDRetrievePlayerScore = string.Empty;
    protected string m_strLeaderboardIDRetrievePlayerScore = string.Empty;
    /// <summary>
    /// Game leaderboard id to service id; the inverted map below is derived from it and must be
    /// filled after it.
    /// </summary>
    protected readonly Dictionary<string, string> m_vLeaderboadDictionary = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> m_vInvertLeaderboadDictionary = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> m_vAchiementDictionary = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> m_vInvertAchiementDictionary = new(StringComparer.Ordinal);
    protected bool m_bRetrieveAvatars;
    /// <summary>
    /// The user ids asked for by RetrieveUsersData, answered when the friend fetch it starts has
    /// ended.
    /// </summary>
    protected List<string> m_vRetrieveFriendsData = new();
    protected string m_strAvatarsPath = string.Empty;
    protected readonly Dictionary<string, Texture2D> m_vPlayersAvatars = new(StringComparer.Ordinal);
    protected string m_strPlayerId = string.Empty;
    protected string m_strPlayerAlias = string.Empty;

    /// <summary>
    /// Looked up at each use rather than kept, so the plugin in PlatformServices at that moment is
    /// the one called.
    /// </summary>
    private static IGameServicePlugin Plugin => PlatformServices.GameService;

    protected override void OnCreate()
    {
        base.OnCreate();
        // An instance that is not the registered one stops here, so it neither activates the
        // plugin nor starts a second sign-in.
        if (!IsRegisteredInstance) return;
        Plugin.Activate();
        // The maps must exist before the sign-in below starts, because a listener of its success
        // event may submit scores or achievements, which look their ids up here.
        BuildIdMaps();
        m_strAvatarsPath = KVFBActionRetrieveAvatars.AvatarsFolder;
        KVFBActionRetrieveAvatars.CreateAvatarsFolder();
        if (PlayerPrefsWrapper.GetInt(HasLoggedToGCKey, 0) == 1)
            Plugin.Authenticate(true, (ok, _) =>
            {
                // A failed quiet sign-in is dropped without the failure sequence, so no cancel is
                // stored and the player sees no error he did not ask for.
                if (ok && IsAlive) EvAuthenticated("");
            });
    }

    /// <summary>
    /// The game's ids to the service's. Every achievement has an id of its own at the service, so each one
    /// can be unlocked (none is left on a placeholder that would stay cached for ever).
    /// </summary>
    private void BuildIdMaps()
    {
        m_vLeaderboadDictionary["NCT_GlobalHS"] = "lb_nct_global";
        // The number is padded to two digits on both sides: stage 7 maps "NCT_HS_07" to
        // "lb_nct_stage_07". With the global board this gives 17 leaderboards.
        for (int i = 1; i <= 16; i++)
            m_vLeaderboadDictionary["NCT_HS_" + i.ToString("00", CultureInfo.InvariantCulture)] = "lb_nct_stage_" + i.ToString("00", CultureInfo.InvariantCulture);
        for (int i = 1; i <= 33; i++)
            m_vAchiementDictionary["NCTA_" + i.ToString("00", CultureInfo.InvariantCulture)] = "ach_nct_" + i.ToString("00", CultureInfo.InvariantCulture);
        // Inverting relies on each service id being used once; with a shared one the later game id
        // would win and confirmations would clear the wrong cache entry.
        foreach (var (game, service) in m_vLeaderboadDictionary) m_vInvertLeaderboadDictionary[service] = game;
        foreach (var (game, service) in m_vAchiementDictionary) m_vInvertAchiementDictionary[service] = game;
    }

    /// <summary>The service's id of a game leaderboard id, or null.</summary>
    public string? ServiceLeaderboardId(string gameId) => m_vLeaderboadDictionary.TryGetValue(gameId, out var id) ? id : null;

    /// <summary>The service's id of a game achievement id, or null.</summary>
    public string? ServiceAchievementId(string gameId) => m_vAchiementDictionary.TryGetValue(gameId, out var id) ? id : null;

    public override string ServiceName => "GOOGLE PLAY SERVICES";

    public override string ShortServiceName => "g+";

    /// <summary>
    /// Both parts are needed: the plugin may already be authenticated before EvAuthenticated has
    /// copied the player's id and name, and it may lose the sign-in while the flag here is still
    /// set.
    /// </summary>
    public override bool PlatformIsLoggedIn => m_bPlayerAuthentificated && Plugin.IsAuthenticated;

    /// <summary>
    /// The copy taken in EvAuthenticated, not a live read of the plugin.
    /// </summary>
    public override string PlayerIdentifier => m_strPlayerId;

    public override string PlayerAlias => m_strPlayerAlias;

    // ---- Sign-in ----

    public override void PlatformLogIn()
    {
        // The running flag stops a second request while the first is unanswered. It is cleared by
        // the base's success or failure sequence, so each outcome has to reach one of them.
        if (Plugin.IsAuthenticated || m_bIsLoggingIn) return;
        m_bIsLoggingIn = true;
        // Forgets an earlier cancel as the player tries again; a failure stores it anew.
        PlatformWasCancelPressed = false;
        Plugin.Authenticate(false, (ok, _) =>
        {
            if (!IsAlive) return;
            if (ok) EvAuthenticated("");
            else EvPlatformPlayerLogInFailed("");
        });
    }

    /// <summary>A successful sign-in, quiet or interactive.</summary>
    public void EvAuthenticated(string status)
    {
        PlayerPrefsWrapper.SetInt(HasLoggedToGCKey, 1);
        // The flag, id and name must be set before the calls below: RetrieveFriends returns at
        // once unless PlatformIsLoggedIn is true, and SendGCAlias reads both id and name.
        m_bPlayerAuthentificated = true;
        m_strPlayerId = Plugin.LocalUserId;
        m_strPlayerAlias = Plugin.LocalUserName;
        RetrieveFriends(false, false);
        SendGCAlias();
        KVCloudManager.EnableCloud();
        // Runs last because it opens the screen remembered before the sign-in and raises the
        // success event, whose listeners expect a complete player.
        EvPlatformLogInSuccess();
    }

    public override void PlatformLogOut()
    {
        // Also refuses while an interactive sign-in is unanswered, so its result cannot arrive
        // after the sign-out.
        if (!Plugin.IsAuthenticated || m_bIsLoggingIn) return;
        // Clearing the stored mark keeps the next start from signing in quietly again.
        PlayerPrefsWrapper.SetInt(HasLoggedToGCKey, 0);
        m_bPlayerAuthentificated = false;
        Plugin.SignOut();
        FireEventPlatformLogOutCompleted();
    }

    public void EvLogOutSuccess() => FireEventPlatformLogOutCompleted();

    protected override void EvPlatformLoggedToGCForTheFirstTime()
    {
        // The base calls this only while "LoggedToGC" is not above 0, and the base method below
        // sets that mark, so signing out and in again does not pay twice. The stars are added
        // before the first-sign-in event, so its listeners see the new total.
        SaveGame.AddStars(FirstSignInStars);
        base.EvPlatformLoggedToGCForTheFirstTime();
    }

    protected override void EvPlatformPlayerLogInFailed(string error)
    {
        if (error == "Canceled") PlatformWasCancelPressed = true;
        // Cleared before the base sequence, so that listeners of the failure event already find
        // the player signed out.
        m_bPlayerAuthentificated = false;
        base.EvPlatformPlayerLogInFailed(error);
    }

    /// <summary>Uploads the player's service name to the game server when it changed since the last upload.</summary>
    public override void SendGCAlias()
    {
        string alias = PlayerAlias;
        if (alias.Length == 0 || alias == PlayerPrefsWrapper.GetString(AliasKey, "")) return;
        // The name is captured for the callback, so what gets stored as uploaded is the name that
        // was sent, even if the player's name changes before the answer.
        HerokuStatistics.SetServerHashtable(AliasTable, new Dictionary<string, string> { [PlayerIdentifier] = alias },
            (ok, answer) => EvSendAliasCompleted(ok, answer, alias));
    }

    private void EvSendAliasCompleted(bool success, string answer, string alias)
    {
        // Stored only on success; after a failure the comparison in SendGCAlias still differs and
        // the next call, at the latest at the next sign-in, uploads again.
        if (success) PlayerPrefsWrapper.SetString(AliasKey, alias);
    }

    public override void LoadProfilePhotoForLocalPlayer()
    {
        if (PlatformIsLoggedIn) GetUserAvatar(PlayerIdentifier);
    }

    public override void RetrieveLocalPlayerScore(string strLeaderboardID, bool bOnlyFriends)
    {
        if (PlatformIsLoggedIn) EngineLog.Warning("Android -> RetrieveLocalPlayerScore -> Not Implemented!");
    }

    public override void RetrieveUsersScores(string[] vPlayerIDs, string strLeaderboardID) =>
        EngineLog.Warning("Android -> RetrieveUsersScores -> Not Implemented!");

    public override void ResetAchievements() => EngineLog.Error("Android -> ResetAchievements -> Not Implemented");

    public override void IssueScoreChallenge(long nScore, long nContext, string strLeaderboardId, string[] vPlayerIDs, string strMessage) =>
        EngineLog.Error("Android -> IssueScoreChallenge -> Not Implemented!");

    // ---- Scores ----

    public override void ReportScore(long lScore, string strLeaderboardName, bool bReportOnFacebook)
    {
        // Cached before anything is sent, so a score made while signed out, or one whose sending
        // fails, waits for SubmitCachedScores.
        CacheScore(lScore, strLeaderboardName);
        if (bReportOnFacebook && KVFacebookWrapper.IsSingletonCreated) KVFacebookWrapper.singleton.ReportScore(unchecked((int)lScore), strLeaderboardName);
        if (PlatformIsLoggedIn && ServiceLeaderboardId(strLeaderboardName) is { } serviceId) SendScore(lScore, serviceId);
    }

    public override void SubmitCachedScores()
    {
        if (!PlatformIsLoggedIn) return;
        // Loops over a copy, because a confirmation arriving during the loop removes entries from
        // the cache itself.
        foreach (var (id, score) in m_vCashedLeaderboards.ToList())
            if (ServiceLeaderboardId(id) is { } serviceId) SendScore(score, serviceId);
    }

    /// <summary>
    /// The two outcomes take different ids: the success handler expects the service's id and
    /// translates it itself, the failure handler expects the game's id, so it is translated here.
    /// </summary>
    private void SendScore(long score, string serviceId) => Plugin.ReportScore(score, serviceId, ok =>
    {
        if (!IsAlive) return;
        if (ok) EvReportScoreSuccess(serviceId);
        else EvReportScoreFailed(GameLeaderboardId(serviceId));
    });

    /// <summary>
    /// An id without a mapping comes back unchanged, so the events still carry something to
    /// recognise.
    /// </summary>
    private string GameLeaderboardId(string serviceId) => m_vInvertLeaderboadDictionary.TryGetValue(serviceId, out var id) ? id : serviceId;

    /// <summary>The service took a score: its cache entry goes.</summary>
    public void EvReportScoreSuccess(string serviceLeaderboardId)
    {
        string id = GameLeaderboardId(serviceLeaderboardId);
        m_vCashedLeaderboards.Remove(id);
        FireEventReportScoreSuccess(id);
    }

    public void EvReportScoreFailed(string leaderboardId) => FireEventReportScoreFailed(leaderboardId);

    // ---- Achievements ----

    public override void RevealAchievement(string strAchievementID)
    {
        if (ServiceAchievementId(strAchievementID) is { } serviceId) Plugin.RevealAchievement(serviceId, _ => { });
    }

    public override void ReportAchievement(string strAchievementID) => ReportAchievement(strAchievementID, 100f);

    /// <summary>
    /// Reports an achievement: cached until confirmed; while signed in a complete one is unlocked at the
    /// service (progress below 100 is only cached).
    /// </summary>
    public override void ReportAchievement(string strAchievementID, float fPercent)
    {
        // Completed achievements are ignored from here on. Reports of 60, 100 and 100 go like
        // this: 60 is only cached, the first 100 is marked complete, cached and unlocked, the
        // second returns at this line.
        if (string.IsNullOrEmpty(strAchievementID) || m_vCompletedAchievements.ContainsKey(strAchievementID)) return;
        // Marked complete at the report and not at the confirmation; if the unlock fails, the
        // cache entry written next is what gets it sent again.
        if (fPercent >= 100f) m_vCompletedAchievements[strAchievementID] = fPercent;
        CacheAchievement(strAchievementID, fPercent);
        if (!PlatformIsLoggedIn) return;
        // An unknown id is noticed only while signed in, after it has been cached.
        if (ServiceAchievementId(strAchievementID) is not { } serviceId)
        {
            EngineLog.Error("No achievement has the id " + strAchievementID);
            return;
        }
        if (fPercent >= 100f) Unlock(serviceId);
    }

    public override void SubmitCachedAchievements()
    {
        if (!PlatformIsLoggedIn) return;
        // Entries below 100 percent are passed over and stay cached, as the service is told only
        // of complete achievements.
        foreach (var (id, percent) in m_vCashedAchievements.ToList())
            if (percent >= 100f && ServiceAchievementId(id) is { } serviceId) Unlock(serviceId);
    }

    /// <summary>
    /// A refusal raises nothing; the entry simply stays in the cache for the next
    /// SubmitCachedAchievements.
    /// </summary>
    private void Unlock(string serviceId) => Plugin.UnlockAchievement(serviceId, ok =>
    {
        if (ok && IsAlive) EvAwardAchievementSucceeded(serviceId);
    });

    /// <summary>The service unlocked an achievement: its cache entry goes.</summary>
    public void EvAwardAchievementSucceeded(string serviceAchievementId)
    {
        if (m_vInvertAchiementDictionary.TryGetValue(serviceAchievementId, out var id)) m_vCashedAchievements.Remove(id);
    }

    // ---- Screens ----

    public override void ShowPanelLeaderboard()
    {
        if (!PlatformIsLoggedIn)
        {
            // The base remembers this method and signs in. The remembered call is virtual, so
            // after the sign-in it arrives here again and takes the signed-in path below.
            base.ShowPanelLeaderboard();
            return;
        }
        // Sends the waiting scores before the screen opens but does not wait for their
        // confirmations.
        SubmitCachedScores();
        Plugin.ShowAllLeaderboards();
    }

    public override void ShowPanelLeaderboard(string strLeaderboardID)
    {
        if (!PlatformIsLoggedIn)
        {
            base.ShowPanelLeaderboard(strLeaderboardID);
            return;
        }
        SubmitCachedScores();
        // An id without a mapping opens the list of all leaderboards instead of nothing.
        if (ServiceLeaderboardId(strLeaderboardID) is { } serviceId) Plugin.ShowLeaderboard(serviceId);
        else Plugin.ShowAllLeaderboards();
    }

    public override void ShowPanelAchievements()
    {
        if (!PlatformIsLoggedIn)
        {
            base.ShowPanelAchievements();
            return;
        }
        SubmitCachedAchievements();
        Plugin.ShowAchievements();
    }

    public override void ShowPanel() => Plugin.ShowAllLeaderboards();

    // Quest events are not exchanged with this service and it has no quests screen: steps are dropped.
    public override void IncrementEvent(string strEventID, int nSteps)
    {
    }

    public override void SubmitCachedEvents()
    {
    }

    public override void ShowPanelQuests()
    {
        // Signed out, the base still starts a sign-in; the remembered call then comes back here
        // signed in and opens nothing.
        if (!PlatformIsLoggedIn) base.ShowPanelQuests();
    }

    // ---- Friends ----

    public override void RetrieveFriends(bool bLoadProfileImages, bool bLoadLargeProfileImages)
    {
        if (!PlatformIsLoggedIn) return;
        // Opens a fetch of one answer. The board id below serves only as the key under which the
        // friends are kept, since the plugin's friend list belongs to no leaderboard.
        m_nCounterFriendsLeaderboards = 1;
        RetrieveAppFriends("NCT_GlobalHS");
    }

    public override void RetrieveAppFriends(string strLeaderboardID)
    {
        if (!PlatformIsLoggedIn) return;
        Plugin.LoadFriends(ok =>
        {
            if (!IsAlive) return;
            // An empty friend list counts as a success and reaches HandleAnswer with a count of 0;
            // a missing list is treated as a failure.
            if (ok && Plugin.Friends is { } friends) EvRetrievedAppFriendsSuccess(strLeaderboardID, friends);
            else EvRetrievedAppFriendsFailed(strLeaderboardID, "");
        });
    }

    public override void RetrieveUsersData(string[] vPlayerIDs, bool bLoadProfileImages, bool bLoadLargeProfileImages)
    {
        if (!PlatformIsLoggedIn) return;
        // Stored before the fetch starts, because its answer reads these fields. A null array
        // becomes an empty list, for which no users event is raised.
        m_vRetrieveFriendsData = vPlayerIDs?.ToList() ?? new List<string>();
        m_bRetrieveAvatars = bLoadProfileImages;
        RetrieveFriends(bLoadProfileImages, bLoadLargeProfileImages);
    }

    /// <summary>A friend answer of profiles for a leaderboard.</summary>
    public void EvRetrievedAppFriendsSuccess(string strLeaderboardID, IReadOnlyList<GameServiceUser> users) =>
        HandleAnswer(strLeaderboardID, users.Count, i => users[i].Id, (f, i) => f.Init(users[i]), i => new GCFriend(users[i]));

    /// <summary>A friend answer of leaderboard rows.</summary>
    public void EvRetrievedAppFriendsSuccess(string strLeaderboardID, IReadOnlyList<GameServiceScore> scores) =>
        HandleAnswer(strLeaderboardID, scores.Count, i => scores[i].PlayerId, (f, i) => f.Init(scores[i]), i => new GCFriend(scores[i]));

    /// <summary>
    /// Shared by profiles and leaderboard rows: the three functions read the id of item i, refresh
    /// a known friend from it, or make a new one. The order is fixed: update the maps, raise the
    /// events, answer a waiting score request, then count down the fetch.
    /// </summary>
    private void HandleAnswer(string board, int count, Func<int, string> idOf, Action<GCFriend, int> refresh, Func<int, GCFriend> make)
    {
        if (count > 0)
        {
            if (!m_vPlatformAppFriends.TryGetValue(board, out var boardMap)) m_vPlatformAppFriends[board] = boardMap = new Dictionary<string, GCFriend>(StringComparer.Ordinal);
            // Collects only those new to m_vPlatformFriends. If A is known and the answer holds A,
            // B, B, then A is refreshed, B is added, the second B refreshes the first, and only B
            // is reported as new.
            var fresh = new Dictionary<string, GCFriend>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string id = idOf(i);
                if (boardMap.TryGetValue(id, out var entry)) refresh(entry, i);
                else boardMap[id] = make(i);
                if (m_vPlatformFriends.TryGetValue(id, out var friend)) refresh(friend, i);
                else
                {
                    // Made a second time, so the board's map and the overall map hold separate
                    // objects that are refreshed separately.
                    var added = make(i);
                    m_vPlatformFriends[id] = added;
                    fresh[id] = added;
                }
            }
            FireEventRetrieveAppFriendsSuccess(board, boardMap);
            FireEventRetrievedNewFriends(fresh);
            // The board is compared by the id the caller used, so an answer for another board
            // leaves the request waiting.
            if (m_strIDRetrievePlayerScore.Length > 0 && m_strLeaderboardIDRetrievePlayerScore == board)
            {
                string player = m_strIDRetrievePlayerScore;
                // Cleared before the event is raised, so a listener can ask for the next score
                // without having its request wiped.
                ClearScoreRequest();
                if (boardMap.TryGetValue(player, out var row)) FireEventRetrieveUserScoreSuccess(row);
                else FireEventRetrieveUserScoreFailed("");
            }
        }
        else
        {
            if (m_strIDRetrievePlayerScore.Length > 0)
            {
                ClearScoreRequest();
                FireEventRetrieveUserScoreFailed("");
            }
            FireEventNoAppFriendsRetrieved();
        }

        // Ends the chain. A fetch goes 1 to 0 at the friend answer and then loads users; their
        // answer enters this method again, finds 0 and stops here instead of loading once more.
        if (m_nCounterFriendsLeaderboards <= 0) return;
        m_nCounterFriendsLeaderboards--;
        var toLoad = new List<string>();
        if (m_nCounterFriendsLeaderboards == 0)
        {
            FireEventRetrieveFriendsSuccess(m_vPlatformFriends);
            AnswerUsersRequest(toLoad, onlyWithPictures: false);
        }
        LoadUsers(board, toLoad);
    }

    /// <summary>Answers a pending users request from the friends known now.</summary>
    private void AnswerUsersRequest(List<string> toLoad, bool onlyWithPictures)
    {
        if (m_vRetrieveFriendsData.Count == 0) return;
        var users = new Dictionary<string, GCFriend>(StringComparer.Ordinal);
        foreach (string id in m_vRetrieveFriendsData)
        {
            // Ids that are not among the known friends are left out, so the answer can hold fewer
            // users than were asked for.
            if (!m_vPlatformFriends.TryGetValue(id, out var friend)) continue;
            // Listeners get objects of their own, not the map's entries, which later answers
            // refresh in place.
            users[id] = new GCFriend(friend);
            // After a successful fetch each user found is loaded again; after a failed one only if
            // pictures were asked for.
            if (!onlyWithPictures || m_bRetrieveAvatars) toLoad.Add(friend._Id);
        }
        // Reset before the event, so a listener that starts a new request with pictures keeps its
        // flag.
        m_bRetrieveAvatars = false;
        FireEventRetrieveUsersDataSuccess(users);
    }

    /// <summary>
    /// A null answer is dropped without an event, as the events of the fetch were raised before
    /// this load.
    /// </summary>
    private void LoadUsers(string board, List<string> ids) => Plugin.LoadUsers(ids, users =>
    {
        if (IsAlive && users is not null) EvRetrievedAppFriendsSuccess(board, users);
    });

    /// <summary>A friend load failed: a running fetch still ends with the success event over the friends known.</summary>
    public void EvRetrievedAppFriendsFailed(string strLeaderboardID, string error)
    {
        if (m_nCounterFriendsLeaderboards > 0)
        {
            m_nCounterFriendsLeaderboards--;
            var toLoad = new List<string>();
            if (m_nCounterFriendsLeaderboards == 0)
            {
                FireEventRetrieveFriendsSuccess(m_vPlatformFriends);
                // Read before the call below, which resets the flag.
                bool pictures = m_bRetrieveAvatars;
                AnswerUsersRequest(toLoad, onlyWithPictures: true);
                if (!pictures) toLoad.Clear();
            }
            if (toLoad.Count > 0) LoadUsers(strLeaderboardID, toLoad);
        }
        // Unlike the answer path, a failure ends a waiting score request whatever board it was
        // for.
        if (m_strIDRetrievePlayerScore.Length > 0)
        {
            ClearScoreRequest();
            FireEventRetrieveUserScoreFailed("");
        }
    }

    private void ClearScoreRequest()
    {
        m_strIDRetrievePlayerScore = string.Empty;
        m_strLeaderboardIDRetrievePlayerScore = string.Empty;
    }

    public override void RetrieveUserScore(string strLeaderboardID, string strPlayerID)
    {
        if (!PlatformIsLoggedIn)
        {
            FireEventRetrieveUserScoreFailed("Not Logged In");
            return;
        }
        // A newer request replaces one still waiting, which then gets no answer of its own.
        m_strIDRetrievePlayerScore = strPlayerID ?? string.Empty;
        m_strLeaderboardIDRetrievePlayerScore = strLeaderboardID ?? string.Empty;
        // The plugin gets the service's id, or the given id unchanged when it has no mapping.
        string serviceId = ServiceLeaderboardId(strLeaderboardID ?? "") ?? strLeaderboardID ?? "";
        Plugin.LoadScores(serviceId, rows =>
        {
            if (!IsAlive) return;
            // Passes the game's id on, not the service's, because HandleAnswer compares it with
            // the stored request and keys the board's map by it.
            if (rows is not null) EvRetrievedAppFriendsSuccess(strLeaderboardID ?? "", rows);
            else EvRetrievedAppFriendsFailed("");
        });
    }
}
