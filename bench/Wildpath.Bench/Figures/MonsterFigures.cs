using System.Globalization;
using Wildpath.Bench.Game;

namespace Wildpath.Bench.Figures;

/// <summary>
/// The monsters' frame: 200 of the game's monsters chasing the immortal animal over 1,000 static rocks,
/// timed frame by frame on the one game thread with the bytes it allocates, and the same scene at 50 to
/// 400 to show the cost grows in a line. Every size is a fresh scene; the rounds repeat them all.
/// </summary>
internal static class MonsterFigures
{
    public static readonly int[] Sizes = { 50, 100, 200, 400 };
    private const int WarmFrames = 400; // 8 s: past every kind's first skill attempt (the beast's at 7.5 s) and its one-off growths

    public static void Print(int rounds, int frames)
    {
        var p50 = new List<double>();
        var p99 = new List<double>();
        var bytes = new List<double>();
        var slope = new List<double>();
        var medians = Sizes.ToDictionary(n => n, _ => new List<double>());
        var tails = Sizes.ToDictionary(n => n, _ => new List<double>());
        var cpu = Sizes.ToDictionary(n => n, _ => new List<double>());
        var garbage = Sizes.ToDictionary(n => n, _ => new List<double>());
        // The same packs with every part written every frame, far or near: what the far rate saves.
        var everyFrame = new[] { 200, 400 }.ToDictionary(n => n, _ => new List<double>());
        // A first pack only for the JIT's later tiers, so the first size timed is not the slowest.
        Measure(50, frames, out _);
        for (int r = 0; r < rounds; r++)
        {
            foreach (int n in Sizes)
            {
                FrameTimes t = Measure(n, frames, out string state);
                medians[n].Add(t.Percentile(50));
                tails[n].Add(t.Percentile(99));
                cpu[n].Add(t.CpuPercentile(50));
                garbage[n].Add(t.BytesPerFrame);
                Console.WriteLine($"  round {r + 1}, {n,3} monsters: p50 {FigureTable.F(t.Percentile(50))} ms, p99 {FigureTable.F(t.Percentile(99))} ms, max {FigureTable.F(t.Max)} ms (thread CPU p50 {FigureTable.F(t.CpuPercentile(50))} ms), {FigureTable.F(t.BytesPerFrame)} B/frame, {t.AllocatingFrames} of {t.Count} frames allocate; {state}");
                if (n == 200)
                {
                    p50.Add(t.Percentile(50));
                    p99.Add(t.Percentile(99));
                    bytes.Add(t.BytesPerFrame);
                }
                if (everyFrame.TryGetValue(n, out List<double>? every))
                {
                    FrameTimes e = Measure(n, frames, out string everyState, poseEveryFrame: true);
                    every.Add(e.Percentile(50));
                    Console.WriteLine($"  round {r + 1}, {n,3} monsters, every part posed every frame: p50 {FigureTable.F(e.Percentile(50))} ms, p99 {FigureTable.F(e.Percentile(99))} ms, {FigureTable.F(e.BytesPerFrame)} B/frame; {everyState}");
                }
            }
            // Linear: a monster added beyond 200 costs no more than one added between 50 and 200 (1.0 is a line).
            double low = (medians[200][r] - medians[50][r]) / 150.0, high = (medians[400][r] - medians[200][r]) / 200.0;
            slope.Add(high / Math.Max(low, 1e-6));
        }
        Console.WriteLine();
        Console.WriteLine("## Monsters from 50 to 400 (medians over rounds)");
        Console.WriteLine("| monsters | frame p50 | frame p99 | thread CPU p50 | per monster (p50) | B/frame |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (int n in Sizes)
        {
            double m = FigureTable.Median(medians[n]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n} | {FigureTable.F(m)} ms | {FigureTable.F(FigureTable.Median(tails[n]))} ms | {FigureTable.F(FigureTable.Median(cpu[n]))} ms | {FigureTable.F(m * 1000 / n)} us | {FigureTable.F(FigureTable.Median(garbage[n]))} |"));
        }
        Console.WriteLine();
        Console.WriteLine("Monsters beyond 40 m of the camera have their parts posed every 4th frame (`Animator.FarDistance`); with every part posed every frame:");
        foreach ((int n, List<double> every) in everyFrame)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n} monsters: frame p50 {FigureTable.F(FigureTable.Median(every))} ms ({FigureTable.F(FigureTable.Median(every) * 1000 / n)} us a monster)"));
        }
        FigureTable.Header("Monsters: 200 (100 plain, 50 with skills, 30 patrolling, 20 advanced) chasing the immortal animal, 1,000 static colliders, one core");
        FigureTable.Row("monster frame p50", 1.5, p50, "ms");
        FigureTable.Row("monster frame p99", 3, p99, "ms");
        FigureTable.RowEvery("monster frame garbage", 0, bytes, "B/frame");
        FigureTable.Row("cost of a monster past 200 / one from 50 to 200", 1.5, slope, "x");
    }

    /// <summary>Not a figure: what the monsters' garbage is made of, for finding it.</summary>
    public static void PrintGarbage(int frames)
    {
        using var scene = new MonsterChaseScene(200);
        using var sampler = new AllocationSampler();
        new FrameTimes().Run(WarmFrames, scene.Frame);
        sampler.Start();
        var times = new FrameTimes();
        times.Run(frames, scene.Frame);
        sampler.Stop();
        Console.WriteLine($"  {FigureTable.F(times.BytesPerFrame)} B/frame over {times.Count} frames");
        sampler.Print("the monsters' frame");
    }

    /// <summary>A fresh scene of <paramref name="count"/> monsters: warmed, then timed; the state says the chase was real.</summary>
    public static FrameTimes Measure(int count, int frames, out string state, string? only = null, bool poseEveryFrame = false)
    {
        using var scene = new MonsterChaseScene(count, only, poseEveryFrame);
        new FrameTimes().Run(WarmFrames, scene.Frame);
        int chasingBefore = scene.Chasing;
        var times = new FrameTimes();
        times.Run(frames, scene.Frame);
        state = $"{chasingBefore} chasing before, {scene.Chasing} after, {scene.InReach} in reach";
        return times;
    }
}
