using System.Globalization;
using System.Security;

namespace Savanna.Runtime.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and strings under string keys, one
/// flat namespace per installation. A write is visible to the next read at once; the file follows at
/// the end of the frame, at most once per <see cref="FlushIntervalSeconds"/> of real time, and at
/// once on <see cref="Flush"/> (scene loads and quitting). Disk trouble is logged, never thrown.
/// </summary>
/// <remarks>
/// A save writes <c>&lt;file&gt;.tmp</c>, syncs it to disk, renames the current file to
/// <c>&lt;file&gt;.bak</c> and then the temporary file over the current one: a crash at any point
/// leaves a complete file on disk (between the two renames, the backup), and the backup is always
/// the last good copy before the current one. A file that fails to load is renamed to
/// <c>&lt;file&gt;.damaged-N</c>, never deleted, and the backup (or nothing) is loaded instead and
/// written back at once, so the damage is reported on one start only. Only ordinary files are read
/// (a pipe would wait for a writer for ever), and the temporary file is made anew, so a link planted
/// in its place is replaced, never written through. The file never grows past
/// <see cref="MaxFileBytes"/>: the reader refuses bigger files, so a write that would pass it is refused.
/// </remarks>
public sealed class KeyValueStore
{
    /// <summary>Shortest gap, in real seconds, between two writes that <see cref="FlushIfDue"/> makes.</summary>
    public const double FlushIntervalSeconds = 1.0;

    /// <summary>
    /// The largest file the store writes or reads, in bytes (16 MiB). A real store holds a few dozen keys;
    /// a bigger file is not ours, and a write that would make one is refused.
    /// </summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _path;
    private readonly string? _tempPath;
    private readonly string? _backupPath;
    private bool _writable;
    private bool _fileIsGood;
    private bool _dirty;
    private double _now = double.NegativeInfinity;
    private double _lastSave = double.NegativeInfinity;
    private long _fileBytes = StoreFile.EmptyFileBytes;
    private HashSet<string>? _refusedKeys;

    private KeyValueStore(GameLog log, string? path)
    {
        _log = log;
        if (path == null) return;
        _path = path;
        _tempPath = path + ".tmp";
        _backupPath = path + ".bak";
        _writable = true;
    }

    /// <summary>A store that lives in memory only (tests, or a machine without a writable data folder).</summary>
    public static KeyValueStore InMemory(GameLog? log = null) => new(log ?? new GameLog(0), null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, creating its folder when missing. A damaged or
    /// unreadable file, or a folder that can't be written, logs one error line and the store carries on
    /// from the backup, from defaults, or in memory only.
    /// </summary>
    public static KeyValueStore Open(string filePath, GameLog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            log.Error($"progress store {filePath} can't be opened ({ex.Message}); keeping progress in memory for this run");
            return InMemory(log);
        }
        var store = new KeyValueStore(log, full);
        string? problem = store.Load();
        store._fileBytes = StoreFile.EncodedBytes(store._values);
        if (problem != null)
        {
            log.Error(problem);
            // What was recovered goes back to disk now, or every later start reports the same damage.
            if (store._writable)
            {
                store._dirty = true;
                store.Save();
            }
        }
        return store;
    }

    /// <summary>The file behind the store; null for a store in memory.</summary>
    public string? FilePath => _path;

    /// <summary>True while changes still reach the file; false in memory or after a write failed.</summary>
    public bool IsPersistent => _writable;

    /// <summary>True when some change has not reached the file yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    /// <summary>Writes pending changes to disk now.</summary>
    public void Flush()
    {
        if (_dirty && _writable) Save();
    }

    /// <summary>
    /// Writes pending changes when <see cref="FlushIntervalSeconds"/> have passed since the last write;
    /// called at the end of every frame with real seconds since start.
    /// </summary>
    public void FlushIfDue(double realTime)
    {
        _now = realTime;
        if (!_dirty || !_writable) return;
        // A clock that went backwards (a new runtime on the same store) counts as due.
        if (realTime >= _lastSave && realTime - _lastSave < FlushIntervalSeconds) return;
        Save();
    }

    internal IEnumerable<string> Keys => _values.Keys;

