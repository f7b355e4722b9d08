using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences store of the real program: one UTF-8 JSON file, <see cref="FileName"/>, in the data folder
/// (format: keys in the order first set, floats as round-trip text; see the file format notes in
/// PreferencesFile). The file is replaced atomically, so a crash leaves the old or the new file whole;
/// leftover temporary files of an interrupted write are removed when the store loads.
/// A file that cannot be read or parsed is never overwritten: it is renamed to <see cref="BadFileName"/>
/// (replacing an older one), an error is logged and the store starts empty. If even the rename fails, the
/// store does not write at all for the rest of the run.
/// A failed write is logged once and retried at the next change or <see cref="Save"/>; the store stays dirty
/// meanwhile.
/// </summary>
public sealed class FilePreferencesStore : TablePreferencesStore
{
    /// <summary>The preferences file's name in the data folder.</summary>
    public const string FileName = "prefs.json";
    /// <summary>The name an unreadable preferences file is moved to.</summary>
    public const string BadFileName = "prefs.bad";

    private readonly DataFolder _folder;
    private readonly string _path;
    private readonly string _badPath;
    private bool _writingBlocked;
    private long _failedChange = -1;

    /// <summary>A store kept in <paramref name="folder"/>, loading the file there now.</summary>
    public FilePreferencesStore(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _folder = folder;
        _path = Path.Combine(folder.Root, FileName);
        _badPath = Path.Combine(folder.Root, BadFileName);
        Load();
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath => _path;

    /// <summary>Writes the file now (atomically); a failure is logged and the store stays dirty.</summary>
    public override void Save() => Write();

    /// <summary>
    /// Writes the file when there are changes, except that after a failed write it waits for a new change.
    /// </summary>
    public override void FlushIfDirty()
    {
        // After a failed write, wait for a new change before trying again rather than hitting the disk every frame.
        if (_table.IsDirty && _table.Change != _failedChange) Write();
    }

    private void Write()
    {
        if (_writingBlocked) return;
        try
        {
            byte[] data = PreferencesFile.Write(_table);
            Directory.CreateDirectory(_folder.Root);
            AtomicFile.Write(_path, data);
            _table.MarkClean();
            if (_failedChange >= 0) Log.Info($"Preferences: {FileName} written again after an earlier failure.");
            _failedChange = -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failedChange < 0) Log.Error($"Preferences: could not write {_path}: {ex.Message}");
            _failedChange = _table.Change;
        }
    }

    private void Load()
    {
        RemoveLeftovers();
        if (!File.Exists(_path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(ex.Message);
            return;
        }

        if (!PreferencesFile.TryRead(bytes, _table, out string error))
        {
            _table.Clear();
            KeepAside(error);
        }
        _table.MarkClean();
    }

    private void KeepAside(string reason)
    {
        try
        {
            File.Move(_path, _badPath, overwrite: true);
            Log.Error($"Preferences: {_path} could not be read ({reason}); it was kept aside as {BadFileName} "
                + "and the game starts with no preferences.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writingBlocked = true;
            Log.Error($"Preferences: {_path} could not be read ({reason}) nor kept aside ({ex.Message}); "
                + "preferences will not be written in this run, so the file is left as it is.");
        }
    }

    private void RemoveLeftovers()
    {
        if (!Directory.Exists(_folder.Root)) return;
        foreach (string leftover in Directory.GetFiles(_folder.Root, AtomicFile.LeftoverPattern(FileName)))
        {
            try
            {
                File.Delete(leftover);
                Log.Info($"Preferences: removed {Path.GetFileName(leftover)}, left by an interrupted write.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not remove {leftover}: {ex.Message}");
            }
        }
    }
}
