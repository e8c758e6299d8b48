using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Bench.Storage;

/// <summary>
/// A saved-key write as the main loop sees it: each call timed on its own, one write per simulated
/// frame (a millisecond apart, as a per-frame writer or a burst of menu writes would make them), on
/// a store of a few hundred keys in the temp folder. Prints p50, p99 and max per kind of write.
///   dotnet run -c Release --project bench/Wildpath.Bench -- store-latency [writes]
/// </summary>
public static class StoreWriteLatency
{
    private const double GoalP50Us = 50;
    private const double GoalP99Us = 1000;

    public static void Run(string[] args)
    {
        int writes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-store-latency-" + Guid.NewGuid().ToString("N"));
        try
        {
            using PrefsStore store = PrefsStore.Open(Path.Combine(folder, "prefs.db"), new DebugLog());
            for (int i = 0; i < 300; i++)
            {
                store.SetInt("item" + i.ToString(CultureInfo.InvariantCulture), i);
            }
            Console.WriteLine($"store write on the main loop, {writes} timed calls of each kind, one per millisecond");
            // First, so the timing loop's own one-off costs (its compilation) land here, not on a write.
            int sink = 0;
            Report("(the timing loop alone)", Measure(writes, n => sink += n), againstGoal: false);
            Report("SetInt", Measure(writes, n => store.SetInt("Coins", n)));
            Report("SetString", Measure(writes, n => store.SetString("TimedRewardsTime", (n & 1) == 0 ? "2024-05-01T10:00:00.0000000+00:00" : "2024-05-02T10:00:00.0000000+00:00")));
            Report("WriteTogether (3 keys)", Measure(writes, n => store.WriteTogether(g =>
            {
                g.SetInt("Coins", n);
                g.SetInt("Player2" + (n % 8).ToString(CultureInfo.InvariantCulture), 1);
                g.SetInt("Player2", n % 8);
            })));
            Report("GetInt", Measure(writes, _ => store.GetInt("Coins")));
            // Not a per-frame cost: what a won level, a pause or quitting waits for, the disk's sync.
            Report("SetInt + Flush", Measure(Math.Min(writes, 500), n =>
            {
                store.SetInt("openlevel", n);
                store.Flush();
            }), againstGoal: false);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(int count, Action<int> write)
    {
        // Paced too: the JIT's second tier compiles a method 100 ms after its first calls, and its
        // one-off pause is not the store's.
        for (int i = 0; i < 1000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            write(i);
            Pace(start);
        }
        var micros = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            write(i);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            Pace(start);
        }
        Array.Sort(micros);
        return micros;
    }

    /// <summary>Waits out the rest of the simulated frame, so the writer thread (if any) has its time too.</summary>
    private static void Pace(long start)
    {
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 1)
        {
            Thread.Yield();
        }
    }

    private static void Report(string what, double[] sorted, bool againstGoal = true)
    {
        double p50 = At(sorted, 0.50);
        double p99 = At(sorted, 0.99);
        string met = p50 <= GoalP50Us && p99 <= GoalP99Us ? "met" : "missed";
        string goal = againstGoal ? $"(goal {GoalP50Us} us p50, {GoalP99Us} us p99: {met})" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-24} p50 {p50,8:F1} us   p99 {p99,8:F1} us   max {sorted[^1],8:F1} us   {goal}"));
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