    internal static string Format(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private void Set(string key, StoredValue value)
    {
        // The menu rewrites the same flags every time it opens; unchanged values cost no disk write.
        bool had = _values.TryGetValue(key, out var old);
        if (had && old == value) return;
        long size = _fileBytes + StoreFile.EntryBytes(key, value) - (had ? StoreFile.EntryBytes(key, old) : 0);
        if (size > MaxFileBytes)
        {
            // The reader would refuse such a file and the next start would lose the progress in it.
            _refusedKeys ??= new HashSet<string>(StringComparer.Ordinal);
            if (_refusedKeys.Add(key))
            {
                _log.Error($"progress store refused a value for '{Shorten(key)}': the store would grow past {MaxFileBytes / (1024 * 1024)} MiB; kept the value it had");
            }
            return;
        }
        _fileBytes = size;
        _values[key] = value;
        _dirty = true;
    }

    private static string Shorten(string key) => key.Length <= 64 ? key : key[..64] + "…";

    private void Save()
    {
        var bytes = StoreFile.Encode(_values);
        try
        {
            // Made anew: whatever stands at the temporary path (a link, say) is replaced, never followed.
            File.Delete(_tempPath!);
            using (var fs = new FileStream(_tempPath!, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Only a file that loaded or that we wrote becomes the backup, so the backup is always good.
            if (_fileIsGood && File.Exists(_path)) File.Move(_path!, _backupPath!, overwrite: true);
            File.Move(_tempPath!, _path!, overwrite: true);
            _fileIsGood = true;
            _dirty = false;
            _lastSave = _now;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _writable = false;
            _log.Error($"progress store {_path} can't be written ({ex.Message}); keeping progress in memory for this run");
        }
    }

    private enum ReadResult
    {
        Good,
        Missing,
        Bad,
    }

    /// <summary>Loads the file or its backup; returns the one error line to log, or null when all is well.</summary>
    private string? Load()
    {
        var result = TryRead(_path!, out var values, out string fault);
        if (result == ReadResult.Good)
        {
            _values = values!;
            _fileIsGood = true;
            return null;
        }

        string message;
        if (result == ReadResult.Missing)
        {
            if (!File.Exists(_backupPath)) return null;
            // Only an interrupted save leaves a backup without the file.
            message = $"progress store {_path} is missing";
        }
        else
        {
            message = $"progress store {_path} {fault}" + KeepAside(_path!);
        }

        var backupResult = TryRead(_backupPath!, out var backup, out string backupFault);
        if (backupResult == ReadResult.Good)
        {
            _values = backup!;
            message += $"; using the backup {Path.GetFileName(_backupPath)}";
        }
        else
        {
            if (backupResult == ReadResult.Bad) message += $"; the backup {backupFault}" + KeepAside(_backupPath!);
            message += "; starting from defaults";
        }
        if (!_writable) message += "; keeping progress in memory for this run";
        return message;
    }

    private static ReadResult TryRead(string path, out Dictionary<string, StoredValue>? values, out string fault)
    {
        values = null;
        fault = "";
        byte[] bytes;
        try
        {
            using var fs = RegularFile.OpenRead(path, out string? refusal);
            if (fs is null)
            {
                fault = refusal!;
                return ReadResult.Bad;
            }
            if (fs.Length > MaxFileBytes)
            {
                fault = "is damaged (too large)";
                return ReadResult.Bad;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            fault = $"can't be read ({ex.Message})";
            return ReadResult.Bad;
        }
        string? problem = StoreFile.TryDecode(bytes, out var decoded);
        if (problem != null)
        {
            fault = $"is damaged ({problem})";
            return ReadResult.Bad;
        }
        values = decoded;
        return ReadResult.Good;
    }

    /// <summary>Renames a bad file out of the way so it is never overwritten; returns the text for the log.</summary>
    private string KeepAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{path}.damaged-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return $"; kept it as {Path.GetFileName(aside)}";
            }
            catch (Exception ex) when (IsIoFailure(ex))
            {
                // Writing would destroy the only copy of whatever is in there.
                _writable = false;
                return $"; couldn't move it aside ({ex.Message})";
            }
        }
        _writable = false;
        return "; couldn't move it aside (too many damaged copies)";
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException or ArgumentException;
}
