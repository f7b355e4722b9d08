using System.Collections.Concurrent;
using System.Reflection;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Core.KVUtils;

/// <summary>Copying equally named public fields between two objects of possibly different types.</summary>
public static class UtilTools
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    // The matching of two types never changes, so it is worked out once per pair.
    private static readonly ConcurrentDictionary<(Type From, Type To), (FieldInfo Source, FieldInfo Target)[]> s_pairs = new();

    /// <summary>
    /// For each public instance field of the target's type, in the order the type lists them, copies the
    /// value of the first public instance field of the source's type with the same name and the same field
    /// type. Fields without such a partner are left alone. A missing source or target is logged and nothing
    /// is copied.
    /// </summary>
    public static void CopyPublicFields(object? from, object? to)
    {
        if (from is null)
        {
            Log.Error("UtilTools->CopyPublicFields-> val from == null!");
            return;
        }
        if (to is null)
        {
            Log.Error("UtilTools->CopyPublicFields-> val to == null!");
            return;
        }

        var pairs = s_pairs.GetOrAdd((from.GetType(), to.GetType()), static key => Match(key.From, key.To));
#pragma warning disable RS0030 // reflection to move to the engine (settings copy)
        foreach (var (source, target) in pairs) target.SetValue(to, source.GetValue(from));
#pragma warning restore RS0030
    }

    private static (FieldInfo, FieldInfo)[] Match(Type fromType, Type toType)
    {
#pragma warning disable RS0030 // reflection to move to the engine (settings copy)
        FieldInfo[] sources = fromType.GetFields(PublicInstance);
#pragma warning restore RS0030
        var pairs = new List<(FieldInfo, FieldInfo)>();
#pragma warning disable RS0030 // reflection to move to the engine (settings copy)
        foreach (FieldInfo target in toType.GetFields(PublicInstance))
#pragma warning restore RS0030
        {
            foreach (FieldInfo source in sources)
            {
                if (source.Name != target.Name || source.FieldType != target.FieldType) continue;
                pairs.Add((source, target));
                break;
            }
        }
        return pairs.ToArray();
    }
}
