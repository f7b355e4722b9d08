namespace Noctaris.Engine.Platform.Testing;

/// <summary>A push service the test drives: tokens and messages are raised at the next drain.</summary>
public sealed class FakePushService : IPushService
{
    private readonly MainThreadQueue _queue;

    /// <summary>
    /// A service raising through <paramref name="queue"/> (<see cref="PlatformServices.Queue"/> when null).
    /// </summary>
    public FakePushService(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <inheritdoc/>
    public event Action<string>? TokenReceived;
    /// <inheritdoc/>
    public event Action<string>? MessageReceived;

    /// <summary>What the dependency check answers.</summary>
    public PushDependencyStatus DependencyStatus { get; set; } = PushDependencyStatus.Available;

    /// <summary>Calls to <see cref="CheckDependencies"/>.</summary>
    public int DependencyChecks { get; private set; }

    /// <inheritdoc/>
    public void CheckDependencies(Action<PushDependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        DependencyChecks++;
        var status = DependencyStatus;
        _queue.Enqueue(() => onDone(status));
    }

    /// <summary>Raises <see cref="TokenReceived"/> with <paramref name="token"/> at the next drain.</summary>
    public void RaiseToken(string token) => _queue.Enqueue(() => TokenReceived?.Invoke(token));

    /// <summary>Raises <see cref="MessageReceived"/> with <paramref name="payload"/> at the next drain.</summary>
    public void RaiseMessage(string payload) => _queue.Enqueue(() => MessageReceived?.Invoke(payload));
}
