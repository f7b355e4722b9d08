namespace Noctaris.Engine.Platform;

/// <summary>How a share sheet was left.</summary>
public enum ShareResult
{
    Completed = 0,
    Canceled = 1,
}
