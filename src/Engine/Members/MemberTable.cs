using System.Collections;
using System.Numerics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Members;

/// <summary>
/// What data may reach on a component type by name: operations with one argument shape, routines, and
/// animatable properties. Built once per concrete type from <see cref="Component.DeclareMembers"/>
/// (subclasses inherit entries and may replace them). Nothing else is reachable by name: no member is
/// ever chosen by reflection from data.
/// </summary>
public sealed class MemberTable
{
    private static readonly Dictionary<Type, MemberTable> Cache = new();
    private static readonly HashSet<(Type, string)> WarnedUnknown = new();

    private readonly Dictionary<(string, MessageShape), Action<Component, MessageArg>> _operations = new();
    private readonly Dictionary<string, Func<Component, IEnumerator>> _routines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PropertyEntry> _properties = new(StringComparer.Ordinal);

    private MemberTable(Type type) => Type = type;

    /// <summary>The component type the table describes.</summary>
    public Type Type { get; }

    /// <summary>
    /// The table of <paramref name="c"/>'s concrete type, built from its <see cref="Component.DeclareMembers"/> on
    /// first use and shared.
    /// </summary>
    public static MemberTable Of(Component c)
    {
        var type = c.GetType();
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var table)) return table;
            table = new MemberTable(type);
            c.DeclareMembers(new Builder(table));
            Cache[type] = table;
            return table;
        }
    }

    /// <summary>
    /// True when an operation named <paramref name="name"/> takes an argument of <paramref name="shape"/>.
    /// </summary>
    public bool HasOperation(string name, MessageShape shape) => _operations.ContainsKey((name, shape));

    /// <summary>True when an operation named <paramref name="name"/> exists with any argument shape.</summary>
    public bool HasAnyOperation(string name)
    {
        foreach (var key in _operations.Keys) if (key.Item1 == name) return true;
        return false;
    }

    /// <summary>The operation named <paramref name="name"/> taking <paramref name="shape"/>, or null.</summary>
    public Action<Component, MessageArg>? FindOperation(string name, MessageShape shape) =>
        _operations.TryGetValue((name, shape), out var op) ? op : null;

    /// <summary>An operation without argument, as scheduled calls need.</summary>
    public Action<Component>? FindAction(string name) =>
        _operations.TryGetValue((name, MessageShape.None), out var op) ? c => op(c, MessageArg.None) : null;

    /// <summary>The routine named <paramref name="name"/>, or null.</summary>
    public Func<Component, IEnumerator>? FindRoutine(string name) => _routines.TryGetValue(name, out var r) ? r : null;

    /// <summary>The animatable property named <paramref name="name"/>, or null.</summary>
    public PropertyEntry? FindProperty(string name) => _properties.TryGetValue(name, out var p) ? p : null;

    /// <summary>The names of every operation, once per argument shape.</summary>
    public IEnumerable<string> OperationNames
    {
        get
        {
            foreach (var key in _operations.Keys) yield return key.Item1;
        }
    }

    internal static void WarnUnknownOnce(Type type, string name, string what)
    {
        lock (WarnedUnknown)
        {
            if (!WarnedUnknown.Add((type, name))) return;
        }
        Log.Warning($"{type.Name} lists no {what} \"{name}\".");
    }

    /// <summary>One animatable property: a getter and setter boxed as the kind says.</summary>
    public sealed class PropertyEntry
    {
        internal PropertyEntry(string name, PropertyKind kind, Func<Component, Vector4> get, Action<Component, Vector4> set)
        {
            Name = name;
            Kind = kind;
            Get = get;
            Set = set;
        }

        /// <summary>The property's name, as clip bindings write it ("Type.Name").</summary>
        public string Name { get; }
        /// <summary>The value kind, which says how <see cref="Get"/> and <see cref="Set"/> pack it.</summary>
        public PropertyKind Kind { get; }

        /// <summary>The value packed in a vector: a float in X, a bool as 0 or 1 in X, a colour as (r, g, b, a).</summary>
        public Func<Component, Vector4> Get { get; }
        /// <summary>Writes the value packed as <see cref="Get"/> gives it (a bool is true from 0.5 up).</summary>
        public Action<Component, Vector4> Set { get; }
    }

    /// <summary>Fills a table; given to <see cref="Component.DeclareMembers"/>.</summary>
    public sealed class Builder
    {
        private readonly MemberTable _table;

        internal Builder(MemberTable table) => _table = table;

        /// <summary>Entries for component type <typeparamref name="T"/> (this type or a base of it).</summary>
        public Typed<T> For<T>() where T : Component => new(_table);

        /// <summary>
        /// Adds entries for component type <typeparamref name="T"/>; each method replaces an entry of the same name and
        /// shape and returns the builder for chaining.
        /// </summary>
        public readonly struct Typed<T> where T : Component
        {
            private readonly MemberTable _table;

            internal Typed(MemberTable table) => _table = table;

            /// <summary>An operation without argument.</summary>
            public Typed<T> Action(string name, Action<T> op)
            {
                _table._operations[(name, MessageShape.None)] = (c, _) => op((T)c);
                return this;
            }

            /// <summary>An operation taking a float.</summary>
            public Typed<T> ActionFloat(string name, Action<T, float> op)
            {
                _table._operations[(name, MessageShape.Float)] = (c, a) => op((T)c, a.Float);
                return this;
            }

            /// <summary>An operation taking an int.</summary>
            public Typed<T> ActionInt(string name, Action<T, int> op)
            {
                _table._operations[(name, MessageShape.Int)] = (c, a) => op((T)c, a.Int);
                return this;
            }

            /// <summary>An operation taking a bool.</summary>
            public Typed<T> ActionBool(string name, Action<T, bool> op)
            {
                _table._operations[(name, MessageShape.Bool)] = (c, a) => op((T)c, a.Bool);
                return this;
            }

            /// <summary>An operation taking a string (null arrives as "").</summary>
            public Typed<T> ActionString(string name, Action<T, string> op)
            {
                _table._operations[(name, MessageShape.String)] = (c, a) => op((T)c, a.String ?? "");
                return this;
            }

            /// <summary>An operation taking a float list (null arrives empty).</summary>
            public Typed<T> ActionFloats(string name, Action<T, float[]> op)
            {
                _table._operations[(name, MessageShape.FloatList)] = (c, a) => op((T)c, a.FloatList ?? System.Array.Empty<float>());
                return this;
            }

            /// <summary>An operation taking an object reference (may be null).</summary>
            public Typed<T> ActionObject(string name, Action<T, EngineObject?> op)
            {
                _table._operations[(name, MessageShape.Object)] = (c, a) => op((T)c, a.Object);
                return this;
            }

            /// <summary>A routine started by name.</summary>
            public Typed<T> Routine(string name, Func<T, IEnumerator> routine)
            {
                _table._routines[name] = c => routine((T)c);
                return this;
            }

            /// <summary>An animatable float property.</summary>
            public Typed<T> Float(string name, Func<T, float> get, Action<T, float> set)
            {
                _table._properties[name] = new PropertyEntry(name, PropertyKind.Float,
                    c => new Vector4(get((T)c), 0, 0, 0), (c, v) => set((T)c, v.X));
                return this;
            }

            /// <summary>An animatable bool property.</summary>
            public Typed<T> Bool(string name, Func<T, bool> get, Action<T, bool> set)
            {
                _table._properties[name] = new PropertyEntry(name, PropertyKind.Bool,
                    c => new Vector4(get((T)c) ? 1 : 0, 0, 0, 0), (c, v) => set((T)c, v.X >= 0.5f));
                return this;
            }

            /// <summary>An animatable vector property (".x|y|z" in clip bindings).</summary>
            public Typed<T> Vector3(string name, Func<T, Vector3> get, Action<T, Vector3> set)
            {
                _table._properties[name] = new PropertyEntry(name, PropertyKind.Vector3,
                    c => { var x = get((T)c); return new Vector4(x, 0); },
                    (c, v) => set((T)c, new Vector3(v.X, v.Y, v.Z)));
                return this;
            }

            /// <summary>An animatable colour property (".r|g|b|a" in clip bindings).</summary>
            public Typed<T> Color(string name, Func<T, Color> get, Action<T, Color> set)
            {
                _table._properties[name] = new PropertyEntry(name, PropertyKind.Color,
                    c => { var x = get((T)c); return new Vector4(x.R, x.G, x.B, x.A); },
                    (c, v) => set((T)c, new Color(v.X, v.Y, v.Z, v.W)));
                return this;
            }
        }
    }
}
