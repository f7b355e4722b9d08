namespace Noctaris.Engine.Platform;

/// <summary>How a share sheet was left.</summary>
public enum ShareResult
{
    /// <summary>The player shared.</summary>
    Completed = 0,
    /// <summary>The player closed the sheet without sharing.</summary>
    Canceled = 1,
}
