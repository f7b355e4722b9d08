namespace Noctaris.Engine.Storage;

/// <summary>
/// The key-value table both preference stores share: case-sensitive keys in insertion order, one typed value
/// each, and a change counter that tells a store whether it has something to write.
/// Texts that are not well-formed UTF-16 (a lone surrogate, as left by cutting a text in the middle of an
/// emoji) are stored with U+FFFD in place of the broken unit, so a value reads back the same before and
/// after a reload.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly OrderedDictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private long _savedChange;

    public int Count => _values.Count;

    /// <summary>Goes up by one with every change of the contents.</summary>
    public long Change { get; private set; }

    public bool IsDirty => Change != _savedChange;

    public void MarkClean() => _savedChange = Change;

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(Repair(key), out value);

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(Repair(key));

    /// <summary>Stores the value under the key; an existing key keeps its place in the order.</summary>
    public void Set(string key, PreferenceValue value)
    {
        key = Repair(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Change++;
    }

    public void SetString(string key, string? value) => Set(key, PreferenceValue.FromString(Repair(value ?? "")));

    public void Delete(string key)
    {
        if (_values.Remove(Repair(key))) Change++;
    }

    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Change++;
    }

    public OrderedDictionary<string, PreferenceValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    /// <summary>The text with every lone surrogate replaced by U+FFFD; the same instance when there is none.</summary>
    internal static string Repair(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int bad = FirstLoneSurrogate(text, 0);
        if (bad < 0) return text;
        char[] chars = text.ToCharArray();
        while (bad >= 0)
        {
            chars[bad] = '\uFFFD';
            bad = FirstLoneSurrogate(text, bad + 1);
        }
        return new string(chars);
    }

    private static int FirstLoneSurrogate(string text, int start)
    {
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
                return i;
            }
            if (char.IsLowSurrogate(c)) return i;
        }
        return -1;
    }
}
