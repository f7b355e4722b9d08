namespace Noctaris.Engine.Platform;

/// <summary>A desktop asks nobody: every permission is granted, and a request is answered "granted" at the next drain.</summary>
public sealed class DesktopPermissionService : IPermissionService
{
    private readonly MainThreadQueue _queue;

    public DesktopPermissionService(MainThreadQueue queue) =>
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public bool IsGranted(string name) => true;

    public void Request(string name, Action<string, bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        _queue.Enqueue(() => onAnswer(name, true));
    }
}
