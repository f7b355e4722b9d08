#if DEBUG
using Noctaris.Application;
using Noctaris.Core.Dev;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Game.Tests.Core.Root;

namespace Noctaris.Game.Tests.Core.Dev;

public sealed class TestPermissionsUITests : IDisposable
{
    private const string Storage = KVPermissionsManager.WriteExternalStorage;
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private IEnumerable<string> Logged(string start) =>
        _w.T.LogSink.Lines.Select(l => l.Message).Where(m => m.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void ARequestLogsOnlyTheFirstChangeAndTheStoredStateShows()
    {
        new GameObject("Permissions").AddComponent<TestPermissionsUI>();
        _w.T.Step();
        DevOverlay.Press("Request Permission");
        _w.T.Step();
        Assert.Equal(new[] { Storage }, _w.Permissions.Requests);
        _w.Permissions.Answer(Storage, true);
        _w.T.Step();
        Assert.Equal(new[] { "EvPermissionChanged: " + Storage + " = True" }, Logged("EvPermissionChanged"));
        Assert.Contains(DevOverlay.Items, i => i.Text == "WRITE_EXTERNAL_STORAGE: True");

        // The logger let go after its answer: a later change is not logged again.
        KVPermissionsManager.SetPermission(Storage, false);
        _w.T.Step();
        Assert.Single(Logged("EvPermissionChanged"));
    }

    [Fact]
    public void TheAlertButtonsPressedAreLoggedAndThePlatformIsAskedDirectly()
    {
        new GameObject("Permissions").AddComponent<TestPermissionsUI>();
        _w.T.Step();
        DevOverlay.Press("showAlert");
        _w.T.Step();
        var alert = _w.Alerts.Last;
        Assert.Equal("Simple alert!", alert.Message);
        Assert.Equal(new[] { "OK" }, alert.Buttons);
        _w.Alerts.Answer(alert.Id, 0);
        _w.T.Step();
        Assert.Single(Logged("-> EvAlertButtonClicked: OK"));

        DevOverlay.Press("requestPermissions");
        _w.T.Step();
        DevOverlay.Press("checkSelfPermission");
        _w.T.Step();
        Assert.Contains(TestPermissionsUI.StoragePermission, _w.Permissions.Requests);
        Assert.Single(Logged("checkSelfPermission: False"));
    }
}
#endif
