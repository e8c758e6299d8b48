using System.Globalization;
using Wildpath.Bench.Game;

namespace Wildpath.Bench.Figures;

/// <summary>
/// Not a goal: why the monsters' frame costs more a monster in a big pack. The same packs as
/// <see cref="MonsterFigures"/> (fresh scene, the same warm-up), timed frame by frame twice over: as they
/// run, and with the processor's caches emptied before each frame (a buffer larger than the shared
/// cache walked between frames, outside the timing). If a big pack's extra cost is more work, it stays
/// when every frame starts cold; if it is the cache (a big pack's objects no longer fit), the cold
/// figures are alike a monster at every size. The sides alternate within each round, in one process.
/// </summary>
internal static class MonsterCacheFigures
{
    private static readonly int[] s_sizes = { 50, 400 };
    private const int WarmFrames = 400;
    private static readonly long[] s_sweep = new long[(96 << 20) / sizeof(long)]; // 96 MiB, three times the shared cache here
    private static long s_sink;

    public static void Print(int rounds, int frames)
    {
        var perMonster = new Dictionary<(int N, bool Cold), List<double>>();
        MonsterFigures.Measure(50, frames, out _); // the JIT's later tiers first, as the figures do
        for (int r = 0; r < rounds; r++)
        {
            foreach (int n in s_sizes)
            {
                foreach (bool cold in r % 2 == 0 ? new[] { false, true } : new[] { true, false })
                {
                    double us = Measure(n, frames, cold) * 1000 / n;
                    if (!perMonster.TryGetValue((n, cold), out List<double>? list))
                    {
                        perMonster[(n, cold)] = list = new List<double>();
                    }
                    list.Add(us);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  round {r + 1}, {n,3} monsters, {(cold ? "caches emptied" : "as they run  ")}: p50 {FigureTable.F(us)} us a monster"));
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine("## The monsters' frame a monster (p50), as it runs and from empty caches (medians over rounds)");
        Console.WriteLine("| frame | 50 monsters | 400 monsters | 400 / 50 |");
        Console.WriteLine("|---|---|---|---|");
        foreach (bool cold in new[] { false, true })
        {
            double low = FigureTable.Median(perMonster[(50, cold)]), high = FigureTable.Median(perMonster[(400, cold)]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(cold ? "caches emptied before each frame" : "as it runs")} | {FigureTable.F(low)} us | {FigureTable.F(high)} us | {FigureTable.F(high / low)}x |"));
        }
    }

    /// <summary>A fresh pack warmed as the figures warm it, then the frames' median in ms.</summary>
    private static double Measure(int count, int frames, bool cold)
    {
        using var scene = new MonsterChaseScene(count);
        new FrameTimes().Run(WarmFrames, scene.Frame);
        var times = new FrameTimes();
        for (int i = 0; i < frames; i++)
        {
            if (cold)
            {
                Sweep();
            }
            times.Run(1, scene.Frame);
        }
        return times.Percentile(50);
    }

    private static void Sweep()
    {
        long sum = 0;
        for (int i = 0; i < s_sweep.Length; i += 8)
        {
            s_sweep[i]++;
            sum += s_sweep[i];
        }
        s_sink += sum;
    }
}
