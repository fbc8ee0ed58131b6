using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Storage;

namespace Quarry.Bench.Engine;

/// <summary>
/// What one key-value store call costs on disk. Every write is a committed, fsynced transaction, so writes are
/// bounded by the disk; reads should stay in the microseconds so that screens may read settings freely.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreBenchmark
{
    private string _folder = null!;
    private IKeyValueStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quarry-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Log();
        _store = SqliteKeyValueStore.Open(_folder, log);
        for (var i = 0; i < 200; i++) _store.SetInt("key" + i, i);
        _store.SetString("unlockKey", "{\"Unlocks\":[\"a\",\"b\",\"c\"]}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
        if (Directory.Exists(_folder + "-open")) Directory.Delete(_folder + "-open", recursive: true);
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("key100");

    [Benchmark]
    public string GetString() => _store.GetString("unlockKey");

    [Benchmark]
    public bool HasKey() => _store.HasKey("key150");

    /// <summary>What the wallet and the player save read through: the value of whatever type is stored.</summary>
    [Benchmark]
    public object? GetStored() => _store.GetStored("key100");

    /// <summary>Opening a healthy store at start-up: header check, integrity check, write lock.</summary>
    [Benchmark]
    public void OpenHealthy()
    {
        using var store = SqliteKeyValueStore.Open(_folder + "-open", Log.Shared);
    }

    /// <summary>
    /// A coin balance saved as the wallet saves it: through the same store the game opens, one committed
    /// transaction per call, synced to disk before it returns (one fsync of the write-ahead log per call under
    /// strace). The folder is in the temporary folder, which must be on a real disk, not a RAM file system.
    /// </summary>
    [Benchmark]
    public void SetInt() => _store.SetInt("coins", _n++);
}
