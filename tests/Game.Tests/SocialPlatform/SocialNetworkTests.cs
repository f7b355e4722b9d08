/*
 * Checks the social network wrapper against a FakeSocialNetworkSdk whose log-in and graph requests
 * stay pending until the test answers them. The usual cycle is a request, an AnswerLogIn or
 * AnswerGraph call, and a world step that delivers the result. Static events are collected as
 * short texts in _events and compared in order. Most tests begin from SignedIn, which performs a
 * complete log-in and then empties that list. The last two tests need no session and check how a
 * player id becomes a picture file name.
 */
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Web;
using Noctaris.SocialPlatform;

namespace Noctaris.Game.Tests.SocialPlatform;

public sealed class SocialNetworkTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Field initialisers run first, so the world already exists when the network is forced on.
    /// Tests that go offline override this later.
    /// </summary>
    public SocialNetworkTests() => Network.ForceReachability(Reachability.ViaLocalNetwork);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Call it once per test, since each call adds another set of handlers to the static events.
    /// Called before the component is added, it also records what happens at start.
    /// </summary>
    private void Listen()
    {
        KVFacebookWrapper.EventLogInSuccess += () => _events.Add("in");
        KVFacebookWrapper.EventLogInFailed += e => _events.Add("failed " + e);
        KVFacebookWrapper.EventLoggedForTheFirstTime += () => _events.Add("first");
        KVFacebookWrapper.EventRetrieveFriendsSuccess += f => _events.Add("friends " + string.Join(",", f.Values.Select(v => v.Alias)));
        KVFacebookWrapper.EventRetrieveFriendsFailed += e => _events.Add("friends failed " + e);
        KVFacebookWrapper.EventRetrievedNewFriends += f => _events.Add("new " + f.Count);
    }

    [Fact]
    public void WithoutABindingEveryRequestFailsAtOnceAndNothingWaits()
    {
        var w = new GameObject("FB").AddComponent<KVFacebookWrapperEditor>();
        Listen();
        w.RetrieveFriends();
        Assert.Equal(new[] { "friends failed Please Sign In!" }, _events);
        // Accepted only because the first request has already ended; one still waiting would have
        // swallowed it as a duplicate. No frame is stepped, so these failures arrive within the
        // calls themselves.
        w.RetrieveFriends(); // accepted again right after
        w.LogIn();
        Assert.Equal(new[] { "friends failed Please Sign In!", "friends failed Please Sign In!", "failed Not Supported!" }, _events);
        Assert.Equal(0, w.NumQueuedActions);
        Assert.False(w.IsSupported);
    }

    /// <summary>
    /// Leaves a signed-in wrapper, an SDK with nothing pending and an empty event list. Success
    /// needs two answers: the log-in itself, then the graph request for the player's name. The
    /// granted "user_friends" permission matters, because a session without it is dropped on
    /// resume.
    /// </summary>
    private (KVFacebookWrapperAndroid W, FakeSocialNetworkSdk Sdk) SignedIn()
    {
        var sdk = new FakeSocialNetworkSdk { IsInitialized = true };
        PlatformServices.SocialNetwork = sdk;
        var w = new GameObject("FB").AddComponent<KVFacebookWrapperAndroid>();
        Listen();
        _t.Step();
        Assert.False(w.IsLoggedIn); // no stored session
        w.LoginWithReadPermissions();
        w.LoginWithReadPermissions(); // while the first waits: nothing is reported as success
        Assert.Empty(_events);
        // The second call joined the log-in under way instead of opening another one in the SDK.
        Assert.Equal(1, sdk.PendingLogIns);
        sdk.AnswerLogIn(new SocialLogInResult(false, ""), "u1", WallClock.UtcNow.AddDays(1), "public_profile", "user_friends");
        _t.Step();
        sdk.AnswerGraph("", "{\"name\":\"Ann\"}");
        _t.Step();
        Assert.Equal(new[] { "first", "in" }, _events);
        Assert.True(w.IsLoggedIn);
        _events.Clear();
        return (w, sdk);
    }

    [Fact]
    public void RequestsRunOneAtATimeAndDuplicateFriendsRequestsCollapse()
    {
        var (w, sdk) = SignedIn();
        w.RetrieveFriends();
        w.RetrieveFriends();
        w.RetrieveAppFriends("NCT_GlobalHS");
        Assert.Equal(new[] { "/me/friends" }, sdk.PendingGraphPaths); // the app friends wait behind
        // Id 1 appears twice. The first entry wins, so "Again" is ignored and two friends are
        // counted as new.
        sdk.AnswerGraph("", "{\"data\":[{\"id\":\"1\",\"name\":\"Bo\"},{\"id\":\"1\",\"name\":\"Again\"},{\"id\":\"2\",\"name\":\"Cy\"}]}");
        _t.Step();
        Assert.Equal(new[] { "friends Bo,Cy", "new 2" }, _events);
        // This is the app friends request, which uses the same path and starts only once the one
        // ahead of it is finished.
        Assert.Equal(new[] { "/me/friends" }, sdk.PendingGraphPaths);

        // The app friends' values have no query here: the request ends instead of holding the queue.
        sdk.AnswerGraph("", "{\"data\":[{\"id\":\"1\",\"name\":\"Bo\"}]}");
        _t.Step();
        Assert.Equal(0, w.NumQueuedActions);
        // Ends within the call as well, leaving the queue empty without a step.
        w.RetrieveUsersScores(new[] { "1" }, "NCT_GlobalHS", out _, null, null);
        Assert.Equal(0, w.NumQueuedActions);

        _events.Clear();
        w.RetrieveFriends();
        sdk.AnswerGraph("", "{\"data\":[{\"id\":\"2\",\"name\":\"Cy\"},{\"id\":\"1\",\"name\":\"Bo\"}]}");
        _t.Step();
        // The list follows the order of the answer, Cy before Bo. Both ids are known from the
        // first fetch, so no "new" event follows.
        Assert.Equal(new[] { "friends Cy,Bo" }, _events); // no new friend
    }

    [Fact]
    public void ACancelledLogInFailsAndTheNextOneOpensTheSdkAgain()
    {
        var sdk = new FakeSocialNetworkSdk { IsInitialized = true };
        PlatformServices.SocialNetwork = sdk;
        var w = new GameObject("FB").AddComponent<KVFacebookWrapperAndroid>();
        Listen();
        _t.Step();
        _events.Clear();
        w.LoginWithReadPermissions();
        // True marks the log-in as cancelled. With no error text to pass on, the failure is
        // reported as "Unknown!".
        sdk.AnswerLogIn(new SocialLogInResult(true, ""));
        _t.Step();
        Assert.Equal(new[] { "failed Unknown!" }, _events);
        // The flag has to fall after a cancel, or the next log-in would be taken for a repeat of
        // one still running.
        Assert.False(w.m_bIsLogging);
        w.LoginWithReadPermissions();
        Assert.Equal(1, sdk.PendingLogIns);
    }

    [Fact]
    public void ResumeChecksTheSessionAndDropsOneWithoutTheFriendsPermission()
    {
        var (w, sdk) = SignedIn();
        // Replaces the session with one for the same user that has not expired but lacks
        // "user_friends", so the permission alone decides.
        sdk.CurrentToken = new SocialAccessToken("u1", new[] { "public_profile" }, WallClock.UtcNow.AddDays(1));
        // The check belongs to the change from paused to running, so both calls are needed.
        _t.World.SetPaused(true);
        _t.World.SetPaused(false);
        Assert.Contains("log out", sdk.Calls);
        Assert.Empty(_events);
        Assert.False(w.IsLoggedIn);
        // The id outlives the dropped session, yet IsLocalPlayerID answers false for it while
        // nobody is logged in.
        Assert.Equal("u1", w.LocalPlayerID);
        Assert.False(w.IsLocalPlayerID("u1"));
    }

    [Fact]
    public void AStoredValidSessionSignsInAtStart()
    {
        // IsInitialized is left unset here, so the wrapper has to initialise the SDK itself, and
        // "init" leads the call list.
        var sdk = new FakeSocialNetworkSdk
        {
            IsLoggedIn = true,
            CurrentToken = new SocialAccessToken("u7", new[] { "public_profile", "user_friends" }, WallClock.UtcNow.AddDays(1)),
        };
        PlatformServices.SocialNetwork = sdk;
        Listen();
        var w = new GameObject("FB").AddComponent<KVFacebookWrapperAndroid>();
        _t.Step();
        // The stored session is taken over without opening a log-in; only the player's name is
        // still asked for.
        Assert.Equal(new[] { "init", "activate", "graph me?fields=name" }, sdk.Calls);
        sdk.AnswerGraph("", "{\"name\":\"Dee\"}");
        _t.Step();
        Assert.Equal(new[] { "first", "in" }, _events);
        Assert.Equal(("u7", "Dee"), (w.LocalPlayerID, w.LocalPlayerAlias));
    }

    [Fact]
    public void ResumingOfflineChecksNoSession()
    {
        var (_, sdk) = SignedIn();
        // Remembering the count lets the assertion look only at calls made on resume. Offline that
        // is "activate" alone, and the session is kept.
        int calls = sdk.Calls.Count;
        Network.ForceReachability(Reachability.NotReachable);
        _t.World.SetPaused(true);
        _t.World.SetPaused(false);
        Assert.Equal(new[] { "activate" }, sdk.Calls.Skip(calls));
    }

    [Fact]
    public void TheOwnPictureIsAskedAgainAfterARequestThatCouldNotStart()
    {
        var (w, _) = SignedIn();
        var failures = new List<KVFBError.EErrorCode>();
        KVFacebookWrapper.EventRetrieveLocalUserAvatarFailed += failures.Add;
        Network.ForceReachability(Reachability.NotReachable);
        w.RetrieveLocalUserAvatar();
        // A failed start must not leave the request marked as running, or this second call would
        // stay silent and only one failure would be recorded.
        w.RetrieveLocalUserAvatar();
        Assert.Equal(new[] { KVFBError.EErrorCode.NO_INTERNET_CONNECTION, KVFBError.EErrorCode.NO_INTERNET_CONNECTION }, failures);
    }

    /// <summary>
    /// Letters, digits, underscore and hyphen are kept, so such an id is used as the file name
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("12345", "Avatars/12345.jpg")]
    [InlineData("a_b-C", "Avatars/a_b-C.jpg")]
    public void PlainIdsNameTheirPictureFile(string id, string path) => Assert.Equal(path, KVFBActionRetrieveAvatars.AvatarFilePath(id));

    /// <summary>
    /// An id that is empty or holds other characters is replaced by "h" and 64 lower-case hex
    /// digits, so dots and separators never reach the path.
    /// </summary>
    [Theory]
    [InlineData("../../prefs")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void HostileIdsCannotLeaveThePicturesFolder(string id)
    {
        string path = KVFBActionRetrieveAvatars.AvatarFilePath(id);
        Assert.Matches("^Avatars/h[0-9a-f]{64}\\.jpg$", path);
    }
}
