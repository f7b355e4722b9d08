namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences store the game's code reaches statically. The engine installs a
/// <see cref="FilePreferencesStore"/> in the real program; each world starts with a fresh
/// <see cref="MemoryPreferencesStore"/>, so nothing touches the disk until a store is chosen.
/// </summary>
public static class Preferences
{
    private static IPreferencesStore _store => World.Current.PreferencesStore;

    /// <summary>The current world's store.</summary>
    public static IPreferencesStore Store
    {
        get => World.Current.PreferencesStore;
        set => World.Current.PreferencesStore = value;
    }

    public static bool IsDirty => _store.IsDirty;

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static void SetString(string key, string? value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    public static void Save() => _store.Save();

    public static void FlushIfDirty() => _store.FlushIfDirty();
}
