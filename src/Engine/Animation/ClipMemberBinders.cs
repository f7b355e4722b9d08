namespace Noctaris.Engine.Animation;

/// <summary>The binders the current world asks for clip members animation does not know itself, in
/// registration order.</summary>
public static class ClipMemberBinders
{
    private sealed class Registered
    {
        public readonly List<IClipMemberBinder> Binders = new();
    }

    /// <summary>Adds <paramref name="binder"/> to the current world once; registering the same instance again does nothing.</summary>
    public static void Register(IClipMemberBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var binders = World.Current.Local<Registered>().Binders;
        if (!binders.Contains(binder)) binders.Add(binder);
    }

    /// <summary>Removes <paramref name="binder"/> from the current world; unknown binders are ignored.</summary>
    public static void Unregister(IClipMemberBinder binder) => World.CurrentOrNull?.PeekLocal<Registered>()?.Binders.Remove(binder);

    internal static bool TryBind(GameObject target, string member, out Func<float> read, out Action<float> write)
    {
        if (World.CurrentOrNull?.PeekLocal<Registered>() is { } registered)
        {
            var binders = registered.Binders;
            for (int i = 0; i < binders.Count; i++)
                if (binders[i].TryBind(target, member, out read, out write)) return true;
        }
        read = null!;
        write = null!;
        return false;
    }
}
