namespace Noctaris.Engine.Platform.Testing;

/// <summary>A push service the test drives: tokens and messages are raised at the next drain.</summary>
public sealed class FakePushService : IPushService
{
    private readonly MainThreadQueue _queue;

    public FakePushService(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;

    /// <summary>What the dependency check answers.</summary>
    public PushDependencyStatus DependencyStatus { get; set; } = PushDependencyStatus.Available;

    public int DependencyChecks { get; private set; }

    public void CheckDependencies(Action<PushDependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        DependencyChecks++;
        var status = DependencyStatus;
        _queue.Enqueue(() => onDone(status));
    }

    public void RaiseToken(string token) => _queue.Enqueue(() => TokenReceived?.Invoke(token));

    public void RaiseMessage(string payload) => _queue.Enqueue(() => MessageReceived?.Invoke(payload));
}
