/*
 * Checks the root object that lives through the whole game: which services it adds, what its
 * start-up does, and how it reacts to pause, rotation, quitting and social log-ins. CreateRoot
 * builds the object, creation adds the missing services at once, and the start-up work follows as
 * the world steps. Settings, saved flags and ready-made services therefore have to be in place
 * before CreateRoot is called. The outcome is read from the faked platform services, the save and
 * the log.
 */
using Noctaris.Application;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Core.Root;

/// <summary>A game service that counts sign-in attempts instead of signing in.</summary>
public sealed class CountingGameService : KVGameCenterWrapper
{
    public int LogIns;

    /// <summary>
    /// Overrides the platform sign-in, so an attempt leaves nothing behind but the count.
    /// </summary>
    public override void PlatformLogIn() => LogIns++;
}

/// <summary>A signed-in social network whose permission answer the test gives, counting log-outs.</summary>
public sealed class ScriptedSocialNetwork : KVFacebookWrapper
{
    public int LogOuts;

    public override bool IsLoggedIn => true;

    public override void Logout() => LogOuts++;

    /// <summary>
    /// Raises the log-in event that the manager listens to. Call it before AnswerPermissions, since
    /// the answer belongs to that log-in.
    /// </summary>
    public void SignIn() => FireEventLoginSuccess();

    /// <summary>
    /// Takes the place of the network's reply and passes on exactly the permissions listed.
    /// </summary>
    public void AnswerPermissions(params string[] granted) => EvRetrievePermissionsSuccess(new List<string>(granted));
}

public class SystemManagerTests : IDisposable
{
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The root object as the first scene has it: the manager and the start-up beside it.</summary>
    private SystemManager CreateRoot()
    {
        var root = new GameObject("SystemManager");
        var manager = root.AddComponent<SystemManager>();
        root.AddComponent<SystemStartup>();
        return manager;
    }

    [Fact]
    public void CreationAddsTheMissingServicesAndKeepsTheRootAcrossSceneLoads()
    {
        SystemManager.CrashReporterIdentifier = "crash-id";
        // Set to true first, so that false below shows that creation switched it off.
        Time.RunInBackground = true;
        var root = CreateRoot();

        Assert.NotNull(root.GetComponent<FriendsManager>());
        Assert.NotNull(root.GetComponent<KVFacebookWrapperEditor>());
        Assert.NotNull(root.GetComponent<KVGameCenterWrapper>());
        Assert.NotNull(root.GetComponent<KVServiceGameCenter>());
        Assert.NotNull(root.GetComponent<KVCloudManagerAndroid>());
        Assert.Equal(("crash-id", "", ""), Assert.Single(_w.Crash.Initializations));
        Assert.False(Time.RunInBackground);
        // Read from the text "Android OS 8.1.0 / API-27" of the test device; the major and minor
        // numbers become 8.1.
        Assert.Equal(8.1f, SystemManager.m_fSystemVersion, 3);

        // A scene load removes ordinary objects, so a root that still exists must have been kept
        // on purpose.
        _w.T.World.RegisterScene("Next", _ => new GameObject("Thing"));
        Assert.True(_w.T.World.LoadSceneNow("Next"));
        _w.T.Step();
        Assert.True(EngineObject.Exists(root));
        Assert.True(root.m_bStarted);
        Assert.Same(root.GetComponent<KVCloudManagerAndroid>(), KVCloudManager.singleton);
    }

    [Fact]
    public void ServicesThatAlreadyExistAreLeftWhereTheyAre()
    {
        var elsewhere = new GameObject("Services");
        elsewhere.AddComponent<FriendsManager>();
        // Splits the pair that the root would otherwise add together, so each service has to be
        // looked for separately. Only the missing wrapper may be added.
        elsewhere.AddComponent<KVServiceGameCenter>(); // without a game-service wrapper

        var root = CreateRoot();
        _w.T.Step();

        Assert.True(EngineObject.Exists(root)); // a duplicate identity service would have taken the root down
        Assert.Null(root.GetComponent<FriendsManager>());
        Assert.Null(root.GetComponent<KVServiceGameCenter>());
        Assert.NotNull(root.GetComponent<KVGameCenterWrapper>());
        Assert.Single(GameObject.FindAllOfType<KVServiceGameCenter>());
    }

