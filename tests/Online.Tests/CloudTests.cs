/*
 * Checks cloud save from the player's stored preferences to the server and back. The constructor
 * registers a player and StartGame signs in and creates the cloud manager; tests then plant a
 * cloud file with ServerHolds, fetch it with Download and let SendDataToCloud or ConsumeCloudData
 * merge it. Completed uploads and merges are counted through the manager's events. A test that
 * restarts the run must call StartGame again before it expects the cloud to work.
 */
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Storage;
using Noctaris.SocialPlatform;

namespace Noctaris.Online.Tests;

/// <summary>Cloud save played by the game's own client against the real server.</summary>
public sealed class CloudTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly GameRun _run;
    /// <summary>
    /// Holds the status text of each upload the manager completed, in order.
    /// </summary>
    private readonly List<string> _uploads = new();
    private int _merges;

    public CloudTests(LiveServer server)
    {
        // Registration comes before StartGame, which signs that player in.
        _run = new GameRun(server.Root);
        _run.Register();
        StartGame();
    }

    public void Dispose() => _run.Dispose();

    // The pieces of a start of the game that cloud save needs: signed in, intro played, the manager.
    private void StartGame()
    {
        _uploads.Clear();
        KVGameCenterWrapper.singleton.PlatformLogIn();
        SaveGame.IsIntroPlayed = true;
        new GameObject("Cloud").AddComponent<KVCloudManagerAndroid>();
        KVCloudManager.EventSendingDataToHerokuCompleted += _uploads.Add;
        KVCloudManager.EventConsumedDataCloud += () => _merges++;
        _run.T.Step();
        _run.Settle();
        // A player without a cloud file gets one as soon as its download has answered; the tests count their
        // own uploads from here.
        _uploads.Clear();
    }

    private static string Enc(string text) => PlayerPrefsWrapper.Encrypt(text);

    // Puts a table text on the server as the player's cloud file, as another device of the player would.
    private void ServerHolds(string tableText) => ServerHoldsContent(UtilText.CompressString(tableText));

    /// <summary>
    /// Sends the content directly, bypassing the manager, so it can be damaged on purpose and does
    /// not appear in _uploads. Settling before the status check makes sure the file is in place
    /// before a download.
    /// </summary>
    private void ServerHoldsContent(string content)
    {
        string? status = null;
        HerokuStatistics.sendCloudFile(KVCloudWrapperAndroidGoogle.FileName, content, s => status = s);
        _run.Settle();
        Assert.StartsWith("file ", status);
    }

    /// <summary>
    /// Fetches the file without merging it; that is left to a later SendDataToCloud or
    /// ConsumeCloudData.
    /// </summary>
    private void Download()
    {
        KVCloudWrapper.Load();
        _run.Settle();
    }

    [Fact]
    public void TheTableIsUploadedOnlyWhenItChanged()
    {
        PlayerPrefsWrapper.SetInt("Stage1Status", 2);
        PlayerPrefsWrapper.SetIntSecure("CCard3", 2);
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        // Nothing changed since the previous send, so this call must add no upload; the single
        // entry below proves it.
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        // Made here, or by the upload that follows the registration's empty download.
        Assert.Contains(Assert.Single(_uploads), new[] { "file created", "file updated" });

        PlayerPrefsWrapper.SetInt("Stage2Status", 1);
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        Assert.Equal(2, _uploads.Count);
        Assert.Equal("file updated", _uploads[1]);

        // A new start knows nothing of the server's copy: the first download tells it, so the same progress is not sent again.
        _run.Restart();
        // The download made in here is what lets the send below recognise the server's copy as
        // equal.
        StartGame();
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        Assert.Empty(_uploads);

        // Switched off, nothing travels; the choice is kept.
        KVCloudManager.DisableCloud();
        PlayerPrefsWrapper.SetInt("Stage3Status", 1);
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        Assert.Empty(_uploads);
        Assert.False(KVCloudWrapper.CloudEnabled);
    }

    /// <summary>
    /// Local and cloud values are chosen so that each rule gives a result that simply taking one
    /// side for all keys could not. Stage status and cards keep the larger value, boss spawns the
    /// smaller (5 and 3 give 3) and boss kills the larger (4 and 2 give 4). Mission values need a 2
    /// on both sides to stay 2: 0 with 2 gives 1, and so does 2 with 1.
    /// </summary>
    [Fact]
    public void ADownloadIsMergedByTheRuleOfEachKey()
    {
        var prefs = new (string Key, int Value)[]
        {
            ("Stage3Status", 2), ("Stage4Status", 1),
            ("MIS_1_0_0", 0), ("MIS_1_0_1", 2), ("MIS_1_0_2", 2), ("MIS_1_0_3", 1),
        };
        foreach (var (k, v) in prefs) PlayerPrefsWrapper.SetInt(k, v);
        PlayerPrefsWrapper.SetIntSecure("CCard5", 1);
        PlayerPrefsWrapper.SetIntSecure("CCard6", 3);
        PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 1);
        PlayerPrefsWrapper.SetIntSecure("BossKills_1_0", 4);
        PlayerPrefsWrapper.SetIntSecure("BossSpawn_1_0", 5);
        PlayerPrefsWrapper.SetStringSecure("FirstKillDate_2_0", "3-4-2026");
        PlayerPrefsWrapper.SetIntSecure("LaserCounterEnabled", 1);
        // The level before the merge, because the expected result depends on it.
        int shield = SaveGame.UpgradeLevelShield;
        var cards = new List<string>();
        var skins = new List<string>();
        KVCloudGameSpecific.EventCardFromCloud += cards.Add;
        KVCloudGameSpecific.EventSkinFromCloud += skins.Add;

        // Entries wrapped in Enc carry both key and value encrypted, matching the keys written
        // with the Secure setters; the others travel as plain text.
        ServerHolds("{" + string.Join(",", new[]
        {
            ("Stage3Status", "1"), ("Stage4Status", "2"), ("NoSuchKey", "9"),
            ("MIS_1_0_0", "2"), ("MIS_1_0_1", "1"), ("MIS_1_0_2", "2"), ("MIS_1_0_3", "0"),
            (Enc("CCard5"), Enc("2")), (Enc("CCard6"), Enc("1")), (Enc("Skin2Parts"), Enc("2")),
            (Enc("UShield"), Enc("70")), (Enc("ULaser"), Enc("3")), (Enc("USingle"), Enc("1")),
            (Enc("BossKills_1_0"), Enc("2")), (Enc("BossSpawn_1_0"), Enc("3")),
            (Enc("FirstKillDate_1_0"), Enc("1-2-2026")), (Enc("FirstKillDate_2_0"), Enc("not a date")),
            ("GMNumConsumedGifts", "7"), ("AchSkins_Skin1_1", "x"),
        }.Select(p => "\"" + p.Item1 + "\":\"" + p.Item2 + "\"")) + "}");
        Download();
        Assert.True(KVCloudWrapper.HasDataFromCloud);
        // Sending merges the waiting download first, then uploads the result, hence one merge and
        // one upload.
        KVCloudManager.SendDataToCloud();
        _run.Settle();

        Assert.Equal(1, _merges);
        var expected = new (string Key, int Value)[]
        {
            ("Stage3Status", 2), ("Stage4Status", 2),
            ("MIS_1_0_0", 1), ("MIS_1_0_1", 1), ("MIS_1_0_2", 2), ("MIS_1_0_3", 1),
        };
        // The default of -9 keeps a missing key from passing as a stored 0.
        Assert.Equal(expected, expected.Select(e => (e.Key, PlayerPrefsWrapper.GetInt(e.Key, -9))));
        Assert.Equal((2, 3), (PlayerPrefsWrapper.GetIntSecure("CCard5", 0), PlayerPrefsWrapper.GetIntSecure("CCard6", 0)));
        // CCard5 rose from 1 to 2 and is announced; CCard6 kept its local 3 and is not.
        Assert.Equal(new[] { "CCard5" }, cards);
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("Skin2Parts", 0)); // the local part is kept beside the cloud's
        Assert.Equal(new[] { "Skin2Parts" }, skins);
        // The cloud's 70 is taken in as 50 at most, and a higher local level would stay.
        Assert.Equal(Math.Max(shield, 50), SaveGame.UpgradeLevelShield);
        Assert.Equal(3, SaveGame.UpgradeLevelLaserEnergy);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("LaserCounterEnabled", 1)); // its production stopped
        Assert.Equal(SaveGame.ETutorialStatus.SECOND_UPDATE, SaveGame.TutorialStatus);
        Assert.Equal((4, 3), (PlayerPrefsWrapper.GetIntSecure("BossKills_1_0", 0), PlayerPrefsWrapper.GetIntSecure("BossSpawn_1_0", 0)));
        // A date absent locally is taken from the cloud, while an unreadable one leaves the local
        // date alone.
        Assert.Equal("1-2-2026", PlayerPrefsWrapper.GetStringSecure("FirstKillDate_1_0", ""));
        Assert.Equal("3-4-2026", PlayerPrefsWrapper.GetStringSecure("FirstKillDate_2_0", ""));
        // Arrives as plain text but is kept in the secure store.
        Assert.Equal(7, PlayerPrefsWrapper.GetIntSecure("GMNumConsumedGifts", 0));
        Assert.False(PlayerPrefsWrapper.HasKey("AchSkins_Skin1_1"));
        Assert.Contains(_run.T.LogSink.Lines, e => e.Message.Contains("the key NoSuchKey is not in the cloud key table"));
        // The merged progress went up again with the upload that followed.
        Assert.Equal(new[] { "file updated" }, _uploads);
    }

    [Fact]
    public void TextsOutsideAsciiComeBackAsTheyWent()
    {
        // The value is itself JSON, so its quotes have to survive inside the table's text along
        // with the non-ASCII letters.
        const string friends = "{\"al\":\"Zoë ☃ 東\"}";
        KVCloudGameSpecific.AppFriendsDataForCloud = () => friends;
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        Assert.Contains(Assert.Single(_uploads), new[] { "file created", "file updated" });
        // Printable ASCII alone may appear in the table, so these letters must travel in escaped
        // form.
        Assert.All(KVCloudWrapperAndroidGoogle.TableText(), c => Assert.InRange(c, ' ', '~'));

        _run.Restart();
        string? back = null;
        // Subscribed before StartGame, so the event is caught however early the merge runs.
        KVCloudGameSpecific.EventAppFriendsFromCloud += t => back = t;
        StartGame();
        KVCloudManager.ConsumeCloudData();
        Assert.Equal(friends, back);
    }

    /// <summary>
    /// Each entry pairs a label with file content that must be refused. The truncated case keeps 24
    /// characters, a multiple of 4, so the Base64 still has whole groups and the damage lies in the
    /// compressed data. The last two unpack properly and fail on their meaning: a list instead of a
    /// table, and a format number of 2.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not compressed", "bm90IGJ6aXA=" },
        { "truncated", UtilText.CompressString("{\"Stage5Status\":\"2\"}")[..24] },
        { "not Base64", "%%%" },
        { "foreign: a list", UtilText.CompressString("[\"Stage5Status\",\"2\"]") },
        { "a newer format", UtilText.CompressString("{\"_format\":\"2\",\"Stage5Status\":\"2\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedDownloadLeavesTheProgressAsItWas(string what, string content)
    {
        // The local 1 is below the 2 in the damaged files that name this key, so a merge that
        // slipped through would raise it.
        PlayerPrefsWrapper.SetInt("Stage5Status", 1);
        ServerHoldsContent(content);
        Download();
        KVCloudManager.SendDataToCloud();
        _run.Settle();
        // Written as a condition so that the failure message can name the damaged case.
        Assert.True(1 == PlayerPrefsWrapper.GetInt("Stage5Status", 0), what);
        Assert.Equal(0, _merges);
        // The refusal must also leave a trace in the log.
        Assert.Contains(_run.T.LogSink.Lines, e => e.Message.Contains("cloud", StringComparison.OrdinalIgnoreCase)
            || e.Message.Contains("Decompress", StringComparison.Ordinal));
    }

    [Fact]
    public void AMergeCutShortLeavesTheStoredProgressAsItWasAndIsDoneAgainNextTime()
    {
        // A store on disk in a folder of its own lets the test reopen it and see what a new
        // process would find.
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "nct-merge-" + Guid.NewGuid().ToString("N")));
        World.Current.PreferencesStore = new FilePreferencesStore(folder);
        PlayerPrefsWrapper.SetInt("Stage6Status", 1);
        // Puts the 1 on the disk, so the state before the merge is known.
        Preferences.Save();
        ServerHolds("{\"Stage6Status\":\"2\",\"" + Enc("CCard7") + "\":\"" + Enc("1") + "\",\"Stage7Status\":\"1\"}");
        Download();
        // The process dies in the middle of the merge.
        Action<string> die = _ => throw new InvalidOperationException("killed");
        // CCard7 is new to this player, so its event is raised in the middle of the merge and the
        // exception stops the work there. The handler is kept in a variable so that it can be
        // removed; otherwise the second merge would die too.
        KVCloudGameSpecific.EventCardFromCloud += die;
        Assert.Throws<InvalidOperationException>(KVCloudManager.ConsumeCloudData);
        KVCloudGameSpecific.EventCardFromCloud -= die;

        var reopened = new FilePreferencesStore(folder);
        // Neither Stage6Status, changed by the merge, nor Stage7Status, added by it, may have
        // reached the disk.
        Assert.Equal(1, reopened.GetInt("Stage6Status", 0));
        Assert.False(reopened.HasKey("Stage7Status"));

        // The next run downloads the same file and completes the merge, which is on the disk at once.
        World.Current.PreferencesStore = reopened;
        Download();
        KVCloudManager.ConsumeCloudData();
        // A third store reads the files afresh, and the test itself has not called Save since the
        // merge, so the merge must have written its result.
        var after = new FilePreferencesStore(folder);
        Assert.Equal((2, 1), (after.GetInt("Stage6Status", 0), after.GetInt("Stage7Status", 0)));
        try { Directory.Delete(folder.Root, true); } catch (IOException) { }
    }

    [Fact]
    public void TheSignInDrivesTheCloud()
    {
        // Signed out: the cloud goes off and nothing travels; the next sign-in switches it on and downloads.
        KVGameCenterWrapper.singleton.PlatformLogOut();
        Assert.False(KVCloudWrapper.CloudEnabled);
        // The default of -1 tells a written 0 from a key that was not stored at all.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(KVCloudManager.BtnCloudPressedKey, -1));
        KVCloudManager.SendDataToCloud();
        Assert.False(KVCloudWrapper.IsSendingData);

        ServerHolds("{\"Stage8Status\":\"1\"}");
        // Counts the event, so that enabling twice during one sign-in would be noticed.
        int enabled = 0;
        KVCloudManager.EventCloudEnabled += () => enabled++;
        KVCloudManager.EnableCloud(); // the options' switch while signed out: a sign-in first
        // Checked before settling: the call itself must already have started the loading.
        Assert.True(KVCloudWrapper.IsLoadingData);
        _run.Settle();
        Assert.True(KVCloudWrapper.CloudEnabled);
        Assert.Equal(1, enabled);
        // The download has only fetched the file; this step brings Stage8Status into the
        // preferences.
        KVCloudManager.ConsumeCloudData();
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Stage8Status", 0));
    }
}
