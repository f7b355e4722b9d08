using System.Globalization;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences store of the real program: one UTF-8 JSON file, <see cref="FileName"/>, in the data folder
/// (format: keys in the order first set, floats as round-trip text; see the file format notes in
/// PreferencesFile). The file is replaced atomically, so a crash leaves the old or the new file whole;
/// leftover temporary files of an interrupted write are removed when the store loads. Before each replace,
/// the file as it was last read whole or written is saved beside it as <see cref="LastGoodFileName"/>, so a
/// bad write can be undone by putting that file back.
/// <para>The file is read entry by entry: an entry that cannot be read is dropped and logged with its key and
/// the reason, the others are kept, and the file as it was is copied to a new backup first (see
/// <see cref="BadFileName"/>). A file that cannot be read as a whole is moved to a new backup, and the store
/// starts from <see cref="LastGoodFileName"/> when that reads, else empty; the error is logged. A backup is
/// never overwritten; past <see cref="MaxBackups"/> the oldest go, and a damaged entry that a kept backup
/// already holds as it stands is not copied again, however many runs meet it. Only a regular file of at most <see cref="MaxFileBytes"/> is read: a larger one, or a
/// folder, FIFO or device in its place, is set aside the same way. If the file can be neither read nor moved
/// aside, the store does not write at all for the rest of the run.</para>
/// <para>A dropped entry takes its value in the last good file when that has one. An entry dropped at the
/// load, or one the game's check (<see cref="CheckEntries"/>) finds unreadable, never replaces its readable
/// value in the last good file, whether the game reads it in this run or not, until the game writes the key:
/// so a damaged value left unread for many runs is still recovered when it is read. A value the game finds
/// damaged after the load (see <see cref="IPreferencesRecovery"/>) is kept: the store as it is goes to a new
/// backup, and the last good file is no longer replaced in this run, so the value it holds stays there to be
/// read.</para>
/// <para>A file of a newer format (a later version wrote it) is neither read nor moved nor replaced: the store
/// stays empty, writes nothing, and <see cref="NewerFormat"/> says why the game must not run on it.</para>
/// A failed write is logged once and retried at the next change or <see cref="Save"/>; the store stays dirty
/// meanwhile.
/// </summary>
public sealed class FilePreferencesStore : TablePreferencesStore, IPreferencesRecovery
{
    /// <summary>The live preferences file.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The previous contents of <see cref="FileName"/>, saved before each replace.</summary>
    public const string LastGoodFileName = "prefs.json.last";

    /// <summary>
    /// The stem of the backups of files that did not read cleanly: "prefs.bad.1", "prefs.bad.2", … in the
    /// order they were made. A "prefs.bad" left by an older build is left as it is.
    /// </summary>
    public const string BadFileName = "prefs.bad";

    /// <summary>
    /// The largest preferences file read (16 MiB, far beyond any real one): a larger file, like a FIFO, a
    /// device or a folder in its place, is set aside as a damaged one is.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The most numbered backups kept: making one more removes the oldest.</summary>
    public const int MaxBackups = 8;

    // Dropped entries logged one by one; past this, only how many more.
    private const int DroppedEntriesLogged = 20;

    private readonly DataFolder _folder;
    private readonly string _path;
    private readonly string _lastPath;
    private bool _writingBlocked;
    private long _failedChange = -1;
    // What the live file holds when that is known to be good (read whole, or written here): the next last good file.
    private byte[]? _onDisk;
    // Set once an entry was found damaged after the load: the last good file then stays as it is for the run.
    private bool _keepLastGood;
    private PreferenceTable? _lastGood;
    private byte[]? _lastGoodBytes;
    private bool _lastGoodRead;
    private bool _lastReplaced;
    private byte[]? _lastDamagedCopy;
    // Keys whose value as loaded could not be read (dropped by the reader, or failed the game's check) and
    // that the game has not written since: their readable values in the last good file are kept there.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private Func<string, string?, string?, bool>? _readable;

    /// <summary>A store kept in <paramref name="folder"/>, loading the file there now.</summary>
    public FilePreferencesStore(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _folder = folder;
        _path = Path.Combine(folder.Root, FileName);
        _lastPath = Path.Combine(folder.Root, LastGoodFileName);
        Load();
    }

