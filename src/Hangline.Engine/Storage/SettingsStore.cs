using System.Globalization;

namespace Hangline.Engine;

/// <summary>
/// The game's persistent key-value store: int, float and text values by case-sensitive key.
/// A key holds one kind at a time; reading it as another kind, or reading a missing key, gives the default.
/// Writes are visible at once and reach <c>settings.json</c> at the next <see cref="Save"/>.
/// No call ever throws: file problems are logged and the values stay in memory.
/// </summary>
public sealed class SettingsStore
{
    private readonly Lock _gate = new();
    // room for the keys a first game writes, so a fresh store does not regrow through them
    private readonly Dictionary<string, SettingValue> _values = new(16, StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly Func<DateTime> _clock;
    private bool _dirty;
    private bool _saveFailureLogged;
    // made with the first save to a file: a store in memory never writes one
    private SettingsFileWriter? _fileWriter;
    private AtomicFile.Target? _target;
    private string? _backupPath;

    // The window's saves: written on a thread of their own (null: written by the caller of Save).
    private SettingsWriteBehind? _behind;

    // One write at a time, and never an older snapshot over a newer one (snapshots are numbered as they are taken).
    private readonly Lock _writeGate = new();
    private long _snapshots, _newestWritten;

    // Something that is not a file sits at the settings path and cannot be moved: the values stay in memory.
    private bool _inMemoryOnly;

    /// <summary>Opens the store, loading <paramref name="filePath"/> if it exists.</summary>
    /// <param name="filePath">The settings file; null keeps everything in memory (tests).</param>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <param name="clock">Local clock for the names of moved-aside files; the system clock by default.</param>
    /// <param name="writeBehind">
    /// Write the file on a thread of its own (the window: a frame must not wait for a disk flush). Quitting must then
    /// wait for it (<see cref="WaitForWrites"/>, <see cref="CloseWriteBehind"/>).
    /// </param>
    public SettingsStore(string? filePath, EngineLog log, Func<DateTime>? clock = null, bool writeBehind = false)
    {
        FilePath = string.IsNullOrWhiteSpace(filePath) ? null : filePath;
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        if (FilePath != null)
        {
            Load(FilePath);
            if (writeBehind && !_inMemoryOnly)
            {
                _behind = new SettingsWriteBehind(WriteSnapshot, Written);
            }
        }
    }

    /// <summary>
    /// Raised with the exact bytes a save is about to write, before the file is touched (the crash-consistency check
    /// records each state this way, so it can tell what a killed game may have left on disk). With the write-behind it
    /// is raised on the writer's thread, for the snapshots actually written.
    /// </summary>
    public event Action<byte[]>? Writing;

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The copy of the previous good file, kept beside the settings file.</summary>
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    /// <summary>How many times <see cref="Save"/> was called (the game's flush points), whether or not it wrote.</summary>
    public int SaveCount { get; private set; }

    /// <summary>How many snapshots were actually written to the file successfully.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Whether something changed since the last good save (a snapshot not yet written counts).</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty || _behind?.Busy == true;
            }
        }
    }

    /// <summary>The keys present now (a snapshot).</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _values.Keys];
            }
        }
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.Text, out var value) ? value.Text ?? string.Empty : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any kind.</summary>
    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any kind.</summary>
    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of any kind; null is stored as "".</summary>
    public void SetString(string key, string value) => Set(key, SettingValue.FromText(value ?? string.Empty));

    /// <summary>Whether <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        if (key == null)
        {
            return false;
        }

        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        if (key == null)
        {
            return;
        }

        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes pending changes to the settings file atomically. Does nothing to the file when nothing changed.
    /// A failure is logged once and the next call tries again; values are never lost from memory.
    /// With the write-behind, the snapshot is taken here and written on the writer's thread.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            SaveCount++;
            if (!_dirty || FilePath == null || _inMemoryOnly)
            {
                // An in-memory store has nothing to write; its flush points still count.
                _dirty &= FilePath != null;
                return;
            }

            var content = (_fileWriter ??= new SettingsFileWriter()).Write(_values);
            long serial = ++_snapshots;
            if (_behind?.Offer(content, serial) == true)
            {
                // dirty again if the writer reports this snapshot failed
                _dirty = false;
            }
            else if (WriteSnapshot(content, serial))
            {
                _dirty = false;
                WriteCount++;
            }
        }
    }

    /// <summary>
    /// Waits until the snapshots handed to the write-behind are written or have failed (at once without one).
    /// False when <paramref name="timeout"/> ran out first; the file may then lag the values in memory.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout) => _behind?.WaitForWrites(timeout) ?? true;

    /// <summary>
    /// Waits for the write-behind's pending writes, bounded by <paramref name="timeout"/>, and ends its thread;
    /// later saves write on the caller's thread. False on a timeout.
    /// </summary>
    public bool CloseWriteBehind(TimeSpan timeout)
    {
        var behind = _behind;
        if (behind == null)
        {
            return true;
        }

        // not under the gate: the writer takes it to report its last result
        bool done = behind.Close(timeout);
        lock (_gate)
        {
            _behind = null;
        }

        return done;
    }

    /// <summary>
    /// One snapshot to disk, shared by the save on the caller's thread and the write-behind. Clears what blocks the
    /// save, writes atomically with the backup, and logs a failure once until a write succeeds again.
    /// </summary>
    private bool WriteSnapshot(ReadOnlySpan<byte> content, long serial)
    {
        lock (_writeGate)
        {
            if (serial < _newestWritten)
            {
                return true; // a newer snapshot is already on disk (a write-behind that outlived its close)
            }

            if (!WriteToDisk(content))
            {
                return false;
            }

            _newestWritten = serial;
            return true;
        }
    }

    private bool WriteToDisk(ReadOnlySpan<byte> content)
    {
        try
        {
            ClearSideEntries(FilePath!);
            Writing?.Invoke(content.ToArray());
            _target ??= new AtomicFile.Target(FilePath!);
            AtomicFile.Write(_target, content, _backupPath ??= BackupPath);
        }
        catch (Exception e)
        {
            if (!_saveFailureLogged)
            {
                _saveFailureLogged = true;
                _log.Log($"SettingsStore: cannot save {FilePath}, keeping values in memory and retrying at the next save: {e.Message}");
            }

            return false;
        }

        if (_saveFailureLogged)
        {
            _saveFailureLogged = false;
            _log.Log($"SettingsStore: saved {FilePath} again after an earlier failure");
        }

        return true;
    }

    private void Written(bool ok)
    {
        lock (_gate)
        {
            if (ok)
            {
                WriteCount++;
            }
            else
            {
                // the next save takes a new snapshot and tries again
                _dirty = true;
            }
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        if (key != null)
        {
            lock (_gate)
            {
                if (_values.TryGetValue(key, out value) && value.Kind == kind)
                {
                    return true;
                }
            }
        }

        value = default;
        return false;
    }

    private void Set(string key, SettingValue value)
    {
        if (key == null)
        {
            _log.Log("SettingsStore: ignored a write with a null key");
            return;
        }

        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(value))
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load(string path)
    {
        AtomicFile.TryDelete(AtomicFile.TempPathFor(path));
        if (TryLoadFile(path))
        {
            return;
        }

        // The main file is missing or was moved aside: fall back to the last good copy.
        var backup = BackupPath!;
        if (TryLoadFile(backup))
        {
            _log.Log($"SettingsStore: restored settings from {backup}");
            _dirty = true;
        }
    }

    /// <summary>
    /// Loads <paramref name="path"/> into the store. Only a regular file with content is opened: a folder, a pipe or
    /// a device is moved aside like a damaged file (opening a pipe would wait for a writer forever).
    /// </summary>
    private bool TryLoadFile(string path)
    {
        Dictionary<string, SettingValue> loaded;
        var damaged = new List<string>();
        try
        {
            if (Directory.Exists(path))
            {
                throw new InvalidDataException("a folder, not a file");
            }

            if (!File.Exists(path))
            {
                return false;
            }

            // Pipes and devices report no length, like an empty file; neither is worth opening.
            if (new FileInfo(path).Length == 0)
            {
                throw new InvalidDataException("empty, or not a regular file");
            }

            loaded = SettingsFileFormat.Read(File.ReadAllBytes(path), damaged);
        }
        catch (Exception e)
        {
            if (!MoveAside(path, $"is unreadable ({e.Message})") && path == FilePath)
            {
                _inMemoryOnly = true;
                _log.Log($"SettingsStore: keeping the settings in memory only; {path} cannot be replaced");
            }

            return false;
        }

        _values.Clear();
        foreach (var (key, value) in loaded)
        {
            _values[key] = value;
        }

        foreach (var key in damaged)
        {
            _log.Log($"SettingsStore: \"{key}\" in {path} is not a finite number; using the default");
            _dirty = true;
        }

        return true;
    }

    /// <summary>A leftover temp or backup entry that is not a file (a folder, a pipe) would block every save: clear it first.</summary>
    private void ClearSideEntries(string path)
    {
        var temp = (_target ??= new AtomicFile.Target(path)).Temp;
        if (Directory.Exists(temp))
        {
            MoveAside(temp, "is a folder in the way of saving");
        }
        else if (File.Exists(temp))
        {
            // Creating the temp file over a pipe would wait for a reader forever.
            AtomicFile.TryDelete(temp);
        }

        if (Directory.Exists(BackupPath))
        {
            MoveAside(BackupPath!, "is a folder in the way of the backup");
        }
    }

    /// <summary>Renames a damaged or blocking entry to <c>NAME.corrupt-STAMP</c>, keeping it for inspection.</summary>
    private bool MoveAside(string path, string problem)
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            _log.Log($"SettingsStore: {path} {problem}; moved it to {target}");
            return true;
        }
        catch (Exception e)
        {
            _log.Log($"SettingsStore: {path} {problem} and could not be moved aside ({e.Message})");
            return false;
        }
    }
}
