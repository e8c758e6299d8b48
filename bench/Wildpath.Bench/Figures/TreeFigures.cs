using Wildpath.Bench.Stress;

namespace Wildpath.Bench.Figures;

/// <summary>
/// <c>figures trees</c>: the stress frame with the terrain's triangles and the trigger volumes in the
/// stepped world's tree (before) and in trees of their own (now): two stress scenes in one process, each
/// warmed, then timed in rounds that alternate which goes first.
/// </summary>
internal static class TreeFigures
{
    public static void Print(int rounds, int framesPerRound)
    {
        using var before = new StressScene(oneTree: true);
        using var now = new StressScene();
        var scenes = new Dictionary<bool, StressScene> { [true] = before, [false] = now };
        var p50 = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var p99 = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        foreach (StressScene scene in scenes.Values)
        {
            new FrameTimes().Run(500, scene.Frame);
        }
        for (int r = 0; r < rounds; r++)
        {
            foreach (bool old in r % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                var times = new FrameTimes();
                times.Run(framesPerRound, scenes[old].Frame);
                p50[old].Add(times.Percentile(50));
                p99[old].Add(times.Percentile(99));
            }
            Console.WriteLine($"  round {r + 1}: one tree p50 {FigureTable.F(p50[true][^1])} ms p99 {FigureTable.F(p99[true][^1])} ms; three trees p50 {FigureTable.F(p50[false][^1])} ms p99 {FigureTable.F(p99[false][^1])} ms");
        }
        Console.WriteLine($"  in the fight at the end: one tree {before.MonstersFighting} monsters, {before.PetsFighting} pets; three trees {now.MonstersFighting} monsters, {now.PetsFighting} pets");
        FigureTable.Header("Stress frame, terrain and volumes in the stepped tree (before) or in trees of their own (now), alternated in one process");
        FigureTable.Row("stress frame p50, before", 2, p50[true], "ms");
        FigureTable.Row("stress frame p50, now", 2, p50[false], "ms");
        FigureTable.Row("stress frame p99, before", 4, p99[true], "ms");
        FigureTable.Row("stress frame p99, now", 4, p99[false], "ms");
        FigureTable.Row("p50 now / before, each round", 1, p50[false].Select((n, i) => n / p50[true][i]).ToList(), "x");
    }
}
