namespace Noctaris.Engine.Storage;

/// <summary>A preferences store that lives only in memory: a fresh one for each test. Saving only marks it
/// clean and counts the save, so tests can see when the engine flushed.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times the store was saved (by <see cref="Save"/> or a flush with changes).</summary>
    public int SaveCount { get; private set; }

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

    public void Save()
    {
        _table.MarkClean();
        SaveCount++;
    }

    public void FlushIfDirty()
    {
        if (_table.IsDirty) Save();
    }
}
