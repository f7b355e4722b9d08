/*
 * Looks up by reflection which parameterless per-frame hooks a type overrides and caches the
 * flags, None included, under a lock on the dictionary.
 */
using System.Reflection;

namespace Noctaris.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class BehaviourHooks
{
    [Flags]
    public enum Kind
    {
        None = 0,
        Update = 1,
        Late = 2,
        Fixed = 4,
    }

    private static readonly Dictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var k)) return k;
            k = Kind.None;
            if (Overrides(type, "OnUpdate")) k |= Kind.Update;
            if (Overrides(type, "OnLateUpdate")) k |= Kind.Late;
            if (Overrides(type, "OnFixedUpdate")) k |= Kind.Fixed;
            Cache[type] = k;
            return k;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The first test rejects a same-named method that hides the hook with "new", since its
        // base definition is itself; the second rejects a type that only inherits Behaviour's
        // version.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
