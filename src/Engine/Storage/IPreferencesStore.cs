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

    /// <summary>
    /// The int at <paramref name="key"/>; <paramref name="defaultValue"/> when missing or of another kind.
    /// </summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>
    /// The float at <paramref name="key"/>; <paramref name="defaultValue"/> when missing or of another kind.
    /// </summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>
    /// The string at <paramref name="key"/>; <paramref name="defaultValue"/> when missing or of another kind.
    /// </summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an int at <paramref name="key"/>, replacing any value.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float at <paramref name="key"/>, replacing any value.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores the text; null is stored as "".</summary>
    void SetString(string key, string? value);

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>; a missing key changes nothing.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes the store now, dirty or not.</summary>
    void Save();

    /// <summary>Writes the store when it has unwritten changes.</summary>
    void FlushIfDirty();
}
