namespace Noctaris.Engine.Routines;

/// <summary>Wait for seconds of scaled time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait for seconds of unscaled time; runs through pause and slow motion.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the end-of-frame phase of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Wait until the condition holds; polled once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Wait while the condition holds; polled once a frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>An engine operation a routine can wait for: a scene load, an asset release, a web request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
