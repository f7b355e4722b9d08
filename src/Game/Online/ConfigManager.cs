using Noctaris.Core;

namespace Noctaris.Online;

/// <summary>
/// The remote configuration's typed properties, as gameplay reads them by name. So far it holds the current
/// configuration's property list and answers the lookups; loading the game data and configurations from the
/// configuration server, and saving the last copies, come with the online services issue. A property that is
/// missing (or a manager without a current list) reads as a new property: 0, 0, false, no text.
/// </summary>
public class ConfigManager : TSingleton<ConfigManager>
{
    /// <summary>The properties of the current configuration; none until one is selected.</summary>
    public List<GameProperty>? CurrentPropertyList;

    /// <summary>
    /// The value of the named property of the current configuration; when several share the name the last
    /// one counts. An integer asks for <see cref="GameProperty.IntValue"/>, a float for the float form, text
    /// for the text and a truth value for the bool; any other type reads the integer.
    /// </summary>
    public T getProperty<T>(string name)
    {
        var p = Find(name) ?? new GameProperty();
        object value = typeof(T) == typeof(float) ? p.FloatValue
            : typeof(T) == typeof(string) ? p.StringValue
            : typeof(T) == typeof(bool) ? p.BoolValue
            : p.IntValue;
        return value is T t ? t : default!;
    }

    /// <summary>The float form of <see cref="getProperty{T}"/>.</summary>
    public float getProperty(string name) => getProperty<float>(name);

    /// <summary>The named integer property, 0 when there is no manager yet (nothing was loaded, so nothing overrides).</summary>
    public static int IntOrZero(string name) => IsSingletonCreated ? singleton.getProperty<int>(name) : 0;

    private GameProperty? Find(string name)
    {
        var list = CurrentPropertyList;
        if (list is null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is { } p && string.Equals(p.propertyID, name, StringComparison.Ordinal)) return p;
        return null;
    }
}
