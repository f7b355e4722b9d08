using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// A named message sent to the animated object when playback crosses <see cref="Time"/> (seconds into
/// the clip), forward or backward. The receiver is every component of the object whose member table lists
/// <see cref="FunctionName"/> with the argument's shape; having none is not an error.
/// </summary>
public readonly struct ClipEvent
{
    /// <summary>
    /// An event calling <paramref name="functionName"/> (not empty) with <paramref name="argument"/> at
    /// <paramref name="time"/> seconds.
    /// </summary>
    public ClipEvent(float time, string functionName, MessageArg argument = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The message name the receivers list in their member tables.</summary>
    public string FunctionName { get; }

    /// <summary>The value passed with the message; the default passes none.</summary>
    public MessageArg Argument { get; }

    /// <summary>"Function(argument) at time", for logs.</summary>
    public override string ToString() => $"{FunctionName}({Argument}) at {Time}";
}
