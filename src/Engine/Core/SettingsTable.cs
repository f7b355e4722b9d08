using System.Reflection;

namespace Noctaris.Engine;

/// <summary>
/// The fields a component type declares as settings (<see cref="SettingAttribute"/>), through its whole
/// class chain, listed once per type. Data files reach fields only through this table.
/// </summary>
public sealed class SettingsTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, SettingsTable> Cache = new();
    private readonly Dictionary<string, SettingField> _byName = new(StringComparer.Ordinal);

    private SettingsTable(Type type)
    {
        Type = type;
        var fields = new List<SettingField>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base fields first
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<SettingAttribute>() is null) continue;
                if (f.IsInitOnly) throw new InvalidOperationException($"Setting {t.Name}.{f.Name} must not be read-only.");
                var sf = new SettingField(f);
                fields.Add(sf);
                _byName[f.Name] = sf;
            }
        }
        Fields = fields;
    }

    /// <summary>The component type described.</summary>
    public Type Type { get; }

    /// <summary>The settings, base classes' first, each class's in declaration order.</summary>
    public IReadOnlyList<SettingField> Fields { get; }

    /// <summary>
    /// The table of <paramref name="type"/>, built on first use and shared; throws for a read-only setting field.
    /// </summary>
    public static SettingsTable Of(Type type) =>
        // Read without a lock: every copy and every scene load asks, from the game's thread and the warm-up's.
        Cache.TryGetValue(type, out var table) ? table : Cache.GetOrAdd(type, t => new SettingsTable(t));

    /// <summary>The setting named <paramref name="name"/> (ordinal), or null.</summary>
    public SettingField? Find(string name) => _byName.TryGetValue(name, out var f) ? f : null;
}
