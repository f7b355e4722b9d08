namespace Noctaris.Engine.Routines;

/// <summary>Wait for seconds of scaled time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds
{
    /// <summary>Waits <paramref name="seconds"/> of scaled time.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;
    /// <summary>Seconds of scaled time to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Wait for seconds of unscaled time; runs through pause and slow motion.</summary>
public sealed class WaitRealSeconds
{
    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    /// <summary>Seconds of unscaled time to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Wait until the end-of-frame phase of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The one instance to yield.</summary>
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Wait until the condition holds; polled once a frame.</summary>
public sealed class WaitUntil
{
    /// <summary>Waits until <paramref name="condition"/> returns true.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;
    /// <summary>Polled once a frame; the routine resumes the first time it returns true.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>Wait while the condition holds; polled once a frame.</summary>
public sealed class WaitWhile
{
    /// <summary>Waits while <paramref name="condition"/> returns true.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition;
    /// <summary>Polled once a frame; the routine resumes the first time it returns false.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>An engine operation a routine can wait for: a scene load, an asset release, a web request.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation finished (succeeded or failed).</summary>
    bool IsDone { get; }
    /// <summary>How far it got, 0 to 1.</summary>
    float Progress { get; }
}
