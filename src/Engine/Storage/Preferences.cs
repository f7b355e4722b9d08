namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences store the game's code reaches statically. The engine installs a
/// <see cref="FilePreferencesStore"/> in the real program; tests install a fresh
/// <see cref="MemoryPreferencesStore"/> (the default, so nothing touches the disk until a store is chosen).
/// </summary>
public static class Preferences
{
    private static IPreferencesStore _store = new MemoryPreferencesStore();

    /// <summary>The store in use; null is refused.</summary>
    public static IPreferencesStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="IPreferencesStore.IsDirty"/>
    public static bool IsDirty => _store.IsDirty;

    /// <inheritdoc cref="IPreferencesStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.SetInt"/>
    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    /// <inheritdoc cref="IPreferencesStore.SetFloat"/>
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    /// <inheritdoc cref="IPreferencesStore.SetString"/>
    public static void SetString(string key, string? value) => _store.SetString(key, value);

    /// <inheritdoc cref="IPreferencesStore.HasKey"/>
    public static bool HasKey(string key) => _store.HasKey(key);

    /// <inheritdoc cref="IPreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => _store.DeleteKey(key);

    /// <inheritdoc cref="IPreferencesStore.DeleteAll"/>
    public static void DeleteAll() => _store.DeleteAll();

    /// <inheritdoc cref="IPreferencesStore.Save"/>
    public static void Save() => _store.Save();

    /// <inheritdoc cref="IPreferencesStore.FlushIfDirty"/>
    public static void FlushIfDirty() => _store.FlushIfDirty();
}
