using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// A named message sent to the animated object when playback crosses <see cref="Time"/> (seconds into
/// the clip), forward or backward. The receiver is every component of the object whose member table lists
/// <see cref="FunctionName"/> with the argument's shape; having none is not an error.
/// </summary>
public readonly struct ClipEvent
{
    public ClipEvent(float time, string functionName, MessageArg argument = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public MessageArg Argument { get; }

    public override string ToString() => $"{FunctionName}({Argument}) at {Time}";
}
