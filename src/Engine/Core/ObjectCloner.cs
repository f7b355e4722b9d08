using System.Collections;
using System.Reflection;

namespace Noctaris.Engine;

/// <summary>
/// Copies object trees: the objects with their own active flags, names, tags, layers and local poses,
/// and every component with its setting fields. Lists and arrays are copied, never shared; plain
/// [Serializable] records are copied field by field; references to objects or components inside the
/// source tree point at their copies, references outside it are kept. Assets (meshes, materials,
/// clips, textures) are shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject CloneTree(World world, GameObject source, Dictionary<EngineObject, EngineObject> map, bool asTemplate)
    {
        var root = CloneObjects(world, source, map, asTemplate);
        foreach (var pair in map)
        {
            if (pair.Key is Component src && src is not Transform)
                CopySettings(src, (Component)pair.Value, map);
        }
        return root;
    }

    /// <summary>How many entries cloning <paramref name="source"/>'s tree puts in the map: each object, its
    /// transform and its components.</summary>
    public static int CountEntries(GameObject source)
    {
        int count = 1 + source._components.Count;
        var children = source.Transform._children;
        for (int i = 0; i < children.Count; i++) count += CountEntries(children[i].GameObject);
        return count;
    }

    private static GameObject CloneObjects(World world, GameObject src, Dictionary<EngineObject, EngineObject> map, bool asTemplate)
    {
        var copy = world.CreateDetachedObject(src.Name, asTemplate);
        copy._activeSelf = src._activeSelf;
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        copy.Transform.SetLocalPose(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        for (int i = 0; i < src._components.Count; i++)
        {
            var c = src._components[i];
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} has no parameterless constructor."));
            cc.EnabledRaw = c.Enabled;
            cc._go = copy;
            copy._components.Add(cc);
            map[c] = cc;
        }
        for (int i = 0; i < src.Transform._children.Count; i++)
        {
            var child = src.Transform._children[i].GameObject;
            if (child._destroyed) continue;
            var cc = CloneObjects(world, child, map, asTemplate);
            cc.Transform._parent = copy.Transform;
            world._poseClock++;
            copy.Transform._children.Add(cc.Transform);
        }
        return copy;
    }

    public static void CopySettings(Component src, Component dst, Dictionary<EngineObject, EngineObject>? map)
    {
        var table = SettingsTable.Of(src.GetType());
        // By index: a foreach over the read-only list would box its enumerator for every component copied.
        var fields = table.Fields;
        for (int i = 0; i < fields.Count; i++)
            fields[i].SetValue(dst, CopyValue(fields[i].GetValue(src), map));
    }

    public static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject>? map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map is not null && map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array arr:
            {
                var element = arr.GetType().GetElementType()!;
                // Numbers, vectors and colours copy as they are: one block copy instead of a boxed value each.
                if (KindOf(element) == ValueKind.AsIs) return arr.Clone();
                var copy = Array.CreateInstance(element, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = value.GetType();
        switch (KindOf(type))
        {
            case ValueKind.AsIs:
                return value;
            case ValueKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case ValueKind.Copyable:
                return ((ICopyable)value).Copy();
            case ValueKind.Fields:
                return CopyFields(value, type, map, valueType: type.IsValueType);
            default:
                return value; // assets and other shared references
        }
    }

    private enum ValueKind
    {
        // Immutable or copied by value with nothing inside to copy: numbers, enums, strings, plain structs.
        AsIs,
        List,
        Copyable,
        // Copied field by field: structs holding references, [Serializable] records.
        Fields,
        // Shared: assets and other references.
        Shared,
    }

    // What to do with a value of each type, worked out once: looking at the type for every value copied
    // (primitive? generic list? attribute?) costs more than the copy itself.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ValueKind> Kinds = new();

    private static ValueKind KindOf(Type type) =>
        Kinds.TryGetValue(type, out var kind) ? kind : Kinds.GetOrAdd(type, ClassifyType);

    private static ValueKind ClassifyType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) return ValueKind.AsIs;
        if (typeof(EngineObject).IsAssignableFrom(type)) return ValueKind.Shared;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (typeof(ICopyable).IsAssignableFrom(type)) return ValueKind.Copyable;
        if (type.IsValueType) return IsPlainValue(type) ? ValueKind.AsIs : ValueKind.Fields;
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false)) return ValueKind.Fields;
        return ValueKind.Shared;
    }

    // A struct whose fields, and theirs, are all numbers or enums: its boxed copy is already a full copy.
    private static bool IsPlainValue(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var t = f.FieldType;
            if (t.IsPrimitive || t.IsEnum) continue;
            if (t.IsValueType && !typeof(ICopyable).IsAssignableFrom(t) && IsPlainValue(t)) continue;
            return false;
        }
        return true;
    }

    private static object CopyFields(object value, Type type, Dictionary<EngineObject, EngineObject>? map, bool valueType)
    {
        var fields = FieldsOf(type);
        if (valueType && fields.Count == 0) return value;
        object copy = valueType ? value : (Activator.CreateInstance(type, nonPublic: true) ?? value);
        foreach (var f in fields)
            f.SetValue(copy, CopyValue(f.GetValue(value), map));
        return copy;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, List<FieldInfo>> FieldCache = new();

    private static List<FieldInfo> FieldsOf(Type type) =>
        FieldCache.TryGetValue(type, out var list) ? list : FieldCache.GetOrAdd(type, FindFields);

    private static List<FieldInfo> FindFields(Type type)
    {
        var list = new List<FieldInfo>();
        // Value types without references copy as they are; only reference-holding fields need work.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (!type.IsValueType || !f.FieldType.IsPrimitive)) list.Add(f);
        return list;
    }
}
