namespace Noctaris.Core;

/// <summary>
/// Receiver of the device-tools answers: a persistent object named "SystemToolsManager", made at the first
/// use of the class and kept across scene loads. Answers reach it as named messages with one text
/// (<see cref="OnCheckAppSucceeded"/>, <see cref="OnLogcatFinished"/>, <see cref="OnLogcatFailed"/>),
/// which it turns into static events.
/// </summary>
public sealed partial class SystemToolsManager : TMessageReceiver<SystemToolsManager>
{
    /// <summary>An application with the asked package key is installed (its package name).</summary>
    [WorldLocal(OnAdd = nameof(EnsureReceiver))] public static partial event Action<string>? checkAppSucceededEvent;

    /// <summary>The captured device log.</summary>
    [WorldLocal(OnAdd = nameof(EnsureReceiver))] public static partial event Action<string>? logcatFinishedEvent;

    /// <summary>The log capture failed (its error text).</summary>
    [WorldLocal(OnAdd = nameof(EnsureReceiver))] public static partial event Action<string>? logcatFailedEvent;

    /// <summary>Hands a device answer to the receiver as the named message; dropped when there is none.</summary>
    internal static void Post(string message, string text)
    {
        var receiver = EnsureReceiver();
        if (receiver is null) return;
        Messages.Send(receiver.GameObject, message, MessageArg.Of(text ?? ""));
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<SystemToolsManager>()
            .ActionString("OnCheckAppSucceeded", (c, s) => c.OnCheckAppSucceeded(s))
            .ActionString("OnLogcatFinished", (c, s) => c.OnLogcatFinished(s))
            .ActionString("OnLogcatFailed", (c, s) => c.OnLogcatFailed(s));
    }

    public void OnCheckAppSucceeded(string strPackageName) => S.checkAppSucceededEvent?.Invoke(strPackageName);

    public void OnLogcatFinished(string strLog) => S.logcatFinishedEvent?.Invoke(strLog);

    public void OnLogcatFailed(string strError) => S.logcatFailedEvent?.Invoke(strError);
}
