using Noctaris.Engine.Routines;

namespace Noctaris.Engine.Assets;

/// <summary>A release of unreferenced assets: done at an end of frame, never inside the call that asked.</summary>
public sealed class AssetReleaseOperation : IAsyncOperation
{
    internal AssetReleaseOperation() { }

    /// <summary>True once the release ran.</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 until the release ran, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Number of assets the cache stopped holding when the release ran.</summary>
    public int Released { get; private set; }

    internal void Complete(int released)
    {
        Released = released;
        IsDone = true;
    }
}
