using Wildpath.Bench.Stress;

namespace Wildpath.Bench.Figures;

/// <summary>The stress frame's p50 and p99 (and its garbage), timed frame by frame over rounds.</summary>
internal static class StressFigures
{
    public static void Print(int rounds, int framesPerRound)
    {
        using var scene = new StressScene();
        // Warm: the JIT's later tiers and the library's one-off growths land before the timed frames.
        var warm = new FrameTimes();
        warm.Run(500, scene.Frame);
        var p50 = new List<double>();
        var p99 = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var times = new FrameTimes();
            times.Run(framesPerRound, scene.Frame);
            p50.Add(times.Percentile(50));
            p99.Add(times.Percentile(99));
            bytes.Add(times.BytesPerFrame);
            Console.WriteLine($"  stress round {r + 1}: p50 {FigureTable.F(times.Percentile(50))} ms, p99 {FigureTable.F(times.Percentile(99))} ms, max {FigureTable.F(times.Max)} ms (thread CPU p50 {FigureTable.F(times.CpuPercentile(50))} ms, p99 {FigureTable.F(times.CpuPercentile(99))} ms), {FigureTable.F(times.BytesPerFrame)} B/frame, {times.AllocatingFrames} of {times.Count} frames allocate; {scene.Game.Physics.TriggerPairCount} carrier overlaps at the end");
        }
        // A scene that lost its carriers or characters, or whose crowd stood idle, would measure less than it claims.
        Console.WriteLine($"  {scene.Game.Physics.ColliderCount} colliders, {scene.Game.Physics.Triggers.Count} of them triggers, at the end; {scene.MonstersFighting} monsters and {scene.PetsFighting} pets in the fight");
        FigureTable.Header("Stress frame: 200 monsters (AIsetC), 20 pets (AIfriendC), 1,000 static colliders, 500 moving carriers, the player, one core");
        FigureTable.Row("stress frame p50", 2, p50, "ms");
        FigureTable.Row("stress frame p99", 4, p99, "ms");
        FigureTable.RowEvery("stress frame garbage", 0, bytes, "B/frame");
    }

    /// <summary>
    /// How the stress frame grows with the crowd: the scene at a quarter, half, the full and double
    /// counts, each warmed and then timed frame by frame (median, p99 and the garbage of a frame).
    /// </summary>
    public static void PrintGrowth(int framesPerScale)
    {
        Console.WriteLine();
        Console.WriteLine("## Stress frame by size, one core (goals at scale 1: 2 ms p50, 4 ms p99, 0 B)");
        Console.WriteLine("| scale | what | p50 ms | p99 ms | B/frame | in the fight at the end (monsters, pets) |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (double scale in new[] { 0.25, 0.5, 1.0, 2.0 })
        {
            using var scene = new StressScene(scale);
            new FrameTimes().Run(500, scene.Frame);
            var times = new FrameTimes();
            times.Run(framesPerScale, scene.Frame);
            Console.WriteLine($"| {scale:0.00} | {scene.Counts} | {FigureTable.F(times.Percentile(50))} | {FigureTable.F(times.Percentile(99))} | {FigureTable.F(times.BytesPerFrame)} | {scene.MonstersFighting}, {scene.PetsFighting} |");
        }
    }

    /// <summary>Not a figure: what the stress frame's garbage is made of, for finding it.</summary>
    public static void PrintGarbage(int frames)
    {
        using var scene = new StressScene();
        using var sampler = new AllocationSampler();
        var times = new FrameTimes();
        times.Run(300, scene.Frame);
        sampler.Start();
        times = new FrameTimes();
        times.Run(frames, scene.Frame);
        sampler.Stop();
        Console.WriteLine($"  {FigureTable.F(times.BytesPerFrame)} B/frame over {times.Count} frames");
        sampler.Print("the stress frame");
    }
}
