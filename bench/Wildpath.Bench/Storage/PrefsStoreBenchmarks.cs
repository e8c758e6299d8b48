using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Bench.Storage;

/// <summary>
/// Saved-key writes as the game thread sees them (queued for the writer thread), one written and
/// flushed to disk (what a won level waits for), and reads, on a store of a few hundred keys.
/// Per-write percentiles: the store-latency mode (StoreWriteLatency).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PrefsStoreBenchmarks
{
    private string _folder = "";
    private PrefsStore _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "wildpath-bench-" + Guid.NewGuid().ToString("N"));
        _store = PrefsStore.Open(Path.Combine(_folder, "prefs.db"), new DebugLog());
        for (int i = 0; i < 300; i++)
        {
            _store.SetInt("item" + i, i);
        }
        _store.SetInt("Coins", 1000);
        _store.SetString("LastRewardTime", "2024-05-01T10:00:00.0000000+00:00");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    // Millions of writes a second would only grow the writer's queue: it is drained every 1,024
    // writes, as the writer keeps up between frames in the game, so its cost is part of the figure.
    [Benchmark]
    public void SetInt()
    {
        _store.SetInt("Coins", _next++);
        DrainNowAndThen();
    }

    // Alternating texts: SQLite skips a commit that changes nothing, which would not be a write.
    [Benchmark]
    public void SetString()
    {
        _store.SetString("LastRewardTime", (_next++ & 1) == 0 ? "2024-05-01T10:00:00.0000000+00:00" : "2024-05-02T10:00:00.0000000+00:00");
        DrainNowAndThen();
    }

    private void DrainNowAndThen()
    {
        if ((_next & 1023) == 0)
        {
            _store.Flush();
        }
    }

    [Benchmark]
    public void SetIntAndFlush()
    {
        _store.SetInt("openlevel", _next++);
        _store.Flush();
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("Coins");

    [Benchmark]
    public string GetString() => _store.GetString("LastRewardTime");
}
