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
        foreach (var f in table.Fields)
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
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
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is ICopyable copyable) return copyable.Copy();
        if (type.IsValueType) return CopyFields(value, type, map, valueType: true);
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false)) return CopyFields(value, type, map, valueType: false);
        return value; // assets and other shared references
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

    private static readonly Dictionary<Type, List<FieldInfo>> FieldCache = new();

    private static List<FieldInfo> FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var list)) return list;
            list = new List<FieldInfo>();
            // Value types without references copy as they are; only reference-holding fields need work.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (!type.IsValueType || !f.FieldType.IsPrimitive)) list.Add(f);
            FieldCache[type] = list;
            return list;
        }
    }
}
