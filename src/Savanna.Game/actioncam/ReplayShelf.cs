using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Game.actioncam;

/// <summary>What the Trophies page lists of a kept replay, without its samples.</summary>
public sealed record ReplayEntry(int Id, int Gun, int Mode, int Level, string Animal, float Distance, long Date);

/// <summary>
/// The kept replays: one file each, "shot-N.replay", in the "replays" folder beside the progress store
/// (in memory when the store is). Writing is atomic (a temporary file, flushed, then renamed over). The
/// shelf keeps the ten latest replays and the longest kill of each gun and removes the others. A file
/// that is damaged, cut short, too large or of a newer version is skipped with one log line, never more.
/// </summary>
public sealed class ReplayShelf
{
    /// <summary>Latest replays kept whatever their distance.</summary>
    public const int KeepLatest = 10;

    /// <summary>The folder name inside the data folder.</summary>
    public const string FolderName = "replays";

    public const string Extension = ".replay";

    private const string FilePrefix = "shot-";

    private static readonly GameStatic<ReplayShelf?> Shared = new(null);

    private readonly string? _folder;
    private readonly GameLog _log;
    private readonly Dictionary<int, byte[]> _memory = new();
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private List<ReplayEntry>? _entries;

    /// <param name="folder">Where the files go; null keeps them in memory for this run.</param>
    /// <param name="log">Where a skipped file is told.</param>
    public ReplayShelf(string? folder, GameLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The shelf of the running game: beside its progress store, or in memory when the store has no file.</summary>
    public static ReplayShelf For(GameRuntime runtime)
    {
        var shelf = Shared.Value;
        if (shelf is not null) return shelf;
        string? dir = runtime.Store.FilePath is { } path && runtime.Store.IsPersistent ? Path.GetDirectoryName(path) : null;
        shelf = new ReplayShelf(dir is null ? null : Path.Combine(dir, FolderName), runtime.Log);
        Shared.Value = shelf;
        return shelf;
    }

    /// <summary>The folder of the files; null in memory.</summary>
    public string? Folder => _folder;

    /// <summary>The file of replay <paramref name="id"/>.</summary>
    public string? PathOf(int id) => _folder is null ? null : Path.Combine(_folder, FilePrefix + id.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>
    /// Keeps <paramref name="replay"/> under a new number (written into it), then removes the replays that
    /// are neither among the latest nor the longest of a gun. False when it could not be written (logged).
    /// </summary>
    public bool Save(ShotReplay replay)
    {
        var entries = List();
        int id = 1;
        foreach (var e in entries) id = Math.Max(id, e.Id + 1);
        // A damaged file keeps its number: a new replay never writes over it.
        foreach (int n in Numbers()) id = Math.Max(id, n + 1);
        replay.Id = id;
        var bytes = ShotReplayFile.Encode(replay);
        if (bytes.Length > ShotReplayFile.MaxBytes)
        {
            _log.Error("replay not kept: " + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes is over the limit");
            return false;
        }
        if (!Write(id, bytes)) return false;
        entries.Add(new ReplayEntry(id, replay.Gun, replay.Mode, replay.Level, replay.Animal, replay.Distance, replay.Date));
        _entries = Prune(entries);
        return true;
    }

    /// <summary>Every replay that loads, newest first; the others are told once each and left alone.</summary>
    public List<ReplayEntry> List()
    {
        // Read once a run: a save in the middle of a level must not read every file again.
        _entries ??= Scan();
        return new List<ReplayEntry>(_entries);
    }

    private List<ReplayEntry> Scan()
    {
        var list = new List<ReplayEntry>();
        var scratch = new ShotReplay();
        foreach (int id in Numbers())
        {
            if (Load(id, scratch)) list.Add(new ReplayEntry(id, scratch.Gun, scratch.Mode, scratch.Level, scratch.Animal, scratch.Distance, scratch.Date));
        }
        list.Sort((a, b) => b.Id.CompareTo(a.Id));
        return list;
    }

    /// <summary>The replays the Trophies page shows: the ten latest, then each gun's longest kill not among them.</summary>
    public static List<ReplayEntry> Kept(List<ReplayEntry> all)
    {
        var kept = new List<ReplayEntry>();
        foreach (var e in all.OrderByDescending(e => e.Id).Take(KeepLatest)) kept.Add(e);
        foreach (var best in all.GroupBy(e => e.Gun).Select(g => g.OrderByDescending(e => e.Distance).ThenByDescending(e => e.Id).First()).OrderBy(e => e.Gun))
        {
            if (!kept.Contains(best)) kept.Add(best);
        }
        return kept;
    }

    /// <summary>Reads replay <paramref name="id"/> into <paramref name="into"/>; false (told once) when it is missing or bad.</summary>
    public bool Load(int id, ShotReplay into)
    {
        byte[]? bytes;
        string name = FilePrefix + id.ToString(CultureInfo.InvariantCulture) + Extension;
        if (_folder is null)
        {
            if (!_memory.TryGetValue(id, out bytes)) return false;
        }
        else
        {
            try
            {
                string path = Path.Combine(_folder, name);
                if (!File.Exists(path)) return false;
                // A pipe or a giant planted among the replays is refused before it is read.
                bytes = SmallFile.Read(path, ShotReplayFile.MaxBytes, out string? refusal);
                if (bytes is null)
                {
                    Skip(name, refusal ?? "unreadable");
                    return false;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Skip(name, ex.Message);
                return false;
            }
        }
        string? problem = ShotReplayFile.TryDecode(bytes, into);
        if (problem is not null)
        {
            Skip(name, problem);
            return false;
        }
        into.Id = id;
        return true;
    }

    private void Skip(string name, string why)
    {
        if (_told.Add(name)) _log.Error("Replay '" + name + "' skipped: " + why);
    }

    private List<int> Numbers()
    {
        var ids = new List<int>();
        if (_folder is null)
        {
            ids.AddRange(_memory.Keys);
            return ids;
        }
        try
        {
            if (!Directory.Exists(_folder)) return ids;
            foreach (var file in Directory.EnumerateFiles(_folder, FilePrefix + "*" + Extension))
            {
                string stem = Path.GetFileNameWithoutExtension(file)[FilePrefix.Length..];
                if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id > 0) ids.Add(id);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error("replays folder could not be read: " + ex.Message);
        }
        return ids;
    }

    private bool Write(int id, byte[] bytes)
    {
        if (_folder is null)
        {
            _memory[id] = bytes;
            return true;
        }
        string path = PathOf(id)!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error("replay could not be written: " + ex.Message);
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                // The temporary file is harmless; the next save writes over it.
            }
            return false;
        }
    }

    private List<ReplayEntry> Prune(List<ReplayEntry> entries)
    {
        var kept = Kept(entries);
        var keep = new HashSet<int>(kept.Select(e => e.Id));
        foreach (var e in entries)
        {
            if (keep.Contains(e.Id)) continue;
            if (_folder is null)
            {
                _memory.Remove(e.Id);
                continue;
            }
            try
            {
                File.Delete(PathOf(e.Id)!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error("old replay could not be removed: " + ex.Message);
            }
        }
        kept.Sort((a, b) => b.Id.CompareTo(a.Id));
        return kept;
    }
}
