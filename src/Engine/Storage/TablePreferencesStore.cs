namespace Noctaris.Engine.Storage;

/// <summary>
/// A store whose values live in one in-memory table; subclasses decide what saving means (write a file,
/// or only count the save in tests).
/// </summary>
public abstract class TablePreferencesStore : IPreferencesStore
{
    private protected readonly PreferenceTable _table = new();

    /// <summary>Number of keys.</summary>
    public int Count => _table.Count;

    /// <inheritdoc/>
    public bool IsDirty => _table.IsDirty;

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        _table.Set(key, PreferenceValue.FromInt(value));
        Written(key);
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        _table.Set(key, PreferenceValue.FromFloat(value));
        Written(key);
    }

    /// <inheritdoc/>
    public void SetString(string key, string? value)
    {
        _table.SetString(key, value);
        Written(key);
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => _table.HasKey(key);

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        _table.Delete(key);
        Written(key);
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        _table.Clear();
        Written(null);
    }

    /// <summary>Called after the game set or deleted <paramref name="key"/> (null: every key).</summary>
    private protected virtual void Written(string? key)
    {
    }

    /// <inheritdoc/>
    public abstract void Save();

    /// <inheritdoc/>
    public abstract void FlushIfDirty();
}
