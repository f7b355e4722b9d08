using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using static Noctaris.Engine.Animation.AnimationJson;

namespace Noctaris.Engine.Animation;

/// <summary>
/// The state behaviour types animator data may name on a state, by their short class name. A type must be
/// a concrete <see cref="StateBehaviour"/> with a public parameterless constructor; data sets its public
/// fields of type string, bool, int, float, or a list or array of strings. Registering an assembly's
/// components (<see cref="Scenes.ComponentRegistry.RegisterAssembly"/>) registers its state behaviours too.
/// </summary>
public static class StateBehaviourRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="type"/> by its short name; registering it again does nothing.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsEligible(type))
            throw new ArgumentException(
                $"{type.FullName} cannot be named by animator data: it must be a concrete state behaviour with a public parameterless constructor.",
                nameof(type));
        Add(type);
    }

    /// <summary>Registers every eligible state behaviour type of <paramref name="assembly"/>; returns how many were new.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        int added = 0;
        foreach (var type in AssemblyTypes.Loadable(assembly))
            if (IsEligible(type) && Add(type)) added++;
        return added;
    }

    /// <summary>The type animator data names <paramref name="name"/>.</summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out Type? type)
    {
        lock (Gate) return s_byName.TryGetValue(name, out type);
    }

    private static bool IsEligible(Type type) =>
        typeof(StateBehaviour).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static bool Add(Type type)
    {
        lock (Gate)
        {
            if (s_byName.TryGetValue(type.Name, out var other))
            {
                if (other == type) return false;
                throw new InvalidOperationException($"State behaviour name \"{type.Name}\" is taken by {other.FullName}.");
            }
            s_byName[type.Name] = type;
            return true;
        }
    }

    private static readonly string[] BehaviourKeys = { "type", "fields" };

    /// <summary>
    /// Reads one entry of a state's "behaviours" list, <c>{ "type": "ExitTimeRange", "fields": { "_MinStateTime": 0.5 } }</c>,
    /// into a factory that makes a fresh, filled-in instance for each animator. Unknown types, unknown or
    /// unsupported fields and values of the wrong kind throw a <see cref="FormatException"/> at load.
    /// </summary>
    internal static Func<StateBehaviour> ReadFactory(JsonElement e, string source, string at)
    {
        RequireObject(e, source, at);
        CheckKeys(e, BehaviourKeys, source, at);
        string name = RequiredString(e, "type", source, at);
        if (!TryGet(name, out var type)) throw Fail(source, at + ".type", $"no state behaviour named \"{name}\"");
        var values = new List<(FieldInfo Field, object Value)>();
        if (e.TryGetProperty("fields", out var fields))
        {
            RequireObject(fields, source, at + ".fields");
            foreach (var p in fields.EnumerateObject())
            {
                string where = $"{at}.fields.{p.Name}";
                var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly) throw Fail(source, where, $"{name} has no field \"{p.Name}\" data may set");
                values.Add((field, ReadValue(field.FieldType, p.Value, source, where)));
            }
        }
        return () =>
        {
            var b = (StateBehaviour)Activator.CreateInstance(type)!;
            foreach (var (field, value) in values) field.SetValue(b, Copy(value));
            return b;
        };
    }

    private static object ReadValue(Type t, JsonElement v, string source, string at)
    {
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(source, at, "expected a string");
        if (t == typeof(bool)) return Bool(v, source, at);
        if (t == typeof(float)) return Number(v, source, at);
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail(source, at, "expected a whole number");
        if (t == typeof(List<string>) || t == typeof(string[]))
        {
            var items = new List<string>();
            int n = 0;
            foreach (var item in Items(v, source, at))
            {
                if (item.ValueKind != JsonValueKind.String) throw Fail(source, $"{at}[{n}]", "expected a string");
                items.Add(item.GetString()!);
                n++;
            }
            return t == typeof(string[]) ? items.ToArray() : items;
        }
        throw Fail(source, at, $"a field of type {t.Name} cannot be set from data");
    }

    // Each animator's instance gets lists of its own.
    private static object Copy(object value) => value switch
    {
        List<string> list => new List<string>(list),
        string[] array => (string[])array.Clone(),
        _ => value,
    };
}
