namespace Noctaris.Engine;

/// <summary>
/// One subscription a behaviour holds, as <see cref="Behaviour"/>'s <c>Subscribe</c> returns it: keep it
/// to let go of that subscription alone before the behaviour is destroyed.
/// </summary>
public sealed class SubscriptionToken
{
    private Action? _release;

    internal SubscriptionToken(Delegate adder, Delegate handler, Action release)
    {
        Adder = adder;
        Handler = handler;
        _release = release;
    }

    internal Delegate Adder { get; }

    internal Delegate Handler { get; }

    /// <summary>True once the subscription was let go of.</summary>
    public bool IsReleased => _release is null;

    internal void Release()
    {
        var release = _release;
        _release = null;
        release?.Invoke();
    }
}
