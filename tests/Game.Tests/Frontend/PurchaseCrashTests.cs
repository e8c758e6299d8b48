/*
 * Starts a separate buyer process, kills it partway through its purchases, then opens the store it
 * left behind and checks the accounts. Prices reads the item prices from the real menu, RunAndKill
 * runs one buyer and returns the purchases it reported, and WriterPath finds the program to run.
 * The test repeats this in parallel with a folder per run, and ends by checking that the kills
 * really fell among the purchases. Lines on standard output are the protocol: "ready", then
 * "bought list|item", then "done".
 */
using System.Diagnostics;
using System.Reflection;
using Wildpath.Game.Frontend.Shops;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>
/// A player buying outfits is killed at random moments. Whatever the moment, the coins left and the
/// prices of the items owned add up to the first balance, and every purchase the game finished is saved.
/// </summary>
public class PurchaseCrashTests
{
    private const int Kills = 20;
    private const int FirstBalance = 1_000_000;

    [Fact]
    public void A_kill_in_the_middle_of_purchases_never_takes_coins_without_the_item()
    {
        Dictionary<string, int[]> prices = Prices();
        // The fixed seed repeats the same draws on each run. They are drawn before the parallel
        // loop because Random must not be shared between threads and the loop's order varies.
        // 40,000 ticks is 4 ms, the upper bound of the extra delay.
        var random = new Random(15_2026);
        // Killed after a random number of purchases (of 32) and a random part of the next one.
        (int After, TimeSpan Then)[] kills = Enumerable.Range(0, Kills).Select(_ => (random.Next(0, 28), TimeSpan.FromTicks(random.Next(0, 40_000)))).ToArray();
        int purchases = 0;
        int cutMidway = 0;
        // A buyer takes seconds to open its menu: four at a time, each in its own folder.
        Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = 4 }, k =>
        {
            string dir = Path.Combine(Path.GetTempPath(), "wildpath-purchases-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                List<(string List, int Item)> reported = RunAndKill(dir, kills[k].After, kills[k].Then, out bool done);
                // The runs share these two counters across threads, so a plain += could lose
                // counts.
                Interlocked.Add(ref purchases, reported.Count);
                Interlocked.Add(ref cutMidway, done ? 0 : 1);
                var log = new DebugLog();
                using PrefsStore store = PrefsStore.Open(Path.Combine(dir, "prefs.db"), log);
                // Opening the store after the kill must log nothing at all.
                Assert.Empty(log.Lines);
                int spent = 0;
                foreach ((string list, int[] listPrices) in prices)
                {
                    // Starts at 1, so the entry at index 0 never counts as spent.
                    for (int i = 1; i < listPrices.Length; i++)
                    {
                        spent += store.GetInt(SavedKeys.ItemOwned(list, i)) == 1 ? listPrices[i] : 0;
                    }
                }
                int coins = store.GetInt(SavedKeys.Coins);
                // Holds for purchases that were saved but not yet reported too, since it reads
                // both sides from the store. If coins were saved without the item, the sum would
                // fall short by that item's price.
                Assert.True(coins + spent == FirstBalance, $"kill {k}: {coins} coins left and {spent} worth of items owned, from {FirstBalance}");
                // Checked in one direction only: a reported item must be saved, while a saved item
                // may lack its report because the kill can come between the two.
                foreach ((string list, int item) in reported)
                {
                    Assert.True(store.GetInt(SavedKeys.ItemOwned(list, item)) == 1, $"kill {k}: {list} item {item} was bought but is not saved");
                }
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        });
        // Guards against an empty pass: more than 100 purchases in total, and below, at least 11
        // of the 20 runs killed before "done".
        Assert.True(purchases > Kills * 5, $"only {purchases} purchases before the kills");
        Assert.True(cutMidway > Kills / 2, $"only {cutMidway} of the kills came in the middle of the purchases");
    }

    // The prices the menu's six lists are built with.
    private static Dictionary<string, int[]> Prices()
    {
        using var host = GameHost.Create();
        host.LoadScene(SceneNames.MainMenu);
        var lists = new Dictionary<string, int[]>();
        foreach (string who in new[] { "His", "Her" })
        {
            foreach (string kind in new[] { "hats", "masks", "coats" })
            {
                ItemManager list = host.Game.FindByPath($"Menu/Canvas/CharacterSelection/{who} outfits/Window/Lists/{who} {kind}")!.GetComponent<ItemManager>()!;
                // Keyed by ItemName because the buyer's reports and the saved keys are matched by
                // it. Two lists with one name would overwrite each other, which the count of six
                // catches.
                lists[list.ItemName] = list.ItemPrice;
            }
        }
        Assert.Equal(6, lists.Count);
        return lists;
    }

    /// <summary>
    /// Waits for a number of reported purchases, sleeps for the delay, then kills the buyer.
    /// Returns the whole reports seen up to its death; done tells whether it had finished them all.
    /// </summary>
    private static List<(string, int)> RunAndKill(string dir, int after, TimeSpan delay, out bool done)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(dir);
        using Process process = Process.Start(start)!;
        // Read in the background from the start, so that a full error pipe cannot block the buyer.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string?> ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The buyer did not start: {errors.Result}");
        }
        var seen = new List<string>();
        // The count is tested before reading, so 0 reads nothing and goes straight to the delay. A
        // null line means the output has ended.
        while (seen.Count(l => l.StartsWith("bought ", StringComparison.Ordinal)) < after && process.StandardOutput.ReadLine() is string line)
        {
            seen.Add(line);
        }
        // Draining begins before the sleep, so the buyer keeps buying instead of stalling on a
        // full pipe.
        Task<string> rest = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(delay);
        // The message is built even when the assertion holds, and reading the errors of a live
        // process would wait for its end; hence the second HasExited. The buyer must stay alive
        // even after "done".
        Assert.False(process.HasExited, "The buyer stopped by itself: " + (process.HasExited ? errors.Result : ""));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        var reported = new List<(string, int)>();
        done = false;
        foreach (string line in seen.Concat(rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            done |= line == "done";
            // A line cut short by the kill is not a report.
            string[] parts = line.StartsWith("bought ", StringComparison.Ordinal) ? line["bought ".Length..].Split('|') : Array.Empty<string>();
            // "bought A|3" gives ("A", 3), while "bought A" or "bought A|" is dropped.
            if (parts.Length == 2 && int.TryParse(parts[1], out int item))
            {
                reported.Add((parts[0], item));
            }
        }
        return reported;
    }

    /// <summary>
    /// The path is read from metadata stored in the test assembly at build time, and a missing file
    /// fails with the path that was tried.
    /// </summary>
    private static string WriterPath()
    {
        string? path = typeof(PurchaseCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PurchaseCrashWriter")?.Value;
        Assert.True(path != null && File.Exists(path), $"PurchaseCrashWriter.dll not built where expected: {path}");
        return path!;
    }
}
