namespace Noctaris.Stages;

/// <summary>Enumerations shared by the toolkit's path components.</summary>
public static class KVT_Enums
{
    /// <summary>How a path ribbon's first texture channel is laid out.</summary>
    public enum ERNSMapping
    {
        /// <summary>One texture stretched along the whole ribbon.</summary>
        CONTINUOUS = 0,

        /// <summary>A line rectangle on every quad, a dot rectangle on every n-th quad.</summary>
        SECTIONS = 1,
    }

    /// <summary>What a path rider is doing.</summary>
    public enum ERNSRiderState
    {
        PLAYING = 0,
        PAUSED = 1,
        STOPPED = 2,
    }
}
