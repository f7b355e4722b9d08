namespace Noctaris.Engine.Storage;

/// <summary>
/// A store whose values live in one in-memory table; subclasses decide what saving means (write a file,
/// or only count the save in tests).
/// </summary>
public abstract class TablePreferencesStore : IPreferencesStore
{
    private protected readonly PreferenceTable _table = new();

    public int Count => _table.Count;

    public bool IsDirty => _table.IsDirty;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string? value) => _table.SetString(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteKey(string key) => _table.Delete(key);

    public void DeleteAll() => _table.Clear();

    public abstract void Save();

    public abstract void FlushIfDirty();
}
