/*
 * Runs a range of numbered mutants in child processes and sums up what became of them. Run cuts
 * the range into one piece per worker and reads each piece through RunRange, which starts this
 * same program with the fuzz-worker command and parses the lines it prints. Worker is the other
 * end: it runs its mutants in order and writes one tab-separated line for each. The two must agree
 * on the field order, on the leading R and on exit code 3 for a hang. Report then prints from the
 * collected rows.
 */
using System.Diagnostics;
using System.Globalization;
using Wildpath.Game;
using Wildpath.Game.Tests.Fuzz;

namespace Wildpath.Bench.Content;

/// <summary>
/// `fuzz [COUNT] [SEED] [WORKERS]`: the large run of spoilt content files. Mutants run in worker
/// processes, so a stack overflow or a hang ends only its worker: the mutant is counted and the worker
/// is started again after it. Prints crashes, hangs, overflows and errors without a place.
/// </summary>
internal static class FuzzCommand
{
    private static readonly TimeSpan s_hangAfter = TimeSpan.FromSeconds(2);

    public static int Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20_000;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 19;
        int workers = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 4;
        var clock = Stopwatch.StartNew();
        var results = new List<string[]>();
        var lockObject = new object();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            // Integer division makes the pieces meet without gap or overlap, the upper end
            // excluded: 10 mutants over 4 workers give 0-2, 2-5, 5-7 and 7-10.
            int from = count * w / workers, to = count * (w + 1) / workers;
            foreach (string[] r in RunRange(seed, from, to))
            {
                // The parallel loops share one list, so adding and reading its count happen under
                // the lock.
                lock (lockObject)
                {
                    results.Add(r);
                    if (results.Count % 1000 == 0)
                    {
                        Console.Error.WriteLine($"{results.Count} mutants, {clock.Elapsed.TotalSeconds:0} s");
                    }
                }
            }
        });
        Report(results, count, seed, clock.Elapsed);
        // Clean and ContentError are the accepted outcomes; a single row with another one makes
        // the exit code 1.
        return results.Any(r => r[1] is not (nameof(MutantOutcome.Clean) or nameof(MutantOutcome.ContentError))) ? 1 : 0;
    }

    // Result lines: index, outcome, seconds, hook errors, file, what, detail (tab separated, detail last).
    private static IEnumerable<string[]> RunRange(int seed, int from, int to)
    {
        // The first index that has no result yet; each new worker starts here.
        int next = from;
        while (next < to)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, so the assembly must come
            // first among the arguments.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(typeof(FuzzCommand).Assembly.Location);
            }
            foreach (string a in new[] { "fuzz-worker", seed.ToString(CultureInfo.InvariantCulture), next.ToString(CultureInfo.InvariantCulture), to.ToString(CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(a);
            }
            using Process worker = Process.Start(start)!;
            string? line;
            var batch = new List<string[]>();
            while ((line = worker.StandardOutput.ReadLine()) != null)
            {
                // Anything else that is printed to standard output lacks this prefix and is passed
                // over.
                if (line.StartsWith("R\t", StringComparison.Ordinal))
                {
                    // At most eight pieces, so tabs within the detail stay in the last one.
                    // Dropping the R leaves r[0] as the index and r[6] as the detail.
                    string[] r = line.Split('\t', 8)[1..];
                    next = int.Parse(r[0], CultureInfo.InvariantCulture) + 1;
                    batch.Add(r);
                }
            }
            worker.WaitForExit();
            foreach (string[] r in batch)
            {
                yield return r;
            }
            // Code 0 is a finished range and 3 a hang whose line has already been read, so next is
            // past it and the loop only starts another worker. With any other code, next is the
            // mutant that gave no line.
            if (worker.ExitCode != 0 && worker.ExitCode != 3 && next < to)
            {
                // The worker died on this mutant without a word: an overflow or an abort.
                yield return new[] { next.ToString(CultureInfo.InvariantCulture), nameof(MutantOutcome.Overflow), "0", "0", "?", "?", $"worker ended with exit code {worker.ExitCode}" };
                // Without this step the new worker would begin with the same deadly mutant again.
                next++;
            }
        }
    }

    public static int Worker(string[] args)
    {
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        int from = int.Parse(args[2], CultureInfo.InvariantCulture);
        int to = int.Parse(args[3], CultureInfo.InvariantCulture);
        using var fuzzer = new ContentFuzzer(WildpathGame.FindContentDirectory(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory));
        // The first game of a process makes the generated assets; that is not the mutant's time.
        fuzzer.Run(seed, from, TimeSpan.FromMinutes(2));
        for (int i = from; i < to; i++)
        {
            MutantResult r = fuzzer.Run(seed, i, s_hangAfter);
            // The reader takes one line per mutant, so line breaks in the detail have to go.
            string detail = r.Detail.ReplaceLineEndings(" | ");
            Console.Out.WriteLine(string.Join('\t', "R", r.Index, r.Outcome, r.Seconds.ToString("0.000", CultureInfo.InvariantCulture), r.HookErrors, r.File, r.What.Replace('\t', ' '), detail));
            // Flushed after each mutant, so the lines already earned reach the parent even if the
            // next mutant ends the process.
            Console.Out.Flush();
            if (r.Outcome == MutantOutcome.Hang)
            {
                // Its thread is still running; a fresh worker takes the rest.
                return 3;
            }
        }
        return 0;
    }

    private static void Report(List<string[]> results, int count, int seed, TimeSpan took)
    {
        Console.WriteLine($"Content fuzz: {results.Count:#,0} mutants of the shipped content files (seed {seed}) in {took.TotalSeconds:0} s");
        foreach (MutantOutcome o in Enum.GetValues<MutantOutcome>())
        {
            Console.WriteLine($"  {o,-18} {results.Count(r => r[1] == o.ToString()),7:#,0}");
        }
        // Sorted ascending, so a position in the array is a percentile: of 1000 results, index 500
        // is the median and 990 the 99th. Rows for dead workers carry 0 seconds and count as such.
        double[] seconds = results.Select(r => double.Parse(r[2], CultureInfo.InvariantCulture)).Order().ToArray();
        if (seconds.Length > 0)
        {
            Console.WriteLine($"  time per mutant: median {seconds[seconds.Length / 2] * 1000:0} ms, 99th percentile {seconds[(int)(seconds.Length * 0.99)] * 1000:0} ms, slowest {seconds[^1] * 1000:0} ms");
        }
        Console.WriteLine($"  mutants with hook errors logged (the frame went on): {results.Count(r => r[3] != "0"):#,0}");
        // The first few of each kind that went wrong.
        foreach (IGrouping<string, string[]> kind in results.Where(r => r[1] is not (nameof(MutantOutcome.Clean) or nameof(MutantOutcome.ContentError))).GroupBy(r => r[1]))
        {
            // Rows arrive in whatever order the workers finish, so they are put in index order
            // before the first twelve are taken.
            foreach (string[] r in kind.OrderBy(r => int.Parse(r[0], CultureInfo.InvariantCulture)).Take(12))
            {
                Console.WriteLine($"  #{r[0]} {r[4]} ({r[5]}): {r[1]}: {(r[6].Length > 300 ? r[6][..300] + "..." : r[6])}");
            }
        }
    }
}
