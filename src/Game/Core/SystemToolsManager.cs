using Noctaris.Engine;
using Noctaris.Engine.Members;

namespace Noctaris.Core;

/// <summary>
/// Receiver of the device-tools answers: a persistent object named "SystemToolsManager", made at the first
/// use of the class and kept across scene loads. Answers reach it as named messages with one text
/// (<see cref="OnCheckAppSucceeded"/>, <see cref="OnLogcatFinished"/>, <see cref="OnLogcatFailed"/>),
/// which it turns into static events.
/// </summary>
public sealed class SystemToolsManager : Behaviour
{
    public const string ReceiverName = "SystemToolsManager";

    private static Action<string>? s_checkAppSucceeded;
    private static Action<string>? s_logcatFinished;
    private static Action<string>? s_logcatFailed;
    private static SystemToolsManager? s_receiver;
    private static World? s_world;

    /// <summary>An application with the asked package key is installed (its package name).</summary>
    public static event Action<string>? checkAppSucceededEvent
    {
        add { EnsureReceiver(); s_checkAppSucceeded += value; }
        remove => s_checkAppSucceeded -= value;
    }

    /// <summary>The captured device log.</summary>
    public static event Action<string>? logcatFinishedEvent
    {
        add { EnsureReceiver(); s_logcatFinished += value; }
        remove => s_logcatFinished -= value;
    }

    /// <summary>The log capture failed (its error text).</summary>
    public static event Action<string>? logcatFailedEvent
    {
        add { EnsureReceiver(); s_logcatFailed += value; }
        remove => s_logcatFailed -= value;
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
        var w = World.Current;
        if (!ReferenceEquals(w, s_world))
        {
            s_world = w;
            s_receiver = null;
        }
        if (s_receiver is not null && s_receiver.IsAlive) return s_receiver;
        if (SystemManager.IsQuitting) return null;
        var existing = GameObject.FindFirstOfType<SystemToolsManager>();
        if (existing is not null && existing.IsAlive) return s_receiver = existing;
        var go = new GameObject(ReceiverName);
        s_receiver = go.AddComponent<SystemToolsManager>();
        KeepAcrossScenes(go);
        return s_receiver;
    }

    /// <summary>Drops every handler (tests).</summary>
    internal static void ResetForTests()
    {
        s_checkAppSucceeded = null;
        s_logcatFinished = null;
        s_logcatFailed = null;
        s_receiver = null;
        s_world = null;
    }

    protected override void OnCreate()
    {
        if (s_receiver is null || !s_receiver.IsAlive) s_receiver = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_receiver, this)) s_receiver = null;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<SystemToolsManager>()
            .ActionString("OnCheckAppSucceeded", (c, s) => c.OnCheckAppSucceeded(s))
            .ActionString("OnLogcatFinished", (c, s) => c.OnLogcatFinished(s))
            .ActionString("OnLogcatFailed", (c, s) => c.OnLogcatFailed(s));
    }

    public void OnCheckAppSucceeded(string strPackageName) => s_checkAppSucceeded?.Invoke(strPackageName);

    public void OnLogcatFinished(string strLog) => s_logcatFinished?.Invoke(strLog);

    public void OnLogcatFailed(string strError) => s_logcatFailed?.Invoke(strError);
}
