using System.Globalization;
using Wildpath.Bench.Figures;

namespace Wildpath.Bench.Game;

/// <summary>
/// `monster-chase [sizes...]`: one quick pass of the monsters' frame (<see cref="MonsterChaseScene"/>) per
/// pack size, for looking into it; `figures monsters` gives the figures against their goals over rounds.
/// WILDPATH_CHASE_ONLY=Boar (or Bear, Lynx, Boss) makes the whole pack of one kind.
/// </summary>
public static class MonsterChaseCommand
{
    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : MonsterFigures.Sizes;
        string? only = Environment.GetEnvironmentVariable("WILDPATH_CHASE_ONLY") is { Length: > 0 } kind ? kind : null;
        if (only != null && Array.IndexOf(MonsterChaseScene.Kinds, only) < 0)
        {
            Console.Error.WriteLine($"No monster kind '{only}'; known: {string.Join(", ", MonsterChaseScene.Kinds)}");
            return 2;
        }
        Console.WriteLine("monsters | median ms | p99 ms | CPU median ms | bytes/frame | median us per monster");
        foreach (int n in sizes)
        {
            FrameTimes t = MonsterFigures.Measure(n, 400, out string state, only);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8} | {1,9:0.000} | {2,6:0.000} | {3,13:0.000} | {4,11:0} | {5,8:0.00}   ({6})",
                n, t.Percentile(50), t.Percentile(99), t.CpuPercentile(50), t.BytesPerFrame, t.Percentile(50) * 1000 / n, state));
        }
        return 0;
    }
}
