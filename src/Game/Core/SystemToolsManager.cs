using Noctaris.Engine;
using Noctaris.Engine.Members;

namespace Noctaris.Core;

/// <summary>
/// Receiver of the device-tools answers: a persistent object named "SystemToolsManager", made at the first
/// use of the class and kept across scene loads. Answers reach it as named messages with one text
/// (<see cref="OnCheckAppSucceeded"/>, <see cref="OnLogcatFinished"/>, <see cref="OnLogcatFailed"/>),
/// which it turns into static events.
/// </summary>
public sealed partial class SystemToolsManager : Behaviour
{
    public const string ReceiverName = "SystemToolsManager";

    [WorldLocal] private static partial Action<string>? CheckAppSucceeded { get; set; }
    [WorldLocal] private static partial Action<string>? LogcatFinished { get; set; }
    [WorldLocal] private static partial Action<string>? LogcatFailed { get; set; }
    [WorldLocal] private static partial SystemToolsManager? Receiver { get; set; }

    /// <summary>An application with the asked package key is installed (its package name).</summary>
    public static event Action<string>? checkAppSucceededEvent
    {
        add { EnsureReceiver(); S.CheckAppSucceeded += value; }
        remove => S.CheckAppSucceeded -= value;
    }

    /// <summary>The captured device log.</summary>
    public static event Action<string>? logcatFinishedEvent
    {
        add { EnsureReceiver(); S.LogcatFinished += value; }
        remove => S.LogcatFinished -= value;
    }

    /// <summary>The log capture failed (its error text).</summary>
    public static event Action<string>? logcatFailedEvent
    {
        add { EnsureReceiver(); S.LogcatFailed += value; }
        remove => S.LogcatFailed -= value;
    }

    /// <summary>Hands a device answer to the receiver as the named message; dropped when there is none.</summary>
    internal static void Post(string message, string text)
    {
        var receiver = EnsureReceiver();
        if (receiver is null) return;
        Messages.Send(receiver.GameObject, message, MessageArg.Of(text ?? ""));
    }

    internal static SystemToolsManager? EnsureReceiver()
    {
        var s = S;
        if (s.Receiver is not null && s.Receiver.IsAlive) return s.Receiver;
        if (SystemManager.IsQuitting) return null;
        var existing = GameObject.FindFirstOfType<SystemToolsManager>();
        if (existing is not null && existing.IsAlive) return s.Receiver = existing;
        var go = new GameObject(ReceiverName);
        s.Receiver = go.AddComponent<SystemToolsManager>();
        KeepAcrossScenes(go);
        return s.Receiver;
    }

    protected override void OnCreate()
    {
        var s = S;
        if (s.Receiver is null || !s.Receiver.IsAlive) s.Receiver = this;
    }

    protected override void OnDestroyed()
    {
        var s = S;
        if (ReferenceEquals(s.Receiver, this)) s.Receiver = null;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<SystemToolsManager>()
            .ActionString("OnCheckAppSucceeded", (c, s) => c.OnCheckAppSucceeded(s))
            .ActionString("OnLogcatFinished", (c, s) => c.OnLogcatFinished(s))
            .ActionString("OnLogcatFailed", (c, s) => c.OnLogcatFailed(s));
    }

    public void OnCheckAppSucceeded(string strPackageName) => S.CheckAppSucceeded?.Invoke(strPackageName);

    public void OnLogcatFinished(string strLog) => S.LogcatFinished?.Invoke(strLog);

    public void OnLogcatFailed(string strError) => S.LogcatFailed?.Invoke(strError);
}
