using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Bench.Storage;

/// <summary>One durable saved-key write (its own transaction, full sync) and one read, on a store of a few hundred keys.</summary>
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

    [Benchmark]
    public void SetInt() => _store.SetInt("Coins", _next++);

    // Alternating texts: SQLite skips a commit that changes nothing, which would not be a write.
    [Benchmark]
    public void SetString() =>
        _store.SetString("LastRewardTime", (_next++ & 1) == 0 ? "2024-05-01T10:00:00.0000000+00:00" : "2024-05-02T10:00:00.0000000+00:00");

    [Benchmark]
    public int GetInt() => _store.GetInt("Coins");

    [Benchmark]
    public string GetString() => _store.GetString("LastRewardTime");
}
