namespace Noctaris.Engine.Platform;

/// <summary>
/// No push messages: no token, no message; the dependency check answers
/// <see cref="PushDependencyStatus.Available"/> at the next drain, so start-up logs no error.
/// </summary>
public sealed class NullPushService : IPushService
{
    private readonly MainThreadQueue _queue;

    public NullPushService(MainThreadQueue queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public event Action<string>? TokenReceived { add { } remove { } }
    public event Action<string>? MessageReceived { add { } remove { } }

    public void CheckDependencies(Action<PushDependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        _queue.Enqueue(() => onDone(PushDependencyStatus.Available));
    }
}
