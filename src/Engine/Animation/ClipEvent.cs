using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// A named message sent to the animated object when playback crosses <see cref="Time"/> (seconds into
/// the clip), forward or backward. The receiver is every component of the object whose member table lists
/// <see cref="FunctionName"/> with the argument's shape; having none is not an error.
/// </summary>
/// <param name="time">Seconds into the clip.</param>
/// <param name="functionName">The message name (not empty).</param>
/// <param name="argument">The value passed with the message.</param>
public readonly struct ClipEvent(float time, string functionName, MessageArg argument = default)
{
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; } = time;

    /// <summary>The message name the receivers list in their member tables.</summary>
    public string FunctionName { get; } = Checked.NotEmpty(functionName);

    /// <summary>The value passed with the message; the default passes none.</summary>
    public MessageArg Argument { get; } = argument;

    /// <summary>"Function(argument) at time", for logs.</summary>
    public override string ToString() => $"{FunctionName}({Argument}) at {Time}";
}
