namespace Noctaris.Engine.Inputs;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,
    /// <summary>The finger is down and its position changed since the last frame.</summary>
    Moved = 1,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary = 2,
    /// <summary>The finger was lifted; the touch is listed this one frame, then dropped.</summary>
    Ended = 3,
    /// <summary>The system took the touch away (a call, a gesture of the OS); listed one frame, then dropped.</summary>
    Canceled = 4,
}
