namespace Noctaris.Engine.Animation;

/// <summary>The binders asked for clip members animation does not know itself, in registration order.</summary>
public static class ClipMemberBinders
{
    private static readonly List<IClipMemberBinder> Binders = new();

    /// <summary>Adds <paramref name="binder"/> once; registering the same instance again does nothing.</summary>
    public static void Register(IClipMemberBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        lock (Binders)
        {
            if (!Binders.Contains(binder)) Binders.Add(binder);
        }
    }

    /// <summary>Removes <paramref name="binder"/>; unknown binders are ignored.</summary>
    public static void Unregister(IClipMemberBinder binder)
    {
        lock (Binders) Binders.Remove(binder);
    }

    internal static bool TryBind(GameObject target, string member, out Func<float> read, out Action<float> write)
    {
        lock (Binders)
        {
            for (int i = 0; i < Binders.Count; i++)
                if (Binders[i].TryBind(target, member, out read, out write)) return true;
        }
        read = null!;
        write = null!;
        return false;
    }
}
