namespace Noctaris.Engine.Storage;

/// <summary>
/// A persistent key-value store of player preferences and progress. A case-sensitive key holds one value of
/// one of three kinds: a 32-bit int, a 32-bit float or a string. Reading a missing key, or a key that holds
/// another kind, gives the default; setting replaces both value and kind.
/// Changes are kept in memory and mark the store dirty; the engine calls <see cref="FlushIfDirty"/> at the
/// end of every frame and at pause and quit, so any number of changes in one frame cost one write and a
/// crash loses at most the changes of the frame in progress. Main thread only.
/// </summary>
public interface IPreferencesStore
{
    /// <summary>True while there are changes not yet written.</summary>
    bool IsDirty { get; }

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Stores the text; null is stored as "".</summary>
    void SetString(string key, string? value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the store now, dirty or not.</summary>
    void Save();

    /// <summary>Writes the store when it has unwritten changes.</summary>
    void FlushIfDirty();
}
