/*
 * Checks the internet check that the root object runs at its first start and on each return from
 * pause. The constructor records its start and end events as text, with the frame number, and the
 * tests compare that list after moving the world's time on.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Web;

namespace Noctaris.Game.Tests.Core.Root;

public class ConnectionRefreshTests : IDisposable
{
    private readonly RootTestWorld _w = new();
    private readonly List<string> _events = new();

    public ConnectionRefreshTests()
    {
        SystemManager.EventStartRefreshingInternetConnection += () => _events.Add("start@" + _w.T.World.Time.FrameCount);
        SystemManager.EventEndRefreshingInternetConnection += ok => _events.Add($"end {ok}@{_w.T.World.Time.FrameCount}");
    }

    public void Dispose() => _w.Dispose();

    private void StartRoot()
    {
        new GameObject("SystemManager").AddComponent<SystemManager>();
        _w.T.Step();
        // The first start runs a refresh of its own, so its events are dropped before the test
        // begins.
        _events.Clear();
    }

    [Fact]
    public void OnlineAtResumeStartsAndEndsInTheSameFrame()
    {
        StartRoot();
        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        int frame = _w.T.World.Time.FrameCount;
        Assert.Equal(new[] { $"start@{frame}", $"end True@{frame}" }, _events);
    }

    [Fact]
    public void OfflineGivesUpAfterTenWaitsInRealTimeEvenWhileTheGameIsPaused()
    {
        Network.ForceReachability(Reachability.NotReachable);
        StartRoot();
        // Waits in game time would never end at scale 0, so a finished refresh proves that real
        // time is used.
        _w.T.World.Time.TimeScale = 0f; // the pause menu

        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        // Ten waits end between 2.9 and 3.1 seconds, which makes each about 0.3 seconds.
        _w.T.StepSeconds(2.9f);
        Assert.Single(_events); // started, still waiting

        _w.T.StepSeconds(0.2f);
        Assert.Equal(2, _events.Count);
        Assert.StartsWith("end False", _events[1]);
    }

    [Fact]
    public void AConnectionThatAppearsEndsTheWaitAtTheNextPoll()
    {
        Network.ForceReachability(Reachability.NotReachable);
        StartRoot();
        _w.T.World.SetPaused(false);
        _w.T.StepSeconds(0.5f);
        _w.Tools.HasInternetConnection = true; // the platform's own probe answers
        // Longer than one wait of about 0.3 seconds, so at least one poll sees the connection.
        _w.T.StepSeconds(0.35f);
        Assert.StartsWith("end True", _events[^1]);
    }

    [Fact]
    public void ReturningTwiceRestartsTheRefreshSoOnlyOneEnds()
    {
        Network.ForceReachability(Reachability.NotReachable);
        StartRoot();
        _w.T.World.SetPaused(false);
        _w.T.Step();
        _w.T.World.SetPaused(false);
        // Long enough for both refreshes to give up, had the first one not been stopped.
        _w.T.StepSeconds(4f);
        Assert.Equal(2, _events.Count(e => e.StartsWith("start")));
        Assert.Single(_events, e => e.StartsWith("end"));
    }

    [Fact]
    public void TheFirstStartRunsOneRefresh()
    {
        new GameObject("SystemManager").AddComponent<SystemManager>();
        _w.T.Step(2);
        Assert.Equal(new[] { "start@1", "end True@1" }, _events);
    }
}
