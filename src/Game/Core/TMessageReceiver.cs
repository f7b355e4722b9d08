namespace Noctaris.Core;

/// <summary>
/// A receiver of native answers: one persistent object per world, named after <typeparamref name="T"/>, made at
/// the first use of its class and kept across scene loads. Answers reach it as named messages with one text,
/// which the subclass turns into its static events; an event that needs the receiver makes it when a handler is
/// added (<c>[WorldLocal(OnAdd = nameof(EnsureReceiver))]</c>).
/// </summary>
public abstract partial class TMessageReceiver<T> : Behaviour where T : TMessageReceiver<T>, new()
{
    /// <summary>The receiver object's name: the class's own.</summary>
    public static string ReceiverName => typeof(T).Name;

    [WorldLocal] private static partial T? Registered { get; set; }

    /// <summary>The live receiver of this world, or null; never makes one.</summary>
    protected static T? Receiver => Registered is { IsAlive: true } r ? r : null;

    /// <summary>The receiver of this run, made on first use (none while the application quits).</summary>
    internal static T? EnsureReceiver()
    {
        if (Receiver is { } live) return live;
        if (SystemManager.IsQuitting) return null;
        var existing = GameObject.FindFirstOfType<T>();
        if (existing is not null && existing.IsAlive) return Registered = existing;
        var go = new GameObject(ReceiverName);
        Registered = go.AddComponent<T>();
        KeepAcrossScenes(go);
        return Registered;
    }

    protected override void OnCreate()
    {
        if (Receiver is null) Registered = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Registered, this)) Registered = null;
    }
}
