using Wildpath.Bench.Stress;

namespace Wildpath.Bench.Figures;

/// <summary>
/// <c>figures marking</c>: the stress frame with a moved transform marking its whole subtree on every change
/// (the old way) and stopping at parts already marked (now), rounds alternated in one process on one scene.
/// </summary>
internal static class MarkingFigures
{
    public static void Print(int rounds, int framesPerRound)
    {
        using var scene = new StressScene();
        var p50 = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var p99 = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        try
        {
            foreach (bool whole in new[] { true, false })
            {
                scene.Game.MarkWholeSubtrees = whole;
                new FrameTimes().Run(500, scene.Frame);
            }
            for (int r = 0; r < rounds; r++)
            {
                // Each round starts with the other way, so neither always follows the other.
                foreach (bool whole in r % 2 == 0 ? new[] { true, false } : new[] { false, true })
                {
                    scene.Game.MarkWholeSubtrees = whole;
                    var times = new FrameTimes();
                    times.Run(framesPerRound, scene.Frame);
                    p50[whole].Add(times.Percentile(50));
                    p99[whole].Add(times.Percentile(99));
                }
                Console.WriteLine($"  round {r + 1}: whole subtree p50 {FigureTable.F(p50[true][^1])} ms p99 {FigureTable.F(p99[true][^1])} ms; stopping at marked parts p50 {FigureTable.F(p50[false][^1])} ms p99 {FigureTable.F(p99[false][^1])} ms");
            }
        }
        finally
        {
            scene.Game.MarkWholeSubtrees = false;
        }
        FigureTable.Header("Stress frame, a moved transform marking its whole subtree (before) or stopping at marked parts (now), alternated");
        FigureTable.Row("stress frame p50, before", 2, p50[true], "ms");
        FigureTable.Row("stress frame p50, now", 2, p50[false], "ms");
        FigureTable.Row("stress frame p99, before", 4, p99[true], "ms");
        FigureTable.Row("stress frame p99, now", 4, p99[false], "ms");
        // Round by round, so a busy machine's drift cancels out.
        FigureTable.Row("p50 now / before, each round", 1, p50[false].Select((now, i) => now / p50[true][i]).ToList(), "x");
    }
}