    /// <summary>
    /// The int that the preferences file of <paramref name="folder"/> holds at <paramref name="key"/>, read
    /// without changing, moving or locking anything there (for a copy of the game that must not use the
    /// folder, yet speaks the player's language); false when the file or the entry does not read.
    /// </summary>
    public static bool TryPeekInt(DataFolder folder, string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(folder);
        value = 0;
        string path = Path.Combine(folder.Root, FileName);
        if (FileKind.Of(path, out _) != FileKind.Kind.Regular || !TryReadBytes(path, out byte[] bytes, out _)) return false;
        var table = new PreferenceTable();
        if (PreferencesFile.IsNewerFormat(bytes, out _) || !PreferencesFile.TryRead(bytes, table, new List<(string, string)>(), out _)) return false;
        if (!table.TryGet(key, out var v) || v.Kind != PreferenceKind.Int) return false;
        value = v.Bits;
        return true;
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath => _path;

    /// <summary>True once a write of this store succeeded in this run.</summary>
    public bool HasWritten { get; private set; }

    /// <summary>Why the last write failed (the system's message), or null while writes succeed.</summary>
    public string? WriteError { get; private set; }

    /// <summary>
    /// True when the store will not write in this run at all (its file could be neither read nor set aside, or
    /// is of a newer format).
    /// </summary>
    public bool WritingBlocked => _writingBlocked;

    /// <summary>
    /// Why the game must not run on this data folder, when its preferences file was written by a newer version
    /// (the store then holds nothing and writes nothing); null otherwise.
    /// </summary>
    public string? NewerFormat { get; private set; }

    /// <summary>The file of <see cref="NewerFormat"/>, the saved game a newer version wrote; null otherwise.</summary>
    public string? NewerFormatPath { get; private set; }

    /// <summary>Raised on the first failure of a run of failed writes, with what went wrong.</summary>
    public event Action<WriteFailure>? WriteFailed;

    /// <inheritdoc/>
    public string LastGoodName => LastGoodFileName;

    /// <inheritdoc/>
    public bool TryGetLastGoodString(string key, out string value)
    {
        value = "";
        ReadLastGoodOnce();
        if (_lastGood is null || !_lastGood.TryGet(key, out var v) || v.Kind != PreferenceKind.String) return false;
        value = v.Text!;
        return true;
    }

    // The last good file as it was when the run began: read before it is first replaced, so a value found
    // damaged later in the run is still recovered from it.
    private void ReadLastGoodOnce()
    {
        if (_lastGoodRead) return;
        _lastGoodRead = true;
        var table = new PreferenceTable();
        if (TryReadBytes(_lastPath, out byte[] bytes, out _) && PreferencesFile.TryRead(bytes, table, new List<(string, string)>(), out _))
        {
            _lastGood = table;
            _lastGoodBytes = bytes;
        }
    }

    /// <inheritdoc/>
    public string? KeepDamagedCopy() => KeepDamagedCopy(null);

    /// <inheritdoc/>
    public string? KeepDamagedCopy(string? key)
    {
        // From now on the last good file is what the damaged value is recovered from: it is not replaced, and
        // when this run replaced it already, the one it started with goes back.
        _keepLastGood = true;
        ReadLastGoodOnce();
        if (_lastReplaced && _lastGoodBytes is not null)
        {
            try
            {
                AtomicFile.Write(_lastPath, _lastGoodBytes);
                _lastReplaced = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: could not put {LastGoodFileName} back: {ex.Message}");
            }
        }
        byte[] data = PreferencesFile.Write(_table);
        if (_lastDamagedCopy is not null && _lastDamagedCopy.AsSpan().SequenceEqual(data)) return null;
        try
        {
            Directory.CreateDirectory(_folder.Root);
            // The same damage kept by an earlier run is not copied again, though the rest of the store moved on.
            if (key is not null && _table.TryGet(key, out var damaged) && BackupHolding(key, damaged) is { } holding)
            {
                _lastDamagedCopy = data;
                return holding;
            }
            // The same store kept by an earlier run is not copied again.
            string? newest = NewestBackup();
            if (newest is not null && new FileInfo(newest).Length == data.Length && File.ReadAllBytes(newest).AsSpan().SequenceEqual(data))
            {
                _lastDamagedCopy = data;
                return Path.GetFileName(newest);
            }
            string? name = AtFreeBackupName(target =>
            {
                using var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            });
            if (name is not null) _lastDamagedCopy = data;
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not keep a copy of the store: {ex.Message}");
        }
        return null;
    }

    /// <inheritdoc/>
    public void CheckEntries(Func<string, string?, string?, bool> readable)
    {
        ArgumentNullException.ThrowIfNull(readable);
        ReadLastGoodOnce();
        _readable = readable;
        int found = 0;
        foreach (var (key, value) in _table)
        {
            string? last = _lastGood is not null && _lastGood.TryGet(key, out var l) ? TextOf(l) : null;
            if (readable(key, TextOf(value), last)) continue;
            _unreadable.Add(key);
            found++;
        }
        if (found > 0)
            Log.Warning($"Preferences: {found} entries of {FileName} cannot be read by the game; "
                + $"the readable values {LastGoodFileName} holds for them stay there until the game writes them again.");
    }

    private static string? TextOf(PreferenceValue value) => value.Kind == PreferenceKind.String ? value.Text : null;

    private protected override void Written(string? key)
    {
        if (key is null) _unreadable.Clear();
        else _unreadable.Remove(key);
    }

    /// <summary>
    /// The next last good file: <paramref name="onDisk"/> (what the live file held), except that an entry
    /// that could not be read keeps the readable value of the last good file the run began with.
    /// </summary>
    private byte[] NextLastGood(byte[] onDisk)
    {
        if (_unreadable.Count == 0 || _lastGood is null) return onDisk;
        var table = new PreferenceTable();
        if (!PreferencesFile.TryRead(onDisk, table, new List<(string, string)>(), out _)) return onDisk;
        bool kept = false;
        foreach (string key in _unreadable)
        {
            if (!_lastGood.TryGet(key, out var good)) continue;
            if (_readable is not null && !_readable(key, TextOf(good), null)) continue;
            table.Set(key, good);
            kept = true;
        }
        return kept ? PreferencesFile.Write(table) : onDisk;
    }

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
            // Rewriting the same contents keeps the older last good file, so it can still undo the last change.
            if (_onDisk is not null && !_keepLastGood && !_onDisk.AsSpan().SequenceEqual(data))
            {
                ReadLastGoodOnce();
                AtomicFile.Write(_lastPath, NextLastGood(_onDisk));
                _lastReplaced = true;
            }
            AtomicFile.Write(_path, data);
            _onDisk = data;
            _table.MarkClean();
            if (_failedChange >= 0) Log.Info($"Preferences: {FileName} written again after an earlier failure.");
            _failedChange = -1;
            WriteError = null;
            HasWritten = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bool first = WriteError is null;
            if (_failedChange < 0) Log.Error($"Preferences: could not write {_path}: {ex.Message}");
            _failedChange = _table.Change;
            WriteError = ex.Message;
            if (first) WriteFailed?.Invoke(WriteFailure.Of(_folder.Root, ex));
        }
    }

    private void Load()
    {
        if (RefuseNewerFormat(_path) || RefuseNewerFormat(_lastPath)) return;
        RemoveLeftovers();
        if (FileKind.Of(_path, out _) == FileKind.Kind.Missing) return;

        if (TryLoad(_path, FileName, out byte[]? good, out string reason, out var dropped))
        {
            _onDisk = good;
            _table.MarkClean();
            RecoverDropped(dropped);
            return;
        }

        if (!MoveAside(_path, out string? backup))
        {
            _writingBlocked = true;
            Log.Error($"Preferences: {_path} could not be read ({reason}) nor kept aside; "
                + "preferences will not be written in this run, so the file is left as it is.");
            return;
        }
        bool hasLast = FileKind.Of(_lastPath, out _) != FileKind.Kind.Missing;
        string lastReason = "";
        if (hasLast && TryLoad(_lastPath, LastGoodFileName, out _, out lastReason, out _))
        {
            Log.Error($"Preferences: {_path} could not be read ({reason}); it was kept aside as {backup}, "
                + $"and the game goes on from {LastGoodFileName} ({_table.Count} entries).");
            // The live file is written at once, so it is there however the run ends.
            Write();
            return;
        }
        string start = "the game starts with no preferences";
        if (hasLast)
        {
            start = MoveAside(_lastPath, out string? lastBackup)
                ? $"{LastGoodFileName} could not be read either ({lastReason}) and was kept aside as {lastBackup}; {start}"
                : $"{LastGoodFileName} could not be read either ({lastReason}); {start}";
        }
        Log.Error($"Preferences: {_path} could not be read ({reason}); it was kept aside as {backup}, and {start}.");
        _table.MarkClean();
    }

    /// <summary>
    /// Entries of the live file that could not be read take their value in the last good file when it has one
    /// (written at the next flush); either way the last good file keeps that value until the key is written.
    /// </summary>
    private void RecoverDropped(List<(string Key, string Reason)> dropped)
    {
        if (dropped.Count == 0) return;
        ReadLastGoodOnce();
        int recovered = 0;
        foreach (var (key, _) in dropped)
        {
            // A key that is not valid text was dropped under a stand-in name: nothing to look up.
            if (!_table.HasKey(key) && _lastGood is not null && _lastGood.TryGet(key, out var good))
            {
                _table.Set(key, good);
                recovered++;
            }
            _unreadable.Add(key);
        }
        if (recovered > 0) Log.Info($"Preferences: {recovered} of the dropped entries were taken from {LastGoodFileName}.");
    }

    /// <summary>
    /// A file written by a later version is neither read nor set aside nor replaced: this build would lose what
    /// it cannot read, and the later version would not look for the file where it was moved. Nothing is
    /// written in this run, and <see cref="NewerFormat"/> says why.
    /// </summary>
    private bool RefuseNewerFormat(string path)
    {
        if (FileKind.Of(path, out _) != FileKind.Kind.Regular) return false;
        if (!TryReadBytes(path, out byte[] bytes, out _) || !PreferencesFile.IsNewerFormat(bytes, out int version)) return false;
        _writingBlocked = true;
        string format = version == int.MaxValue ? "a format" : $"format {version}";
        NewerFormatPath = path;
        NewerFormat = $"The saved game {path} was written by a newer version of Noctaris ({format}; this version reads format "
            + $"{PreferencesFile.FormatVersion}). Nothing was changed: start the newer version to play on with it.";
        Log.Error("Preferences: " + NewerFormat);
        return true;
    }

    /// <summary>
    /// Reads <paramref name="path"/> into the empty table. True when it read as a whole, with the bytes when
    /// every entry was good too; entries that were dropped are logged and the file is copied to a backup.
    /// False with the reason, the table empty, when the file cannot be read at all.
    /// </summary>
    private bool TryLoad(string path, string name, out byte[]? good, out string reason, out List<(string Key, string Reason)> dropped)
    {
        good = null;
        dropped = new List<(string Key, string Reason)>();
        if (!TryReadBytes(path, out byte[] bytes, out reason)) return false;
        var repeated = new List<string>();
        if (!PreferencesFile.TryRead(bytes, _table, dropped, out reason, repeated))
        {
            _table.Clear();
            return false;
        }
        if (dropped.Count == 0)
        {
            good = bytes;
            if (repeated.Count > 0)
            {
                // The earlier values of a repeated key are not lost: the file as it was is kept too.
                string copy = CopyAsItWas(path);
                Log.Warning($"Preferences: {name}: {repeated.Count} entries appear more than once (first \"{SafePath.Describe(repeated[0])}\"); "
                    + $"the last value of each is used, and {copy}.");
            }
            return true;
        }

        for (int i = 0; i < dropped.Count && i < DroppedEntriesLogged; i++)
            Log.Error($"Preferences: {name}: dropped the entry \"{SafePath.Describe(dropped[i].Key)}\": {dropped[i].Reason}.");
        if (dropped.Count > DroppedEntriesLogged)
            Log.Error($"Preferences: {name}: dropped {dropped.Count - DroppedEntriesLogged} more entries that could not be read.");
        string kept = CopyAsItWas(path);
        Log.Error($"Preferences: {name}: {dropped.Count} entries could not be read and were dropped; "
            + $"the other {_table.Count} were kept, and {kept}.");
        return true;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> when it is a regular file of at most <see cref="MaxFileBytes"/>; else
    /// false with the reason. Never opens a FIFO or a device, and never reads past the bound.
    /// </summary>
    private static bool TryReadBytes(string path, out byte[] bytes, out string reason)
    {
        bytes = [];
        var kind = FileKind.Of(path, out long size);
        if (kind != FileKind.Kind.Regular)
        {
            reason = "it is " + FileKind.Describe(kind);
            return false;
        }
        if (size > MaxFileBytes)
        {
            reason = $"it is {size} bytes long, more than the {MaxFileBytes} a preferences file may have";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // The size asked for above may be stale: read at most one byte past the bound.
            var buffer = new byte[Math.Min(size, MaxFileBytes) + 1];
            int total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes)
            {
                reason = $"it is longer than the {MaxFileBytes} bytes a preferences file may have";
                return false;
            }
            if (total == buffer.Length)
            {
                // Grew since it was asked about: read the rest up to the bound.
                using var rest = new MemoryStream();
                rest.Write(buffer, 0, total);
                var chunk = new byte[64 * 1024];
                while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                {
                    rest.Write(chunk, 0, n);
                    if (rest.Length > MaxFileBytes)
                    {
                        reason = $"it is longer than the {MaxFileBytes} bytes a preferences file may have";
                        return false;
                    }
                }
                bytes = rest.ToArray();
            }
            else
            {
                bytes = buffer.AsSpan(0, total).ToArray();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return false;
        }
        reason = "";
        return true;
    }

    private string? NewestBackup()
    {
        int highest = NextBackupNumber() - 1;
        if (highest <= 0) return null;
        string path = Path.Combine(_folder.Root, BadFileName + "." + highest);
        return FileKind.Of(path, out _) == FileKind.Kind.Regular ? path : null;
    }

    private bool MoveAside(string path, out string? backup) => KeepAside(path, move: true, out backup);

    // The numbered backups, oldest first.
    private List<(int Number, string Path)> Backups()
    {
        var found = new List<(int, string)>();
        if (!Directory.Exists(_folder.Root)) return found;
        foreach (string file in Directory.GetFileSystemEntries(_folder.Root, BadFileName + ".*"))
        {
            string name = Path.GetFileName(file);
            if (!name.StartsWith(BadFileName + ".", StringComparison.Ordinal)) continue;
            if (int.TryParse(name[(BadFileName.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add((n, file));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    // The name of a kept backup whose entry at the key is the same value.
    private string? BackupHolding(string key, PreferenceValue value)
    {
        foreach (var (_, path) in Backups())
        {
            if (!TryReadBytes(path, out byte[] bytes, out _)) continue;
            var table = new PreferenceTable();
            if (PreferencesFile.TryRead(bytes, table, new List<(string, string)>(), out _) && table.TryGet(key, out var kept) && kept.Equals(value))
                return Path.GetFileName(path);
        }
        return null;
    }

    // Past the bound, the oldest backups go (a folder or device moved aside is left: it is not ours to delete).
    private void PruneBackups()
    {
        var backups = Backups();
        for (int i = 0; i < backups.Count - MaxBackups; i++)
        {
            try
            {
                if (FileKind.Of(backups[i].Path, out _) != FileKind.Kind.Regular) continue;
                File.Delete(backups[i].Path);
                Log.Info($"Preferences: removed the oldest backup {Path.GetFileName(backups[i].Path)} (at most {MaxBackups} are kept).");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not remove the old backup {backups[i].Path}: {ex.Message}");
            }
        }
    }

    /// <summary>Copies <paramref name="path"/> aside and says, for a log line, where the file as it was is kept.</summary>
    private string CopyAsItWas(string path) => KeepAside(path, move: false, out string? backup)
        ? $"the file as it was is kept as {backup}"
        : "the file as it was could not be copied aside";

    /// <summary>Moves or copies <paramref name="path"/> to the next free backup name; an existing backup is never replaced.</summary>
    private bool KeepAside(string path, bool move, out string? backup)
    {
        backup = null;
        try
        {
            backup = AtFreeBackupName(target =>
            {
                // A folder, a FIFO or a device in the file's place is moved (renamed), never copied.
                if (move && Directory.Exists(path)) Directory.Move(path, target);
                else if (move) File.Move(path, target, overwrite: false);
                else File.Copy(path, target, overwrite: false);
            });
            if (backup is not null) return true;
            Log.Error($"Preferences: no free backup name for {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not keep {path} aside: {ex.Message}");
        }
        return false;
    }

    /// <summary>
    /// Puts a backup under the next free backup name: <paramref name="place"/> makes it at the path it is
    /// given, and a name taken meanwhile moves on to the next number. Answers the name used, or null when none
    /// of the next hundred was free.
    /// </summary>
    private string? AtFreeBackupName(Action<string> place)
    {
        int next = NextBackupNumber();
        for (int attempt = 0; attempt < 100; attempt++, next++)
        {
            string name = BadFileName + "." + next;
            string target = Path.Combine(_folder.Root, name);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                place(target);
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                continue; // taken meanwhile: the next number
            }
            PruneBackups();
            return name;
        }
        return null;
    }

    private int NextBackupNumber()
    {
        int highest = 0;
        foreach (string file in Directory.GetFileSystemEntries(_folder.Root, BadFileName + ".*"))
        {
            // The pattern also finds a "prefs.bad" of an older build.
            string name = Path.GetFileName(file);
            if (!name.StartsWith(BadFileName + ".", StringComparison.Ordinal)) continue;
            string suffix = name[(BadFileName.Length + 1)..];
            if (int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < int.MaxValue - 100)
                highest = Math.Max(highest, n);
        }
        return highest + 1;
    }

    private void RemoveLeftovers()
    {
        if (!Directory.Exists(_folder.Root)) return;
        // The pattern covers the last good file's temporary files too ("prefs.json.last.*.tmp").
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
