namespace Noctaris.Engine.Storage;

/// <summary>
/// What a store that keeps files offers a reader that found one of its values damaged (a value the store
/// read cleanly but the game cannot decode): the value of the same key in the last good copy of the store,
/// and a numbered backup of the store as it is, so the damaged value is never lost when it is written over.
/// </summary>
public interface IPreferencesRecovery
{
    /// <summary>The name of the last good copy, for log lines.</summary>
    string LastGoodName { get; }

    /// <summary>The text the last good copy holds at <paramref name="key"/>; false when it has none (or cannot be read).</summary>
    bool TryGetLastGoodString(string key, out string value);

    /// <summary>
    /// Writes the store as it is now to a new numbered backup (or finds the same one already kept) and keeps
    /// the last good copy as it is for the rest of the run. The backup's name, or null when none could be made.
    /// </summary>
    string? KeepDamagedCopy();

    /// <summary>
    /// As <see cref="KeepDamagedCopy()"/> for the damaged entry at <paramref name="key"/>: when a backup kept
    /// already holds that entry as it stands now (the same damage, met by an earlier run), no new one is made
    /// and that backup's name is given.
    /// </summary>
    string? KeepDamagedCopy(string key) => KeepDamagedCopy();

    /// <summary>
    /// Runs <paramref name="readable"/> over every entry as loaded: (key, the value's text or null when it is a
    /// number, the last good copy's text for the key or null) gives false for an entry the game could not read.
    /// Such an entry never replaces the readable value of the last good copy, whether the game reads it in this
    /// run or not, until the game writes the key again. A store without a last good copy does nothing.
    /// </summary>
    void CheckEntries(Func<string, string?, string?, bool> readable)
    {
    }
}
