/*
 * Looks up each requested name in a table of delegates and runs the matches one after another on
 * the calling thread, below a heading that records the machine and its load. An unknown name is
 * reported and skipped, so the remaining figures still print.
 */
namespace Wildpath.Bench.Figures;

/// <summary>
/// <c>figures [name ...]</c>: prints the game's figures against their goals, each from the game's own
/// scenes and levels; with no name, all of them. <c>bench/figures.sh</c> runs it.
/// </summary>
internal static class FigureRunner
{
    /// <summary>
    /// The lambdas put off all work until a name is chosen, and fix the round and frame counts for
    /// each figure. Keys are matched case-sensitively.
    /// </summary>
    private static readonly Dictionary<string, Action> s_figures = new()
    {
        ["stress"] = () => StressFigures.Print(rounds: 5, framesPerRound: 1000),
        ["stress-growth"] = () => StressFigures.PrintGrowth(framesPerScale: 1000),
        ["marking"] = () => MarkingFigures.Print(rounds: 8, framesPerRound: 500),
        ["trees"] = () => TreeFigures.Print(rounds: 8, framesPerRound: 500),
        ["window"] = () => WindowFigures.Print(rounds: 5, framesPerRound: 200),
        ["menu"] = () => MenuFigures.Print(rounds: 5, framesPerRound: 600),
        ["levels"] = () => LevelFigures.Print(frames: 10_000),
        ["cold-load"] = () => WindowFigures.PrintColdLoad(level: 1),
        ["levels-garbage"] = () => LevelFigures.PrintGarbage(frames: 20_000),
        ["stress-garbage"] = () => StressFigures.PrintGarbage(frames: 20000),
        ["monsters"] = () => MonsterFigures.Print(rounds: 3, frames: 400),
        ["monsters-garbage"] = () => MonsterFigures.PrintGarbage(frames: 2000),
        ["monsters-cache"] = () => MonsterCacheFigures.Print(rounds: 4, frames: 400),
    };

    /// <summary>
    /// Names run in the order given, and a repeated name runs again.
    /// </summary>
    public static void Run(string[] names)
    {
        IEnumerable<string> chosen = names.Length == 0 ? s_figures.Keys : names;
        Console.WriteLine($"Wildpath figures, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; load average {LoadAverage()}");
        foreach (string name in chosen)
        {
            if (!s_figures.TryGetValue(name, out Action? print))
            {
                // Goes to standard error to keep the printed tables clean. The exit code of 2
                // tells a calling script that a name was wrong, even when later figures succeed.
                Console.Error.WriteLine($"No figure '{name}'; known: {string.Join(", ", s_figures.Keys)}");
                Environment.ExitCode = 2;
                continue;
            }
            print();
        }
    }

    /// <summary>
    /// Takes the first field, so "0.52 0.58 0.59 1/467 12345" gives "0.52". A missing file raises a
    /// kind of IOException, so a system without /proc gets "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
