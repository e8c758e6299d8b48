using System.Globalization;

namespace Wildpath.Bench.Figures;

/// <summary>
/// Prints each figure as a row: what, goal, the median over rounds and the spread (lowest to highest
/// round), and whether the median meets the goal. Rounds alternate where a figure compares two sides.
/// </summary>
internal static class FigureTable
{
    public static void Header(string title)
    {
        Console.WriteLine();
        Console.WriteLine("## " + title);
        Console.WriteLine("| figure | goal | median | spread (rounds) | met |");
        Console.WriteLine("|---|---|---|---|---|");
    }

    /// <summary>A figure where lower is better: met when the median is at or under the goal.</summary>
    public static void Row(string what, double goal, IReadOnlyList<double> rounds, string unit)
    {
        double median = Median(rounds);
        string spread = rounds.Count == 0 ? "-" : F(rounds.Min()) + "-" + F(rounds.Max()) + " " + unit;
        Console.WriteLine($"| {what} | <= {F(goal)} {unit} | {F(median)} {unit} | {spread} (n={rounds.Count}) | {(median <= goal ? "yes" : "NO")} |");
    }

    /// <summary>A figure every round must meet (garbage of every level): met when the highest round is at or under the goal.</summary>
    public static void RowEvery(string what, double goal, IReadOnlyList<double> rounds, string unit)
    {
        double median = Median(rounds);
        string spread = rounds.Count == 0 ? "-" : F(rounds.Min()) + "-" + F(rounds.Max()) + " " + unit;
        bool met = rounds.Count > 0 && rounds.Max() <= goal;
        Console.WriteLine($"| {what} | <= {F(goal)} {unit}, every round | {F(median)} {unit} | {spread} (n={rounds.Count}) | {(met ? "yes" : "NO")} |");
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string F(double v) => v.ToString(v >= 100 ? "F0" : v >= 10 ? "F1" : "F2", CultureInfo.InvariantCulture);
}
