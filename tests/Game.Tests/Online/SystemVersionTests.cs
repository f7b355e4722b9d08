/*
 * Checks how SystemVersion turns the server's get_version_data answer into the flags for a newer
 * game version and for unseen news. Start describes the device first, then takes the singleton,
 * steps one frame and settles the fixture, so the answer has been handled when it returns; a test
 * must therefore script the answer before calling it. The stored news version outlives _f.Restart,
 * which lets one test play several runs in a row.
 */
using Noctaris.Core;
using Noctaris.Engine.Device;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class SystemVersionCheckTests : IDisposable
{
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Answer(string game, string news, string data = "Hello") =>
        $"{{\"version_game\":\"{game}\",\"version_news\":\"{news}\",\"data_news\":\"{data}\",\"CommingSoonProgress\":\"40\"}}";

    private SystemVersion Start(string version = "1.2")
    {
        // A device of this world's own: the process's description stays untouched.
        DeviceInfo.Current = new DeviceInfo(Noctaris.Engine.Storage.DataFolder.Current) { Version = version, VersionCode = 10234 };
        var v = SystemVersion.singleton;
        _f.T.Step();
        _f.Settle();
        return v;
    }

    /// <summary>
    /// The version keeps two decimals less one trailing zero: 1.25 stays whole, 1.20 becomes 1.2,
    /// and 1.00 becomes 1.0, not 1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1, "v1.0 (1)")]
    [InlineData(1.25f, 10234, "v1.25 (10234)")]
    [InlineData(1.2f, 10234, "v1.2 (10234)")]
    public void TheVersionTextDropsOneTrailingZero(float version, int code, string text) =>
        Assert.Equal(text, SystemVersion.VersionText(version, code));

    [Fact]
    public void ANewerGameVersionRaisesTheGameFlag()
    {
        _f.Server.Answer("get_version_data", Answer("1.3", "1"));
        var v = Start();
        Assert.Equal("v1.2 (10234)", SystemVersion.Version);
        // The server's 1.3 is above the device's 1.2, while news 1 raises nothing because a first
        // start records the current news as shown.
        Assert.True(v.ShowDialogNewGameVersion);
        Assert.False(v.ShowDialogNewNewsVersion);
        Assert.True(v.IsNewGameVersionInAppStore);
        // The answer carries the progress as the string "40", and it is stored as an integer.
        Assert.Equal(40, PlayerPrefsWrapper.GetInt(SystemVersion.CommingSoonProgressKey, 0));
    }

    [Theory]
    [InlineData("{\"version_game\":\"1.3\",\"version_news\":\"2\"}")]                      // no news text
    [InlineData("{\"version_game\":\"1.3\",\"version_news\":\"2\",\"data_news\":\"\"}")]   // an empty one
    [InlineData("not json")]
    public void AnIncompleteAnswerCountsAsFailed(string answer)
    {
        _f.Server.Answer("get_version_data", answer);
        var v = Start();
        // The answers that parse do offer 1.3 against the device's 1.2, so the lowered flag and
        // the version 0 show that the game part is dropped along with the missing news.
        Assert.False(v.ShowDialogNewGameVersion);
        Assert.Equal(0f, v.DownloadedGameVersion);
    }

    [Fact]
    public void TheFirstStartSwallowsTheCurrentNewsAndALaterOneShowsOnce()
    {
        _f.Server.Answer("get_version_data", Answer("1.2", "3"));
        var v = Start();
        Assert.False(v.ShowDialogNewNewsVersion); // fresh installation: recorded as shown
        Assert.Equal(3f, PlayerPrefsWrapper.GetFloat(SystemVersion.ShowedNewsVersionKey, 0));

        _f.Restart();
        _f.Server.Answer("get_version_data", Answer("1.2", "4", "Spring event"));
        // The 3 recorded by the first run is below the new 4, so the news is due; game version 1.2
        // equals the device's.
        v = Start();
        Assert.True(v.ShowDialogNewNewsVersion);
        Assert.True(v.HasSomethingToShow);

        // Closing the news view records it: the next run does not show it again.
        var dialog = new Noctaris.Engine.GameObject("D").AddComponent<Noctaris.Screens.DialogMobileNewVersion>();
        dialog.ShowDialogNow();
        Assert.True(dialog.m_bIsVisibleNews);
        dialog.HideDialogNow();
        Assert.False(v.ShowDialogNewNewsVersion);
        _f.Restart();
        _f.Server.Answer("get_version_data", Answer("1.2", "4", "Spring event"));
        Assert.False(Start().ShowDialogNewNewsVersion);
    }

    [Fact]
    public void AReturnWithinAMinuteSendsNothingAndClearsTheFlags()
    {
        _f.Server.Answer("get_version_data", Answer("1.3", "1"));
        var v = Start();
        // Start has already received 1.3, which raises the game flag, so the false below comes
        // from this second call, which adds no request.
        v.StartDownloading();
        _f.Settle();
        Assert.Single(_f.Server.Seen);
        Assert.False(v.ShowDialogNewGameVersion);
    }

    [Fact]
    public void OfflineNothingIsAskedAndNothingShown()
    {
        _f.Restart(online: false);
        var v = Start();
        Assert.False(v.HasSomethingToShow);
        Assert.False(v.IsRequestPending);
    }
}
