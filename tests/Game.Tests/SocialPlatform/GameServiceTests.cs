/*
 * Exercises the game service wrapper twice: first the base KVGameCenterWrapper, which simulates
 * sign-in by itself, then the Android binding, which talks to a scripted FakeGameServicePlugin.
 * Each test builds a TestWorld, adds the wrapper as a component, subscribes to its static events
 * and compares the recorded event texts, in order, with a list. A restart is imitated by taking
 * the preferences out of the world, disposing it, and giving the same preferences to a new world
 * before a new wrapper is added. Only what was written to preferences can therefore come back.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.SocialPlatform;

namespace Noctaris.Game.Tests.SocialPlatform;

/// <summary>The development simulation: sign-in rules, service screens and the caches across a restart.</summary>
public sealed class GameServiceBaseTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test swaps in a second world; Dispose then disposes
    /// whichever world is current.
    /// </summary>
    private TestWorld _t = new();
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The events belong to the type, not to the instance, so a second call in one test would
    /// record each event twice. The restart test therefore adds its second wrapper directly.
    /// Handlers are attached after AddComponent, so nothing raised while the component is being
    /// added is recorded.
    /// </summary>
    private KVGameCenterWrapper Make()
    {
        var w = new GameObject("GC").AddComponent<KVGameCenterWrapper>();
        KVGameCenterWrapper.EventPlatformLogInSuccess += () => _events.Add("success");
        KVGameCenterWrapper.EventPlatformLogInFailed += e => _events.Add("failed " + e);
        KVGameCenterWrapper.EventPlatformLogInCanceled += () => _events.Add("canceled");
        KVGameCenterWrapper.EventPlatformLogOutCompleted += () => _events.Add("out");
        KVGameCenterWrapper.EventPlatformLoggedForTheFirstTime += () => _events.Add("first");
        return w;
    }

    private sealed class Failing : KVGameCenterWrapper
    {
        /// <summary>
        /// Makes the inherited failure handler callable from the test, so the failure text can be
        /// chosen freely.
        /// </summary>
        public void Fail(string text) => EvPlatformPlayerLogInFailed(text);
    }

    [Fact]
    public void SignInOnceFirstTimeOnceAndSignOutRemembersTheCancel()
    {
        var w = Make();
        w.PlatformLogIn();
        // Signing in while already signed in must raise nothing, so the list still holds one
        // "first", followed by one "success".
        w.PlatformLogIn();
        Assert.Equal(new[] { "first", "success" }, _events);
        Assert.False(w.PlatformWasCancelPressed);

        w.PlatformLogOut();
        // The repeated sign-out is silent too, and the sign-in after it raises "success" without
        // another "first".
        w.PlatformLogOut();
        w.PlatformLogIn();
        Assert.Equal(new[] { "first", "success", "out", "success" }, _events);
        // The default of -1 tells a missing key from a stored 0. The 0 is still there although the
        // player has signed in again.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(KVGameCenterWrapper.SilentLogInEnabledKey, -1));
    }

    /// <summary>
    /// The match is case-sensitive and expects the double l: "cancelled" and "disabled" are found
    /// inside a longer text, while "Canceled" and "CANCELLED" are not recognised.
    /// </summary>
    [Theory]
    [InlineData("the user cancelled it", true)]
    [InlineData("service disabled", true)]
    [InlineData("Canceled", false)]
    [InlineData("CANCELLED", false)]
    [InlineData("", false)]
    public void OnlyCancelledOrDisabledRaisesTheCancelEvent(string text, bool canceled)
    {
        var w = new GameObject("GC").AddComponent<Failing>();
        KVGameCenterWrapper.EventPlatformLogInCanceled += () => _events.Add("canceled");
        KVGameCenterWrapper.EventPlatformLogInFailed += e => _events.Add("failed");
        w.Fail(text);
        // The failure event comes in both cases; a recognised cancel only adds its own event in
        // front of it.
        Assert.Equal(canceled ? new[] { "canceled", "failed" } : new[] { "failed" }, _events);
        // Both flags are set by any of these failures, even where no cancel event was raised, so
        // they cannot be used to tell the two cases apart.
        Assert.True(w.PlatformWasCancelPressed);
        Assert.True(w.PlatformCurrentGameWasCancelPressed);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void OnlyOneCountsAsCancelled(int stored, bool cancelled)
    {
        var w = Make();
        // Written after the component exists and read without a step, so the property has to take
        // its answer from the preferences at the moment of the read.
        PlayerPrefsWrapper.SetInt(KVGameCenterWrapper.CanceledKey, stored);
        Assert.Equal(cancelled, w.PlatformWasCancelPressed);
    }

    /// <summary>A signed-out service whose sign-in the test finishes, counting the screens that open.</summary>
    private sealed class ScreenCounting : KVGameCenterWrapper
    {
        public readonly List<string> Opened = new();

        /// <summary>
        /// The simulated sign-in would complete at once. Doing nothing here keeps the wrapper
        /// signed out, so requested screens stay pending until Finish.
        /// </summary>
        public override void PlatformLogIn() { }

        /// <summary>
        /// The flag is set before the success event, so whatever reacts to the event already finds
        /// a signed-in service. The failure uses an empty text, which does not count as a cancel.
        /// </summary>
        public void Finish(bool ok)
        {
            if (ok)
            {
                m_bLoggedIn = true;
                EvPlatformLogInSuccess();
            }
            else EvPlatformPlayerLogInFailed("");
        }

        /// <summary>
        /// Opening a screen reaches these submit methods, so recording their calls shows which
        /// screens opened and in which order.
        /// </summary>
        public override void SubmitCachedScores() => Opened.Add("leaderboard");
        public override void SubmitCachedAchievements() => Opened.Add("achievements");
    }

    [Fact]
    public void ScreensAskedForWhileSignedOutOpenAfterALaterSignIn()
    {
        var w = new GameObject("GC").AddComponent<ScreenCounting>();
        w.ShowPanelLeaderboard("NCT_GlobalHS");
        w.ShowPanelAchievements();
        w.ShowPanelAchievements();
        w.Finish(false); // drops the achievements screen, keeps the leaderboard
        w.ShowPanelAchievements();
        w.Finish(true);
        Assert.Equal(new[] { "achievements", "leaderboard" }, w.Opened); // the screen without argument runs first
        // The first success used up both pending requests, so a second one must open nothing and
        // the count stays at 2.
        w.Finish(true);
        Assert.Equal(2, w.Opened.Count);
    }

    [Fact]
    public void CachesSurvivePauseAndRestart()
    {
        var w = Make();
        // The best score wins: 300 after 500 leaves 500 in the cache. Each leaderboard id has its
        // own entry.
        w.ReportScore(500, "NCT_HS_03", false);
        w.ReportScore(300, "NCT_HS_03", false);
        w.ReportScore(9, "NCT_HS_04", false);
        // Progress given as steps becomes a percentage: 5 of 10 is 50. 12 of 10 is capped at 100,
        // and the later report of 10 percent does not lower it.
        w.ReportAchievement("NCTA_03", 5, 10);
        w.ReportAchievement("NCTA_04", 12, 10);
        w.ReportAchievement("NCTA_04", 10f);
        Assert.Equal(500, w.GetCachedScore("NCT_HS_03"));
        Assert.Equal(50f, w.GetCachedAchievement("NCTA_03"));
        Assert.True(w.IsAchievementCompleted("NCTA_04"));
        Assert.Equal(100f, w.GetCachedAchievement("NCTA_04"));
        // Pausing is what writes the caches to the preferences; without it the new world below
        // would have nothing to load.
        _t.World.SetPaused(true);

        // The store has to be taken before the world is disposed and installed before the new
        // wrapper is added, since that wrapper loads its caches from it.
        var prefs = _t.Prefs;
        _t.Dispose();
        _t = new TestWorld();
        _t.World.PreferencesStore = prefs;
        // Adds a second entry by hand to the stored list of completed achievements, at index 1
        // with the count raised to match. Its value of 99 is below 100, so loading must not treat
        // NCTA_09 as completed.
        PlayerPrefsWrapper.SetIntSecure("NumCompletedAchievements", 2);
        PlayerPrefsWrapper.SetStringSecure("Achieve_Complete_id1", "NCTA_09");
        PlayerPrefsWrapper.SetFloatSecure("Achieve_Complete_val1", 99f);
        var again = new GameObject("GC").AddComponent<KVGameCenterWrapper>();
        Assert.Equal(500, again.GetCachedScore("NCT_HS_03"));
        Assert.Equal(9, again.GetCachedScore("NCT_HS_04"));
        // The scores are back in memory by now and the stored count reads 0; -1 would mean that
        // the key was missing.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("NumCashedLeaderboard", -1));
        Assert.True(again.IsAchievementCompleted("NCTA_04"));
        Assert.False(again.IsAchievementCompleted("NCTA_09"));
        Assert.Equal(50f, again.GetCachedAchievement("NCTA_03"));
    }

    [Fact]
    public void RewardsSkipAndDropADamagedRecord()
    {
        var w = Make();
        Assert.Empty(w.GetRewards());
        w.CacheReward("q1", "First", "{\"reward\":\"Stars\",\"value\":30}");
        // This text cannot be parsed as JSON. GetRewards must pass over it and still return the
        // good record instead of throwing.
        w.CacheReward("q2", "Broken", "{not json");
        var rewards = w.GetRewards();
        var r = Assert.Single(rewards);
        Assert.Equal(("Stars", 30, "First"), (r.reward, r.value, r.questName));
        w.ClearRewards();
        Assert.Empty(w.GetRewards());
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("NumCachedRewards", -1));
    }

    [Fact]
    public void EntryListFormRoundTripsAndKeeps64BitValues()
    {
        // The encoded form is an array of seven strings, numbers included, ending with avatar id,
        // value and rank. The friend flag is not part of it, which is why the decoded entry below
        // reports false although the encoded one was a friend.
        var e = new KVGameCenterWrapper.GCFriend(true, "p1", "Ace", "", 1200L, 5) { _Category = "NCT_HS_02", _AvatarId = 3 };
        Assert.Equal("[\"p1\",\"Ace\",\"\",\"NCT_HS_02\",\"3\",\"1200\",\"5\"]", e.EncodeTojSon());
        // 3,000,000,000 is above the 32-bit maximum of 2,147,483,647, so a decoder that parsed the
        // value as int would fail here.
        var big = new KVGameCenterWrapper.GCFriend(true, "p2", "Big", "", 3_000_000_000L, 1);
        var back = new KVGameCenterWrapper.GCFriend();
        back.DecodeFromjSon(big.EncodeTojSon());
        Assert.Equal(3_000_000_000L, back._Value);
        Assert.False(back._IsFriend);

        // With five elements only the fields up to the avatar id are replaced; value 7 and rank 2
        // keep what they held before decoding.
        var partial = new KVGameCenterWrapper.GCFriend { _Value = 7, _Rank = 2 };
        partial.DecodeFromjSon("[\"a\",\"b\",\"c\",\"d\",\"4\"]");
        Assert.Equal(("a", "d", 4, 7L, 2), (partial._Id, partial._Category, partial._AvatarId, partial._Value, partial._Rank));
    }

    [Fact]
    public void TestFilesFeedTheSimulatedFriendsAndBadLinesAreLeftOut()
    {
        DataFolder.Current.CreateDirectory(KVGameCenterWrapper.DebugStuffFolder);
        // Fields are separated by semicolons. "broken line" has too few of them and f2 has "x"
        // where a number belongs, so both lines are dropped whole and f1 and f3 remain.
        DataFolder.Current.WriteAllLines(KVGameCenterWrapper.DebugStuffFolder + "/FriendsLeaderboard.txt",
            new[] { "f1;Ann;100;1", "broken line", "f2;Bob;x;2", "f3;Cid;50;3" });
        var w = Make();
        Dictionary<string, KVGameCenterWrapper.GCFriend>? got = null;
        KVGameCenterWrapper.EventPlatformRetrieveFriendsSuccess += f => got = f;
        w.RetrieveFriends(false, false);
        // Sorted because a dictionary promises no order. The event has to arrive inside
        // RetrieveFriends, as no frame is stepped.
        Assert.Equal(new[] { "f1", "f3" }, got!.Keys.OrderBy(k => k));
        Assert.True(w.IsFriend("f1"));
        Assert.False(w.IsFriend(null));
        Assert.False(w.IsFriend(""));
    }
}

/// <summary>The binding against a scripted game service.</summary>
public sealed class GameServiceBindingTests : IDisposable
{
    private TestWorld _t = new();
    /// <summary>
    /// Replaced by each Start, so after a restart its call list covers only the new run.
    /// </summary>
    private FakeGameServicePlugin _plugin = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The plugin has to be in place before the component is added. The step then lets the
    /// component start, which is where a quiet sign-in would happen.
    /// </summary>
    private KVGameCenterWrapperAndroidGoogle Start()
    {
        PlatformServices.GameService = _plugin = new FakeGameServicePlugin();
        var w = new GameObject("GC").AddComponent<KVGameCenterWrapperAndroidGoogle>();
        _t.Step();
        return w;
    }

    /// <summary>
    /// Carries over the preferences alone; a test calls Start afterwards to get a new wrapper and a
    /// new plugin.
    /// </summary>
    private void Restart()
    {
        var prefs = _t.Prefs;
        _t.Dispose();
        _t = new TestWorld();
        _t.World.PreferencesStore = prefs;
    }

    [Fact]
    public void FirstSignInPaysOnceAndTheNextStartSignsInQuietly()
    {
        var w = Start();
        SaveGame.CurrentNumCollectedStars = 10;
        w.PlatformLogIn();
        _t.Step();
        Assert.True(w.PlatformIsLoggedIn);
        // The first sign-in pays 150 stars on top of the 10. The same total after the restart
        // shows that the quiet sign-in pays nothing.
        Assert.Equal(160, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("HasLoggedToGC", 0));
        Assert.Equal("player-1", w.PlayerIdentifier);

        Restart();
        w = Start();
        Assert.Equal(new[] { "activate", "authenticate quiet" }, _plugin.Calls.Take(2));
        Assert.True(w.PlatformIsLoggedIn);
        Assert.Equal(160, SaveGame.CurrentNumCollectedStars);

        // Signing out clears the remembered login and sets the cancel flag, so the third start
        // must not try the quiet sign-in.
        w.PlatformLogOut();
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("HasLoggedToGC", 1));
        Assert.True(w.PlatformWasCancelPressed);
        Restart();
        Start();
        Assert.DoesNotContain("authenticate quiet", _plugin.Calls);
    }

    [Fact]
    public void ScoresAndAchievementsAreConfirmedOutOfTheCaches()
    {
        var w = Start();
        w.ReportScore(700, "NCT_HS_05", false);
        w.ReportAchievement("NCTA_07", 40f);
        // While signed out, both reports stay in the caches and the plugin hears of neither.
        Assert.DoesNotContain(_plugin.Calls, c => c.StartsWith("report", StringComparison.Ordinal));

        w.PlatformLogIn();
        _t.Step();
        w.ReportAchievement("NCTA_07", 40f);
        // 40 percent is not a completed achievement, so even when signed in it stays cached and no
        // unlock is sent.
        Assert.DoesNotContain(_plugin.Calls, c => c.StartsWith("unlock", StringComparison.Ordinal));
        Assert.Equal(40f, w.GetCachedAchievement("NCTA_07"));

        w.ShowPanelLeaderboard("NCT_HS_05");
        w.ReportAchievement("NCTA_07", 100f);
        // Switched between the two reports on purpose: the unlock of NCTA_07 has already been
        // accepted, and only that of NCTA_19 is refused. The overload without a value reports 100
        // percent.
        _plugin.UnlocksAccepted = false;
        w.ReportAchievement("NCTA_19");
        _t.Step(2);
        Assert.Contains("report lb_nct_stage_05 700", _plugin.Calls);
        Assert.Contains("show leaderboard lb_nct_stage_05", _plugin.Calls);
        Assert.Null(w.GetCachedScore("NCT_HS_05"));
        Assert.Null(w.GetCachedAchievement("NCTA_07"));
        Assert.Contains("unlock ach_nct_19", _plugin.Calls);
        Assert.Equal(100f, w.GetCachedAchievement("NCTA_19")); // refused: kept for the next send

        // What the service confirmed is not loaded again at the next start; what it refused is.
        _t.World.SetPaused(true);
        Restart();
        w = Start();
        Assert.Null(w.GetCachedAchievement("NCTA_07"));
        Assert.Equal(100f, w.GetCachedAchievement("NCTA_19"));
    }

    [Fact]
    public void FriendFetchEndsWithItsSuccessEventEvenWhenTheLoadFails()
    {
        var w = Start();
        var heard = new List<string>();
        KVGameCenterWrapper.EventPlatformRetrieveFriendsSuccess += f => heard.Add("friends " + string.Join(",", f.Keys.OrderBy(k => k)));
        KVGameCenterWrapper.EventPlatformRetrievedNewFriends += f => heard.Add("new " + string.Join(",", f.Keys));
        _plugin.FriendList = new() { new("a", "Ann") };
        // Signing in starts a friend fetch by itself, so both events arrive without a call to
        // RetrieveFriends. New friends are announced before the full list.
        w.PlatformLogIn();
        _t.Step(3);
        Assert.Equal(new[] { "new a", "friends a" }, heard);

        heard.Clear();
        _plugin.FriendList = new() { new("a", "Ann"), new("b", "Bob") };
        w.RetrieveFriends(false, false);
        _t.Step(3);
        Assert.Equal(new[] { "new b", "friends a,b" }, heard);

        heard.Clear();
        // A null list makes the load fail. The success event then carries the friends already
        // known, and no new ones are announced.
        _plugin.FriendList = null;
        w.RetrieveFriends(false, false);
        _t.Step(3);
        Assert.Equal(new[] { "friends a,b" }, heard);
    }

    [Fact]
    public void TheAliasIsUploadedOnlyWhenTheNameChanged()
    {
        var w = Start();
        // Equal to the name the plugin reports by default, so the first sign-in finds no change to
        // upload.
        PlayerPrefsWrapper.SetString("GC_Alias", "Pilot");
        w.PlatformLogIn();
        _t.Step();
        Assert.Equal(0, Noctaris.Online.NetTransporter.RequestsInFlight); // same name: nothing sent

        _plugin.Player = new("player-1", "Renamed");
        // Ends the session on the plugin's side, so the next PlatformLogIn signs in again and
        // picks up the new name.
        _plugin.DropSignIn();
        w.PlatformLogIn();
        _t.Step();
        Assert.Equal("Renamed", w.PlayerAlias);
        Assert.Equal("Pilot", PlayerPrefsWrapper.GetString("GC_Alias", "")); // kept until the server confirms
    }
}
