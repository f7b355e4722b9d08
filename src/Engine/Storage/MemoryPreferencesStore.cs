namespace Noctaris.Engine.Storage;

/// <summary>A preferences store that lives only in memory: a fresh one for each test. Saving only marks it
/// clean and counts the save, so tests can see when the engine flushed.</summary>
public sealed class MemoryPreferencesStore : TablePreferencesStore
{

    /// <summary>How many times the store was saved (by <see cref="Save"/> or a flush with changes).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Marks the store clean and counts the save.</summary>
    public override void Save()
    {
        _table.MarkClean();
        SaveCount++;
    }

    /// <summary>Saves when there are changes.</summary>
    public override void FlushIfDirty()
    {
        if (_table.IsDirty) Save();
    }
}