    /// <summary>
    /// The first row is the one case that signs in; each other row changes a single condition and
    /// must bring the count to 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 0, 0)]  // the player cancelled a sign-in before
    [InlineData(false, false, 0, 0)] // the intro has not been played
    [InlineData(false, true, 1, 0)]  // signed in before: the wrapper signs in quietly itself
    public void StartSignsInOnlyWhenTheRuleAllows(bool cancelled, bool introPlayed, int hasLogged, int expected)
    {
        // Created before the root, which then uses this service instead of adding its own wrapper.
        var service = new GameObject("GameService").AddComponent<CountingGameService>();
        service.PlatformWasCancelPressed = cancelled;
        SaveGame.IsIntroPlayed = introPlayed;
        Preferences.SetInt(KVGameCenterWrapperAndroidGoogle.HasLoggedToGCKey, hasLogged);

        CreateRoot();
        _w.T.Step(3);

        Assert.Equal(expected, service.LogIns);
    }

    [Fact]
    public void StartReportsConsentCreatesTheChannelsAndLogsAFailedPushCheck()
    {
        Preferences.SetInt(RodoUI.AgreementSignedKey, 1);
        // Makes the push check fail, which should show up as an error in the log and not stop the
        // rest of start-up.
        _w.Push.DependencyStatus = PushDependencyStatus.UpdateRequired;

        CreateRoot();
        _w.T.Step(2);

        var (name, fields) = Assert.Single(_w.Analytics.Events);
        Assert.Equal("Legal", name);
        Assert.Equal("Accepted", Assert.Single(fields, f => f.Key == "PrivacyPolicy").Value);

        // Channel ids are prefixed with the application id, and the order of creation matters to
        // this comparison. Only the production channel has no vibration.
        Assert.Equal(
            new[]
            {
                (RootTestWorld.AppId + ".NCT_PROMOTION", "Special Offers", true),
                (RootTestWorld.AppId + ".NCT_GIFTS", "Gifts Available", true),
                (RootTestWorld.AppId + ".NCT_PRODUCTION", "Upgrades Completed", false),
            },
            _w.Notifications.Channels.Select(c => (c.Id, c.Name, c.Vibration)));
        Assert.All(_w.Notifications.Channels, c => Assert.Equal(c.Name, c.Description));

        Assert.Equal(1, _w.Push.DependencyChecks);
        Assert.Contains(_w.T.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("UpdateRequired"));
    }

    [Fact]
    public void WithoutConsentNothingIsReported()
    {
        CreateRoot();
        _w.T.Step(2);
        Assert.Empty(_w.Analytics.Events);
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Version 8.0 is the lowest that gets the channels. Text without a version gives none, the
    /// same as an older system.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.0.0 / API-26", 3)]
    [InlineData("Android OS 7.1.2 / API-25", 0)]
    [InlineData("no version here", 0)]
    public void ChannelsNeedSystemVersionEight(string osText, int channels)
    {
        // The version is read while the root is created, so the text has to be changed before
        // that.
        _w.Device.OperatingSystemText = osText;
        CreateRoot();
        _w.T.Step();
        Assert.Equal(channels, _w.Notifications.Channels.Count);
    }

    [Fact]
    public void TheOlderEditionIsAskedForOnceAndRecordedWhenFound()
    {
        _w.Tools.InstalledApps.Add(SystemManager.OlderEditionPackage);
        CreateRoot();
        _w.T.Step(3);

        // One entry after three frames shows that the question isn't repeated. The check asks with
        // the short name, while the answer carries a full package name.
        Assert.Equal(new[] { "vaelorlegacy" }, _w.Tools.AppChecks);
        Assert.True(SaveGame.VLClassicInstalled);
    }

    [Fact]
    public void AnAnswerForAnotherPackageIsIgnoredAndTheCheckKeepsListening()
    {
        CreateRoot();
        _w.T.Step();
        var receiver = GameObject.Find(SystemToolsManager.ReceiverName)!;

        // A foreign answer must neither set the flag nor end the listening, or the right answer
        // that follows would be lost.
        receiver.GetComponent<SystemToolsManager>()!.OnCheckAppSucceeded("com.other.game");
        Assert.False(SaveGame.VLClassicInstalled);
        receiver.GetComponent<SystemToolsManager>()!.OnCheckAppSucceeded("com.vaelorlegacy.android");
        Assert.True(SaveGame.VLClassicInstalled);
    }

    [Fact]
    public void AnInstalledOlderEditionIsNotAskedForAgain()
    {
        // The saved flag alone answers the question, so the platform isn't asked at all.
        SaveGame.VLClassicInstalled = true;
        CreateRoot();
        _w.T.Step(2);
        Assert.Empty(_w.Tools.AppChecks);
    }

    [Fact]
    public void PauseFlushesAnalyticsAndRaisesThePauseEventUntilAProgressReset()
    {
        CreateRoot();
        _w.T.Step();
        var heard = new List<bool>();
        SystemManager.EventOnApplicationPause += heard.Add;

        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        Assert.Equal(new[] { true, false }, heard);
        // One pause and one resume give a single flush, so only going into pause sends the
        // analytics.
        Assert.Equal(1, _w.Analytics.FlushCount);

        DialogMobileSelectStage.FireResetProgressPerformed();
        _w.T.World.SetPaused(true);
        // The count stays at 2 because the reset silences the event for later pauses.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void ScreenOrientationChangesAreRaisedOnce()
    {
        var root = CreateRoot();
        _w.T.Step();
        var heard = new List<ScreenOrientation>();
        SystemManager.EventScreenOrientationChanged += heard.Add;

        // Wider than tall, so the orientation becomes landscape. The three frames that follow must
        // not raise the event again.
        Screen.SetDeviceSize(1920, 1080);
        _w.T.Step(3);

        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft }, heard);
        Assert.True(root.IsLandscape);
        Assert.False(root.IsPortrait);
    }

