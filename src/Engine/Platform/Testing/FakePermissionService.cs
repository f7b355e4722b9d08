namespace Noctaris.Engine.Platform.Testing;

/// <summary>Permissions granted by the test; requests wait until <see cref="Answer"/>.</summary>
public sealed class FakePermissionService : IPermissionService
{
    private readonly MainThreadQueue _queue;
    private readonly List<(string Name, Action<string, bool> OnAnswer)> _pending = new();

    /// <summary>
    /// A service answering through <paramref name="queue"/> (<see cref="PlatformServices.Queue"/> when null).
    /// </summary>
    public FakePermissionService(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <summary>The permissions <see cref="IsGranted"/> reports; <see cref="Answer"/> updates it.</summary>
    public HashSet<string> Granted { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request, in order, answered or not.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Requests not answered yet.</summary>
    public int PendingCount => _pending.Count;

    /// <inheritdoc/>
    public bool IsGranted(string name) => Granted.Contains(name);

    /// <inheritdoc/>
    public void Request(string name, Action<string, bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Requests.Add(name);
        _pending.Add((name, onAnswer));
    }

    /// <summary>The player answers every open request for <paramref name="name"/>; delivered at the next drain.</summary>
    public void Answer(string name, bool granted)
    {
        if (granted) Granted.Add(name);
        else Granted.Remove(name);
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Name != name) continue;
            var cb = _pending[i].OnAnswer;
            _queue.Enqueue(() => cb(name, granted));
            _pending.RemoveAt(i--);
        }
    }
}
