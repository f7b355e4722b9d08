namespace Noctaris.Engine.Platform;

/// <summary>
/// No push messages: no token, no message; the dependency check answers
/// <see cref="PushDependencyStatus.Available"/> at the next drain, so start-up logs no error.
/// </summary>
public sealed class NullPushService : IPushService
{
    private readonly MainThreadQueue _queue;

    /// <summary>A service answering its dependency check through <paramref name="queue"/>.</summary>
    public NullPushService(MainThreadQueue queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <inheritdoc/>
    public event Action<string>? TokenReceived { add { } remove { } }
    /// <inheritdoc/>
    public event Action<string>? MessageReceived { add { } remove { } }

    /// <inheritdoc/>
    public void CheckDependencies(Action<PushDependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        _queue.Enqueue(() => onDone(PushDependencyStatus.Available));
    }
}
