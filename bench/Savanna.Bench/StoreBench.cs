using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Bench;

/// <summary>
/// What one store write costs: the in-memory set, the idle per-frame check, encoding the file, and a
/// full save to disk (temp file, sync, two renames) of a store the size the game keeps.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _dir = "";
    private KeyValueStore _disk = KeyValueStore.InMemory();
    private readonly KeyValueStore _memory = KeyValueStore.InMemory();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private int _n;

    /// <summary>Keys in the store; the game's catalogue plus 30 level flags is about this many.</summary>
    [Params(60)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "savanna-bench-" + Guid.NewGuid().ToString("N"));
        _disk = KeyValueStore.Open(Path.Combine(_dir, DataFolder.ProgressFileName), new GameLog(0));
        for (int i = 0; i < Keys; i++)
        {
            string key = "Scene1LevelNo" + i;
            _disk.SetInt(key, 1);
            _memory.SetInt(key, 1);
            _values[key] = StoredValue.Of(1);
        }
        _disk.SetFloat("MusicVolume", 0.5f);
        _disk.SetString("PlayerName", "NoName");
        _disk.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public void SetInt() => _memory.SetInt("TotalCoins", ++_n);

    [Benchmark]
    public void FlushIfDueWithNothingToWrite() => _disk.FlushIfDue(++_n);

    [Benchmark]
    public byte[] EncodeFile() => StoreFile.Encode(_values);

    [Benchmark]
    public void SaveToDisk()
    {
        _disk.SetInt("TotalCoins", ++_n);
        _disk.Flush();
    }
}
