#if DEBUG
using Noctaris.Engine.Storage;

namespace Noctaris.Core.Dev;

// Scene data names the component in lower case.
#pragma warning disable CS8981
/// <summary>An on-screen frame-rate text that removes its own object when it starts, so it never shows in the game.</summary>
public class benchmark : Behaviour
{
    protected override void OnStart() => Destroy(GameObject);
}
#pragma warning restore CS8981

/// <summary>An empty component; its static helper names the data folder.</summary>
public class FPS : Behaviour
{
    /// <summary>The data folder followed by "/".</summary>
    public static string GetMasterPath() => DataFolder.Current.Root + "/";
}
#endif
