/*
 * Checks that on the desktop the transfer is announced from a stepped frame, not during
 * AddComponent, and without asking for a permission. Stepping three frames shows that the event is
 * not raised again.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core;

public sealed class DownloadObbTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void OnTheDesktopTheTransferCompletesAtTheFirstFrameWithoutAPermissionRequest()
    {
        int raised = 0;
        DownloadObb.EventObbTransferCompleted += () => raised++;
        var obb = new GameObject("DownloadObb").AddComponent<DownloadObb>();
        Assert.Equal(0, raised);

        _t.Step(3);
        Assert.Equal(1, raised);
        Assert.False(obb.PermissionRequested);
    }
}
