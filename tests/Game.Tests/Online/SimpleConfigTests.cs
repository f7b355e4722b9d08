/*
 * Runs SimpleConfigManager against the fixture's scripted server and checks when a downloaded
 * configuration replaces the active set, is kept for the next run and raises EventConfigLoaded.
 * The download tests script the answer and subscribe to the event before they call Start, because
 * the answer is handled while Start settles the fixture. A restart with online false then shows
 * what a run has without the server.
 */
using Noctaris.Core;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class SimpleConfigTests : IDisposable
{
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SimpleConfigManager Start()
    {
        var m = SimpleConfigManager.singleton;
        _f.Settle();
        return m;
    }

    [Fact]
    public void AnAcceptedFileIsUsedKeptAndAnnounced()
    {
        _f.Server.Answer("noctaris_conf_v2.json", "{\"_AndroidGiftsEnabled\":false,\"_TimeToGetGift\":600,\"other\":1}");
        int loaded = 0;
        SimpleConfigManager.EventConfigLoaded += () => loaded++;
        Start();
        Assert.Equal(1, loaded);
        // The file's 600 reads back as 600f, and the review flag, which the file leaves out, reads
        // false.
        Assert.Equal((600f, false, false), (SimpleConfigManager.ActiveContainer.TimeToGetGift, SimpleConfigManager.ActiveContainer.GiftsEnabled, SimpleConfigManager.ActiveContainer.AskForReviewEnabled));
        var get = _f.Server.Seen.Single();
        Assert.Equal("/news/noctaris_conf_v2.json", get.Path);

        // The next run, offline, starts with the kept copy.
        _f.Restart(online: false);
        Start();
        Assert.Equal(600f, SimpleConfigManager.ActiveContainer.TimeToGetGift);
    }

    [Fact]
    public void AZeroTimeIsNotUsedButStillAnnounced()
    {
        _f.Server.Answer("noctaris_conf_v2.json", "{\"_AndroidGiftsEnabled\":false,\"_TimeToGetGift\":0}");
        int loaded = 0;
        SimpleConfigManager.EventConfigLoaded += () => loaded++;
        var m = Start();
        Assert.Equal(1, loaded);
        // The rejected 0 leaves the manager's own Container active, and nothing is written under
        // SavedKey for a later run to pick up.
        Assert.Same(m.Container, SimpleConfigManager.ActiveContainer);
        Assert.False(PlayerPrefsWrapper.HasKeySecure(SimpleConfigManager.SavedKey));
    }

    [Fact]
    public void ANonJsonFileIsLoggedAndNotAnnounced()
    {
        _f.Server.Answer("noctaris_conf_v2.json", "<html>");
        int loaded = 0;
        SimpleConfigManager.EventConfigLoaded += () => loaded++;
        Start();
        Assert.Equal(0, loaded);
        Assert.Contains(_f.T.LogSink.Lines, l => l.Message.StartsWith("Can't load downloaded configuration file: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AskingBeforeTheManagerExistsGivesTheBuiltInSet()
    {
        _f.Restart(online: false);
        var set = SimpleConfigManager.ActiveContainer;
        // The set was read before this line touches the singleton, so the getter itself had to
        // supply the manager's Container.
        Assert.Same(SimpleConfigManager.singleton.Container, set);
        Assert.True(set.TimeToGetGift > 0f);
    }
}
