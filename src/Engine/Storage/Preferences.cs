namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences store the game's code reaches statically. The engine installs a
/// <see cref="FilePreferencesStore"/> in the real program; each world starts with a fresh
/// <see cref="MemoryPreferencesStore"/>, so nothing touches the disk until a store is chosen.
/// </summary>
public static class Preferences
{
    private static IPreferencesStore CurrentStore => World.Current.PreferencesStore;

    /// <summary>The current world's store.</summary>
    public static IPreferencesStore Store
    {
        get => World.Current.PreferencesStore;
        set => World.Current.PreferencesStore = value;
    }

    /// <inheritdoc cref="IPreferencesStore.IsDirty"/>
    public static bool IsDirty => CurrentStore.IsDirty;

    /// <inheritdoc cref="IPreferencesStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => CurrentStore.GetInt(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => CurrentStore.GetFloat(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => CurrentStore.GetString(key, defaultValue);

    /// <inheritdoc cref="IPreferencesStore.SetInt"/>
    public static void SetInt(string key, int value) => CurrentStore.SetInt(key, value);

    /// <inheritdoc cref="IPreferencesStore.SetFloat"/>
    public static void SetFloat(string key, float value) => CurrentStore.SetFloat(key, value);

    /// <inheritdoc cref="IPreferencesStore.SetString"/>
    public static void SetString(string key, string? value) => CurrentStore.SetString(key, value);

    /// <inheritdoc cref="IPreferencesStore.HasKey"/>
    public static bool HasKey(string key) => CurrentStore.HasKey(key);

    /// <inheritdoc cref="IPreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => CurrentStore.DeleteKey(key);

    /// <inheritdoc cref="IPreferencesStore.DeleteAll"/>
    public static void DeleteAll() => CurrentStore.DeleteAll();

    /// <inheritdoc cref="IPreferencesStore.Save"/>
    public static void Save() => CurrentStore.Save();

    /// <inheritdoc cref="IPreferencesStore.FlushIfDirty"/>
    public static void FlushIfDirty() => CurrentStore.FlushIfDirty();
}