    [Fact]
    public void QuitGameMarksQuittingBeforeTheQuitEventAndNoManagerIsMadeThen()
    {
        CreateRoot();
        _w.T.Step();
        bool quittingDuringEvent = false;
        CoroutineManager? madeDuringEvent = null;
        SystemManager.EventQuitGame += () =>
        {
            // Sampled inside the handler, because after QuitGame returns the flag would be true
            // whatever the order was.
            quittingDuringEvent = SystemManager.IsQuitting;
            // Asking for the singleton would normally create the manager; during quitting it has
            // to give null, so no new object appears while the world closes.
            madeDuringEvent = CoroutineManager.singleton;
        };

        SystemManager.QuitGame();

        Assert.True(quittingDuringEvent);
        Assert.Null(madeDuringEvent);
        Assert.True(_w.T.World.IsQuitting);
        Assert.True(SystemManager.IsQuitting);
    }

    [Fact]
    public void ASocialLogInWithoutTheFriendsPermissionIsLoggedOut()
    {
        var social = new GameObject("Social").AddComponent<ScriptedSocialNetwork>();
        CreateRoot();
        _w.T.Step();

        social.SignIn();
        // The answer lacks "user_friends", so the manager logs the player out again.
        social.AnswerPermissions("public_profile");
        Assert.Equal(1, social.LogOuts);

        social.SignIn();
        social.AnswerPermissions("public_profile", "user_friends");
        // Still 1 from the first log-in, so the second, with the permission granted, was left
        // alone.
        Assert.Equal(1, social.LogOuts);
    }

    [Fact]
    public void ADestroyedRootHearsNeitherTheLogInNorTheOlderEditionCheck()
    {
        var social = new GameObject("Social").AddComponent<ScriptedSocialNetwork>();
        var root = CreateRoot();
        _w.T.Step();
        // Fetched while the root still exists, so that the answer can be delivered after it is
        // gone.
        var tools = GameObject.Find(SystemToolsManager.ReceiverName)!.GetComponent<SystemToolsManager>()!;
        EngineObject.Destroy(root.GameObject);
        // Lets the destruction finish, and with it the removal of the root's event handlers.
        _w.T.Step();

        social.SignIn();
        social.AnswerPermissions("public_profile");
        // A handler left behind would have logged out here, since the friends permission is
        // missing.
        Assert.Equal(0, social.LogOuts);
        tools.OnCheckAppSucceeded("com.vaelorlegacy.android");
        Assert.False(SaveGame.VLClassicInstalled);
    }
}
