namespace Noctaris.Engine.Platform;

/// <summary>A desktop asks nobody: every permission is granted, and a request is answered "granted" at the next drain.</summary>
public sealed class DesktopPermissionService : IPermissionService
{
    private readonly MainThreadQueue _queue;

    /// <summary>A service answering through <paramref name="queue"/>.</summary>
    public DesktopPermissionService(MainThreadQueue queue) =>
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <inheritdoc/>
    public bool IsGranted(string name) => true;

    /// <inheritdoc/>
    public void Request(string name, Action<string, bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        _queue.Enqueue(() => onAnswer(name, true));
    }
}
