/*
 * Checks that a daily prize claim survives a killed process either whole or not at all. Each round
 * starts a separate writer program, lets it claim for a short random time, kills it and opens the
 * database it left behind. The directory is shared by all the rounds, so day and balance carry on
 * from one kill to the next. RunAndKill passes back what the writer had printed, which is the
 * least that must be found on disk.
 */
using System.Diagnostics;
using System.Reflection;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Game.Tests.Prizes;

public class ClaimCrashTests
{
    private const int Kills = 10;

    // The writer's prizes: day d pays d x 100, so a whole week pays 2,800.
    private static int PaidUpTo(int day) => 100 * day * (day + 1) / 2;

    [Fact]
    public void A_kill_in_the_middle_of_a_claim_leaves_the_whole_claim_or_none_and_a_returned_claim_is_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-claims-" + Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the same delays on each run, though where in a claim a kill lands
        // still depends on the machine.
        var random = new Random(17);
        int claims = 0;
        try
        {
            for (int k = 0; k < Kills; k++)
            {
                (int reported, int promised) = RunAndKill(dir, TimeSpan.FromMilliseconds(random.Next(30, 250)));
                claims += reported;
                // Closes the connections this process pooled in the previous round, so the store
                // is opened afresh on the file the killed writer left.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                using PrefsStore prefs = PrefsStore.Open(Path.Combine(dir, "prefs.db"), new DebugLog());
                int day = prefs.GetInt(SavedKeys.LastReward);
                int coins = prefs.GetInt(SavedKeys.Coins);
                int prize = prefs.GetInt(SavedKeys.LastDailyPrize);
                // Every claim moves the coins, the prize and the day together.
                Assert.InRange(day, 0, 7);
                // Day 3 must stand beside a prize of 300, and day 0, with nothing claimed yet,
                // beside 0.
                Assert.Equal(day * 100, prize);
                // Without the current part week only whole weeks of 2,800 may remain. With day 3
                // claimed last, 3,400 coins pass (3,400 - 600 = 2,800), while 3,300 would show
                // coins and day out of step.
                Assert.True((coins - PaidUpTo(day)) % PaidUpTo(7) == 0, $"after kill {k}: {coins} coins with day {day} claimed last");
                // A claim that has returned is on disk: the kill may only take the one in flight.
                Assert.True(coins >= promised, $"after kill {k}: {coins} coins saved, but a returned claim had paid up to {promised}");
            }
            // An empty store passes the checks above, so this makes sure that claims were really
            // made.
            Assert.True(claims > Kills, "the writer hardly claimed anything before its kills");
        }
        finally
        {
            // A pooled connection can keep the database file open, which on Windows would make the
            // delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Starts the writer, kills it after the delay and returns the claims it reported and the last balance.</summary>
    private static (int Claims, int Coins) RunAndKill(string dir, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(dir);
        using Process process = Process.Start(start)!;
        // Errors are read in the background from the start, so a full pipe can't block the writer.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string?> ready = process.StandardOutput.ReadLineAsync();
        // The delay before the kill counts from "ready", so the time the runtime needs to start
        // doesn't use it up.
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The writer did not start: {errors.Result}");
        }
        Thread.Sleep(delay);
        // The error text is read only after an exit, because its task ends when the stream closes
        // and would block here while the writer runs.
        Assert.False(process.HasExited, "the writer stopped by itself: " + (process.HasExited ? errors.Result : ""));
        process.Kill(entireProcessTree: true);
        // What the writer put in the pipe before its death can still be read. Each line is one
        // claim and the last holds the newest balance; no lines give (0, 0), which promises
        // nothing.
        string rest = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] lines = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (lines.Length, lines.Length > 0 ? int.Parse(lines[^1], System.Globalization.CultureInfo.InvariantCulture) : 0);
    }

    private static string WriterPath()
    {
        // The writer's path comes from metadata in this test assembly, so the project must supply
        // the ClaimCrashWriter key when it is built.
        string? path = typeof(ClaimCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ClaimCrashWriter")?.Value;
        Assert.True(path != null && File.Exists(path), $"ClaimCrashWriter.dll not built where expected: {path}");
        return path!;
    }
}
